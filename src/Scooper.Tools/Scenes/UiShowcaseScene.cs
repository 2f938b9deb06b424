using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Gui;
using Engine.Rendering;
using Engine.Ui;

namespace Scooper.Tools.Scenes;

/// <summary>
/// A scene for checking the two screen toolkits in the real window: an immediate-mode window with a selection
/// grid and rich-text labels in the upper half, and a canvas with a picture, a label and a button in the lower.
/// Window tests drive it with the mouse and read back the "Showcase:" lines it logs.
/// </summary>
public static class UiShowcaseScene
{
    public const string Name = "UiShowcase";

    public static readonly Color BackgroundColor = Color.FromBytes(18, 20, 26);
    public static readonly Color LabelColor = Color.FromBytes(255, 214, 0);
    public static readonly Color ClickedColor = Color.FromBytes(230, 60, 200);
    public static readonly Color ButtonColor = Color.FromBytes(40, 160, 80);
    public static readonly Color BadgeColor = Color.FromBytes(200, 40, 40);
    /// <summary>The picture's top quarters, left and right, and its bottom half, so a flip either way shows.</summary>
    public static readonly Color PictureLeft = Color.FromBytes(250, 140, 20), PictureRight = Color.FromBytes(20, 200, 210);
    public static readonly Color PictureBottom = Color.FromBytes(240, 240, 240);

    public const string LabelText = "Waiting";
    public const string ButtonText = "Press me";

    /// <summary>The immediate-mode window, in window pixels.</summary>
    public static readonly Rect WindowRect = new(20, 20, 500, 400);
    public static readonly string[] GridTexts = ["One", "Two", "Three"];
    public const string CjkLabel = "<size=50>测试</size>";
    /// <summary>What the CJK label would look like with no CJK glyphs: the font's stand-in for each.</summary>
    public const string FallbackLabel = "<size=50>??</size>";
    public const string RichLabel = "<size=24>plain <color=#FF4040>red</color></size> <size=40>big</size>";
    /// <summary>Rows in the window's scroll view, far more than fit, so only the visible ones are laid out.</summary>
    public const int ScrollRows = 1000;
    public const float ScrollHeight = 150f;

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = BackgroundColor;

        var canvasObj = new GameObject("Canvas");
        canvasObj.SetActive(false);
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<CanvasScaler>();
        var full = canvasObj.AddComponent<RectTransform>();
        full.anchorMin = Vector2.Zero;
        full.anchorMax = Vector2.One;
        full.sizeDelta = Vector2.Zero;

        var picture = Widget("Picture", canvasObj.transform, new Vector2(-250, -250), new Vector2(240, 240)).AddComponent<Image>();
        picture.sprite = Sprite.Create(Picture());

        var label = Widget("Label", canvasObj.transform, new Vector2(150, -250), new Vector2(520, 120)).AddComponent<Text>();
        label.text = LabelText;
        label.fontSize = 60;
        label.color = LabelColor;

        var buttonObj = Widget("Button", canvasObj.transform, new Vector2(0, -600), new Vector2(600, 180));
        buttonObj.AddComponent<Image>().color = ButtonColor;
        var button = buttonObj.AddComponent<Button>();
        var caption = Widget("Caption", buttonObj.transform, Vector2.Zero, new Vector2(600, 180)).AddComponent<Text>();
        caption.text = ButtonText;
        caption.fontSize = 60;
        caption.color = Color.white;
        caption.raycastTarget = false;

        // Drawn after the button and over its corner, so a click there is the badge's alone.
        var badgeObj = Widget("Badge", canvasObj.transform, new Vector2(250, -540), new Vector2(160, 120));
        badgeObj.AddComponent<Image>().color = BadgeColor;
        var badge = badgeObj.AddComponent<Button>();

        var showcase = canvasObj.AddComponent<UiShowcase>();
        showcase.label = label;
        showcase.picture = picture;
        showcase.button = button;
        showcase.badge = badge;
        button.onClick.AddListener(showcase.OnButton);
        badge.onClick.AddListener(showcase.OnBadge);
        canvasObj.SetActive(true);
    }

    private static GameObject Widget(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt.gameObject;
    }

    private static Texture2D Picture()
    {
        var t = new Texture2D(32, 32) { name = "Showcase Picture" };
        var left = PictureLeft.ToColor32();
        var right = PictureRight.ToColor32();
        var bottom = PictureBottom.ToColor32();
        // Texture rows run top down.
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
                t.SetPixel(x, y, y >= 16 ? bottom : x < 16 ? left : right);
        t.Apply();
        return t;
    }
}

/// <summary>The showcase's behaviour: the button's handler, the immediate-mode window, and the lines tests read.</summary>
public sealed class UiShowcase : Behaviour
{
    public Text label = null!;
    public Image picture = null!;
    public Button button = null!;
    public Button badge = null!;

    private int _clicks, _badgeClicks;
    private int _selected;
    private int _loggedSelected = -1;
    private Vector2 _scroll;
    private float _loggedScroll;
    private readonly string[] _rows = Enumerable.Range(0, UiShowcaseScene.ScrollRows).Select(i => $"Row {i}").ToArray();
    private bool _loggedWidgets;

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
            string first = "", last = "";
            foreach (var r in records)
                if (r.kind == GuiRecordKind.Label && r.text.StartsWith("Row ", StringComparison.Ordinal))
                {
                    if (first.Length == 0) first = r.text;
                    last = r.text;
                }
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Showcase: scrolled to {_scroll.Y:F0}, showing {first} to {last}"));
        }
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

    private static string Format(Rect r) => string.Create(CultureInfo.InvariantCulture, $"{r.x:F0},{r.y:F0},{r.width:F0},{r.height:F0}");
}
