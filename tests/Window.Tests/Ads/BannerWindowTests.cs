using System.Globalization;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The banner in the real window, portrait, square, landscape and fullscreen: the game logs the strip it keeps
/// free for the banner ("Banner space: N px of WxH"), and the screenshot shows the picker wholly above that strip.
/// </summary>
public sealed class BannerWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-banner-").FullName;
    private string Shots => Path.Combine(display.ScreenshotDir, "banner");

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void The_banner_keeps_its_strip_and_the_picker_stays_above_it_in_every_window_shape()
    {
        Assert.True(display.Display != null, display.Problem);
        using var game = GuiSession.Start(display.Display!, _data, null);
        Check(game, Space(game, 540, 960), "portrait.png");

        game.X.Resize(game.Window, 720, 720);
        Check(game, Space(game, 720, 720), "square.png");

        game.X.Resize(game.Window, 900, 600);
        Check(game, Space(game, 900, 600), "landscape.png");

        // Fullscreen on the test display, a landscape screen of 1280 × 1024.
        game.X.Key(game.Window, "F11");
        var full = game.WaitFor(l => l.Contains("Banner space: ", StringComparison.Ordinal) && l.Contains(" of 1280x1024", StringComparison.Ordinal), TimeSpan.FromSeconds(20));
        Assert.True(full != null, "fullscreen never reached the display's size");
        Check(game, Inset(full), "fullscreen.png");

        Assert.DoesNotContain(game.Lines(), l => l.StartsWith("Exception", StringComparison.Ordinal));
        // The test machine has no gamepad: the game neither sees one nor misses it.
        Assert.DoesNotContain(game.Lines(), l => l.Contains("Gamepad", StringComparison.Ordinal));
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));
    }

    /// <summary>Waits until the game keeps a strip for the banner in a window of this size; gives its height.</summary>
    private int Space(GuiSession game, int width, int height)
    {
        string size = $" of {width}x{height}";
        var line = game.WaitFor(l => l.Contains("Banner space: ", StringComparison.Ordinal) && l.EndsWith(size, StringComparison.Ordinal)
                                     && !l.Contains("Banner space: 0 px", StringComparison.Ordinal), TimeSpan.FromSeconds(60));
        Assert.True(line != null, $"no banner strip kept in the {width} × {height} window: "
            + string.Join(" | ", game.Lines().Where(l => l.Contains("Banner space", StringComparison.Ordinal))));
        return Inset(line);
    }

    private static int Inset(string line)
    {
        int at = line.IndexOf("Banner space: ", StringComparison.Ordinal) + "Banner space: ".Length;
        return int.Parse(line[at..line.IndexOf(" px", at, StringComparison.Ordinal)], CultureInfo.InvariantCulture);
    }

    private void Check(GuiSession game, int inset, string name)
    {
        // A few frames for the new size to reach the screen.
        game.Redrawn();
        var shot = WindowShot.Take(display.Display!, game.Window, Shots, name);
        int top = shot.Height - inset;
        output.WriteLine($"{name}: {shot.Width} × {shot.Height}, banner strip from row {top}");
        Assert.InRange(inset, shot.Height * 0.04, shot.Height * 0.11);

        // The default picker is yellow and orange; the middle third of the window holds it, and none of the banner's
        // pictures, which sit at its left end.
        int x0 = shot.Width * 2 / 5, x1 = shot.Width * 3 / 5;
        int above = shot.Count(x0, shot.Height / 2, x1, top - 2, Picker);
        int edge = shot.Count(x0, top - 6, x1, top, Picker);
        output.WriteLine($"{name}: {above} picker pixels above the strip, {edge} on its edge");
        Assert.True(above > 200, $"no picker above the banner in {name}");
        Assert.True(edge == 0, $"the picker runs into the banner in {name}");
        // The strip itself is the banner's: no road green in its middle, where it shows its headline.
        Assert.True(shot.Share(x0, top + 2, x1, shot.Height, p => p.g > 120 && p.r < 110 && p.b < 110, step: 2) < 0.05,
            $"the road shows through the banner strip in {name}");
    }

    private static bool Picker((byte r, byte g, byte b) p) => p.r > 200 && p.g > 120 && p.b < 90;
}
