using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>The root of a screen's widgets, drawn over the 3D view; higher sorting orders draw later, on top.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;

    /// <summary>Canvas units to window pixels, from this canvas's scaler (1 without one).</summary>
    public float scaleFactor => GetComponent<CanvasScaler>() is { enabled: true } s ? s.scaleFactor : 1f;

    /// <summary>True unless the canvas sits inside another, whose drawing then includes it.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true }) return false;
            return true;
        }
    }

    protected override void OnEnable()
    {
        var w = World.Current;
        if (w == null) return;
        w.GetModule<CanvasModule>();
        w.Registry<Canvas>().Add(this);
    }

    protected override void OnDisable() => World.Current?.Registry<Canvas>().Remove(this);
}
