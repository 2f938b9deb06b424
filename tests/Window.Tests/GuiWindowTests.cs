/*
 * Drives the GUI showcase scene in a real window and checks it twice over, by its log and by the
 * pixels of a screenshot. The log gives each control's rectangle, which serves both as the click
 * target and as the region to measure in the picture. The game has to be closed before the picture
 * and the final log lines are read. Text is judged by its ink, meaning pixels that differ from a
 * sampled background colour.
 */
using Engine;
using Engine.Gui;
using Scooper.Debugging;
using Xunit.Abstractions;

namespace Window.Tests;

[Collection("Display")]
public sealed class GuiWindowTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-gui-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Takes the last matching line, so a control logged more than once yields its latest
    /// rectangle. The text must end the line after a space, and a control that was not logged makes
    /// Last throw.
    /// </summary>
    private static Rect Control(string[] lines, string kind, string text) =>
        GuiSession.RectOf(lines.Last(l => l.Contains($"Showcase: gui {kind} ", StringComparison.Ordinal) && l.EndsWith(" " + text, StringComparison.Ordinal)));

    [WindowFact]
    public void The_window_draws_cjk_and_rich_text_and_a_click_on_a_grid_cell_selects_it()
    {
        Assert.True(display.Display != null, display.Problem);
        if (!XDo.Available)
        {
            output.WriteLine("xdotool is not installed; nothing to click with.");
            return;
        }
        var shot = Path.Combine(display.ScreenshotDir, "gui-window.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--scene", UiShowcaseScene.Name);
        Assert.NotNull(game.WaitFor(l => l.Contains("Showcase: gui GridCell selected at ") && l.EndsWith(" One"), TimeSpan.FromSeconds(90)));
        game.Settle(1500);
        var three = Control(game.Lines(), "GridCell", "Three");

        game.X.Click(game.Window, three.center);
        Assert.NotNull(game.WaitFor("Showcase: grid selected 2", TimeSpan.FromSeconds(20)));
        Assert.NotNull(game.WaitFor(l => l.Contains("Showcase: gui GridCell selected at ") && l.EndsWith(" Three"), TimeSpan.FromSeconds(20)));
        game.Settle(1000);
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        // One click must cause exactly one selection, so a repeated event fails here.
        Assert.Single(lines, l => l.Contains("Showcase: grid selected", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
        Assert.DoesNotContain(lines, l => l.Contains("built-in font", StringComparison.Ordinal));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        // The expected colour comes from a default skin, so the test follows a change to that
        // default.
        var selected = new GUISkin().selectedColor;
        var one = Control(lines, "GridCell", "One");
        Assert.True(Ink.Count(pic, three, selected, 12) > three.width * three.height * 0.5, "the clicked cell is drawn selected");
        Assert.True(Ink.Count(pic, one, selected, 12) < one.width * one.height * 0.1, "the first cell is no longer drawn selected");

        // The CJK label against the same label with the font's stand-in glyphs: real glyphs are full width and dense.
        var cjk = Control(lines, "Label", UiShowcaseScene.CjkLabel);
        var fallback = Control(lines, "Label", UiShowcaseScene.FallbackLabel);
        // Samples the background 4 pixels in from the label's top right corner, which must be free
        // of text. The rich label below is measured against the same colour.
        var paper = pic[(int)cjk.xMax - 4, (int)cjk.y + 4];
        var bg = (paper.r, paper.g, paper.b);
        var c = Ink.Of(pic, cjk, bg);
        var f = Ink.Of(pic, fallback, bg);
        output.WriteLine($"CJK ink {c}, stand-in ink {f}");
        Assert.True(c.y1 - c.y0 > 35, $"the CJK label is {c.y1 - c.y0} pixels tall, not size 50");
        Assert.True(c.x1 - c.x0 > 75, $"the CJK label is {c.x1 - c.x0} pixels wide, not two full-width glyphs");
        Assert.True(c.x1 - c.x0 > 1.5 * (f.x1 - f.x0), "the CJK label is no wider than two stand-in glyphs");
        Assert.True(c.count > 1.5 * f.count, "the CJK label has no more ink than two stand-in glyphs");

        // Rich text: the coloured word in its colour, the sized word taller than the plain one.
        var rich = Control(lines, "Label", UiShowcaseScene.RichLabel);
        // Requiring red to lead both other channels by over 80 shuts out white and grey: (200, 60,
        // 60) counts, (255, 255, 255) does not.
        int red = Ink.Count(pic, rich, p => p.r > 150 && p.r - p.g > 80 && p.r - p.b > 80);
        Assert.True(red > 30, $"the red word on {red} pixels");
        var words = Ink.Of(pic, rich, bg);
        // The label's first 40 pixels stand for the plain text, so the scene's string must begin
        // with unsized words at least that wide.
        var plain = Ink.Of(pic, rich with { width = 40 }, bg);
        // The sizes' ratio is 40 / 24, about 1.67, so 1.3 leaves room for differing glyph shapes.
        Assert.True(words.y1 - words.y0 > 1.3 * (plain.y1 - plain.y0), "the size-40 word is no taller than the size-24 one");
        // The lookup needs the title with its markup, as logged; the height of 24 keeps the count
        // to the window's top strip.
        var title = Control(lines, "Window", "Showcase <color=#FFD600>GUI</color>") with { height = 24 };
        // The title's #FFD600 is (255, 214, 0) and passes, while white fails on its blue channel.
        int yellow = Ink.Count(pic, title, p => p.r > 150 && p.g > 120 && p.b < 90);
        Assert.True(yellow > 10, $"the title's coloured word on {yellow} pixels");
    }
}
