using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Scooper.Ui;

/// <summary>
/// Buttons without the mouse: Up, Down and Tab (a gamepad's d-pad) move a focus ring over the buttons of the
/// topmost panel, top to bottom, and Enter (a gamepad's bottom face button) presses the focused one. The first
/// Enter on a panel only shows the ring, so nothing is pressed by chance. Moving the mouse hides the ring.
/// </summary>
public sealed class PadNavigator : Behaviour
{
    private static readonly Color Ring = new(1f, 0.85f, 0.2f, 1f);

    private Button? _focused;
    private Canvas? _canvas;
    private bool _showing;
    private Vector2 _mouse;
    private readonly List<Button> _buttons = [];

    /// <summary>The button the ring is on, while it shows.</summary>
    public Button? focused => _showing && _focused != null && _focused.isActiveAndEnabled ? _focused : null;

    protected override void Update()
    {
        if (Input.mousePosition != _mouse)
        {
            _mouse = Input.mousePosition;
            _showing = false;
        }
        int step = Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.Tab) && !Shift() ? 1
                 : Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.Tab) ? -1 : 0;
        bool enter = (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) && !Alt();
        if (step == 0 && !enter) return;

        var canvas = Collect();
        if (canvas == null || _buttons.Count == 0) return;
        if (canvas != _canvas || _focused == null || !_buttons.Contains(_focused))
        {
            _canvas = canvas;
            _focused = _buttons[0];
            _showing = true;
            return;
        }
        if (enter && _showing)
        {
            _focused.Press();
            return;
        }
        if (_showing && step != 0)
        {
            int i = _buttons.IndexOf(_focused);
            _focused = _buttons[(i + step + _buttons.Count) % _buttons.Count];
        }
        _showing = true;
    }

    protected override void OnGUI()
    {
        var b = focused;
        var world = World.Current;
        if (b == null || world == null) return;
        var r = b.gameObject.GetComponent<RectTransform>()?.GetScreenRect();
        if (r is not { } rect) return;
        float pad = 4f;
        world.overlay.RectOutline(new Rect(rect.x - pad, rect.y - pad, rect.width + 2 * pad, rect.height + 2 * pad), Ring, 4f);
    }

    /// <summary>The topmost canvas with a button that can be pressed, its buttons in reading order.</summary>
    private Canvas? Collect()
    {
        _buttons.Clear();
        var world = World.Current;
        if (world == null) return null;
        var canvases = new List<Canvas>();
        foreach (var c in world.Registry<Canvas>())
            if (c.isActiveAndEnabled && c.isRootCanvas) canvases.Add(c);
        canvases.Sort((a, b) => b.sortingOrder.CompareTo(a.sortingOrder));
        foreach (var c in canvases)
        {
            foreach (var b in c.GetComponentsInChildren<Button>())
                if (b.isActiveAndEnabled && b.interactable) _buttons.Add(b);
            if (_buttons.Count == 0) continue;
            ReadingOrder();
            return c;
        }
        return null;
    }

    /// <summary>Top to bottom; buttons whose middles lie within half a button's height of each other make one row, left to right.</summary>
    private void ReadingOrder()
    {
        var placed = _buttons.Select(b => (b, r: b.gameObject.GetComponent<RectTransform>()!.GetScreenRect())).OrderBy(p => p.r.center.Y).ToList();
        _buttons.Clear();
        int start = 0;
        for (int i = 1; i <= placed.Count; i++)
        {
            var first = placed[start].r;
            if (i < placed.Count && placed[i].r.center.Y - first.center.Y < Math.Min(first.height, placed[i].r.height) / 2f) continue;
            _buttons.AddRange(placed.GetRange(start, i - start).OrderBy(p => p.r.center.X).Select(p => p.b));
            start = i;
        }
    }

    private static bool Shift() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
    private static bool Alt() => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
}
