using Engine.Raylib;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>Where a remembered window opens: the stored place and size, brought back onto the monitor there is.</summary>
public class WindowPlacementTests
{
    public static TheoryData<int?, int?, int?, int?, int, int, (int, int, int, int)?> Cases => new()
    {
        // x, y, width, height stored; the monitor; where the window opens
        { 100, 50, 540, 960, 1920, 1080, (100, 50, 540, 960) },
        { null, null, 540, 960, 1920, 1080, (690, 60, 540, 960) },     // no place stored: centred
        { 3000, 40, 540, 900, 1920, 1080, (1380, 40, 540, 900) },      // a monitor that was on the right is gone
        { -400, -200, 800, 600, 1920, 1080, (0, 0, 800, 600) },
        { 10, 10, 4000, 3000, 1920, 1080, (0, 0, 1920, 1080) },        // larger than the screen
        { 10, 10, 20, 30, 1920, 1080, (10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
        { 10, 10, null, 960, 1920, 1080, null },                       // nothing usable stored
        { 10, 10, 540, 960, 0, 0, null },                              // no monitor to measure
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_placement_opens_on_the_monitor(int? x, int? y, int? w, int? h, int mw, int mh, (int, int, int, int)? expected) =>
        Assert.Equal(expected, WindowPlacement.Fit(x, y, w, h, mw, mh));
}

/// <summary>The real window remembers its size and fullscreen between runs.</summary>
public sealed class WindowPlacementWindowTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-placement-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void The_window_opens_at_the_size_it_was_closed_at_and_fullscreen_if_it_was()
    {
        Assert.True(display.Display != null, display.Problem);
        using (var game = Started())
        {
            game.X.Resize(game.Window, 700, 800);
            Assert.NotNull(game.WaitFor("Banner space: 0 px of 700x800", TimeSpan.FromSeconds(30)));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }
        var settings = File.ReadAllLines(Path.Combine(_data, "settings.ini"));
        Assert.Contains("windowW=700", settings);
        Assert.Contains("windowH=800", settings);
        Assert.Contains("fullscreen=0", settings);

        using (var game = Started())
        {
            Assert.NotNull(game.WaitFor("Banner space: 0 px of 700x800", TimeSpan.FromSeconds(30)));
            game.X.Key(game.Window, "F11");
            Assert.NotNull(game.WaitFor("Banner space: 0 px of 1280x1024", TimeSpan.FromSeconds(30)));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }
        settings = File.ReadAllLines(Path.Combine(_data, "settings.ini"));
        Assert.Contains("fullscreen=1", settings);
        Assert.Contains("windowW=700", settings); // the windowed size is kept for leaving fullscreen

        using (var game = Started())
        {
            Assert.NotNull(game.WaitFor("Banner space: 0 px of 1280x1024", TimeSpan.FromSeconds(30)));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
        }
    }

    private GuiSession Started()
    {
        var game = GuiSession.Start(display.Display!, _data, null, "--ads-offline");
        Assert.NotNull(game.WaitFor("Banner space: ", TimeSpan.FromSeconds(90)));
        return game;
    }
}
