using System.Numerics;
using Engine;
using Engine.Rendering;
using Scooper.Ads;

namespace Scooper.Game;

/// <summary>
/// Vibration on the desktop: where a phone would buzz, the view gives a short gentle shake, while the player's
/// vibration switch is on. Only the drawn view moves; the camera's object, and so the game, never does.
/// </summary>
public sealed class ViewShake : Behaviour
{
    /// <summary>Shake sizes in world units: a light tick and a firmer knock.</summary>
    public const float Light = 0.025f, Strong = 0.06f;
    public const float Seconds = 0.18f;

    private static float s_amplitude, s_left;

    static ViewShake()
    {
        Engine.Hosting.EngineReset.resetting += () => s_amplitude = s_left = 0f;
        Haptics.patternPlayed += p => Vibrate(p == HapticPattern.Selection ? Light : Strong);
    }

    /// <summary>The shift of the view this frame, for tests.</summary>
    public static Vector3 offset { get; private set; }

    /// <summary>Shakes the view, whatever the switch (the settings panel's own preview).</summary>
    public static void Shake(float amplitude)
    {
        s_amplitude = Math.Max(s_left > 0 ? s_amplitude : 0f, amplitude);
        s_left = Seconds;
    }

    private static void Vibrate(float amplitude)
    {
        if (GameManager.instance is { haptic: true }) Shake(amplitude);
    }

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (s_left > 0f)
        {
            s_left = Math.Max(0f, s_left - Time.unscaledDeltaTime);
            float k = s_left / Seconds * s_amplitude;
            float t = Time.unscaledTime * 60f;
            offset = new Vector3(MathF.Sin(t * 1.7f) * k, MathF.Sin(t * 2.3f + 1f) * k * 0.7f, 0f);
        }
        else offset = Vector3.Zero;
        if (cam != null) cam.viewOffset = offset;
    }
}
