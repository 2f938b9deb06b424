using Engine.Core;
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
    /// <summary>The stored setting that remembers the rung the automatic choice last settled on.</summary>
    public const string ChosenKey = "qualityChosen";
    /// <summary>
    /// The stored setting that remembers the chosen rung's room: in whole milliseconds, the time the fitting share of
    /// its frames stayed within (<see cref="QualityLadder.fittingMs"/>).
    /// </summary>
    public const string ChosenMsKey = "qualityChosenMs";
    /// <summary>The highest <see cref="ChosenMsKey"/> stored: a rung that slow has no room, however much slower.</summary>
    public const int MaxChosenMs = 1000;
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

    /// <summary>
    /// Where the automatic choice starts: the rung it settled on last time, or one above it when that rung had room
    /// for it (its time, times what the rung above costs more, within the budget), so that a machine that has not
    /// changed pays no slow frames at all, and one that got faster climbs a rung a start. The top when nothing usable
    /// is stored; one above the last choice when its room is not known.
    /// </summary>
    public static int StartRung()
    {
        int chosen = StoredSettings.GetInt(ChosenKey, Top);
        if (chosen is < Lowest or >= Top) return Top;
        int ms = StoredSettings.GetInt(ChosenMsKey, -1);
        if (ms is < 0 or > MaxChosenMs) return chosen + 1;
        return ms * StepUpCost(chosen + 1) <= QualityLadder.BudgetMs ? chosen + 1 : chosen;
    }

    /// <summary>
    /// How many times the frame of the rung below it a rung costs, at most, under a software renderer (a GPU pays
    /// less for each step, so there these only make the climb cautious). Measured at level 50 under llvmpipe:
    /// 4× multisampling doubles the opaque pass, triples the water and adds its resolve (about 2×, 2.2 by the
    /// parts); the full-size view is 2.8× the pixels of the part of a frame that is pixels (1.3× to 2×); the water's
    /// depth copy and blending are a few ms (1.2×, taken as 1.5 for the frames a machine varies by).
    /// </summary>
    public static double StepUpCost(int rung) => rung switch { 3 => 2.2, 2 => 1.5, _ => 2.0 };

    /// <summary>
    /// Stores the rung the automatic choice settled on, and how much room it had, for the next start. A rung this run
    /// stepped down to is stored without room, whatever its own time: the rung above was just found wanting, and a
    /// next start that tried it again would pay the same slow frames.
    /// </summary>
    public static void Remember(int rung, double fittingMs, bool steppedDown = false)
    {
        StoredSettings.SetInt(ChosenKey, Math.Clamp(rung, Lowest, Top));
        // Whole milliseconds rounded up, so that the room is never overstated; anything past a second is "none".
        int ms = steppedDown || double.IsNaN(fittingMs) ? MaxChosenMs : (int)Math.Clamp(Math.Ceiling(fittingMs), 0, MaxChosenMs);
        StoredSettings.SetInt(ChosenMsKey, ms);
    }

    internal static void Reset()
    {
        rung = Top;
        forced = null;
    }
}
