/*
 * Tracks playback by the game clock: Play stamps _startedAt, and isPlaying compares the time since
 * then with the clip's length. Enabling may start the sound and disabling stops it.
 */
using Engine.Core;
namespace Engine.Audio;

public sealed class AudioSource : Component
{
    private double _startedAt = double.NegativeInfinity;
    private bool _playing;

    public AudioClip? clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    /// <summary>The backend that makes the sound; null plays silently.</summary>
    public static IAudioBackend? backend { get; set; }

    public bool isPlaying => _playing && clip != null && (loop || Time.timeAsDouble - _startedAt < clip.length);

    protected override void OnEnable()
    {
        if (playOnAwake && !_playing) Play();
    }

    public void Play()
    {
        if (clip == null) return;
        // Set before the backend is called, so a missing or throwing backend still leaves the
        // source counted as playing.
        _playing = true;
        _startedAt = Time.timeAsDouble;
        try { backend?.Play(this, clip); }
        catch (Exception ex) { Debug.LogWarning($"Sound '{clip.name}' could not be played: {ex.Message}"); }
    }

    public void Stop()
    {
        _playing = false;
        backend?.Stop(this);
    }

    protected override void OnDisable()
    {
        if (_playing) Stop();
    }
}
