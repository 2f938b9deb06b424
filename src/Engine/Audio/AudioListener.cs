namespace Engine.Audio;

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
