/*
 * Drives the GUI showcase scene in a real window and checks it in two ways: through the lines the
 * game logs and through the pixels of its screenshot. A test starts the game, waits for a logged
 * control, takes the control's rectangle from that line and aims the mouse there. It then waits
 * for the log to report the effect and closes the game. Only after the close does it decode the
 * screenshot, and it measures colours inside the same logged rectangles. The helpers turn log
 * lines back into rectangles, scroll positions and row numbers, so they depend on the exact
 * wording of the log.
 */
using Engine.Core;
using Engine.Gui;
using Scooper.Debugging;
using Scooper.Tools.Scenes;
using Xunit.Abstractions;

namespace Window.Tests;

public sealed class GuiWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with an empty data
    /// directory, while the display fixture is shared by the class.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-gui-").FullName;

    public void Dispose()
    {
        // A directory that can't be deleted because of an I/O error is left behind instead of
        // failing a test that has otherwise passed.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Takes the last matching line, so a control that was logged again after moving or changing
    /// gives its newest rectangle. The space before the text keeps partial words out, and matching
    /// at the end keeps "Row 1" from finding "Row 10". Throws when the control was never logged.
    /// </summary>
    private static Rect Control(string[] lines, string kind, string text) =>
        GuiSession.RectOf(lines.Last(l => l.Contains($"Showcase: gui {kind} ", StringComparison.Ordinal) && l.EndsWith(" " + text, StringComparison.Ordinal)));

    [DrivingFact]
    public void The_window_draws_cjk_and_rich_text_and_a_click_on_a_grid_cell_selects_it()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "gui-window.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--scene", UiShowcaseScene.Name);
        // The first cell has to be selected before the click, or its unselected look at the end
        // would prove nothing.
        Assert.NotNull(game.WaitFor(l => l.Contains("Showcase: gui GridCell selected at ") && l.EndsWith(" One"), TimeSpan.FromSeconds(90)));
        game.Redrawn();
        // Read before the click and used again on the final screenshot, so the grid must not move
        // in between.
        var three = Control(game.Lines(), "GridCell", "Three");

        game.X.Click(game.Window, three.center);
        Assert.NotNull(game.WaitFor("Showcase: grid selected 2", TimeSpan.FromSeconds(20)));
        Assert.NotNull(game.WaitFor(l => l.Contains("Showcase: gui GridCell selected at ") && l.EndsWith(" Three"), TimeSpan.FromSeconds(20)));
        game.Redrawn();
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        // One click gives exactly one selection message; a second would mean the click was handled
        // twice or the initial selection was reported as well.
        Assert.Single(lines, l => l.Contains("Showcase: grid selected", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
        Assert.DoesNotContain(lines, l => l.Contains("built-in font", StringComparison.Ordinal));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        var selected = new GUISkin().selectedColor;
        var one = Control(lines, "GridCell", "One");
        // The cell's text covers part of its face, so half the area is enough here, while the cell
        // that lost the selection may keep less than a tenth.
        Assert.True(Ink.Count(pic, three, selected, 12) > three.width * three.height * 0.5, "the clicked cell is drawn selected");
        Assert.True(Ink.Count(pic, one, selected, 12) < one.width * one.height * 0.1, "the first cell is no longer drawn selected");

        // The CJK label against the same label with the font's stand-in glyphs: real glyphs are full width and dense.
        var cjk = Control(lines, "Label", UiShowcaseScene.CjkLabel);
        var fallback = Control(lines, "Label", UiShowcaseScene.FallbackLabel);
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
        // Red must lead both other channels by more than 80, so (200, 60, 60) counts, while white
        // or grey text, with equal channels, does not.
        int red = Ink.Count(pic, rich, p => p.r > 150 && p.r - p.g > 80 && p.r - p.b > 80);
        Assert.True(red > 30, $"the red word on {red} pixels");
        var words = Ink.Of(pic, rich, bg);
        // The first 40 pixels hold only plain text, which gives the height to compare with: if it
        // is 18 pixels tall, the whole label must exceed 23.4.
        var plain = Ink.Of(pic, rich with { width = 40 }, bg);
        Assert.True(words.y1 - words.y0 > 1.3 * (plain.y1 - plain.y0), "the size-40 word is no taller than the size-24 one");
        // The title is logged with its markup, so it is looked up that way. The height is cut to
        // 24 to leave the window's contents out of the count. FFD600 is (255, 214, 0), well inside
        // the limits below, which also admit somewhat darker edge pixels.
        var title = Control(lines, "Window", "Showcase <color=#FFD600>GUI</color>") with { height = 24 };
        int yellow = Ink.Count(pic, title, p => p.r > 150 && p.g > 120 && p.b < 90);
        Assert.True(yellow > 10, $"the title's coloured word on {yellow} pixels");
    }

    /// <summary>
    /// Reads the number between the first " to " and the first comma: "Showcase: scrolled to 96,
    /// showing Row 5 to Row 12" gives 96. The invariant culture keeps the decimal point independent
    /// of the machine's settings.
    /// </summary>
    private static float ScrolledTo(string line) =>
        float.Parse(line[(line.IndexOf(" to ", StringComparison.Ordinal) + 4)..line.IndexOf(',')], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the two row numbers after "showing ", so "showing Row 5 to Row 12" gives (5, 12).
    /// Nothing may follow the second number, or parsing throws.
    /// </summary>
    private static (int first, int last) Showing(string line)
    {
        var parts = line[(line.IndexOf("showing ", StringComparison.Ordinal) + 8)..].Split(" to ");
        return (int.Parse(parts[0]["Row ".Length..]), int.Parse(parts[1]["Row ".Length..]));
    }

    [DrivingFact]
    public void The_scroll_view_follows_the_wheel_and_its_bar_and_lays_out_only_what_shows()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "gui-scrolled.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--scene", UiShowcaseScene.Name);
        Assert.NotNull(game.WaitFor(l => l.Contains("Showcase: gui Label ") && l.EndsWith(" Row 0"), TimeSpan.FromSeconds(90)));
        game.Redrawn();
        // The view starts just above its first row and runs to the window's padding; its bar is on its right.
        var row0 = Control(game.Lines(), "Label", "Row 0");
        // Derived from where row 0 lies before any scrolling, so this has to come ahead of the
        // first wheel event.
        var view = new Rect(row0.x - 2, row0.y - 2, UiShowcaseScene.WindowRect.xMax - 6 - (row0.x - 2), UiShowcaseScene.ScrollHeight);
        var skin = new GUISkin();
        float barX = view.xMax - skin.scrollbarWidth / 2;

        // Returns the log line for exactly this position, or null after 20 seconds. The comparison
        // has no tolerance, so the expected value must come from the same skin numbers the game
        // uses.
        string? At(float y) => game.WaitFor(l => l.Contains("Showcase: scrolled to ") && ScrolledTo(l) == y, TimeSpan.FromSeconds(20));
        // Each notch of the wheel moves three lines of the skin's font, towards the end when turned towards the player.
        float notch = skin.wheelLines * skin.fontSize;
        game.X.Wheel(game.Window, view.center, 3);
        var down = At(3 * notch);
        Assert.True(down != null, "three notches down did not scroll three notches: " + game.Lines().LastOrDefault(l => l.Contains("scrolled")));
        var (first, last) = Showing(down);
        Assert.InRange(first, 5, 8);
        Assert.InRange(last - first, 6, 10); // only the rows in view are laid out and drawn
        game.X.Wheel(game.Window, view.center, -1);
        Assert.NotNull(At(2 * notch));

        // The thumb, dragged to the bottom of its track, shows the last rows.
        game.X.Drag(game.Window, new(barX, view.y + 10), new(barX, view.yMax + 40), steps: 6);
        // Rows count from 0, so the last one is ScrollRows - 1.
        var bottom = game.WaitFor(l => l.Contains("Showcase: scrolled to ") && l.EndsWith("Row " + (UiShowcaseScene.ScrollRows - 1)), TimeSpan.FromSeconds(20));
        Assert.True(bottom != null, "the drag did not reach the end: " + game.Lines().LastOrDefault(l => l.Contains("scrolled")));
        game.Redrawn();
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
        // Never past either end.
        var positions = lines.Where(l => l.Contains("Showcase: scrolled to ")).Select(ScrolledTo).ToArray();
        // The upper limit is the position logged when the last row showed, which makes any larger
        // value an overshoot.
        Assert.All(positions, y => Assert.InRange(y, 0f, ScrolledTo(bottom)));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        // Inset from the bar's edges, so that the border isn't counted as track or thumb.
        var track = new Rect(view.xMax - skin.scrollbarWidth + 4, view.y + 2, skin.scrollbarWidth - 8, view.height - 4);
        var thumb = Ink.Bytes(skin.thumbColor);
        // Compares a 20 pixel strip at each end of the track. With a bar 16 wide the track is 8
        // wide and a strip has 160 pixels: more than 128 must be thumb at the bottom, and fewer
        // than 10 at the top.
        int low = pic.Count((int)track.x, (int)(track.yMax - 20), (int)track.xMax, (int)track.yMax, thumb, 12);
        int high = pic.Count((int)track.x, (int)track.y, (int)track.xMax, (int)(track.y + 20), thumb, 12);
        Assert.True(low > track.width * 20 * 0.8, $"the thumb is not at the bottom of the bar ({low} pixels)");
        Assert.True(high < 10, $"the thumb is still at the top of the bar ({high} pixels)");
    }
}
