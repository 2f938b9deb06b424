/*
 * Starts the game with a deliberately altered environment and judges it by its exit code and the
 * lines on standard error. Both tests go through Run, which applies the environment changes,
 * collects both streams and bounds the wait. One test points the game at displays that do not
 * answer, the other gives it a working display on a machine without a sound card.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Window.Tests;

/// <summary>The real program where the desktop gives it less than a window needs.</summary>
public sealed class StartWindowTests(DisplayFixture display, ITestOutputHelper output) : IClassFixture<DisplayFixture>, IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("scooper-start-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A null value removes a variable the child would otherwise inherit from the test process,
    /// while variables not listed pass through unchanged. A run past two minutes is killed and
    /// reported as exit code -1 with TimedOut set.
    /// </summary>
    private Game.Result Run(IReadOnlyDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Game.Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; waiting first could deadlock once a pipe
        // filled up.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool exited = p.WaitForExit(120_000);
        if (!exited) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        output.WriteLine(stderr.Result);
        return new Game.Result(exited ? p.ExitCode : -1, stdout.Result, stderr.Result, !exited);
    }

    [Theory]
    [InlineData("wayland-gone", null)]   // a Wayland socket that is not there, and no X display: once a segfault
    [InlineData(null, ":1987")]          // an X display nobody serves
    public void A_display_that_does_not_answer_is_one_line_and_exit_1(string? wayland, string? x)
    {
        // XDG_RUNTIME_DIR is where Wayland socket names are looked up, so pointing it at the fresh
        // data folder ensures that "wayland-gone" is not found.
        var run = Run(new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = wayland,
            ["DISPLAY"] = x,
            ["XDG_RUNTIME_DIR"] = _data,
        }, "--scene", "Demo", "--frames", "5", "--data-dir", _data);

        Assert.False(run.TimedOut);
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.StartsWith("Scooper: ", line);
        Assert.Contains("--headless", line);
    }

    [WindowFact]
    public void Without_a_sound_device_one_line_of_ours_says_so_and_the_sound_library_stays_quiet()
    {
        Assert.True(display.Display != null, display.Problem);
        // Each card's entry in this file has its id in square brackets, so a missing file or one
        // without a bracket counts as no card.
        var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
        if (cards.Contains('['))
        {
            output.WriteLine("This machine has a sound card: nothing to check.");
            return;
        }

        var run = Run(new Dictionary<string, string?> { ["DISPLAY"] = display.Display, ["WAYLAND_DISPLAY"] = null },
            "--scene", "Demo", "--frames", "5", "--data-dir", _data);

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("ALSA", run.Stderr);
        var line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("plays silently", line);
    }
}
