/*
 * Checks a canvas button from the mouse press to the pixels on screen. The test reads the widgets'
 * rectangles from the log, tries two gestures that must not count as clicks, then makes one real
 * click and waits for the handler's message. After the game has closed, it counts the messages and
 * measures colours in the screenshot within those same rectangles. The pauses between the steps
 * give the game time to handle one gesture before the next.
 */
using Scooper.Debugging;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// xUnit doesn't run classes of one collection in parallel, so tests in it don't compete for the
/// display's single pointer.
/// </summary>
[Collection("Display")]
public sealed class WidgetWindowTests(DisplayFixture display, ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-widgets-").FullName;

    public void Dispose()
    {
        // Clean-up only: an I/O error must not fail the test.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void A_click_on_the_canvas_button_calls_its_handler_once_and_the_label_shows_it()
    {
        Assert.True(display.Display != null, display.Problem);
        // Without xdotool the test ends here and counts as passed, with the reason in its output.
        if (!XDo.Available)
        {
            output.WriteLine("xdotool is not installed; nothing to click with.");
            return;
        }
        var shot = Path.Combine(display.ScreenshotDir, "widgets-clicked.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--scene", UiShowcaseScene.Name);
        // This first wait covers the whole start of the game, hence 90 seconds; the other widgets
        // are allowed only 5 after it.
        var buttonLine = game.WaitFor("Showcase: widget Button at ", TimeSpan.FromSeconds(90));
        Assert.NotNull(buttonLine);
        var button = GuiSession.RectOf(buttonLine);
        var picture = GuiSession.RectOf(game.WaitFor("Showcase: widget Picture at ", TimeSpan.FromSeconds(5))!);
        var label = GuiSession.RectOf(game.WaitFor("Showcase: widget Label at ", TimeSpan.FromSeconds(5))!);
        // The canvas scaler fits the 1080 × 1920 layout into the 540 × 960 window: half size, centred.
        Assert.Equal((120f, 735f, 300f, 90f), (button.x, button.y, button.width, button.height));
        game.Settle(1500); // the first frames are slow while shaders compile

        // A click on the picture next to it, and a press on the button let go beside it, are not clicks of the button.
        game.X.Click(game.Window, picture.center);
        // Goes from the button's centre at y = 780 to 885, which is 60 pixels below its lower edge
        // at 825.
        game.X.Drag(game.Window, button.center, new(button.center.X, button.yMax + 60), steps: 4, stepMs: 120);
        game.Settle(800);
        game.X.Click(game.Window, button.center);
        Assert.NotNull(game.WaitFor("Showcase: button clicked 1", TimeSpan.FromSeconds(20)));
        // Leaves time for the label to be drawn in its new colour before the game closes.
        game.Settle(1000);
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        // Had the picture click or the abandoned press counted, there would be a second line here.
        Assert.Single(lines, l => l.Contains("Showcase: button clicked", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int clicked = Ink.Count(pic, label, UiShowcaseScene.ClickedColor, 40);
        int waiting = Ink.Count(pic, label, UiShowcaseScene.LabelColor, 40);
        Assert.True(clicked > 150, $"the label's new colour on {clicked} pixels");
        Assert.True(waiting < 10, $"the label's old colour still on {waiting} pixels");

        var area = button.width * button.height;
        // The caption covers part of the face, so 60% is enough: 16,200 of 300 × 90 = 27,000
        // pixels.
        Assert.True(Ink.Count(pic, button, UiShowcaseScene.ButtonColor, 40) > area * 0.6, "the button's face");
        // The left half ends where the right one begins: a picture at x = 100 and 80 wide gives
        // 100 to 140, then 140 to 180. Mirrored drawing would swap the colours and fail both
        // checks.
        var half = picture with { width = picture.width / 2 };
        Assert.True(Ink.Count(pic, half, UiShowcaseScene.PictureLeft, 30) > half.width * half.height * 0.8, "the picture's left half");
        Assert.True(Ink.Count(pic, half with { x = half.xMax }, UiShowcaseScene.PictureRight, 30) > half.width * half.height * 0.8, "the picture's right half");
    }
}
