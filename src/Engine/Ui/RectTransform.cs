using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

// The widget toolkit's parts. A screen is a tree of scene objects under a Canvas; each widget object carries a
// RectTransform beside its Transform, which keeps the hierarchy, the local scale and the rotation about the
// view axis. An object inside a canvas without a RectTransform fills its parent's rectangle.
// Canvas units are y up with the origin at the parent's pivot; "screen" positions below are window pixels
// with y up from the bottom edge, and "window" rectangles are window pixels with y down from the top.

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

    /// <summary>This rectangle in its own units, relative to its pivot (x, y are the lower-left corner).</summary>
    public Rect rect => WidgetLayout.SpaceOf(transform).rect;

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = offsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = offsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    public Vector3 localScale
    {
        get => transform.localScale;
        set => transform.localScale = value;
    }

    public Quaternion localRotation
    {
        get => transform.localRotation;
        set => transform.localRotation = value;
    }

    public Vector3 localEulerAngles
    {
        get => transform.localEulerAngles;
        set => transform.localEulerAngles = value;
    }

    /// <summary>The pivot's place in the parent's units, measured from the parent's pivot.</summary>
    public Vector3 localPosition
    {
        get => new(WidgetLayout.AnchorReference(this) + anchoredPosition, 0f);
        set => anchoredPosition = new Vector2(value.X, value.Y) - WidgetLayout.AnchorReference(this);
    }

    /// <summary>The pivot's place on the screen in pixels, y up from the bottom of the window.</summary>
    public Vector3 position
    {
        get
        {
            var p = Vector2.Transform(Vector2.Zero, WidgetLayout.SpaceOf(transform).toScreen);
            return new Vector3(p, 0f);
        }
        set
        {
            var parent = transform.parent;
            var ps = parent == null ? WidgetLayout.RootSpace(transform) : WidgetLayout.SpaceOf(parent);
            if (!Matrix3x2.Invert(ps.toScreen, out var inv)) return;
            localPosition = new Vector3(Vector2.Transform(new Vector2(value.X, value.Y), inv), 0f);
        }
    }

    public enum Axis { Horizontal, Vertical }

    /// <summary>Gives the rectangle a size along one axis, whatever its anchors span.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = WidgetLayout.ParentSpace(transform).rect.size;
        int i = (int)axis;
        var sd = sizeDelta;
        float span = (i == 0 ? anchorMax.X - anchorMin.X : anchorMax.Y - anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0) sd.X = size - span;
        else sd.Y = size - span;
        sizeDelta = sd;
    }

    /// <summary>Fills the four corners in screen pixels (y up): lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        var s = WidgetLayout.SpaceOf(transform);
        var r = s.rect;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), s.toScreen), 0);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), s.toScreen), 0);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), s.toScreen), 0);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), s.toScreen), 0);
    }

    /// <summary>The box around this rectangle in window pixels, y down from the top.</summary>
    public Rect GetScreenRect() => WidgetLayout.WindowBounds(WidgetLayout.SpaceOf(transform));

    /// <summary>Whether a point in window pixels (y down, as the pointer reports it) lies inside this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 windowPoint) => WidgetLayout.Contains(WidgetLayout.SpaceOf(transform), windowPoint);
}
