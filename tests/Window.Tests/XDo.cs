using System.Diagnostics;
using System.Numerics;

namespace Window.Tests;

/// <summary>Drives the game's window with real mouse events through xdotool, for tests that play by hand.</summary>
public sealed class XDo(string display)
{
    public static bool Available => DisplayFixture.FindOnPath("xdotool") != null;

    /// <summary>The id of the window titled "Scooper", waiting for it to appear.</summary>
    public string? FindWindow(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            var (code, output) = Run("search", "--name", "^Scooper$");
            if (code == 0)
            {
                var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault();
                if (id != null) return id.Trim();
            }
            Thread.Sleep(100);
        }
        return null;
    }

    /// <summary>Moves the pointer to a point in the window's pixels.</summary>
    public void MoveTo(string window, Vector2 p) => Run("mousemove", "--window", window, ((int)p.X).ToString(), ((int)p.Y).ToString());

    /// <summary>A press and release held long enough to span a frame even on a slow software renderer.</summary>
    public void Click(string window, Vector2 p, int holdMs = 250)
    {
        MoveTo(window, p);
        Thread.Sleep(50);
        Run("mousedown", "1");
        Thread.Sleep(holdMs);
        Run("mouseup", "1");
    }

    /// <summary>Presses at <paramref name="from"/>, moves in steps to <paramref name="to"/> and lets go.</summary>
    public void Drag(string window, Vector2 from, Vector2 to, int steps = 10, int stepMs = 30)
    {
        MoveTo(window, from);
        Thread.Sleep(50);
        Run("mousedown", "1");
        // Hold still long enough for a slow frame to see the press where it happened.
        Thread.Sleep(300);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(stepMs);
            MoveTo(window, Vector2.Lerp(from, to, i / (float)steps));
        }
        Thread.Sleep(Math.Max(stepMs, 300));
        Run("mouseup", "1");
    }

    public void Resize(string window, int width, int height) => Run("windowsize", window, width.ToString(), height.ToString());

    /// <summary>Gives the window the keyboard focus and presses a key (an X keysym name such as "F3") as real input.</summary>
    public void Key(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("key", key);
    }

    private (int code, string output) Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit(5000);
        return (p.HasExited ? p.ExitCode : -1, output);
    }
}
