/*
 * Keeps a frame clock and a fixed-step clock side by side and answers time and deltaTime from the
 * one in force. World.Frame drives it: BeginFrame once, a BeginFixedStep and EndFixedStep pair
 * around each physics step, then EndFrame; a new World calls Reset. The clocks add up in doubles
 * and are cut to float when read, so small steps are not lost in a long run.
 */
using System.Diagnostics;

namespace Engine.Core;

/// <summary>The game clock. Inside a fixed step, <see cref="deltaTime"/> is the step's time.</summary>
public static class Time
{
    private static double s_time, s_unscaledTime, s_fixedTime;
    private static float s_deltaTime, s_unscaledDeltaTime;
    private static readonly Stopwatch s_real = Stopwatch.StartNew();

    public static float timeScale { get; set; } = 1f;
    public static float fixedDeltaTime => World.FixedDeltaTime;
    public static bool inFixedStep { get; private set; }
    public static int frameCount { get; private set; }

    /// <summary>Seconds of game time since the world started.</summary>
    public static float time => (float)(inFixedStep ? s_fixedTime : s_time);
    public static double timeAsDouble => inFixedStep ? s_fixedTime : s_time;
    public static float fixedTime => (float)s_fixedTime;
    public static float deltaTime => inFixedStep ? World.FixedDeltaTime : s_deltaTime;
    public static float unscaledDeltaTime => s_unscaledDeltaTime;
    public static float unscaledTime => (float)s_unscaledTime;
    /// <summary>
    /// Reset leaves the stopwatch alone, so this runs on across worlds and pauses.
    /// </summary>
    public static float realtimeSinceStartup => (float)s_real.Elapsed.TotalSeconds;

    internal static void Reset()
    {
        s_time = s_unscaledTime = s_fixedTime = 0;
        s_deltaTime = s_unscaledDeltaTime = 0;
        frameCount = 0;
        timeScale = 1f;
        inFixedStep = false;
    }

    internal static void BeginFrame(float scaled, float unscaled)
    {
        s_deltaTime = scaled;
        s_unscaledDeltaTime = unscaled;
        s_time += scaled;
        s_unscaledTime += unscaled;
    }

    internal static void BeginFixedStep() => inFixedStep = true;

    internal static void EndFixedStep()
    {
        // Added after the step, so a step reads its starting time: the first sees 0, the second
        // 0.02.
        s_fixedTime += World.FixedDeltaTime;
        inFixedStep = false;
    }

    internal static void EndFrame() => frameCount++;
}
