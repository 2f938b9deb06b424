namespace Scooper.Ads;

/// <summary>
/// The desktop has no haptics: the patterns asked for are recorded instead, so tests and the debug tools can
/// see what a phone would have played. Only the most recent ones are kept, with a count of each.
/// </summary>
public static class Haptics
{
    public const int Kept = 256;

    private static readonly Queue<HapticPattern> s_recent = new();
    private static readonly Lock s_lock = new();
    private static int s_selections, s_lightImpacts;

    public static void Selection() => Record(HapticPattern.Selection);

    public static void LightImpact() => Record(HapticPattern.LightImpact);

    /// <summary>The last <see cref="Kept"/> patterns played, oldest first.</summary>
    public static IReadOnlyList<HapticPattern> played
    {
        get { lock (s_lock) return [.. s_recent]; }
    }

    public static int selectionCount
    {
        get { lock (s_lock) return s_selections; }
    }

    public static int lightImpactCount
    {
        get { lock (s_lock) return s_lightImpacts; }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_recent.Clear();
            s_selections = s_lightImpacts = 0;
        }
    }

    private static void Record(HapticPattern pattern)
    {
        lock (s_lock)
        {
            if (pattern == HapticPattern.Selection) s_selections++;
            else s_lightImpacts++;
            if (s_recent.Count == Kept) s_recent.Dequeue();
            s_recent.Enqueue(pattern);
        }
        patternPlayed?.Invoke(pattern);
    }

    /// <summary>Each pattern as it plays, on the thread that asked for it (the main thread in the game).</summary>
    public static event Action<HapticPattern>? patternPlayed;
}
