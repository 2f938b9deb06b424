namespace Scooper.Tests;

/// <summary>The switch for the tests that hold the content to its difficulty curve.</summary>
internal static class CurveContent
{
    /// <summary>
    /// Set to null once the re-laid stage and bonus templates are merged, to turn the curve's ceiling tests on
    /// (they also carry the trait Category=Curve, so <c>--filter Category=Curve</c> runs just them).
    /// </summary>
    public const string? WaitingForContent = "the curve's ceilings wait for the re-laid templates";
}
