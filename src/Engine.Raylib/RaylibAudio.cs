/*
 * Plays audio clips through raylib, giving each source at most one voice at a time. Play loads the
 * clip's voices on first use, picks one and records it against the source; Stop and Update find
 * the voice through that record. Update has to be called regularly, since looping happens there
 * and not in raylib. Without a ready device, the methods return before touching any sound.
 */
using Engine.Audio;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through the sound card. Each clip becomes a sound once, with a few voices so that the same clip
/// can overlap itself. With no sound card the game plays silently.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int Voices = 4;

    /// <summary>
    /// Voice 0 owns the sample data and the others are aliases that share it.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound[]> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, (AudioClip clip, int voice)> _playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _ended = [];
    private readonly bool _ready;

    public RaylibAudio()
    {
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
    }

    public bool ready => _ready;

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!_ready || clip.samples.Length == 0) return;
        // Ends the source's previous sound first, which also frees its voice for the search below.
        Stop(source);
        var voices = SoundsFor(clip);
        // When all the voices are busy, voice 0 is taken.
        int pick = 0;
        for (int i = 0; i < voices.Length; i++)
            if (!IsSoundPlaying(voices[i])) { pick = i; break; }
        SetSoundVolume(voices[pick], Math.Clamp(source.volume, 0f, 1f) * AudioListener.volume);
        PlaySound(voices[pick]);
        _playing[source] = (clip, pick);
    }

    public void Stop(AudioSource source)
    {
        if (!_ready || !_playing.Remove(source, out var p)) return;
        if (_sounds.TryGetValue(p.clip, out var voices)) StopSound(voices[p.voice]);
    }

    /// <summary>Restarts looping sources whose sound ran out and forgets finished ones; once a frame.</summary>
    public void Update()
    {
        if (!_ready || _playing.Count == 0) return;
        _ended.Clear();
        foreach (var (src, p) in _playing)
        {
            var voice = _sounds[p.clip][p.voice];
            if (IsSoundPlaying(voice)) continue;
            // A loop restarts on the voice it already had, at the first update after the sound ran
            // out.
            if (src.loop && src.isPlaying && !src.isDestroyed) PlaySound(voice);
            else _ended.Add(src);
        }
        // Removal waits until the walk over the dictionary is over.
        foreach (var s in _ended) _playing.Remove(s);
    }

    private unsafe Sound[] SoundsFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var voices)) return voices;
        voices = new Sound[Voices];
        fixed (float* data = clip.samples)
        {
            // Describes the samples as one channel of 32-bit floats, so the array length is also
            // the frame count. Loading copies the data, so the pin can end straight after.
            var wave = new Wave { SampleCount = (uint)clip.samples.Length, SampleRate = (uint)Math.Max(1, clip.sampleRate), SampleSize = 32, Channels = 1, Data = data };
            voices[0] = LoadSoundFromWave(wave);
        }
        for (int i = 1; i < Voices; i++) voices[i] = LoadSoundAlias(voices[0]);
        _sounds[clip] = voices;
        return voices;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var v in _sounds.Values)
        {
            // Aliases go before the sound whose samples they share, and the device closes last.
            for (int i = 1; i < v.Length; i++) UnloadSoundAlias(v[i]);
            UnloadSound(v[0]);
        }
        _sounds.Clear();
        CloseAudioDevice();
    }
}
