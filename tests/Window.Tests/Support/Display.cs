using System.Diagnostics;

namespace Window.Tests;

/// <summary>
/// An X display for one class of window tests: a private Xvfb of its own, so that classes can run side by side
/// without finding each other's windows or taking each other's keyboard focus, stopped when the class is done.
/// Without Xvfb the machine's own display is used, and the classes take turns on it.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    private readonly Process? _xvfb;
    private bool _holdsOwnDisplay;
    private static readonly SemaphoreSlim s_ownDisplay = new(1, 1);

    /// <summary>The DISPLAY value to run the program with, or null when no display can be had.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display, for the skip message.</summary>
    public string? Problem { get; }

    /// <summary>Where the tests keep their screenshots, for CI to collect.</summary>
    public string ScreenshotDir { get; } = Path.Combine(AppContext.BaseDirectory, "TestResults", "screenshots");

    public DisplayFixture()
    {
        Directory.CreateDirectory(ScreenshotDir);
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            var own = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(own) && SocketFor(own) is { } sock && File.Exists(sock))
            {
                s_ownDisplay.Wait();
                _holdsOwnDisplay = true;
                Display = own;
                return;
            }
            Problem = "Xvfb was not found (install the xvfb package, or run ./test.sh as root)";
            return;
        }
        // The server picks a free display number itself and writes it once it accepts connections: two fixtures
        // starting at once cannot pick the same one.
        var psi = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x1024x24 -nolisten tcp -noreset")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var number = p.StandardOutput.ReadLineAsync();
        if (number.Wait(TimeSpan.FromSeconds(60)) && int.TryParse(number.Result, out int n) && !p.HasExited)
        {
            _xvfb = p;
            Display = $":{n}";
            return;
        }
        if (!p.HasExited) p.Kill();
        p.Dispose();
        Problem = "Xvfb did not start";
    }

    private static string? SocketFor(string display)
    {
        var d = display.StartsWith(':') ? display[1..] : null;
        if (d == null) return null;
        int dot = d.IndexOf('.');
        if (dot >= 0) d = d[..dot];
        return $"/tmp/.X11-unix/X{d}";
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        foreach (var dir in new[] { "/usr/bin", "/usr/local/bin", "/bin" })
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }

    public void Dispose()
    {
        if (_holdsOwnDisplay)
        {
            _holdsOwnDisplay = false;
            s_ownDisplay.Release();
        }
        if (_xvfb == null) return;
        try
        {
            if (!_xvfb.HasExited)
            {
                _xvfb.Kill();
                _xvfb.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}

/// <summary>The built game, run as its own process.</summary>
public static class Game
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, bool TimedOut);

    public static string Dll { get; } = Path.Combine(AppContext.BaseDirectory, "Scooper.dll");

    /// <summary>A copy of the program in a folder of its own, for tests that change its data files.</summary>
    public static string CopyProgram(string into)
    {
        var from = AppContext.BaseDirectory;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            if (rel.StartsWith("TestResults", StringComparison.Ordinal)) continue;
            var to = Path.Combine(into, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to, overwrite: true);
        }
        return Path.Combine(into, "Scooper.dll");
    }

    /// <summary>Starts the program; <paramref name="display"/> null runs it with no display at all. Its output is dropped.</summary>
    public static Process Start(string? display, params string[] args)
    {
        var p = StartDll(Dll, display, args);
        // Nobody reads these, and a full pipe would stall the game.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// The drawing's rung the tests' windows use unless they name one: the automatic choice follows the machine's
    /// speed, and the screenshots the tests read must not.
    /// </summary>
    public const string PinnedQuality = "3";

    public static Process StartDll(string dll, string? display, params string[] args) => StartDll(dll, display, null, args);

    /// <summary>Starts the program with extra environment variables (a screen to show, screen tracing).</summary>
    public static Process StartDll(string dll, string? display, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        Launch(dll, display, environment, pinQuality: true, args);

    private static Process Launch(string dll, string? display, IReadOnlyDictionary<string, string>? environment, bool pinQuality, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (pinQuality && !args.Contains("--quality"))
        {
            psi.ArgumentList.Add("--quality");
            psi.ArgumentList.Add(PinnedQuality);
        }
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) psi.Environment.Remove("DISPLAY");
        else psi.Environment["DISPLAY"] = display;
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        return Process.Start(psi)!;
    }

    public static Result Run(string? display, TimeSpan timeout, params string[] args) => RunDll(Dll, display, timeout, args);

    public static Result RunDll(string dll, string? display, TimeSpan timeout, params string[] args) =>
        Wait(Launch(dll, display, null, pinQuality: true, args), timeout);

    /// <summary>Runs the program with no rung pinned, for the tests of the rung's choice itself.</summary>
    public static Result RunUnpinned(string? display, TimeSpan timeout, params string[] args) =>
        Wait(Launch(Dll, display, null, pinQuality: false, args), timeout);

    private static Result Wait(Process started, TimeSpan timeout)
    {
        using var p = started;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)timeout.TotalMilliseconds))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, stdout.Result, stderr.Result, true);
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, false);
    }
}
