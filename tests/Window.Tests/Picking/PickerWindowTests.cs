using Scooper.Tools.Scenes;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The picker in the real window: it drives through a field of every ball kind and carries them.</summary>
public sealed class PickerWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [WindowFact]
    public void The_picker_drives_through_a_field_of_all_twelve_kinds_and_the_screenshot_shows_them_in_many_colours()
    {
        Assert.True(display.Display != null, display.Problem);
        var shot = Path.Combine(display.ScreenshotDir, "ballfield.png");
        File.Delete(shot);
        var log = Path.Combine(_data, "log.txt");
        // 80 frames at 60 a second: the picker is halfway through the field, its scoop filling.
        var run = Game.Run(display.Display, TimeSpan.FromSeconds(120), "--scene", "BallField", "--frames", "80", "--screenshot", shot, "--data-dir", _data, "--log", log);
        output.WriteLine(run.Stdout);
        output.WriteLine(run.Stderr);
        Assert.False(run.TimedOut, "the scene did not quit after its frames");
        Assert.Equal(0, run.ExitCode);
        var lines = File.ReadAllLines(log);
        Assert.DoesNotContain(lines, l => l.StartsWith("Exception") || l.StartsWith("Error"));

        var pic = Png.Decode(File.ReadAllBytes(shot));
        Assert.True(pic.DistinctColours() > 1000, $"only {pic.DistinctColours()} colours");
        // Strong colours in many hues: the tinted plain kinds, the truck, the duck, the colour balls, the hearts.
        var hues = new int[12];
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var (r, g, b, _) = pic[x, y];
                int max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b));
                if (max < 90 || max - min < max * 0.55f) continue;
                hues[Hue(r, g, b, max, min) * 12 / 360 % 12]++;
            }
        output.WriteLine(string.Join(" ", hues));
        int shown = hues.Count(h => h > 150);
        Assert.True(shown >= 7, $"strong colours in only {shown} of 12 hue bands: {string.Join(" ", hues)}");
    }

    private static int Hue(int r, int g, int b, int max, int min)
    {
        float d = max - min;
        float h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        int deg = (int)(h * 60f);
        return deg < 0 ? deg + 360 : deg;
    }
}
