namespace Engine.Rendering;

/// <summary>
/// The drawing's quality ladder, from rung 0 (cheapest) to rung 3 (the full look). Each rung down gives up the
/// costliest thing a player misses least under a software renderer:
/// 3: 4× multisampling, water that sees what lies under it (shore foam, clear shallows), full resolution;
/// 2: no multisampling; 1: opaque water without the depth copy; 0: the 3D view at a lower resolution, scaled up
/// (the screens stay sharp).
/// </summary>
public static class Quality
{
    public const int Lowest = 0, Top = 3;
    /// <summary>The stored setting's value for "chosen from the first seconds' frame times".</summary>
    public const int Auto = -1;
    /// <summary>The stored setting: <see cref="Auto"/> or absent, or a rung.</summary>
    public const string SettingKey = "quality";
    /// <summary>How much of the window's width and height the 3D view is drawn at on rung 0.</summary>
    public const float LowScale = 0.6f;

    /// <summary>The rung the window draws now.</summary>
    public static int rung = Top;

    /// <summary>The rung this run forces (the command line), over the stored setting; null follows the setting.</summary>
    public static int? forced;

    public static bool Multisampling(int rung) => rung >= 3;
    public static bool WaterDepth(int rung) => rung >= 2;
    public static bool WaterBlending(int rung) => rung >= 2;
    public static float Scale(int rung) => rung <= 0 ? LowScale : 1f;

    /// <summary>A stored or typed value as a rung, or <see cref="Auto"/>; anything out of range counts as automatic.</summary>
    public static int Parse(int value) => value is >= Lowest and <= Top ? value : Auto;

    /// <summary>What the run asks for now: the forced rung, else the stored setting.</summary>
    public static int Wanted() => forced is int f ? Parse(f) : Parse(StoredSettings.GetInt(SettingKey, Auto));

    internal static void Reset()
    {
        rung = Top;
        forced = null;
    }
}

/// <summary>
/// Chooses the rung from the frame times of the first seconds: it starts at the top, measures a run of frames,
/// and steps down one rung while their median is over the budget of a 60 Hz frame, then keeps its choice (a rung
/// that changed back and forth would show as flicker). A forced rung is taken as it is; going back to automatic
/// measures again from the top.
/// </summary>
public sealed class QualityLadder
{
    /// <summary>A frame's budget at 60 Hz, with a little room: a frame just at 16.7 ms holds 60 fps with vsync.</summary>
    public const double BudgetMs = 1000.0 / 60.0 * 1.15;
    /// <summary>Frames left out after the scene first shows or the rung changes (first uploads, the driver's warm-up).</summary>
    public const int SettleFrames = 20;
    /// <summary>Frames whose median decides.</summary>
    public const int SampleFrames = 30;

    private readonly double[] _samples = new double[SampleFrames];
    private int _count;
    private int _skip = SettleFrames;
    private int _wanted = int.MinValue;

    public int rung { get; private set; } = Quality.Top;

    /// <summary>True once the automatic choice is made (or a rung is forced).</summary>
    public bool settled { get; private set; }

    /// <summary>
    /// One drawn frame: its work in milliseconds (without any wait for the next frame), whether it showed the 3D
    /// scene (the loading bar's frames say nothing about the game's), and the wanted rung or <see cref="Quality.Auto"/>.
    /// </summary>
    public int Frame(double ms, bool sceneShown, int wanted)
    {
        wanted = Quality.Parse(wanted);
        if (wanted != _wanted)
        {
            _wanted = wanted;
            rung = wanted == Quality.Auto ? Quality.Top : wanted;
            settled = wanted != Quality.Auto;
            Restart();
        }
        if (settled || !sceneShown) return rung;
        if (_skip > 0)
        {
            _skip--;
            return rung;
        }
        _samples[_count++] = ms;
        if (_count < SampleFrames) return rung;
        if (Median(_samples) > BudgetMs && rung > Quality.Lowest)
        {
            rung--;
            Restart();
        }
        else settled = true;
        return rung;
    }

    private void Restart()
    {
        _count = 0;
        _skip = SettleFrames;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }
}
