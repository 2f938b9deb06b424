namespace Engine.Audio;

/// <summary>A sound made in code: mono samples from −1 to 1.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate)
{
    public string name { get; } = name;
    public float[] samples { get; } = samples;
    public int sampleRate { get; } = sampleRate;
    public float length => samples.Length / (float)sampleRate;
}

/// <summary>What the backend does with sounds. With no backend (or no sound card) nothing is heard.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
}

/// <summary>Plays a clip. Whether it is playing follows the game clock, so headless runs see the same as the window.</summary>
/// <summary>The player's master volume, 0 (silent) to 1, applied to every sound as it starts.</summary>
public static class AudioListener
{
    private static float s_volume = 1f;

    public static float volume
    {
        get => s_volume;
        set => s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }
}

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
