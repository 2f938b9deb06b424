namespace Engine.Audio;

/// <summary>What the backend does with sounds. With no backend (or no sound card) nothing is heard.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip);
    void Stop(AudioSource source);
}
