using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>Scales a canvas so a layout made for the reference resolution fits the window.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 fits the width, 1 the height, in between blends them (on a log scale).</summary>
    public float matchWidthOrHeight = 0.5f;
    [SerializeField] private float _constantScale = 1f;

    /// <summary>
    /// Canvas units to window pixels. Worked out from the window while scaling with the screen size;
    /// setting it fixes the scale (switching to a constant pixel size).
    /// </summary>
    public float scaleFactor
    {
        get => uiScaleMode == ScaleMode.ConstantPixelSize ? _constantScale : ScaleFor(Screen.width, (int)Screen.usableHeight);
        set
        {
            _constantScale = value > 0f ? value : 1f;
            uiScaleMode = ScaleMode.ConstantPixelSize;
        }
    }

    public float ScaleFor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return _constantScale;
        float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
        float logW = MathF.Log2(width / rw), logH = MathF.Log2(height / rh);
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }
}
