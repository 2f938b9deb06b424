using System.Numerics;
using Engine.Rendering;

namespace Engine.Ui;

// The widget toolkit's parts. A screen is a tree of scene objects under a Canvas; each widget object carries a
// RectTransform beside its Transform (which keeps the hierarchy, local scale and rotation).

/// <summary>The placement of a widget inside its parent's rectangle, in canvas units.</summary>
public sealed class RectTransform : Component
{
    /// <summary>Where the corners sit inside the parent, 0 to 1 from the bottom left.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle that <see cref="anchoredPosition"/> places, 0 to 1 from the bottom left.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The size beyond what the anchors span (the whole size when both anchors meet).</summary>
    public Vector2 sizeDelta = new(100, 100);
    /// <summary>The pivot's offset from the anchors' reference point, y up.</summary>
    public Vector2 anchoredPosition;
}

/// <summary>The root of a screen's widgets, drawn over the 3D view; higher sorting orders draw later.</summary>
public sealed class Canvas : Component
{
    public int sortingOrder;
}

/// <summary>Scales a canvas so a layout made for the reference resolution fits the window.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>0 fits the width, 1 the height, in between blends them.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>When positive, used instead of the scale worked out from the window.</summary>
    public float scaleFactor;
}

/// <summary>A widget that draws something, tinted by <see cref="color"/>.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether clicks stop at this widget.</summary>
    public bool raycastTarget = true;
}

/// <summary>A picture, or a plain rectangle of its colour when it has no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public bool preserveAspect;
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
}

/// <summary>The handlers of a button's click, which code can add.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _handlers = [];

    public void AddListener(Action a) => _handlers.Add(a);
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;

    public void Invoke()
    {
        foreach (var h in _handlers.ToArray())
        {
            try { h(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}

/// <summary>A clickable widget; a click reaches the top-most button under the pointer.</summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public ButtonClickedEvent onClick = new();
}
