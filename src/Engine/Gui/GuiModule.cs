/*
 * Keeps the state that immediate-mode controls share within a pass and between passes. The first
 * BeginGui or use of Current in a frame makes EnsurePass reset the ids, records, groups, clips and
 * scale; EndGui closes what was left open. A control takes a rectangle from NextRect and an id
 * from NextId, tests input with Hit or Press, then draws and adds a record. Layout works in GUI
 * units, while input, clips and records are in window pixels. The pressed control, scroll states
 * and laid-out texts outlive the pass.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Gui;

/// <summary>
/// The immediate-mode GUI's state for one world: the pass, control ids, the pressed control, layout groups,
/// clipping and scroll views. Behaviours reach it through <see cref="GUI"/> and <see cref="GUILayout"/>.
/// </summary>
public sealed class GuiModule : IEngineModule
{
    /// <summary>
    /// A class, not a struct: NextRect moves the cursor of the stacked group in place, and
    /// EndScrollView finds its group by reference.
    /// </summary>
    internal sealed class Group
    {
        public float x, width, top, bottom, cursor;
        public bool first = true;
    }

    /// <summary>
    /// Kept under the scroll view's id across passes. EndScrollView measures the content and stores
    /// maxScroll; the next BeginScrollView clamps against it once measured is set.
    /// </summary>
    internal sealed class ScrollState
    {
        public float maxScroll;
        public bool measured;
        public Vector2 lastReturned;
        public bool hasReturned;
        public float grab;
    }

    internal readonly struct OpenScroll(int id, Rect view, Group content, bool showBar, Vector2 pos)
    {
        public readonly int id = id;
        public readonly Rect view = view;
        public readonly Group content = content;
        public readonly bool showBar = showBar;
        public readonly Vector2 pos = pos;
    }

    public GUISkin skin { get; set; } = new();

    /// <summary>GUI units to window pixels; set it at the start of OnGUI. Reset to 1 at every pass.</summary>
    public float scale = 1f;

    /// <summary>The id of the control the pointer pressed and still holds, 0 for none.</summary>
    public int hotControl { get; internal set; }

    private int _frame = -1;
    /// <summary>
    /// Restarts at 0 each pass and is incremented before use, so the first id is 1 and 0 can mean
    /// no control. Controls must ask for ids in the same order every pass, or hotControl and the
    /// scroll states attach to a different control.
    /// </summary>
    private int _nextId;
    private readonly List<GuiRecord> _records = [];
    private readonly Stack<Group> _groups = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Stack<OpenScroll> _scrolls = new();
    private readonly Dictionary<int, ScrollState> _scrollStates = [];
    /// <summary>
    /// One object can sit in both dictionaries, so stamping frame through either lookup keeps it
    /// fresh in both.
    /// </summary>
    private sealed class CachedText((string, float, float, float, Color) key, TextBlock block)
    {
        public readonly (string text, float size, float width, float scale, Color color) key = key;
        public readonly TextBlock block = block;
        public int frame;
    }

    private readonly Dictionary<(string, float, float, float, Color), CachedText> _cache = [];
    // Callers that keep their strings (the console's pages) are found without hashing long texts again.
    private readonly Dictionary<string, CachedText> _byReference = new(ReferenceEqualityComparer.Instance);
    private int _cacheSweepAt = 2048;

    /// <summary>Laid-out texts held for reuse, for leak checks.</summary>
    internal int cachedTexts => _cache.Count + _byReference.Count;

    /// <summary>What the last pass drew, in drawing order.</summary>
    public IReadOnlyList<GuiRecord> records => _records;

    internal DrawList2D overlay => World.Require().overlay;

    /// <summary>The module of the running world, its pass begun.</summary>
    internal static GuiModule Current
    {
        get
        {
            var m = World.Require().GetModule<GuiModule>();
            m.EnsurePass();
            return m;
        }
    }

    void IEngineModule.BeginGui() => EnsurePass();

    void IEngineModule.EndGui()
    {
        // Groups or clips left open by a content function that threw: close them so the next pass starts clean.
        while (_clips.Count > 0) PopClip();
        _groups.Clear();
        _scrolls.Clear();
        // Frees the pointer from a control that did not handle the release itself, such as a
        // scroll bar, which does not use Press, or a button no longer drawn.
        if (!Input.state.buttonHeld[0]) hotControl = 0;
    }

    private void EnsurePass()
    {
        // Current is read many times a frame; only the first call may reset, or ids and the layout
        // cursor would start over between controls.
        if (_frame == Time.frameCount) return;
        _frame = Time.frameCount;
        _nextId = 0;
        _records.Clear();
        _groups.Clear();
        _clips.Clear();
        _scrolls.Clear();
        scale = 1f;
        if (_cache.Count + _byReference.Count >= _cacheSweepAt) SweepCache();
    }

    /// <summary>Forgets texts not drawn in the last two passes, once the cache has grown.</summary>
    private void SweepCache()
    {
        // With _frame at 100, an entry last used in frame 97 is dropped and one from 98 stays.
        var stale = new List<(string, float, float, float, Color)>();
        foreach (var (key, entry) in _cache)
            if (entry.frame < _frame - 2) stale.Add(key);
        foreach (var key in stale) _cache.Remove(key);
        var staleRefs = new List<string>();
        foreach (var (text, entry) in _byReference)
            if (entry.frame < _frame - 2) staleRefs.Add(text);
        foreach (var text in staleRefs) _byReference.Remove(text);
        // The next sweep waits until the count doubles: 1500 survivors set the mark at 3000, 500
        // leave it at 2048. With a fixed mark, a cache full of live texts would be scanned every
        // pass.
        _cacheSweepAt = Math.Max(2048, (_cache.Count + _byReference.Count) * 2);
    }

    // Units and input ----------------------------------------------------------------------------

    internal int NextId() => ++_nextId;

    internal Rect ToPixels(Rect r) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);

    internal Vector2 pointer => Input.state.pointerPosition;

    internal bool Hit(Rect guiRect)
    {
        var p = pointer;
        if (!ToPixels(guiRect).Contains(p)) return false;
        // PushClip has already cut the top clip down to the ones below it, so testing the top is
        // enough.
        return _clips.Count == 0 || _clips.Peek().Contains(p);
    }

    internal bool Visible(Rect guiRect)
    {
        if (_clips.Count == 0) return true;
        var r = ToPixels(guiRect);
        var c = _clips.Peek();
        return r.xMax > c.x && r.x < c.xMax && r.yMax > c.y && r.y < c.yMax;
    }

    /// <summary>Press-and-release behaviour shared by buttons and grid cells: true on the release over the control.</summary>
    internal bool Press(int id, Rect r, out bool hover)
    {
        var s = Input.state;
        hover = Hit(r);
        // Only a press that starts here while no control is held claims the pointer; dragging onto
        // a control with the button down does not.
        if (s.buttonDown[0] && hover && hotControl == 0) hotControl = id;
        if (hotControl == id && s.buttonUp[0])
        {
            hotControl = 0;
            return hover;
        }
        return false;
    }

    // Drawing ------------------------------------------------------------------------------------

    internal void Record(GuiRecordKind kind, string text, Rect guiRect, bool selected = false) =>
        _records.Add(new GuiRecord(kind, text, ToPixels(guiRect), selected));

    internal void Fill(Rect r, Color c) => overlay.FillRect(ToPixels(r), c);

    internal void Outline(Rect r, Color c) => overlay.RectOutline(ToPixels(r), c, Math.Max(1f, scale));

    internal void PushClip(Rect guiRect)
    {
        var r = ToPixels(guiRect);
        if (_clips.Count > 0)
        {
            // Cut to the overlap: a clip spanning x 80 to 150 inside one spanning 0 to 100 becomes
            // 80 to 100. Clips that do not meet give size 0, not a negative one.
            var c = _clips.Peek();
            float x0 = Math.Max(r.x, c.x), y0 = Math.Max(r.y, c.y);
            float x1 = Math.Min(r.xMax, c.xMax), y1 = Math.Min(r.yMax, c.yMax);
            r = new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _clips.Push(r);
        overlay.PushClip(r);
    }

    internal void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        overlay.PopClip();
    }

    /// <summary>The laid-out text, cached while it keeps being drawn.</summary>
    internal TextBlock Text(string text, float wrapWidth)
    {
        var key = (text, skin.fontSize, wrapWidth, scale, skin.textColor);
        if (_byReference.TryGetValue(text, out var entry) && entry.key.size == key.Item2 && entry.key.width == wrapWidth
            && entry.key.scale == scale && entry.key.color == key.Item5)
        {
            entry.frame = _frame;
            return entry.block;
        }
        if (!_cache.TryGetValue(key, out entry))
            _cache[key] = entry = new CachedText(key, TextLayout.Layout(text, skin.fontSize, skin.textColor, wrapWidth, scale));
        // Holds one entry per string object, the latest; a string drawn at two widths in turn
        // falls back to _cache each time.
        _byReference[text] = entry;
        entry.frame = _frame;
        return entry.block;
    }

    internal void DrawText(TextBlock block, Vector2 origin)
    {
        var list = overlay;
        foreach (var r in block.runs)
            list.Text(r.text, (origin + r.position) * scale, r.size * scale, r.color);
    }

    internal void DrawTextCentered(TextBlock block, Rect r) =>
        DrawText(block, new Vector2(r.x + (r.width - block.width) / 2f, r.y + (r.height - block.height) / 2f));

    // Layout -------------------------------------------------------------------------------------

    internal Group TopGroup
    {
        get
        {
            // The screen group is made on first use from the scale at that moment, so a scale set
            // later in the pass does not resize it. At 1920 pixels and scale 2 it is 960 wide.
            if (_groups.Count == 0)
                _groups.Push(new Group { x = 0, width = Screen.width / scale, top = 0, bottom = Screen.height / scale, cursor = 0 });
            return _groups.Peek();
        }
    }

    internal void PushGroup(Group g) => _groups.Push(g);

    internal Group PopGroup() => _groups.Pop();

    internal bool HasGroup => _groups.Count > 0;

    /// <summary>The next rectangle of the current vertical layout.</summary>
    internal Rect NextRect(float height, GUILayoutOption[] options)
    {
        var g = TopGroup;
        // Spacing goes before each control but the group's first. With the cursor at 100 and
        // spacing 4, a height of 20 gives y 104 and moves the cursor to 124.
        float y = g.first ? g.cursor : g.cursor + skin.spacing;
        float width = g.width;
        foreach (var o in options)
        {
            // Options apply in order: Width only narrows, Height replaces, and ExpandHeight only
            // raises the height to reach the group's bottom, so a Height after ExpandHeight
            // overrides it.
            switch (o.kind)
            {
                case GUILayoutOptionKind.Width: width = Math.Min(width, o.value); break;
                case GUILayoutOptionKind.Height: height = o.value; break;
                case GUILayoutOptionKind.ExpandHeight when o.value != 0: height = Math.Max(height, g.bottom - y); break;
            }
        }
        g.first = false;
        g.cursor = y + height;
        return new Rect(g.x, y, width, height);
    }

    internal float Remaining()
    {
        // Starts from the same y NextRect would use. The result is negative once controls have run
        // past the bottom, so BeginScrollView sets its own minimum.
        var g = TopGroup;
        return g.bottom - (g.first ? g.cursor : g.cursor + skin.spacing);
    }

    internal ScrollState Scroll(int id)
    {
        if (!_scrollStates.TryGetValue(id, out var s)) _scrollStates[id] = s = new ScrollState();
        return s;
    }

    internal void PushScroll(OpenScroll s) => _scrolls.Push(s);

    internal bool TryPopScroll(out OpenScroll s) => _scrolls.TryPop(out s);
}
