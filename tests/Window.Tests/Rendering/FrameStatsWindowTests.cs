using System.Text.Json;
using Xunit.Abstractions;

namespace Window.Tests;

public sealed class FrameStatsWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-frames-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void The_window_writes_the_frame_times_from_the_home_screen_on_when_it_closes()
    {
        Assert.True(display.Display != null, display.Problem);
        var path = Path.Combine(_data, "stats", "frames.json");
        using (var game = GuiSession.Start(display.Display!, _data, null, "--ads-offline", "--frame-stats", path))
        {
            // Said right after the home screen first shows; the loading bar takes as long as the machine needs.
            Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
            game.Redrawn(5);
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }

        var text = File.ReadAllText(path);
        output.WriteLine(text);
        var stats = JsonDocument.Parse(text).RootElement;
        Assert.Equal("window", stats.GetProperty("host").GetString());
        int measured = stats.GetProperty("frames").GetInt32(), before = stats.GetProperty("framesBefore").GetInt32();
        Assert.True(measured > 0 && before > 0, $"{before} frames before the home screen, {measured} after it");
        var slowest = stats.GetProperty("slowestFrames").EnumerateArray().Select(f => f.GetProperty("frame").GetInt32()).ToList();
        Assert.NotEmpty(slowest);
        Assert.All(slowest, f => Assert.InRange(f, 0, measured - 1));

        foreach (var part in new[] { "simMs", "drawMs", "frameMs" })
        {
            var t = stats.GetProperty(part);
            double median = t.GetProperty("median").GetDouble(), p99 = t.GetProperty("p99").GetDouble(), max = t.GetProperty("max").GetDouble();
            Assert.True(median > 0 && median <= p99 && p99 <= max, $"{part}: median {median}, p99 {p99}, max {max}");
        }
        // A frame is its simulation and its drawing and a little more.
        Assert.True(stats.GetProperty("frameMs").GetProperty("median").GetDouble() >= stats.GetProperty("drawMs").GetProperty("median").GetDouble());

        double first = stats.GetProperty("firstFrameMs").GetDouble(), home = stats.GetProperty("marksMs").GetProperty("home").GetDouble();
        Assert.True(first > 0 && home > first, $"first frame at {first} ms, home screen at {home} ms");
        Assert.True(stats.GetProperty("peakWorkingSetMB").GetDouble() > stats.GetProperty("peakManagedHeapMB").GetDouble());
        Assert.True(stats.GetProperty("peakManagedHeapMB").GetDouble() > 0);
    }

    /// <summary>
    /// The road moves 50 times a second, the window draws up to 60: between two steps the view is carried on, so no
    /// frame of a drive stands still (drawn as stepped, one in six did). A slower machine steps every frame anyway.
    /// </summary>
    [DrivingFact]
    public void At_60_frames_a_second_no_frame_of_a_drive_shows_the_view_standing_still()
    {
        Assert.True(display.Display != null, display.Problem);
        var path = Path.Combine(_data, "drive.json");
        using (var game = GuiSession.Start(display.Display!, _data, null, "--ads-offline", "--autoplay", "--fps-cap", "60", "--frame-stats", path, "--report", Path.Combine(_data, "run.json")))
        {
            Assert.NotNull(game.WaitFor("Soak: level 1 gate 1 ", TimeSpan.FromSeconds(120)));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }
        var view = JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("viewAlongRoad");
        output.WriteLine(view.ToString());
        Assert.True(view.GetProperty("movingFrames").GetInt32() > 100, view.ToString());
        Assert.Equal(0, view.GetProperty("stillFrames").GetInt32());
    }
}
