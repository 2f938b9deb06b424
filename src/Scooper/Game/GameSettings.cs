using Engine.Core;
using Engine.Audio;

namespace Scooper.Game;

/// <summary>
/// The desktop's own settings, kept in the stored settings beside the game's switches: the sound volume, the
/// drawing quality rung and fullscreen. Vibration is the game's haptic switch.
/// </summary>
public static class GameSettings
{
    public const string VolumeKey = "volume", QualityKey = "quality", FullscreenKey = "fullscreen";
    public const int DefaultVolume = 80;
    /// <summary>−1 picks the rung by itself; 0 is the lowest, 3 the top.</summary>
    public const int AutoQuality = -1, TopQuality = 3;

    public static readonly string[] QualityNames = ["LOW", "MEDIUM", "HIGH", "TOP"];

    public static int volume => Math.Clamp(StoredSettings.GetInt(VolumeKey, DefaultVolume), 0, 100);

    public static int quality
    {
        get
        {
            int q = StoredSettings.GetInt(QualityKey, AutoQuality);
            return q is >= AutoQuality and <= TopQuality ? q : AutoQuality;
        }
    }

    public static bool fullscreen => StoredSettings.GetInt(FullscreenKey, 0) == 1;

    public static string QualityName(int q) => q is >= 0 and <= TopQuality ? QualityNames[q] : "AUTO";

    /// <summary>At start-up: the stored volume reaches every sound.</summary>
    public static void ApplyStored() => AudioListener.volume = volume / 100f;

    public static void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, 100);
        StoredSettings.SetInt(VolumeKey, percent);
        AudioListener.volume = percent / 100f;
        StoredSettings.Save();
    }

    /// <summary>The next rung after <paramref name="q"/>: automatic, then lowest to top, then automatic again.</summary>
    public static int NextQuality(int q) => q >= TopQuality || q < AutoQuality ? AutoQuality : q + 1;

    public static void SetQuality(int q)
    {
        StoredSettings.SetInt(QualityKey, q is >= AutoQuality and <= TopQuality ? q : AutoQuality);
        StoredSettings.Save();
    }

    public static void SetFullscreen(bool on)
    {
        Screen.fullScreen = on;
        StoredSettings.SetInt(FullscreenKey, on ? 1 : 0);
        StoredSettings.Save();
    }
}
