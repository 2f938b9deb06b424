using System.Numerics;
using Engine.Rendering;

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

public enum RenderMode { ScreenSpaceOverlay }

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

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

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

/// <summary>Fades, disables and lets clicks through a whole subtree of widgets.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the widgets below it to its rectangle (drawing and clicks).</summary>
public sealed class RectMask2D : Component
{
}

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

public enum ImageType { Simple, Filled, Sliced }
public enum FillMethod { Horizontal, Vertical }

/// <summary>A picture, or a plain rectangle of its colour when it has no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Fits the sprite inside the rectangle without stretching it, placed by the pivot.</summary>
    public bool preserveAspect;
    public ImageType type;
    public FillMethod fillMethod;
    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin;
    /// <summary>How much of a filled image shows, 0 to 1.</summary>
    public float fillAmount = 1f;
    /// <summary>
    /// For sliced images: the sprite's corners that keep their size (left, bottom, right, top, in sprite
    /// pixels, one canvas unit each) while the edges and middle stretch, so one rounded picture fits any button.
    /// </summary>
    public Vector4 sliceBorder;
    public bool fillCenter = true;

    /// <summary>One canvas unit per sprite pixel; the anchors close up so the size is the whole size.</summary>
    public override void SetNativeSize()
    {
        if (sprite == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label laid out in its rectangle: lines break at "\n" and, with <see cref="wrap"/>, at the rectangle's
/// width. Labels scale with their widget but are drawn upright even when it is turned.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>In canvas units.</summary>
    public int fontSize = 40;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public bool bold;
    /// <summary>Line height in lengths of the font size.</summary>
    public float lineSpacing = 1f;
    /// <summary>Shrinks (or grows) the font between the two sizes to the largest that fits the rectangle.</summary>
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    /// <summary>Drops lines that fall below the rectangle instead of letting them run over.</summary>
    public bool truncate;

    internal readonly TextLayoutCache layoutCache = new();

    /// <summary>The width, in canvas units, of the longest line without wrapping.</summary>
    public float preferredWidth => TextLayout.Preferred(text, fontSize, lineSpacing).X;

    /// <summary>The height, in canvas units, of the text without wrapping.</summary>
    public float preferredHeight => TextLayout.Preferred(text, fontSize, lineSpacing).Y;

    public override void SetNativeSize()
    {
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = TextLayout.Preferred(text, fontSize, lineSpacing);
    }
}

/// <summary>Draws a label once more behind itself, offset, in another colour.</summary>
public class Shadow : Component
{
    public Color effectColor = new(0, 0, 0, 0.5f);
    /// <summary>In canvas units, y up.</summary>
    public Vector2 effectDistance = new(1, -1);
}

/// <summary>Draws a label four times behind itself, offset to each corner, to ring it in another colour.</summary>
public sealed class Outline : Shadow
{
}

public enum ButtonTransition { None, ColorTint }

/// <summary>The tints of a button's target graphic in each state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// The handlers of a button's click, which code can add. A copy of a template gets its own list: handlers
/// that are methods of behaviours inside the copied tree call the copy's behaviours; others are shared.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Delegate> _handlers = [];

    public void AddListener(Action a) => _handlers.Add(a);

    /// <summary>Calls a parameterless method of <paramref name="target"/> by name, as scene bindings do; a missing one is ignored.</summary>
    public void AddListener(Component target, string methodName)
    {
        var call = TimerQueue.Resolve(target.GetType(), methodName);
        if (call == null)
        {
            Debug.LogWarning($"Button handler {target.GetType().Name}.{methodName} does not exist.");
            return;
        }
        _handlers.Add(new NamedCall(target, methodName).Invoke);
    }

    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int listenerCount => _handlers.Count;

    public void Invoke()
    {
        if (_handlers.Count == 0) return;
        foreach (var h in _handlers.ToArray())
        {
            try { ((Action)h)(); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    internal ButtonClickedEvent CopyFor(CloneMap map)
    {
        var copy = new ButtonClickedEvent();
        foreach (var h in _handlers)
            foreach (var one in h.GetInvocationList())
                copy._handlers.Add(Rebind(one, map));
        return copy;
    }

    private static Delegate Rebind(Delegate d, CloneMap map)
    {
        switch (d.Target)
        {
            case NamedCall n:
                var moved = map.Remap(n.target);
                return ReferenceEquals(moved, n.target) ? d : new NamedCall(moved, n.methodName).Invoke;
            case Component c:
                var mc = map.Remap(c);
                if (ReferenceEquals(mc, c)) return d;
                return Delegate.CreateDelegate(typeof(Action), mc, d.Method);
            default:
                return d;
        }
    }

    private sealed class NamedCall(Component target, string methodName)
    {
        public readonly Component target = target;
        public readonly string methodName = methodName;

        public void Invoke()
        {
            if (target.isDestroyed) return;
            TimerQueue.Resolve(target.GetType(), methodName)?.Invoke(target);
        }
    }
}

/// <summary>
/// A clickable widget. A click (pointer down, then up over the same button) reaches the top-most
/// raycast target under the pointer and goes up from it to the nearest button.
/// </summary>
public sealed class Button : Component
{
    public bool interactable = true;
    public ButtonClickedEvent onClick = new();
    /// <summary>The graphic tinted by the button's state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;

    internal Graphic? tinted => targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    /// <summary>Clicks the button from code, as a player would: nothing happens unless it is shown and interactable.</summary>
    public void Press()
    {
        if (isActiveAndEnabled && interactable) onClick.Invoke();
    }

    protected override void OnCloned(Component source, CloneMap map) => onClick = ((Button)source).onClick.CopyFor(map);
}
