/*
 * Names the patterns that Haptics records; its counter treats anything but Selection as a light
 * impact.
 */
namespace Scooper.Ads;

public enum HapticPattern { Selection, LightImpact }
