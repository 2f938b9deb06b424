using System.Runtime.InteropServices;

namespace Window.Tests;

/// <summary>Why a window test cannot run here, or null when it can.</summary>
internal static class WindowSkip
{
    public static string? Reason(bool drives)
    {
        bool own = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!own && DisplayFixture.FindOnPath("Xvfb") == null)
            return "No X display and no Xvfb: install the xvfb package (./test.sh does it when run as root) to run the window tests.";
        if (drives && !XDo.Available)
            return "No xdotool to find the window, press keys and move the mouse with: install the xdotool package (./test.sh does it when run as root).";
        if (drives && !s_damage.Value)
            return "No libXdamage to count the window's frames with: install the libxdamage1 package (./test.sh does it when run as root).";
        return null;
    }

    private static readonly Lazy<bool> s_damage = new(() =>
    {
        if (!NativeLibrary.TryLoad("libXdamage.so.1", out var lib)) return false;
        NativeLibrary.Free(lib);
        return true;
    });
}

/// <summary>
/// A window test that finds its window to play with the mouse or keys or to wait on its frames: skipped, saying why,
/// without a display, xdotool or libXdamage.
/// </summary>
public sealed class DrivingFactAttribute : FactAttribute
{
    public DrivingFactAttribute() => Skip = WindowSkip.Reason(drives: true);
}

/// <summary>A theory that drives its window, skipped as <see cref="DrivingFactAttribute"/> is.</summary>
public sealed class DrivingTheoryAttribute : TheoryAttribute
{
    public DrivingTheoryAttribute() => Skip = WindowSkip.Reason(drives: true);
}
