using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Scooper.Art;

namespace Scooper.Ui;

/// <summary>
/// Small builders for the screen templates, laid out for a 1080 × 1920 portrait canvas. Positions are the pivot's
/// offset from the anchor in canvas units, y up, so a top-anchored widget has a negative y.
/// </summary>
internal static class ScreenKit
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static readonly Color Ink = Palette.Ink.ToColor();
    public static readonly Color Yellow = Palette.Yellow.ToColor();
    public static readonly Color TextShadow = new(0.12f, 0.08f, 0.25f, 0.55f);

    /// <summary>A full-screen template root, named as the switcher will find it.</summary>
    public static GameObject ScreenRoot(string name)
    {
        var root = GameObject.CreateTemplate(name);
        Stretch(root.AddComponent<RectTransform>());
        return root;
    }

    /// <summary>An empty widget that fills its parent: a layer to switch on and off.</summary>
    public static GameObject Layer(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        Stretch(go.AddComponent<RectTransform>());
        return go;
    }

    public static GameObject Node(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return go;
    }

    public static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>A picture that lets clicks and drags through, so it never stands between the player and the road.</summary>
    public static Image Picture(string name, Transform parent, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Node(name, parent, anchor, pos, size).AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A shaded full-screen veil behind a panel; it catches clicks so nothing behind it is pressed.</summary>
    public static Image Veil(Transform parent, float alpha = 0.6f)
    {
        var go = new GameObject("Veil", parent);
        Stretch(go.AddComponent<RectTransform>());
        var img = go.AddComponent<Image>();
        img.color = new Color(0.08f, 0.05f, 0.2f, alpha);
        return img;
    }

    /// <summary>A rounded white card that keeps its corners at any size.</summary>
    public static Image Card(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, Color? color = null)
    {
        var img = Picture(name, parent, UiArt.Panel, anchor, pos, size, color);
        img.type = ImageType.Sliced;
        img.sliceBorder = new Vector4(90, 90, 90, 90);
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchor, Vector2 pos, Vector2 box, bool shadow = false)
    {
        var t = Node(name, parent, anchor, pos, box).AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = true;
        t.wrap = false;
        t.raycastTarget = false;
        if (shadow)
        {
            var s = t.gameObject.AddComponent<Shadow>();
            s.effectColor = TextShadow;
            s.effectDistance = new Vector2(0, -Math.Max(3, fontSize / 14));
        }
        return t;
    }

    /// <summary>Rings a label in dark ink, for text over the moving 3D scene.</summary>
    public static void Ring(Text label, float width)
    {
        var o = label.gameObject.AddComponent<Outline>();
        o.effectColor = new Color(0.12f, 0.08f, 0.25f, 0.9f);
        o.effectDistance = new Vector2(width, -width);
    }

    /// <summary>A button drawn by one picture, bound by name to a handler as the scene binds them.</summary>
    public static Button PictureButton(string name, Transform parent, Sprite sprite, Vector2 anchor, Vector2 pos, Vector2 size, Component target, string handler)
    {
        var img = Node(name, parent, anchor, pos, size).AddComponent<Image>();
        img.sprite = sprite;
        var button = img.gameObject.AddComponent<Button>();
        Clicks(button);
        button.onClick.AddListener(target, handler);
        return button;
    }

    /// <summary>Gives a button its click sound, heard before the button acts.</summary>
    public static void Clicks(Button button)
    {
        var click = button.gameObject.AddComponent<ButtonSound>();
        button.onClick.AddListener(click, nameof(ButtonSound.Play));
    }

    /// <summary>A wide rounded button with an icon and a caption.</summary>
    public static Button WideButton(string name, Transform parent, ButtonStyle style, Icons.Kind? icon, string caption, Vector2 anchor, Vector2 pos, Component target, string handler, int width = 640, int height = 180)
    {
        var button = PictureButton(name, parent, UiArt.Button(style, width, height), anchor, pos, new Vector2(width, height), target, handler);
        var t = button.transform;
        float textShift = 0;
        if (icon is Icons.Kind kind)
        {
            float s = height * 0.5f;
            Picture("Icon", t, UiArt.Icon(kind), Left, new Vector2(height * 0.62f, height * 0.03f), new Vector2(s, s));
            textShift = height * 0.25f;
        }
        var textColor = style == ButtonStyle.White ? Ink : Color.white;
        Label("Caption", t, caption, (int)(height * 0.36f), textColor, Middle, new Vector2(textShift, height * 0.03f), new Vector2(width - height, height * 0.6f), shadow: style != ButtonStyle.White);
        return button;
    }

    /// <summary>A plain caption that acts as a button: the quiet way out of a screen.</summary>
    public static Button TextButton(string name, Transform parent, string caption, Vector2 anchor, Vector2 pos, Component target, string handler)
    {
        var go = Node(name, parent, anchor, pos, new Vector2(520, 120));
        // A clear picture gives the whole box to the click, not just the letters.
        go.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        var button = go.AddComponent<Button>();
        Clicks(button);
        button.onClick.AddListener(target, handler);
        Label("Caption", go.transform, caption, 52, new Color(1, 1, 1, 0.85f), Middle, Vector2.Zero, new Vector2(520, 100), shadow: true);
        return button;
    }
}
