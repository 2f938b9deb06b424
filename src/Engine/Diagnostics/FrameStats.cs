using System.Diagnostics;
using System.Text.Json;

namespace Engine.Diagnostics;

/// <summary>
/// Frame timings and memory of one run, for measuring: the host times each frame's simulation and drawing, the game
/// marks moments (its home screen first shown), and the whole is written as JSON at the end. Off until
/// <see cref="Start"/>; <see cref="Mark"/> costs nothing then.
/// </summary>
public static class FrameStats
{
    /// <summary>The recorder of this run, or null when frames are not being measured.</summary>
    public static FrameRecorder? current { get; private set; }

    /// <summary>Starts measuring. Frames before the first mark named <paramref name="measureFrom"/> (if any) are only counted.</summary>
    public static FrameRecorder Start(string? measureFrom = null) => current = new FrameRecorder(measureFrom);

    public static void Stop() => current = null;

    /// <summary>
    /// Starts timing a measuring tool's own work (a pilot planning its path, a soak run's memory reading); 0 when
    /// frames are not being measured.
    /// </summary>
    public static long BeginTool() => current != null ? Stopwatch.GetTimestamp() : 0;

    /// <summary>
    /// Keeps the work since <paramref name="start"/> out of this frame's simulation figure: a player's hand costs the
    /// game nothing. The recorder writes it apart, as the tools' time.
    /// </summary>
    public static void EndTool(long start)
    {
        if (start != 0) current?.AddToolTicks(Stopwatch.GetTimestamp() - start);
    }

    /// <summary>Notes that a moment was reached; the time kept is the end of the frame that shows it. Only the first of a name counts.</summary>
    public static void Mark(string name) => current?.Mark(name);
}
