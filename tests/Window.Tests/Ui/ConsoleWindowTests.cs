using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Scooper.Debugging;
using Xunit.Abstractions;

namespace Window.Tests;

public sealed class ConsoleWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-console-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void Three_presses_with_the_last_held_open_the_console_on_the_main_scene()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "console-all-messages.png");
        // From the loading scene, as a player starts it; the ad service logs its lines when "Main" starts.
        using var game = GuiSession.Start(display.Display!, _data, shot, "--ads-offline");
        Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
        game.Redrawn();

        Open(game);

        // The console is laid out at 1080 × 1920 and scaled to fit: half size here. The page grid's four cells
        // share the window's width inside its padding, under the title.
        float scale = Math.Min(540 / DebugConsole.ReferenceWidth, 960 / DebugConsole.ReferenceHeight);
        float cellW = (DebugConsole.ReferenceWidth - 40 - 20) / 4;
        var allPage = new Vector2((30 + 3.5f * cellW) * scale, 104 * scale);
        game.X.Click(game.Window, allPage);
        game.Redrawn();
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));
        int developer = lines.Count(l => l.StartsWith("Log: Developer ", StringComparison.Ordinal));
        Assert.True(developer >= 5, $"the ad service logged {developer} lines that begin with Developer");

        var pic = Png.Decode(File.ReadAllBytes(shot));
        static bool White((byte r, byte g, byte b) p) => p.r > 170 && p.g > 170 && p.b > 170;

        // The four page titles, each in its cell; the clicked page's cell is drawn selected.
        var selected = Ink.Bytes(new GUISkin().selectedColor);
        var widths = new int[4];
        for (int i = 0; i < 4; i++)
        {
            var cell = new Rect((30 + i * cellW) * scale + 3, 74 * scale, cellW * scale - 6, 56 * scale);
            var text = Ink.Of(pic, cell, p => White(p));
            widths[i] = text.x1 - text.x0;
            Assert.True(text.count > 40, $"page title {i} has {text.count} pixels of text");
            Assert.InRange(text.x0 + text.x1, (int)(2 * cell.x + cell.width) - 12, (int)(2 * cell.x + cell.width) + 12); // centred
            int sel = pic.Count((int)cell.x, (int)cell.y, (int)cell.xMax, (int)cell.yMax, selected, 14);
            Assert.True(i == 3 ? sel > cell.width * cell.height * 0.4 : sel < 10, $"page cell {i}: {sel} pixels in the selected colour");
        }
        // LOG, ERRORLOG, WARNGLOG, AllLog: the long titles run wider than the short ones.
        Assert.True(widths[1] > 1.6 * widths[0] && widths[2] > 1.6 * widths[3], $"title widths {string.Join(", ", widths)}");

        // The three buttons under the window: two CJK glyphs each at size 50 (25 pixels here) run about two ems
        // wide; the font's stand-in "?" for a missing glyph is half as wide.
        for (int i = 0; i < 3; i++)
        {
            var button = new Rect((100 + 300 * i) * scale, (DebugConsole.ReferenceHeight - 100) * scale, 150 * scale, 100 * scale);
            var text = Ink.Of(pic, button, p => White(p));
            output.WriteLine($"button {i}: {text}");
            Assert.True(text.count > 120, $"button {i} has {text.count} pixels of text");
            Assert.True(text.x1 - text.x0 > 1.25 * 50 * scale, $"button {i}'s label is {text.x1 - text.x0} pixels wide");
            Assert.True(text.y1 - text.y0 > 0.7 * 50 * scale, $"button {i}'s label is {text.y1 - text.y0} pixels tall");
        }

        // The all-messages page: many of its lines begin with the same word, drawn pixel for pixel alike.
        var page = new Rect(16, 110 * scale * 2, 90, 860 - 110 * scale * 2);
        var bands = Bands(pic, page, White);
        int alike = bands.Max(a => bands.Count(b => Alike(a, b)));
        output.WriteLine($"{bands.Count} text lines on the page, at most {alike} beginning alike");
        Assert.True(bands.Count >= 12, $"only {bands.Count} lines of text on the page");
        Assert.True(alike >= 5, $"only {alike} lines begin with the same word");
    }

    private void Open(GuiSession game)
    {
        var spot = new Vector2(270, 420);
        // The console's dark panel over the bright home screen.
        var middle = (x0: 30, y0: 150, x1: 510, y1: 850);
        double before = WindowShot.Peek(display.Display!, game.Window).Brightness(middle.x0, middle.y0, middle.x1, middle.y1);
        game.X.Click(game.Window, spot);
        game.X.Click(game.Window, spot);
        // The third press held until the console shows: 2 seconds of the game's clock, which slow frames stretch.
        game.X.MoveTo(game.Window, spot);
        game.Redrawn(2);
        game.X.Press();
        var open = WindowShot.WaitFor(display.Display!, game.Window,
            s => s.Brightness(middle.x0, middle.y0, middle.x1, middle.y1) < before * 0.7, TimeSpan.FromSeconds(60));
        game.X.Release();
        Assert.True(open != null, "the console did not open on the held third press");
        game.Redrawn();
    }

    [DrivingFact]
    public void The_open_console_follows_a_wider_window_and_its_buttons_still_work()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "console-wider.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--ads-offline");
        Assert.NotNull(game.WaitFor("Developer init sdk", TimeSpan.FromSeconds(120)));
        game.Redrawn();
        Open(game);
        game.X.Resize(game.Window, 720, 960);
        Assert.NotNull(game.WaitFor("Banner space: 0 px of 720x960", TimeSpan.FromSeconds(30)));
        game.Redrawn();
        // Still half size (the height decides), so the test button stays where it was; its click logs its text.
        float scale = 960 / DebugConsole.ReferenceHeight;
        game.X.Click(game.Window, new Vector2(175 * scale, (DebugConsole.ReferenceHeight - 50) * scale));
        Assert.NotNull(game.WaitFor(l => l == "Log: " + DebugConsole.TestMessage, TimeSpan.FromSeconds(20)));
        game.Redrawn();
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((720, 960), (pic.Width, pic.Height));
        // The window now ends 10 pixels from the right edge, not where it ended in the narrower window.
        // The log's lines can cross any one row, so the row between two lines of text is the one looked at.
        int y = 700;
        int dark = Enumerable.Range(y - 20, 40).Max(row => Enumerable.Range(560, 140).Count(x => pic[x, row].r + pic[x, row].g + pic[x, row].b < 240));
        Assert.True(dark > 130, $"only {dark} of 140 pixels right of the old edge are the console's");
        int scene = Enumerable.Range(713, 7).Count(x => pic[x, y].r + pic[x, y].g + pic[x, y].b > 300);
        Assert.True(scene >= 5, "the console covers the window's right margin");
    }

    /// <summary>The runs of rows of a region that hold ink, each as its mask.</summary>
    private static List<bool[,]> Bands(Picture pic, Rect r, Func<(byte, byte, byte), bool> ink)
    {
        var bands = new List<bool[,]>();
        int x0 = (int)r.x, w = (int)r.width, y = (int)r.y, end = Math.Min(pic.Height, (int)r.yMax);
        bool Row(int yy)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                var p = pic[x, yy];
                if (ink((p.r, p.g, p.b))) return true;
            }
            return false;
        }
        while (y < end)
        {
            if (!Row(y)) { y++; continue; }
            int top = y;
            while (y < end && Row(y)) y++;
            var mask = new bool[y - top, w];
            for (int yy = top; yy < y; yy++)
                for (int x = 0; x < w; x++)
                {
                    var p = pic[x0 + x, yy];
                    mask[yy - top, x] = ink((p.r, p.g, p.b));
                }
            bands.Add(mask);
        }
        return bands;
    }

    private static bool Alike(bool[,] a, bool[,] b)
    {
        if (a.GetLength(0) != b.GetLength(0) || a.GetLength(1) != b.GetLength(1)) return false;
        int set = 0, differ = 0;
        for (int y = 0; y < a.GetLength(0); y++)
            for (int x = 0; x < a.GetLength(1); x++)
            {
                if (a[y, x]) set++;
                if (a[y, x] != b[y, x]) differ++;
            }
        return set > 50 && differ <= Math.Max(4, set / 30);
    }
}
