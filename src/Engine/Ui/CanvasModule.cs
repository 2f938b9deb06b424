/*
 * Lays out, draws and hit-tests the widget trees of the canvases. WidgetLayout turns anchors,
 * pivots, scale and rotation into a rectangle plus a matrix, parent before child. CanvasModule
 * handles the pointer first each frame, against the hits recorded by the previous drawing, and
 * then walks each root canvas to tint buttons, emit draw commands and record new hits. Layout and
 * matrices use y up, while window points, clips and draw commands use y down, so conversions
 * subtract from the screen height.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Ui;

/// <summary>A widget's rectangle (its own units, relative to its pivot, y up) and the map from those units to screen pixels (y up).</summary>
internal readonly record struct WidgetSpace(Rect rect, Matrix3x2 toScreen);

/// <summary>Rect layout: where each widget lies, worked out from its canvas down.</summary>
internal static class WidgetLayout
{
    /// <summary>
    /// A root canvas covers the window above <see cref="Screen.bottomInset"/>; its units are pixels divided by its scale.
    /// </summary>
    public static WidgetSpace RootSpace(Transform t)
    {
        // The negated comparison also catches NaN, so a zero, negative or NaN scale falls back to
        // 1 before it is used as a divisor.
        float s = t.gameObject.GetComponent<CanvasScaler>() is { enabled: true } scaler ? scaler.scaleFactor : 1f;
        if (!(s > 1e-6f)) s = 1f;
        // The origin is the centre of the usable area. With a 1920×1080 window, no inset and scale
        // 2, the rect is (-480, -270, 960, 540) and unit (0, 0) lands on pixel (960, 540).
        float w = Screen.width, h = Screen.usableHeight, inset = Screen.height - h;
        return new WidgetSpace(new Rect(-w / (2 * s), -h / (2 * s), w / s, h / s),
            Matrix3x2.CreateScale(s) * Matrix3x2.CreateTranslation(w / 2, inset + h / 2));
    }

    /// <summary>
    /// Recurses up to a root canvas or a parentless transform and computes the whole chain again on
    /// each call; Walk avoids that by passing each parent's space down.
    /// </summary>
    public static WidgetSpace SpaceOf(Transform t)
    {
        if (t.parent == null || IsRoot(t)) return RootSpace(t);
        return ChildSpace(t, SpaceOf(t.parent));
    }

    public static WidgetSpace ParentSpace(Transform t) => t.parent == null ? RootSpace(t) : SpaceOf(t.parent);

    /// <summary>
    /// A disabled canvas does not count as a root, so its object is laid out like an ordinary
    /// child.
    /// </summary>
    private static bool IsRoot(Transform t) => t.gameObject.GetComponent<Canvas>() is { enabled: true } c && c.isRootCanvas;

    /// <summary>
    /// Computes one level only: the caller must pass the space of this transform's direct parent.
    /// </summary>
    public static WidgetSpace ChildSpace(Transform t, in WidgetSpace parent)
    {
        var rt = t.gameObject.GetComponent<RectTransform>();
        Rect r;
        Vector2 pos;
        if (rt == null)
        {
            // An object without a RectTransform takes over its parent's rectangle, so widgets
            // below it still anchor to that area.
            r = parent.rect;
            pos = Vector2.Zero;
        }
        else
        {
            // Anchors are fractions of the parent's rect, and sizeDelta is added to the span
            // between them. For a parent (-100, -50, 200, 100), anchors 0 to 1, sizeDelta (-20,
            // -10) and a central pivot, the size is 180×90 and the position (0, 0).
            var pr = parent.rect;
            float ax0 = pr.x + rt.anchorMin.X * pr.width, ax1 = pr.x + rt.anchorMax.X * pr.width;
            float ay0 = pr.y + rt.anchorMin.Y * pr.height, ay1 = pr.y + rt.anchorMax.Y * pr.height;
            var size = new Vector2(ax1 - ax0, ay1 - ay0) + rt.sizeDelta;
            pos = new Vector2(ax0 + (ax1 - ax0) * rt.pivot.X, ay0 + (ay1 - ay0) * rt.pivot.Y) + rt.anchoredPosition;
            // The rect is stored relative to the pivot, so the pivot is the local origin that
            // scale and rotation turn about.
            r = new Rect(-rt.pivot.X * size.X, -rt.pivot.Y * size.Y, size.X, size.Y);
        }
        var ls = t.localScale;
        var local = Matrix3x2.CreateScale(ls.X, ls.Y);
        var q = t.localRotation;
        if (q != Quaternion.Identity)
        {
            // Only the turn within the screen plane is kept, read from where the rotation sends
            // the x axis.
            var x = Vector3.Transform(Vector3.UnitX, q);
            local *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
        }
        // Matrix3x2 applies the left factor first: scale, rotate, move to the pivot's place, then
        // the parent's map. Another order would scale or turn the offset as well.
        local *= Matrix3x2.CreateTranslation(pos);
        return new WidgetSpace(r, local * parent.toScreen);
    }

    /// <summary>The point the anchors give the pivot before <see cref="RectTransform.anchoredPosition"/>, in the parent's units.</summary>
    public static Vector2 AnchorReference(RectTransform rt)
    {
        // Repeats the anchor arithmetic of ChildSpace without anchoredPosition; the two must stay
        // in step.
        var pr = ParentSpace(rt.transform).rect;
        float ax0 = pr.x + rt.anchorMin.X * pr.width, ax1 = pr.x + rt.anchorMax.X * pr.width;
        float ay0 = pr.y + rt.anchorMin.Y * pr.height, ay1 = pr.y + rt.anchorMax.Y * pr.height;
        return new Vector2(ax0 + (ax1 - ax0) * rt.pivot.X, ay0 + (ay1 - ay0) * rt.pivot.Y);
    }

    /// <summary>
    /// Gives the upright box around the widget in window pixels, y down. All four corners are
    /// needed because a turned widget can have its extremes at any of them.
    /// </summary>
    public static Rect WindowBounds(in WidgetSpace s)
    {
        var r = s.rect;
        float h = Screen.height;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), s.toScreen);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), s.toScreen);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), s.toScreen);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), s.toScreen);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, h - max.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// A widget scaled to zero has no inverse matrix and contains no point.
    /// </summary>
    public static bool Contains(in WidgetSpace s, Vector2 windowPoint)
    {
        if (!Matrix3x2.Invert(s.toScreen, out var inv)) return false;
        return Inside(s.rect, Vector2.Transform(new Vector2(windowPoint.X, Screen.height - windowPoint.Y), inv));
    }

    /// <summary>
    /// Edges are inclusive on each side, so a point on a border shared by two widgets is inside
    /// both.
    /// </summary>
    public static bool Inside(Rect r, Vector2 p) => p.X >= r.xMin && p.X <= r.xMax && p.Y >= r.yMin && p.Y <= r.yMax;
}

/// <summary>
/// Draws every canvas into the frame's overlay (in the GUI pass's <see cref="IEngineModule.BeginGui"/>, so the
/// immediate-mode GUI lands on top) and delivers the pointer to the widgets. Canvases draw by sorting order,
/// then in hierarchy order; inside a canvas parents draw before children and siblings in order.
/// Clicks are tested against what was drawn in the frame before, which is what the player saw.
/// </summary>
public sealed class CanvasModule : IEngineModule
{
    /// <summary>
    /// What a hit test needs about a graphic as it was drawn. `rect` is in widget units, reached
    /// through `inverse`, while `clip` is in window pixels; `interactable` holds the combined state
    /// of the groups above, not the button's own flag.
    /// </summary>
    private readonly struct Hit(Graphic graphic, Matrix3x2 inverse, Rect rect, Rect clip, bool clipped, bool interactable)
    {
        public readonly Graphic graphic = graphic;
        public readonly Matrix3x2 inverse = inverse;
        public readonly Rect rect = rect;
        public readonly Rect clip = clip;
        public readonly bool clipped = clipped;
        public readonly bool interactable = interactable;
    }

    /// <summary>
    /// _hits holds the last finished drawing and _building the one in progress. Draw swaps them at
    /// the end, which reuses both lists.
    /// </summary>
    private List<Hit> _hits = [], _building = [];
    private readonly List<(Canvas canvas, int order)> _canvases = [];
    /// <summary>
    /// Stack of active mask rectangles; each entry is already intersected with the one below, so
    /// the last alone is the full clip.
    /// </summary>
    private readonly List<Rect> _clips = [];
    private readonly List<int> _pathA = [], _pathB = [];
    /// <summary>
    /// Both are set at the start of Draw, and the drawing helpers depend on them.
    /// </summary>
    private DrawList2D _draw = null!;
    private float _height;
    /// <summary>
    /// _pressed is the button the pointer went down on, kept until release; _hover is the usable
    /// button under the pointer, found anew each frame.
    /// </summary>
    private Button? _pressed, _hover;
    private bool _pressOnUi;
    private readonly Comparison<(Canvas canvas, int order)> _compare;
    private static readonly Lazy<Texture2D> s_white = new(() =>
    {
        var t = new Texture2D(1, 1) { name = "UI White" };
        t.Fill(new Color32(255, 255, 255, 255));
        return t;
    });

    public CanvasModule() => _compare = CompareCanvases;

    /// <summary>A 1×1 white texture, for plain rectangles that are turned.</summary>
    public static Texture2D WhiteTexture => s_white.Value;

    /// <summary>
    /// Stays true from a press over the UI through the frame of its release, even if the pointer
    /// has since left the UI.
    /// </summary>
    internal bool pressOnUi => _pressOnUi;

    /// <summary>
    /// Set by a layer drawn above the canvases (the immediate-mode GUI): true for a window point it covers.
    /// Covered points reach no widget, yet count as over the UI.
    /// </summary>
    public Func<Vector2, bool>? coveredAbove;

    /// <summary>
    /// A callback that throws is logged and treated as covering nothing, so the frame goes on.
    /// </summary>
    internal bool Covered(Vector2 windowPoint)
    {
        try { return coveredAbove?.Invoke(windowPoint) ?? false; }
        catch (Exception ex)
        {
            Debug.LogException(ex);
            return false;
        }
    }

    /// <summary>How many widgets took part in hit tests in the last drawing.</summary>
    public int raycastTargetCount => _hits.Count;

    /// <summary>
    /// The pointer comes first: it needs the previous frame's hits, and Tint then shows this
    /// frame's hover and press state. Without a current world neither step runs.
    /// </summary>
    public void BeginGui()
    {
        var w = World.Current;
        if (w == null) return;
        HandlePointer();
        Draw(w);
    }

    /// <summary>The top-most raycast target drawn at a point in window pixels, or null.</summary>
    public Graphic? Raycast(Vector2 windowPoint) => Raycast(windowPoint, out _);

    /// <summary>
    /// Hits are stored in drawing order, so searching from the end finds the top-most first. The
    /// clip is tested with the window point, the widget's rect with the y-up point taken into its
    /// own units.
    /// </summary>
    private Graphic? Raycast(Vector2 windowPoint, out bool interactable)
    {
        interactable = false;
        if (Covered(windowPoint)) return null;
        var screen = new Vector2(windowPoint.X, Screen.height - windowPoint.Y);
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.graphic.isActiveAndEnabled || !h.graphic.raycastTarget) continue; // hidden since it was drawn
            if (h.clipped && !h.clip.Contains(windowPoint)) continue;
            if (!WidgetLayout.Inside(h.rect, Vector2.Transform(screen, h.inverse))) continue;
            interactable = h.interactable;
            return h.graphic;
        }
        return null;
    }

    /// <summary>
    /// Starts at the graphic's own object and stops after the root canvas's object. Disabled
    /// buttons are passed over, but a non-interactable one is returned, so it blocks the click
    /// instead of letting an outer button take it.
    /// </summary>
    private static Button? ButtonOf(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.GetAllComponents())
                if (c is Button b && b.isActiveAndEnabled) return b;
            if (t.gameObject.GetComponent<Canvas>() is { } cv && cv.isRootCanvas) break;
        }
        return null;
    }

    /// <summary>
    /// Press is handled before release, so a down and up within the same frame still makes a click.
    /// </summary>
    private void HandlePointer()
    {
        var top = Raycast(Input.mousePosition, out bool groupInteractable);
        var button = top == null ? null : ButtonOf(top);
        // From here on an unusable button counts as no button: it gets neither hover nor press.
        if (button != null && !(groupInteractable && button.interactable)) button = null;
        _hover = button;

        if (Input.GetMouseButtonDown(0))
        {
            // _pressOnUi also covers graphics without a button and points covered from above,
            // where _pressed is null.
            _pressed = button;
            _pressOnUi = top != null || Covered(Input.mousePosition);
        }
        if (Input.GetMouseButtonUp(0))
        {
            // The press is cleared before the handlers run and also when the release lands
            // elsewhere, so it cannot carry over to a later release.
            var pressed = _pressed;
            _pressed = null;
            if (pressed != null && pressed == button && pressed.isActiveAndEnabled && pressed.interactable)
                pressed.onClick.Invoke();
        }
        // The release frame is excluded, so code that looks at pressOnUi on mouse-up still sees
        // where the press began.
        if (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0)) _pressOnUi = false;
    }

    // Drawing -----------------------------------------------------------------------------------

    private void Draw(World w)
    {
        _draw = w.overlay;
        _height = Screen.height;
        // After last frame's swap this list holds older hits; _hits stays intact until the walk is
        // complete.
        _building.Clear();
        _canvases.Clear();
        // The position in the registry is stored as the last tie-breaker, because List.Sort does
        // not keep equal items in order.
        foreach (var c in w.Registry<Canvas>())
            if (c.isActiveAndEnabled && c.isRootCanvas) _canvases.Add((c, _canvases.Count));
        if (_canvases.Count > 1) _canvases.Sort(_compare);
        foreach (var (c, _) in _canvases)
        {
            _clips.Clear();
            Walk(c.transform, WidgetLayout.RootSpace(c.transform), 1f, true, true);
        }
        (_hits, _building) = (_building, _hits);
    }

    /// <summary>
    /// Compares sorting order, then sibling indices from the root down, then depth, then registry
    /// order. With equal sorting orders, path 0,2 comes before 0,3,1 because 2 &lt; 3 decides.
    /// </summary>
    private int CompareCanvases((Canvas canvas, int order) a, (Canvas canvas, int order) b)
    {
        int byOrder = a.canvas.sortingOrder.CompareTo(b.canvas.sortingOrder);
        if (byOrder != 0) return byOrder;
        Path(a.canvas.transform, _pathA);
        Path(b.canvas.transform, _pathB);
        for (int i = 0; i < Math.Min(_pathA.Count, _pathB.Count); i++)
            if (_pathA[i] != _pathB[i]) return _pathA[i].CompareTo(_pathB[i]);
        int byDepth = _pathA.Count.CompareTo(_pathB.Count);
        return byDepth != 0 ? byDepth : a.order.CompareTo(b.order);
    }

    /// <summary>
    /// The indices are collected from the leaf upwards, then reversed so that comparison starts at
    /// the root.
    /// </summary>
    private static void Path(Transform t, List<int> into)
    {
        into.Clear();
        for (var p = t; p != null; p = p.parent) into.Add(p.GetSiblingIndex());
        into.Reverse();
    }

    /// <summary>
    /// Draws one object and then its children. Alpha and the two flags are passed by value, so a
    /// group's changes reach its subtree but not its siblings.
    /// </summary>
    private void Walk(Transform t, in WidgetSpace space, float alpha, bool interactable, bool blocks)
    {
        var comps = t.gameObject.GetAllComponents();
        // Groups are applied before anything else on the object, so their place in the component
        // list does not matter. Alphas multiply: 0.5 inside 0.5 gives 0.25.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup { enabled: true, isDestroyed: false } g)
            {
                alpha *= g.alpha;
                interactable &= g.interactable;
                blocks &= g.blocksRaycasts;
            }
        // Buttons go before graphics so that a graphic on this object, or below it, has its new
        // tint when drawn.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { enabled: true, isDestroyed: false } b) Tint(b, interactable);

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { enabled: true, isDestroyed: false } g) continue;
            DrawGraphic(g, space, alpha);
            // The hit is recorded even if DrawGraphic drew nothing, so a fully transparent target
            // still receives the pointer. Empty or non-invertible widgets are left out.
            if (g.raycastTarget && blocks && space.rect.width > 0 && space.rect.height > 0 && Matrix3x2.Invert(space.toScreen, out var inv))
            {
                bool clipped = _clips.Count > 0;
                _building.Add(new Hit(g, inv, space.rect, clipped ? _clips[^1] : default, clipped, interactable));
            }
        }

        // The mask is pushed after the object's own graphics and hits, so it limits only the
        // children. A turned mask clips to its upright bounding box.
        bool masked = false;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask2D { enabled: true, isDestroyed: false })
            {
                var r = WidgetLayout.WindowBounds(space);
                if (_clips.Count > 0) r = Intersect(r, _clips[^1]);
                _clips.Add(r);
                _draw.PushClip(r);
                masked = true;
                break;
            }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            // Checking activeSelf is enough because an inactive parent would already have ended
            // this branch of the walk.
            if (!ch.gameObject.activeSelf || ch.gameObject.isDestroyed) continue;
            Walk(ch, WidgetLayout.ChildSpace(ch, space), alpha, interactable, blocks);
        }

        // Both stacks must be popped together, or later siblings would be drawn and hit-tested
        // with different clips.
        if (masked)
        {
            _clips.RemoveAt(_clips.Count - 1);
            _draw.PopClip();
        }
    }

    /// <summary>
    /// The order of cases matters: disabled wins over the rest. A held button shows as highlighted
    /// once the pointer leaves it, and while one button is held others do not highlight.
    /// </summary>
    private void Tint(Button b, bool groupInteractable)
    {
        if (b.transition != ButtonTransition.ColorTint) return;
        var g = b.tinted;
        if (g == null) return;
        var cb = b.colors;
        Color c;
        if (!b.interactable || !groupInteractable) c = cb.disabledColor;
        else if (_pressed == b) c = _hover == b ? cb.pressedColor : cb.highlightedColor;
        else if (_hover == b && _pressed == null) c = cb.highlightedColor;
        else c = cb.normalColor;
        // The multiplier can push alpha above 1, so alpha is capped; the other channels are not.
        g.tint = c * cb.colorMultiplier;
        g.tint.a = Math.Min(1f, g.tint.a);
        g.tintFrame = Time.frameCount;
    }

    /// <summary>
    /// Rectangles that do not meet give size zero, not a negative size: 0..10 with 20..30 yields a
    /// start of 20 and a width of 0.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void DrawGraphic(Graphic g, in WidgetSpace space, float alpha)
    {
        var color = g.DrawColor(alpha);
        if (color.a <= 0f) return;
        if (g is Image img) DrawImage(img, space, color);
        else if (g is Text txt) DrawText(txt, space, color);
    }

    /// <summary>
    /// Adjusts the target rect and the source rect in turn (aspect, then fill) before choosing nine
    /// slices or a single quad.
    /// </summary>
    private void DrawImage(Image img, in WidgetSpace space, Color color)
    {
        var r = space.rect;
        var sprite = img.sprite;
        var src = sprite?.rect ?? new Rect(0, 0, 1, 1);
        var pivot = img.GetComponent<RectTransform>()?.pivot ?? new Vector2(0.5f, 0.5f);
        if (sprite != null && img.preserveAspect && r.width > 0 && r.height > 0 && src.width > 0 && src.height > 0)
        {
            // The side that is too long shrinks, and the pivot shares out the spare room. A
            // 200×100 sprite in a 100×100 rect gets height 50, and with pivot 0.5 it moves up by
            // 25.
            float sa = src.width / src.height;
            if (sa > r.width / r.height)
            {
                float h = r.width / sa;
                r.y += (r.height - h) * pivot.Y;
                r.height = h;
            }
            else
            {
                float w = r.height * sa;
                r.x += (r.width - w) * pivot.X;
                r.width = w;
            }
        }
        if (img.type == ImageType.Filled)
        {
            float f = Mathf.Clamp01(img.fillAmount);
            if (f <= 0f) return;
            if (img.fillMethod == FillMethod.Horizontal)
            {
                // The start must move before the width shrinks, since the shift uses the full
                // width. At fill 0.25 and width 100, origin 1 starts at 75 and keeps 25; the
                // source is cut alike so the picture is not squeezed.
                if (img.fillOrigin == 1)
                {
                    r.x += r.width * (1 - f);
                    src.x += src.width * (1 - f);
                }
                r.width *= f;
                src.width *= f;
            }
            else
            {
                // Texture rows run top down, widget units bottom up.
                if (img.fillOrigin == 1) r.y += r.height * (1 - f);
                else src.y += src.height * (1 - f);
                r.height *= f;
                src.height *= f;
            }
        }
        // A sliced image without a sprite or border falls through to the single quad.
        if (img.type == ImageType.Sliced && sprite != null && img.sliceBorder != Vector4.Zero)
        {
            Sliced(img, r, src, space.toScreen, sprite.texture, color);
            return;
        }
        Quad(r, space.toScreen, sprite?.texture, src, color);
    }

    /// <summary>
    /// Builds a 3×3 grid in which corners keep their size, edges stretch one way and the centre
    /// both ways. Border values serve as widget units in the target and as texture pixels in the
    /// source.
    /// </summary>
    private void Sliced(Image img, Rect r, Rect src, Matrix3x2 m, Texture2D tex, Color color)
    {
        var b = img.sliceBorder; // left, bottom, right, top
        // Corners shrink together when the rectangle is smaller than they are.
        float fx = b.X + b.Z > r.width && b.X + b.Z > 0 ? r.width / (b.X + b.Z) : 1f;
        // Borders of 20 and 20 in a height of 30 give 0.75, so each becomes 15; the source borders
        // stay 20. The test for a positive sum avoids dividing by zero.
        float fy = b.Y + b.W > r.height && b.Y + b.W > 0 ? r.height / (b.Y + b.W) : 1f;
        Span<float> xs = [r.xMin, r.xMin + b.X * fx, r.xMax - b.Z * fx, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y * fy, r.yMax - b.W * fy, r.yMax];
        Span<float> us = [src.x, src.x + b.X, src.x + src.width - b.Z, src.x + src.width];
        // Texture rows run top down: the widget's bottom row is the sprite's last.
        Span<float> vs = [src.y + src.height, src.y + src.height - b.Y, src.y + b.W, src.y];
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                // Row 1, column 1 is the centre, left open when fillCenter is off.
                if (row == 1 && col == 1 && !img.fillCenter) continue;
                var cell = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                // vs falls as the row rises, so the cell's top texture row is vs[row + 1] and the
                // height is taken in reverse.
                var cellSrc = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                // A zero border leaves empty cells, which are skipped.
                if (cell.width <= 0 || cell.height <= 0 || cellSrc.width <= 0 || cellSrc.height <= 0) continue;
                Quad(cell, m, tex, cellSrc, color);
            }
    }

    /// <summary>Emits a rectangle of widget units as a window-pixel command, turned about the widget's pivot when it is.</summary>
    private void Quad(Rect r, Matrix3x2 m, Texture2D? tex, Rect src, Color color)
    {
        if (!Place(r, m, out var dest, out float rotation, out var pivot, out bool flipY)) return;
        // The plain case can use FillRect; a turned or mirrored rectangle goes through Image, with
        // the white texture standing in for a missing one.
        if (rotation == 0f && !flipY)
        {
            if (tex == null) _draw.FillRect(dest, color);
            else _draw.Image(dest, tex, src, color);
            return;
        }
        // A negative source height starting from the bottom edge reads the rows in reverse, which
        // mirrors the picture.
        if (flipY) src = new Rect(src.x, src.y + src.height, src.width, -src.height);
        _draw.Image(dest, tex ?? WhiteTexture, src, color, rotation, pivot);
    }

    /// <summary>The unturned window rectangle, the clockwise turn in degrees about the window pivot, and a vertical mirror.</summary>
    private bool Place(Rect r, Matrix3x2 m, out Rect dest, out float rotation, out Vector2 pivot, out bool flipY, bool allowEmpty = false)
    {
        // Splits the matrix into x scale, signed y scale and angle; any skew is dropped. A scale
        // of (-1, 1) gives sx = 1, sy = -1 and 180 degrees, and the vertical mirror plus the half
        // turn make the horizontal mirror.
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        float sx = ax.Length();
        float det = ax.X * ay.Y - ax.Y * ay.X;
        float sy = sx > 1e-9f ? det / sx : 0f;
        dest = default;
        rotation = 0f;
        flipY = sy < 0f;
        var p = Vector2.Transform(Vector2.Zero, m);
        pivot = new Vector2(p.X, _height - p.Y);
        // An axis scaled to almost nothing leaves nothing to draw. `pivot` and `flipY` are already
        // set here, but `dest` is still empty.
        if (sx < 1e-6f || MathF.Abs(sy) < 1e-6f) return false;
        if (!allowEmpty && (r.width <= 0f || r.height <= 0f)) return false;
        float asy = MathF.Abs(sy);
        // Y turns over between the two systems, so the top edge comes from yMax. With yMin -10,
        // yMax 30, scale 1 and pivot at 100, the top is 70; mirrored, it comes from yMin and is
        // 90.
        float top = flipY ? pivot.Y + r.yMin * asy : pivot.Y - r.yMax * asy;
        dest = new Rect(pivot.X + r.xMin * sx, top, r.width * sx, r.height * asy);
        float angle = MathF.Atan2(ax.Y, ax.X);
        // The matrix angle is counter-clockwise with y up, hence the minus sign. Tiny angles stay
        // 0 so that rounding does not force the turned path in Quad.
        if (MathF.Abs(angle) > 1e-5f) rotation = -angle * Mathf.Rad2Deg;
        return true;
    }

    /// <summary>
    /// Rotation and mirroring from Place are discarded, so text is drawn upright in the unturned
    /// box.
    /// </summary>
    private void DrawText(Text t, in WidgetSpace space, Color color)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        // Text runs over its box, so a box of no size still shows it, aligned about that point.
        if (!Place(space.rect, space.toScreen, out var box, out _, out _, out _, allowEmpty: true)) return;
        var m = space.toScreen;
        // The same vertical scale as in Place, without its sign; it sizes the text and later the
        // shadow's offset.
        float sx = new Vector2(m.M11, m.M12).Length();
        float scale = MathF.Abs(sx > 1e-9f ? (m.M11 * m.M22 - m.M12 * m.M21) / sx : 0f);
        var lay = TextLayout.Layout(t, scale, box.width, box.height);
        int n = lay.lines.Count;
        if (n == 0) return;
        // Keeps the lines that fit, but at least one: height 50 with line height 20 keeps 2. The
        // 0.01 stops rounding from dropping a line that just fits.
        if (t.truncate)
            n = Math.Max(1, Math.Min(n, (int)MathF.Floor(box.height / lay.lineHeight + 0.01f)));
        float total = n * lay.lineHeight;
        // The alignment value counts along rows of three: 5 gives column 2 (right) and row 1
        // (middle).
        int column = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float y = row switch
        {
            0 => box.y,
            1 => box.y + (box.height - total) * 0.5f,
            _ => box.y + box.height - total,
        };
        var shadow = t.GetComponent<Shadow>();
        if (shadow is { enabled: false }) shadow = null;
        for (int i = 0; i < n; i++, y += lay.lineHeight)
        {
            var line = lay.lines[i];
            // An empty line draws nothing, but the loop step still moves y down, so blank lines
            // keep their height.
            if (line.Length == 0) continue;
            float lw = lay.widths[i];
            float x = column switch
            {
                0 => box.x,
                1 => box.x + (box.width - lw) * 0.5f,
                _ => box.x + box.width - lw,
            };
            // The shadow is drawn first so the text lies over it, and it receives the text's alpha
            // so both fade together.
            if (shadow != null) DrawShadow(shadow, line, new Vector2(x, y), lay.pixelSize, scale, color.a);
            _draw.Text(line, new Vector2(x, y), lay.pixelSize, color);
        }
    }

    private void DrawShadow(Shadow s, string line, Vector2 at, float px, float scale, float alpha)
    {
        var c = s.effectColor;
        c.a *= alpha;
        if (c.a <= 0f) return;
        var d = new Vector2(s.effectDistance.X, -s.effectDistance.Y) * scale; // y up in canvas units, y down here
        // An outline is four copies, one towards each diagonal; a plain shadow is a single copy.
        if (s is Outline)
        {
            _draw.Text(line, at + new Vector2(d.X, d.Y), px, c);
            _draw.Text(line, at + new Vector2(-d.X, d.Y), px, c);
            _draw.Text(line, at + new Vector2(d.X, -d.Y), px, c);
            _draw.Text(line, at + new Vector2(-d.X, -d.Y), px, c);
        }
        else _draw.Text(line, at + d, px, c);
    }
}
