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
            return "No xdotool to press keys and move the mouse with: install the xdotool package (./test.sh does it when run as root).";
        return null;
    }
}

/// <summary>A window test that plays with the mouse or keys: skipped, saying why, without a display or without xdotool.</summary>
public sealed class DrivingFactAttribute : FactAttribute
{
    public DrivingFactAttribute() => Skip = WindowSkip.Reason(drives: true);
}

/// <summary>A theory that plays with the mouse or keys, skipped as <see cref="DrivingFactAttribute"/> is.</summary>
public sealed class DrivingTheoryAttribute : TheoryAttribute
{
    public DrivingTheoryAttribute() => Skip = WindowSkip.Reason(drives: true);
}
