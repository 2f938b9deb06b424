using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Ads;

namespace Scooper.Game;

/// <summary>
/// The view's own moves. Vibration on the desktop: where a phone would buzz, the view gives a short gentle shake,
/// while the player's vibration switch is on; and a grown picker pulls the view back. Only the drawn view moves;
/// the camera's object, and so the game, never does.
/// </summary>
public sealed class ViewShake : Behaviour
{
    /// <summary>Shake sizes in world units: a light tick and a firmer knock.</summary>
    public const float Light = 0.025f, Strong = 0.06f;
    public const float Seconds = 0.18f;

    private static float s_amplitude, s_left;

    internal static void ResetStatics()
    {
        s_amplitude = s_left = 0f;
        offset = Vector3.Zero;
    }

    /// <summary>What a phone would play in the hand, the desktop shows as a shake of the view.</summary>
    internal static void OnPattern(HapticPattern p) => Vibrate(p == HapticPattern.Selection ? Light : Strong);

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

    /// <summary>How far the view pulls back and up from a picker grown to double size.</summary>
    public static readonly Vector3 GrownPullBack = new(0f, 2.4f, -2.4f);

    private Vector3 _pullBack;

    /// <summary>The view's pull-back for a picker of this local scale: none at the base size, all of it at double size.</summary>
    public static Vector3 PullBackFor(float scale)
    {
        float grown = Math.Clamp((scale - Picking.PickerPrefabs.BaseScale) / (Picking.PickerPrefabs.DoubleScale - Picking.PickerPrefabs.BaseScale), 0f, 1f);
        return GrownPullBack * grown;
    }

    /// <summary>The pull-back this frame, for tests.</summary>
    public Vector3 pullBack => _pullBack;

    protected override void LateUpdate()
    {
        var cam = Camera.main;
        // A grown picker (a bonus level's double size) would fill the lower view and hide the road ahead: the view
        // eases back and up with it. Only the drawn view moves; where the picker can go is untouched.
        var picker = GameManager.instance?.picker;
        var target = picker != null ? PullBackFor(picker.transform.localScale.X) : Vector3.Zero;
        _pullBack = Vector3.Lerp(_pullBack, target, 1f - MathF.Exp(-4f * Time.unscaledDeltaTime));
        if (s_left > 0f)
        {
            s_left = Math.Max(0f, s_left - Time.unscaledDeltaTime);
            float k = s_left / Seconds * s_amplitude;
            float t = Time.unscaledTime * 60f;
            offset = new Vector3(MathF.Sin(t * 1.7f) * k, MathF.Sin(t * 2.3f + 1f) * k * 0.7f, 0f);
        }
        else offset = Vector3.Zero;
        if (cam != null) cam.viewOffset = _pullBack + offset;
    }
}
