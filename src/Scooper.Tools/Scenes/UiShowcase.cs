/*
 * Answers clicks on the canvas, draws the immediate-mode window and logs what both show. OnGUI
 * draws through Content, which updates the selection and scroll position; Update then reads the
 * GUI module's records of what was drawn and logs only when something changed. The two meet in
 * _selected and _scroll.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Gui;
using Engine.Rendering;
using Engine.Ui;

namespace Scooper.Tools.Scenes;

/// <summary>The showcase's behaviour: the button's handler, the immediate-mode window, and the lines tests read.</summary>
public sealed class UiShowcase : Behaviour
{
    /// <summary>
    /// UiShowcaseScene.Build sets these four while the canvas is inactive; the first Update already
    /// reads them.
    /// </summary>
    public Text label = null!;
    public Image picture = null!;
    public Button button = null!;
    public Button badge = null!;

    private int _clicks, _badgeClicks;
    private int _selected;
    /// <summary>
    /// Starts at −1, which no grid cell has, so the initial selection 0 is logged too.
    /// </summary>
    private int _loggedSelected = -1;
    private Vector2 _scroll;
    private float _loggedScroll;
    /// <summary>
    /// Built once, so the 1,000 strings are not made anew in every GUI pass.
    /// </summary>
    private readonly string[] _rows = Enumerable.Range(0, UiShowcaseScene.ScrollRows).Select(i => $"Row {i}").ToArray();
    private bool _loggedWidgets;

    /// <summary>
    /// Added to the button's onClick by UiShowcaseScene.Build; the first click shows and logs 1.
    /// </summary>
    public void OnButton()
    {
        _clicks++;
        label.text = $"Clicked {_clicks}";
        label.color = UiShowcaseScene.ClickedColor;
        Debug.Log($"Showcase: button clicked {_clicks}");
    }

    public void OnBadge() => Debug.Log($"Showcase: badge clicked {++_badgeClicks}");

    protected override void Update()
    {
        // The canvas rectangles are logged once, on the first Update, before the check for GUI
        // records can return early.
        if (!_loggedWidgets)
        {
            _loggedWidgets = true;
            Debug.Log($"Showcase: widget Picture at {Format(picture.rectTransform.GetScreenRect())}");
            Debug.Log($"Showcase: widget Label at {Format(label.rectTransform.GetScreenRect())}");
            Debug.Log($"Showcase: widget Button at {Format(button.GetComponent<RectTransform>()!.GetScreenRect())}");
            Debug.Log($"Showcase: widget Badge at {Format(badge.GetComponent<RectTransform>()!.GetScreenRect())}");
        }

        // The last GUI pass's controls, once it has drawn the current selection.
        var records = World.Current?.FindModule<GuiModule>()?.records;
        if (records == null) return;
        if (_scroll.Y != _loggedScroll)
        {
            _loggedScroll = _scroll.Y;
            // The first and last "Row " labels among the records give the range shown.
            string first = "", last = "";
            foreach (var r in records)
                if (r.kind == GuiRecordKind.Label && r.text.StartsWith("Row ", StringComparison.Ordinal))
                {
                    if (first.Length == 0) first = r.text;
                    last = r.text;
                }
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Showcase: scrolled to {_scroll.Y:F0}, showing {first} to {last}"));
        }
        // Taken from the recorded cells, not from _selected, so the rectangles logged below belong
        // to a pass that drew this selection. It stays −1 if no cell is selected.
        int shown = -1;
        foreach (var r in records)
            if (r.kind == GuiRecordKind.GridCell && r.selected) shown = Array.IndexOf(UiShowcaseScene.GridTexts, r.text);
        if (shown < 0 || shown == _loggedSelected) return;
        _loggedSelected = shown;
        foreach (var r in records)
            Debug.Log($"Showcase: gui {r.kind} {(r.selected ? "selected " : "")}at {Format(r.rect)} {r.text}");
    }

    protected override void OnGUI()
    {
        GUI.Window(1, UiShowcaseScene.WindowRect, Content, "Showcase <color=#FFD600>GUI</color>");
    }

    private void Content(int id)
    {
        int answer = GUILayout.SelectionGrid(_selected, UiShowcaseScene.GridTexts, UiShowcaseScene.GridTexts.Length);
        // The grid hands back the current index unless another cell was chosen, so this logs
        // changes only.
        if (answer != _selected)
        {
            _selected = answer;
            Debug.Log($"Showcase: grid selected {answer}");
        }
        GUILayout.Space(10);
        GUILayout.Label(UiShowcaseScene.CjkLabel);
        GUILayout.Label(UiShowcaseScene.FallbackLabel);
        GUILayout.Label(UiShowcaseScene.RichLabel);
        GUILayout.Space(10);
        _scroll = GUILayout.BeginScrollView(_scroll, false, true, GUILayout.Height(UiShowcaseScene.ScrollHeight));
        foreach (var row in _rows) GUILayout.Label(row);
        GUILayout.EndScrollView();
    }

    /// <summary>
    /// Whole numbers in the invariant culture keep the lines alike on every machine: WindowRect
    /// would read 20,20,500,400.
    /// </summary>
    private static string Format(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.x:F0},{r.y:F0},{r.width:F0},{r.height:F0}");
}
