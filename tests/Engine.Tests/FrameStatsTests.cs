/*
 * Checks how tool time is separated from simulation time in the frame statistics. Each test starts
 * the static FrameStats, feeds the recorder tick counts made from milliseconds, and reads the
 * figures back from the JSON it writes. Stop sits in a finally block, so a failed assertion does
 * not leave measuring on for later tests.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Tests;

public class FrameStatsTests
{
    private static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>
    /// Clone detaches the element from its JsonDocument, and the text is read in full first, so the
    /// result outlives the deleted directory.
    /// </summary>
    private static JsonElement Written(FrameRecorder recorder)
    {
        var dir = Directory.CreateTempSubdirectory("scooper-frames-");
        try
        {
            var path = Path.Combine(dir.FullName, "stats.json");
            recorder.Write(path, "test");
            return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
        }
        finally { dir.Delete(true); }
    }

    /// <summary>(simulation, tool time in it, whole) of each frame in ms, and the simulation max and tool max written.</summary>
    [Theory]
    [InlineData(new[] { 3.0, 0.0, 4.0, 20.0, 15.0, 21.0 }, 5.0, 15.0)] // a pilot's 15 ms of planning is not the game's
    [InlineData(new[] { 2.0, 9.0, 2.5 }, 0.0, 2.0)]                    // never below nothing, whatever the tool reports
    public void A_tools_own_time_is_kept_out_of_the_simulation_and_written_apart(double[] frames, double simMax, double toolMax)
    {
        // Frames come as flat triples. In the first case 20 - 15 leaves 5 ms, which beats the
        // other frame's 3. In the second 2 - 9 is floored at 0, and the tool figure is held to the
        // 2 ms the simulation took.
        var recorder = FrameStats.Start();
        try
        {
            for (int i = 0; i < frames.Length; i += 3)
            {
                // Tool ticks go in before AddFrame, which closes the frame they belong to.
                recorder.AddToolTicks(Ticks(frames[i + 1]));
                recorder.AddFrame(Ticks(frames[i]), 0, Ticks(frames[i + 2]));
            }
            var json = Written(recorder);
            Assert.Equal(simMax, json.GetProperty("simMs").GetProperty("max").GetDouble(), 0.01);
            Assert.Equal(toolMax, json.GetProperty("toolMs").GetProperty("max").GetDouble(), 0.01);
            Assert.Equal(frames.Where((_, i) => i % 3 == 2).Max(), json.GetProperty("frameMs").GetProperty("max").GetDouble(), 0.01);
        }
        finally { FrameStats.Stop(); }
    }

    [Fact]
    public void Without_tools_nothing_is_taken_off_and_no_tool_figures_are_written()
    {
        var recorder = FrameStats.Start();
        try
        {
            Assert.NotEqual(0, FrameStats.BeginTool()); // measuring: a real start, never ended
            recorder.AddFrame(Ticks(7.0), 0, Ticks(7.5));
            var json = Written(recorder);
            Assert.Equal(7.0, json.GetProperty("simMs").GetProperty("max").GetDouble(), 0.01);
            Assert.False(json.TryGetProperty("toolMs", out _));
        }
        finally { FrameStats.Stop(); }
        Assert.Equal(0, FrameStats.BeginTool()); // not measuring: costs nothing
    }
}
