using Scooper.Debugging;
using Scooper.Tools.Scenes;

namespace Window.Tests;

public sealed class WidgetWindowTests(DisplayFixture display) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-widgets-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [DrivingFact]
    public void A_click_on_the_canvas_button_calls_its_handler_once_and_the_label_shows_it()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "widgets-clicked.png");
        using var game = GuiSession.Start(display.Display!, _data, shot, "--scene", UiShowcaseScene.Name);
        var buttonLine = game.WaitFor("Showcase: widget Button at ", TimeSpan.FromSeconds(90));
        Assert.NotNull(buttonLine);
        var button = GuiSession.RectOf(buttonLine);
        var picture = GuiSession.RectOf(game.WaitFor("Showcase: widget Picture at ", TimeSpan.FromSeconds(5))!);
        var label = GuiSession.RectOf(game.WaitFor("Showcase: widget Label at ", TimeSpan.FromSeconds(5))!);
        var badge = GuiSession.RectOf(game.WaitFor("Showcase: widget Badge at ", TimeSpan.FromSeconds(5))!);
        // The canvas scaler fits the 1080 × 1920 layout into the 540 × 960 window: half size, centred.
        Assert.Equal((120f, 735f, 300f, 90f), (button.x, button.y, button.width, button.height));
        // Drawn once, so the widgets' rectangles are where the pointer is tested against them.
        game.Redrawn();

        // A click on the picture next to it, and a press on the button let go beside it, are not clicks of the button.
        game.X.Click(game.Window, picture.center);
        game.X.Drag(game.Window, button.center, new(button.center.X, button.yMax + 60), steps: 4);
        // Where the badge, drawn later, lies over the button's corner, only the badge takes the click.
        var overlap = new System.Numerics.Vector2((badge.x + button.xMax) / 2, (badge.yMax + button.y) / 2);
        Assert.True(overlap.X > badge.x && overlap.X < button.xMax && overlap.Y > button.y && overlap.Y < badge.yMax, "the badge does not overlap the button");
        game.X.Click(game.Window, overlap);
        Assert.NotNull(game.WaitFor("Showcase: badge clicked 1", TimeSpan.FromSeconds(20)));
        game.X.Click(game.Window, button.center);
        Assert.NotNull(game.WaitFor("Showcase: button clicked 1", TimeSpan.FromSeconds(20)));
        game.Redrawn();
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(60)));

        var lines = game.Lines();
        Assert.Single(lines, l => l.Contains("Showcase: button clicked", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Showcase: badge clicked", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        int clicked = Ink.Count(pic, label, UiShowcaseScene.ClickedColor, 40);
        int waiting = Ink.Count(pic, label, UiShowcaseScene.LabelColor, 40);
        Assert.True(clicked > 150, $"the label's new colour on {clicked} pixels");
        Assert.True(waiting < 10, $"the label's old colour still on {waiting} pixels");

        var area = button.width * button.height;
        Assert.True(Ink.Count(pic, button, UiShowcaseScene.ButtonColor, 40) > area * 0.5, "the button's face");
        var corner = new Engine.Core.Rect(badge.x + 2, button.y + 2, button.xMax - badge.x - 4, badge.yMax - button.y - 4);
        Assert.True(Ink.Count(pic, corner, UiShowcaseScene.BadgeColor, 30) > corner.width * corner.height * 0.9, "the badge is drawn over the button");
        // The picture the right way up and round: its coloured quarters on top, left and right, its white half below.
        var quarter = picture with { width = picture.width / 2, height = picture.height / 2 };
        float most = quarter.width * quarter.height * 0.8f;
        Assert.True(Ink.Count(pic, quarter, UiShowcaseScene.PictureLeft, 30) > most, "the picture's top left");
        Assert.True(Ink.Count(pic, quarter with { x = quarter.xMax }, UiShowcaseScene.PictureRight, 30) > most, "the picture's top right");
        Assert.True(Ink.Count(pic, picture with { y = quarter.yMax, height = quarter.height }, UiShowcaseScene.PictureBottom, 30) > 2 * most, "the picture's bottom half");
    }
}
