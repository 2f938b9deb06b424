using Scooper.Tools.Scenes;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>
/// The renderer's shortcuts (instanced copies, no texture sampled where there is none, no blending where it changes
/// nothing, a large mesh culled in runs) must not change the picture: the still scene "DrawCheck" drawn with them
/// and drawn plainly, every renderer alone, look the same.
/// </summary>
public sealed class DrawingShortcutWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-shortcuts-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    // The top rung (multisampled) and a plain one without multisampling, where every pixel is one sample.
    [WindowTheory]
    [InlineData("3")]
    [InlineData("2")]
    public void The_shortcuts_draw_the_same_picture_as_drawing_each_renderer_alone(string rung)
    {
        Assert.True(display.Display != null, display.Problem);
        var fast = Shot(rung, plain: false);
        var plain = Shot(rung, plain: true);
        Assert.Equal((plain.Width, plain.Height), (fast.Width, fast.Height));

        // Not an empty sky: the scene's shapes are there to compare.
        Assert.True(plain.DistinctColours() > 300, $"only {plain.DistinctColours()} colours");
        int off = 0, far = 0;
        for (int i = 0; i < plain.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(plain.Rgba[i] - fast.Rgba[i]), Math.Max(Math.Abs(plain.Rgba[i + 1] - fast.Rgba[i + 1]), Math.Abs(plain.Rgba[i + 2] - fast.Rgba[i + 2])));
            if (d > 2) off++;
            if (d > 40) far++;
        }
        int pixels = plain.Width * plain.Height;
        output.WriteLine($"rung {rung}: {off} of {pixels} pixels differ by more than 2, {far} by more than 40");
        // An instanced copy is placed by the same matrix multiplied in another order, so an edge pixel may flip; a
        // missing run of the floor, a crate that stopped blending or a lost texture would be thousands of pixels.
        Assert.True(off <= pixels / 500, $"{off} pixels differ by more than 2");
        Assert.True(far <= pixels / 2000, $"{far} pixels differ by more than 40");
    }

    private Picture Shot(string rung, bool plain)
    {
        var shot = Path.Combine(display.ScreenshotDir, $"drawcheck-{rung}{(plain ? "-plain" : "")}.png");
        File.Delete(shot);
        var env = new Dictionary<string, string> { ["SCOOPER_DRAW_PLAIN"] = plain ? "1" : "0" };
        var log = Path.Combine(_data, $"log-{rung}-{plain}.txt");
        using var p = Game.StartDll(Game.Dll, display.Display, env, "--scene", DrawCheckScene.Name, "--frames", "10", "--quality", rung,
            "--screenshot", shot, "--data-dir", _data, "--log", log);
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        bool done = p.WaitForExit(120_000);
        if (!done) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        output.WriteLine(stderr.Result);
        Assert.True(done, "the scene did not quit after its frames");
        Assert.Equal(0, p.ExitCode);
        _ = stdout.Result;
        // Every shader and variant compiled: one that did not would be drawn the plain way, and look the same.
        Assert.DoesNotContain(File.ReadAllLines(log), l => l.Contains("Shader", StringComparison.Ordinal));
        return Png.Decode(File.ReadAllBytes(shot));
    }
}
