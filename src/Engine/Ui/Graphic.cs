using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>A widget that draws something, tinted by <see cref="color"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether clicks stop at this widget.</summary>
    public bool raycastTarget = true;

    // A button's state tint for this frame; white unless a button set it this frame.
    internal Color tint = Color.white;
    internal int tintFrame = -1;

    /// <summary>This widget's rectangle, added when missing.</summary>
    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas that draws this widget, if it is under one.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Sizes the rectangle to the content's own size.</summary>
    public virtual void SetNativeSize() { }

    internal Color DrawColor(float alpha)
    {
        var c = color;
        if (tintFrame == Time.frameCount) c *= tint;
        c.a *= alpha;
        return c;
    }
}
