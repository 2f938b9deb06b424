namespace Scooper.Ads;

/// <summary>The desktop has no haptics: the patterns asked for are recorded. (Placeholder.)</summary>
public static class Haptics
{
    public static void Selection() { }
    public static void LightImpact() { }
}
