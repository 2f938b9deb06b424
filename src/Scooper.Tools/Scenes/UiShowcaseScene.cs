using System.Globalization;
using System.Numerics;
using Engine.Core;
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
