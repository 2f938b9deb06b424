/*
 * Feeds made-up frame times to a recorder and checks the figures in the JSON it writes. AddFrame
 * takes simulation, drawing and total time in stopwatch ticks, Mark sets the points from which
 * frames are counted, and Written saves the result to a temporary folder and reads it back.
 */
using System.Diagnostics;
using System.Text.Json;
using Engine.Diagnostics;

namespace Engine.Tests;

public class FrameRecorderTests
{
    /// <summary>
    /// Lets the tests give times in milliseconds whatever the stopwatch's frequency is.
    /// </summary>
    private static readonly long TicksPerMs = Stopwatch.Frequency / 1000;

    private static JsonElement Written(FrameRecorder recorder)
    {
        var dir = Directory.CreateTempSubdirectory("scooper-frames-").FullName;
        try
        {
            var path = Path.Combine(dir, "frames.json");
            recorder.Write(path, "test");
            // Clone gives an element that doesn't depend on its document, so it can be returned.
            return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_frames_after_the_last_quality_choice_get_figures_of_their_own()
    {
        var recorder = new FrameRecorder("home");
        recorder.AddFrame(0, 0, 500 * TicksPerMs); // the loading bar: only counted
        recorder.Mark("home");
        recorder.AddFrame(0, 0, 500 * TicksPerMs); // the frame that shows the mark
        // The ladder's way down: costly rungs, then the one it keeps, then one more step down in play.
        for (int i = 0; i < 20; i++) recorder.AddFrame(0, 40 * TicksPerMs, 40 * TicksPerMs);
        recorder.Mark("quality 1");
        recorder.AddFrame(0, 40 * TicksPerMs, 40 * TicksPerMs);
        for (int i = 0; i < 30; i++) recorder.AddFrame(0, 30 * TicksPerMs, 30 * TicksPerMs);
        recorder.Mark("quality 0");
        recorder.AddFrame(1 * TicksPerMs, 10 * TicksPerMs, 11 * TicksPerMs);
        for (int i = 0; i < 99; i++) recorder.AddFrame(1 * TicksPerMs, 10 * TicksPerMs, 11 * TicksPerMs);

        var json = Written(recorder);
        // Counting starts after the frame that shows "home": 20 + 1 + 30 + 1 + 99 = 151. Of these,
        // 21 took 40 ms, far more than one in a hundred, so the 99th percentile is 40.
        Assert.Equal(151, json.GetProperty("frames").GetInt32());
        Assert.Equal(40, json.GetProperty("frameMs").GetProperty("p99").GetDouble(), 3);
        var after = json.GetProperty("afterQuality");
        // From the frame after the one that showed the mark.
        Assert.Equal(52, after.GetProperty("fromFrame").GetInt32());
        Assert.Equal(99, after.GetProperty("frames").GetInt32());
        Assert.Equal(11, after.GetProperty("frameMs").GetProperty("p99").GetDouble(), 3);
        Assert.Equal(10, after.GetProperty("drawMs").GetProperty("max").GetDouble(), 3);
        Assert.Equal(1, after.GetProperty("simMs").GetProperty("median").GetDouble(), 3);
    }

    [Fact]
    public void A_run_without_a_quality_choice_writes_no_such_figures()
    {
        var recorder = new FrameRecorder(null);
        for (int i = 0; i < 10; i++) recorder.AddFrame(TicksPerMs, 0, TicksPerMs);
        Assert.False(Written(recorder).TryGetProperty("afterQuality", out _));
    }

    [Fact]
    public void A_paced_collection_counts_with_its_frame_among_the_slowest()
    {
        // With no mark to wait for, numbering starts at the first frame added, so the loop fills 0
        // to 49.
        var recorder = new FrameRecorder(null);
        for (int i = 0; i < 50; i++) recorder.AddFrame(2 * TicksPerMs, 0, 2 * TicksPerMs);
        // Frame 50: a quick simulation that ended with a collection; frame 51: a slow one without.
        recorder.AddFrame(3 * TicksPerMs, 0, 9 * TicksPerMs, collectTicks: 6 * TicksPerMs);
        recorder.AddFrame(7 * TicksPerMs, 0, 7 * TicksPerMs);

        var json = Written(recorder);
        // The collection is kept out of the simulation's own maximum, 7 from frame 51, but added
        // in the combined one: 3 + 6 = 9. That sum puts frame 50 first among the slowest.
        Assert.Equal(7, json.GetProperty("simMs").GetProperty("max").GetDouble(), 3);
        Assert.Equal(9, json.GetProperty("simAndCollectMs").GetProperty("max").GetDouble(), 3);
        Assert.Equal(6, json.GetProperty("collectMs").GetProperty("max").GetDouble(), 3);
        var slowest = json.GetProperty("slowestSimFrames").EnumerateArray().ToList();
        Assert.Equal(50, slowest[0].GetProperty("frame").GetInt32());
        Assert.Equal(6, slowest[0].GetProperty("collect").GetDouble(), 3);
        Assert.Equal(51, slowest[1].GetProperty("frame").GetInt32());
        Assert.False(slowest[1].TryGetProperty("collect", out _));
    }

    [Fact]
    public void A_run_without_paced_collections_writes_no_such_figures()
    {
        var recorder = new FrameRecorder(null);
        for (int i = 0; i < 10; i++) recorder.AddFrame(TicksPerMs, 0, TicksPerMs);
        var json = Written(recorder);
        // The figures are left out, not written as zero, so a reader has to test for them.
        Assert.False(json.TryGetProperty("collectMs", out _));
        Assert.False(json.TryGetProperty("simAndCollectMs", out _));
    }
}
