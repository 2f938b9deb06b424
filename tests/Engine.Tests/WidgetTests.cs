/*
 * Checks the widget layer from layout through drawing to pointer input on a headless host. A test
 * builds canvases and widgets with the helpers, calls host.Step to run a frame, then reads the
 * host's draw list or sends pointer events and looks at the recorded clicks. Widget positions are
 * in canvas units with y up, while screen rects, draw commands and pointer positions are in window
 * pixels with y down, so most expected numbers involve a scale and a flip. Later parts cover
 * copied screens, text layout, image modes, masks and outlines.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Ui;

namespace Engine.Tests;

public class WidgetTests
{
    /// <summary>
    /// Where both anchors agree on an axis, size is the widget's full size there; where they
    /// differ, it is added to the span between them, so -40 on a stretched bar means 40 units
    /// narrower than the parent.
    /// </summary>
    private static RectTransform Widget(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 pos)
    {
        var rt = new GameObject(name, parent).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    private static RectTransform Centered(string name, Transform parent, Vector2 pos, Vector2 size) =>
        Widget(name, parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), size, pos);

    /// <summary>
    /// Passing null for constantScale leaves the scaler following the window size. A number fixes
    /// the factor, and at the default of 1 a canvas unit equals a pixel.
    /// </summary>
    private static Canvas MakeCanvas(string name = "Canvas", int order = 0, float? constantScale = 1f, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        var scaler = go.AddComponent<CanvasScaler>();
        if (constantScale is float s) scaler.scaleFactor = s;
        return c;
    }

    private static Image Fill(RectTransform rt, Color c)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        return img;
    }

    /// <summary>
    /// Several buttons can share one log, which then shows the order of clicks across them; without
    /// one, the button gets a list of its own.
    /// </summary>
    private static (Button button, List<string> clicks) ClickButton(Transform parent, string name, Vector2 pos, Vector2 size, List<string>? log = null)
    {
        log ??= [];
        var rt = Centered(name, parent, pos, size);
        Fill(rt, Color.white);
        var b = rt.gameObject.AddComponent<Button>();
        var l = log;
        b.onClick.AddListener(() => l.Add(name));
        return (b, l);
    }

    /// <summary>A canvas-unit point of a constant-scale-1 canvas, in window pixels (y down).</summary>
    private static Vector2 At(float x, float y) => new(Screen.width / 2f + x, Screen.height / 2f - y);

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }

    /// <summary>
    /// Keeps the draw order and leaves out text and clip commands, so an index into the result
    /// counts the visible images from back to front.
    /// </summary>
    private static List<DrawCommand> Fills(HeadlessHost host) =>
        host.drawList.Commands.Where(c => c.kind is DrawCommandKind.FillRect or DrawCommandKind.Image).ToList();

    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1280, 720, 2f / 3f)] // a landscape window blends width and height
    public void Anchored_rects_follow_the_scaler_at_any_window_size(int w, int h, float s)
    {
        // Factor 1 belongs to 1080 × 1920, and half that size gives 0.5. For 1280 × 720 the ratios
        // are 1.185 and 0.375; their geometric mean, the root of 0.444, is 2/3.
        using var host = new HeadlessHost(w, h);
        var canvas = MakeCanvas(constantScale: null);
        var root = canvas.transform;
        var topRight = Widget("TopRight", root, new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-20, -30));
        var bar = Widget("BottomBar", root, new(0, 0), new(1, 0), new(0.5f, 0), new(-40, 50), new(0, 10));
        var panel = Centered("Panel", root, new(100, 50), new(400, 300));
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        var badge = Widget("Badge", panel.transform, new(0, 1), new(0, 1), new(0, 1), new(50, 50), new(10, -10));
        foreach (var rt in new[] { topRight, bar, panel, badge }) Fill(rt, Color.white);
        host.Step();

        Assert.Equal(s, canvas.scaleFactor, 4);
        // The pivot is the widget's top right corner, 20 units in from the right and 30 down. Its
        // left edge is therefore 20 + 200 = 220 units from the window's right side.
        AssertRect(new Rect(w - 220 * s, 30 * s, 200 * s, 100 * s), topRight.GetScreenRect());
        // The bar spans the width less 40 units, leaving 20 at each side. Its bottom lies 10 units
        // up and it is 50 high, so its top is 60 units above the window's bottom.
        AssertRect(new Rect(20 * s, h - 60 * s, w - 40 * s, 50 * s), bar.GetScreenRect());
        float cx = w / 2f + 100 * s, cy = h / 2f - 50 * s;
        // The panel's own scale of 0.5 halves 400 × 300 to 200 × 150 units around its centre,
        // before the canvas factor applies.
        AssertRect(new Rect(cx - 100 * s, cy - 75 * s, 200 * s, 150 * s), panel.GetScreenRect());
        // A child inherits the panel's scale in both size and offset: 50 units become 25 and the
        // inset of 10 becomes 5.
        AssertRect(new Rect(cx - 100 * s + 5 * s, cy - 75 * s + 5 * s, 25 * s, 25 * s), badge.GetScreenRect());
        // What is drawn is what the rects say, in hierarchy order.
        var fills = Fills(host);
        Assert.Equal(4, fills.Count);
        AssertRect(badge.GetScreenRect(), fills[3].rect);
        // position is in pixels but with y up from the window's bottom, so the rect's y has to be
        // flipped back.
        Assert.Equal(new Vector3(cx, h - cy, 0), panel.position);
    }

    [Fact]
    public void Positions_can_be_set_locally_in_screen_pixels_and_the_scale_factor_can_be_fixed()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas(constantScale: null);
        var layer = Widget("Skins", canvas.transform, new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slot = Widget("Slot", layer.transform, new(0, 1), new(0, 1), new(0.5f, 0.5f), new(200, 200), Vector2.Zero);

        slot.localPosition = new Vector3(-205, 235, 0); // from the layer's pivot, whatever the anchors
        Assert.Equal(new Vector3(-205, 235, 0), slot.localPosition);
        // The canvas factor is 0.5 in this window, so the centre lies 102.5 pixels left of the
        // middle and 117.5 above it.
        Assert.Equal(new Vector2(270 - 205 * 0.5f, 480 - 235 * 0.5f), slot.GetScreenRect().center);

        var strip = Widget("Banner", canvas.transform, new(0, 0), new(1, 0), new(0.5f, 0.5f), new(0, 50), Vector2.Zero);
        // Setting the factor takes the scaler off the window size, and the canvas reports 3 at
        // once, without a frame in between.
        canvas.GetComponent<CanvasScaler>()!.scaleFactor = 3;
        Assert.Equal(3f, canvas.scaleFactor);
        strip.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 85);
        strip.position = new Vector3(strip.position.X, 42.5f, 0);
        Assert.Equal(42.5f, strip.position.Y, 3);
        // The height is 85 × 3 = 255 pixels around a centre 42.5 above the bottom edge, so the top
        // is at 960 - 42.5 - 127.5 = 790 and part of the strip hangs below the window.
        AssertRect(new Rect(0, 960 - 42.5f - 85 * 1.5f, 540, 85 * 3), strip.GetScreenRect());
    }

    [Fact]
    public void Canvases_draw_by_sorting_order_then_hierarchy_and_hidden_widgets_not_at_all()
    {
        using var host = new HeadlessHost(540, 960);
        var red = new Color(1, 0, 0, 1);
        var green = new Color(0, 1, 0, 1);
        var blue = new Color(0, 0, 1, 1);
        var white = Color.white;
        // Made first but given the higher order, so it must be drawn last; First and Second tie at
        // 0 and fall back to hierarchy order.
        var top = MakeCanvas("Top", order: 1);
        Fill(Centered("Red", top.transform, Vector2.Zero, new(10, 10)), red);
        var first = MakeCanvas("First");
        var parent = Centered("Green", first.transform, Vector2.Zero, new(10, 10));
        Fill(parent, green);
        Fill(Centered("Blue", parent.transform, Vector2.Zero, new(10, 10)), blue);
        var hidden = Centered("Hidden", parent.transform, Vector2.Zero, new(10, 10));
        Fill(hidden, Color.yellow);
        Fill(Centered("UnderHidden", hidden.transform, Vector2.Zero, new(10, 10)), Color.yellow);
        // Yellow marks what an inactive object must keep off the screen: the widget itself, its
        // child, and below a whole canvas under an inactive root.
        hidden.gameObject.SetActive(false);
        // A disabled image and a fully transparent one produce no draw command either, although
        // their objects are active.
        Fill(Centered("Off", parent.transform, Vector2.Zero, new(10, 10)), Color.gray).enabled = false;
        Fill(Centered("Clear", parent.transform, Vector2.Zero, new(10, 10)), Color.clear);
        var second = MakeCanvas("Second");
        Fill(Centered("White", second.transform, Vector2.Zero, new(10, 10)), white);
        var hiddenRoot = new GameObject("HiddenRoot");
        Fill(Centered("Gone", MakeCanvas("Inner", parent: hiddenRoot.transform).transform, Vector2.Zero, new(10, 10)), Color.yellow);
        hiddenRoot.SetActive(false);

        host.Step();
        Assert.Equal([green, blue, white, red], Fills(host).Select(c => c.color));

        top.sortingOrder = -1;
        host.Step();
        Assert.Equal([red, green, blue, white], Fills(host).Select(c => c.color));
    }

    [Fact]
    public void A_click_reaches_the_top_most_target_and_goes_up_to_its_button()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var log = new List<string>();
        var (back, _) = ClickButton(canvas.transform, "Back", new(0, 0), new(200, 200), log);
        // Front lies over Back from x=-50 to 100, since it comes later in the same canvas; a click
        // at x=80 is inside both and must go to Front.
        ClickButton(canvas.transform, "Front", new(50, 0), new(200, 200), log);
        var label = Centered("Label", back.transform, new(0, 80), new(100, 30)).gameObject.AddComponent<Text>();
        label.text = "PLAY";
        var over = MakeCanvas("Over", order: 5);
        ClickButton(over.transform, "Popup", new(0, -300), new(100, 100), log);
        // Comes later than Popup and covers the same spot, but its canvas has the lower order, so
        // Popup still gets the click.
        ClickButton(canvas.transform, "UnderPopup", new(0, -300), new(100, 100), log);
        host.Step();

        host.Click(At(80, 0));     // where Front covers Back
        host.Click(At(-80, 0));    // Back alone
        host.Click(At(-60, 80));   // Back's label, inside Back but outside Front
        host.Click(At(0, -300));   // the higher canvas wins
        host.Click(At(0, 400));    // nothing there
        Assert.Equal(["Front", "Back", "Back", "Popup"], log);
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("not interactable")]
    [InlineData("button disabled")]
    [InlineData("group not interactable")]
    [InlineData("blocked")]
    [InlineData("released elsewhere")]
    public void Clicks_that_must_not_reach_a_button(string why)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var (button, clicks) = ClickButton(canvas.transform, "Button", Vector2.Zero, new(200, 100));
        // Shares the log, so a press on one button released over the other must not count as a
        // click for either of them.
        ClickButton(canvas.transform, "Other", new(0, 300), new(200, 100), clicks);
        switch (why)
        {
            case "hidden": button.gameObject.SetActive(false); break;
            case "not interactable": button.interactable = false; break;
            case "button disabled": button.enabled = false; break;
            case "group not interactable": button.gameObject.AddComponent<CanvasGroup>().interactable = false; break;
            // A fully transparent image is not drawn but still catches the pointer, so it blocks
            // the button beneath it.
            case "blocked": Fill(Centered("Shade", canvas.transform, Vector2.Zero, new(400, 400)), new Color(0, 0, 0, 0)); break;
        }
        host.Step();

        if (why == "released elsewhere")
        {
            host.PointerDown(At(0, 0));
            // This frame handles the press before the pointer moves away, so the release arrives
            // as a separate, later event.
            host.Step();
            host.PointerMove(At(0, 300));
            host.PointerUp();
            host.Step();
        }
        else host.Click(At(0, 0));
        // One more frame, so that a click delivered late would still show up in the list.
        host.Step();
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_hidden_in_the_frame_it_is_clicked_takes_no_click_and_a_see_through_image_lets_clicks_pass()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var (button, clicks) = ClickButton(canvas.transform, "Button", Vector2.Zero, new(200, 100));
        var glass = Fill(Centered("Glass", canvas.transform, Vector2.Zero, new(400, 400)), new Color(1, 1, 1, 0.2f));
        // With this off the pane is still drawn, but the pointer passes through to the button
        // beneath.
        glass.raycastTarget = false;
        host.Step();

        Assert.False(EventSystem.IsPointerOverUI);
        host.PointerMove(At(0, 0));
        Assert.True(EventSystem.IsPointerOverUI);
        host.Click(At(0, 0));
        Assert.Equal(["Button"], clicks);

        host.PointerDown(At(0, 0));
        // The press gets a frame of its own, leaving a gap before the release in which the button
        // can be hidden.
        host.Step();
        button.gameObject.SetActive(false); // after it was drawn, before the release is handled
        host.PointerUp();
        host.Step();
        Assert.Single(clicks);
        // The glass is still under the pointer, but an image that is no raycast target does not
        // count as UI.
        Assert.False(EventSystem.IsPointerOverUI);
    }

    [Fact]
    public void Held_buttons_draw_with_the_pressed_tint_and_disabled_ones_faded()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var (button, _) = ClickButton(canvas.transform, "Button", Vector2.Zero, new(200, 100));
        host.Step();
        // The button's image is white, so the colour drawn is the state's tint itself.
        Assert.Equal(Color.white, Fills(host)[0].color);

        host.PointerDown(At(0, 0));
        host.Step();
        Assert.True(EventSystem.pointerPressedOnUI);
        Assert.Equal(button.colors.pressedColor, Fills(host)[0].color);
        host.PointerUp();
        // Moved off the button so that the next frame shows its resting colour, with neither press
        // nor pointer on it.
        host.PointerMove(At(0, 400));
        host.Step();
        Assert.Equal(Color.white, Fills(host)[0].color);

        button.interactable = false;
        host.Step();
        Assert.Equal(0.5f, Fills(host)[0].color.a, 3);
    }

    /// <summary>
    /// The counters belong to the instance, so they tell whether a click reached the copy's screen
    /// or the template's. One handler is public and the other private, to suit the two ways of
    /// adding a listener below.
    /// </summary>
    private sealed class StoreScreen : Behaviour
    {
        public Button btnClose;
        public Button btnBuy;
        public int closed, bought;
        public void OnClickClose() => closed++;
        private void OnClickBuy() => bought++;
    }

    [Fact]
    public void Copies_of_a_screen_template_keep_their_own_listeners_and_lay_out_like_the_template()
    {
        using var host = new HeadlessHost(540, 960);
        var uiRoot = MakeCanvas("UI", constantScale: null);
        var template = GameObject.CreateTemplate("UI Store");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var screen = template.AddComponent<StoreScreen>();
        var close = Centered("Close", template.transform, new(0, 600), new(200, 100));
        Fill(close, Color.white);
        screen.btnClose = close.gameObject.AddComponent<Button>();
        // The delegate is bound to the template's screen; a copy has to bind it to its own screen,
        // or clicks would count on the template.
        screen.btnClose.onClick.AddListener(screen.OnClickClose);
        var buy = Centered("Buy", template.transform, new(0, -600), new(200, 100));
        Fill(buy, Color.white);
        screen.btnBuy = buy.gameObject.AddComponent<Button>();
        // Registered by target and name, which reaches the private method; its target has to move
        // to the copy as well.
        screen.btnBuy.onClick.AddListener(screen, "OnClickBuy");

        var a = GameObject.Instantiate(template, uiRoot.transform, true).GetComponent<StoreScreen>()!;
        host.Step();
        var closeAt = a.btnClose.GetComponent<RectTransform>()!.GetScreenRect();
        // At factor 0.5 the offset of 600 units is 300 pixels and the size is 100 × 50, so the top
        // is at 480 - 300 - 25 = 155.
        AssertRect(new Rect(270 - 50, 480 - 300 - 25, 100, 50), closeAt);

        host.Click(closeAt.center);
        host.Click(a.btnBuy.GetComponent<RectTransform>()!.GetScreenRect().center);
        Assert.Equal((1, 1), (a.closed, a.bought));
        Assert.Equal((0, 0), (screen.closed, screen.bought));

        // Added to this copy alone; the counts below must stay at 1 in the template and in the
        // next copy.
        a.btnClose.onClick.AddListener(() => { });
        Destroy(a.gameObject);
        var b = GameObject.Instantiate(template, uiRoot.transform, true).GetComponent<StoreScreen>()!;
        host.Step();
        Assert.Equal(1, b.btnClose.onClick.listenerCount);
        Assert.Equal(1, screen.btnClose.onClick.listenerCount);
        host.Click(closeAt.center);
        // The new copy lies in the same place, so the old rect's centre hits it. The destroyed
        // copy's counter stays at 1 from before.
        Assert.Equal((1, 1, 0), (b.closed, a.closed, screen.closed));
    }

    private static void Destroy(GameObject go) => GameObject.Destroy(go);

    /// <summary>
    /// Nine glyphs of 11 px take 99 of the 100 px, so "aaaa bbbb" fits and "cccc", 44 px wide, goes
    /// to a second line. Centred, the lines start at (100 - 99) / 2 = 0.5 and (100 - 44) / 2 = 28,
    /// and the 40 px block starts at (100 - 40) / 2 = 30. At the lower right the same free space
    /// comes before the text: 1 and 56 across, 60 down.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f, 0f, 20f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 30f, 28f, 50f)]
    [InlineData(TextAnchor.LowerRight, 1f, 60f, 56f, 80f)]
    public void Labels_wrap_to_their_width_and_align_in_their_box(TextAnchor anchor, float x1, float y1, float x2, float y2)
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var rt = Centered("Label", canvas.transform, Vector2.Zero, new(100, 100));
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = 20; // estimated glyphs: 11 px wide, 20 px high
        label.alignment = anchor;
        label.text = "aaaa bbbb cccc";
        host.Step();

        var box = rt.GetScreenRect();
        var lines = host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["aaaa bbbb", "cccc"], lines.Select(l => l.text));
        Assert.Equal(box.x + x1, lines[0].rect.x, 2);
        Assert.Equal(box.y + y1, lines[0].rect.y, 2);
        Assert.Equal(box.x + x2, lines[1].rect.x, 2);
        Assert.Equal(box.y + y2, lines[1].rect.y, 2);
    }

    /// <summary>
    /// Words move to the next line whole, the space before a break is dropped, and a word too long
    /// for the box is cut where it overflows: nine Latin glyphs of 11 px fit in 100 px. Five
    /// Chinese characters fit, as a full-width glyph is as wide as the font size. A box of width 0
    /// is not wrapped at all, as otherwise no glyph would fit.
    /// </summary>
    [Theory]
    [InlineData("AD FAILED TO LOAD! \n:(", 100, false, new[] { "AD FAILED", "TO LOAD!", ":(" }, 20f)]
    [InlineData("abcdefghijkl", 100, false, new[] { "abcdefghi", "jkl" }, 20f)]
    [InlineData("测试测试测试", 100, false, new[] { "测试测试测", "试" }, 20f)]
    [InlineData("no wrap here at all", 100, true, new[] { "no wrap here at all" }, 20f)]
    [InlineData("a box of no size still shows", 0, false, new[] { "a box of no size still shows" }, 20f)]
    public void Line_breaks_and_overlong_words(string text, float width, bool noWrap, string[] expected, float size)
    {
        using var host = new HeadlessHost(540, 960);
        var rt = Centered("Label", MakeCanvas().transform, Vector2.Zero, new(width, 200));
        var label = rt.gameObject.AddComponent<Text>();
        label.fontSize = (int)size;
        label.wrap = !noWrap;
        label.text = text;
        host.Step();
        Assert.Equal(expected, host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Text).Select(c => c.text));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_box()
    {
        using var host = new HeadlessHost(540, 960);
        // The size is chosen in canvas units and scaled for drawing afterwards. Glyphs are
        // estimated at 0.55 of the size, so 14 of them take 192.5 units at 25 but 200.2 at 26,
        // just over the 200 available; the drawn size is then 12.5 pixels.
        var rt = Centered("Label", MakeCanvas(constantScale: 0.5f).transform, Vector2.Zero, new(200, 40));
        var label = rt.gameObject.AddComponent<Text>();
        label.text = "aaaa bbbb cccc";
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 5;
        label.resizeTextMaxSize = 60;
        host.Step();
        // One line of 14 glyphs fits 200 units up to size 25; two lines would need size 20 or less.
        var line = Assert.Single(host.drawList.Commands, c => c.kind == DrawCommandKind.Text);
        Assert.Equal(25f * 0.5f, line.fontSize, 3);
    }

    [Fact]
    public void Images_size_fit_fill_and_turn()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var tex = new Texture2D(64, 32);
        var sprite = Sprite.Create(tex);

        var native = Widget("Native", canvas.transform, new(0.5f, 0.5f), new(0.6f, 0.6f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        native.sprite = sprite;
        native.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), native.rectTransform.sizeDelta);
        // The anchors started apart; they must be brought together, or the sprite's size would be
        // added to the span between them.
        Assert.Equal(native.rectTransform.anchorMin, native.rectTransform.anchorMax);

        var fit = Centered("Fit", canvas.transform, Vector2.Zero, new(200, 200)).gameObject.AddComponent<Image>();
        fit.sprite = sprite;
        // A 2:1 sprite in a square of 200 is limited by its width, giving 200 × 100 centred in the
        // box.
        fit.preserveAspect = true;

        var bar = Widget("Bar", canvas.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0.5f), new(200, 20), new(-100, 0)).gameObject.AddComponent<Image>();
        bar.type = ImageType.Filled;
        // A quarter of 200 leaves 50 units, measured from the left edge. The bar has no sprite, so
        // it is drawn as a plain filled rect.
        bar.fillAmount = 0.25f;

        var turned = Centered("Turned", canvas.transform, new(0, 300), new(100, 50)).gameObject.AddComponent<Image>();
        turned.sprite = sprite;
        turned.transform.localEulerAngles = new Vector3(0, 0, 90); // counter-clockwise on screen

        var scaledToZero = Centered("Empty", canvas.transform, Vector2.Zero, new(200, 20)).gameObject.AddComponent<Image>();
        scaledToZero.transform.localScale = new Vector3(0, 1, 1); // a progress bar at 0 draws nothing
        host.Step();

        var cmds = Fills(host);
        Assert.Equal(4, cmds.Count);
        AssertRect(new Rect(270 - 32, 480 - 16, 64, 32), cmds[0].rect);
        AssertRect(new Rect(270 - 100, 480 - 50, 200, 100), cmds[1].rect);
        Assert.Equal(DrawCommandKind.FillRect, cmds[2].kind);
        AssertRect(new Rect(170, 470, 50, 20), cmds[2].rect);
        Assert.Equal(DrawCommandKind.Image, cmds[3].kind);
        // Angles in the draw list run the other way, because its y axis points down; a
        // counter-clockwise 90 becomes -90.
        Assert.Equal(-90f, cmds[3].rotation, 3);
        Assert.Equal(new Vector2(270, 180), cmds[3].pivot);
        // The rect is given unrotated, 100 × 50 around the pivot at 270,180; the rotation is
        // applied separately.
        AssertRect(new Rect(220, 155, 100, 50), cmds[3].rect);
    }

    [Fact]
    public void Masks_clip_drawing_and_clicks_groups_fade_and_pass_clicks_and_a_layer_above_covers()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var (under, clicks) = ClickButton(canvas.transform, "Under", new(0, -200), new(100, 100));
        var view = Centered("View", canvas.transform, Vector2.Zero, new(200, 200));
        view.gameObject.AddComponent<RectMask2D>();
        // Covers y from 50 to 250, while the view ends at 100. A click at 150 is thus inside the
        // button but clipped away, and one at 90 is in the part that shows.
        ClickButton(view.transform, "Overflowing", new(0, 150), new(100, 200), clicks); // sticks out above the view
        var faded = Centered("Faded", canvas.transform, new(0, -200), new(300, 300));
        Fill(faded, Color.white);
        var group = faded.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0.5f;
        // The faded image lies over the Under button; with this off, clicks go through the whole
        // group to what is beneath.
        group.blocksRaycasts = false;
        host.Step();

        var clip = Assert.Single(host.drawList.Commands, c => c.kind == DrawCommandKind.PushClip);
        AssertRect(new Rect(170, 380, 200, 200), clip.rect);
        // The faded image is last in the hierarchy and so last in the list; the group's alpha
        // halves its own alpha of 1.
        Assert.Equal(0.5f, Fills(host)[^1].color.a, 3);

        host.Click(At(0, 150));   // the overflowing part, outside the mask
        host.Click(At(0, 90));    // inside it
        host.Click(At(0, -200));  // through the group that lets clicks pass
        Assert.Equal(["Overflowing", "Under"], clicks);

        var module = host.world.GetModule<CanvasModule>();
        // The test is given window pixels with y down: the point 200 units below the middle is at
        // 480 + 200 = 680, past 600, and so counts as covered.
        module.coveredAbove = p => p.Y > 600; // a window of the GUI over the lower part
        host.PointerMove(At(0, -200));
        Assert.True(EventSystem.IsPointerOverUI);
        host.Click(At(0, -200));
        // A covered point still reports the pointer as over UI, yet the click reaches no button,
        // so the count stays at two.
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_outlined_labels_ring_themselves()
    {
        using var host = new HeadlessHost(540, 960);
        var canvas = MakeCanvas();
        var img = Centered("Button", canvas.transform, Vector2.Zero, new(200, 100)).gameObject.AddComponent<Image>();
        img.sprite = Sprite.Create(new Texture2D(64, 32));
        img.type = ImageType.Sliced;
        img.sliceBorder = new Vector4(8, 4, 8, 12); // left, bottom, right, top
        var label = Centered("Label", canvas.transform, new(0, 300), new(200, 50)).gameObject.AddComponent<Text>();
        label.text = "GO";
        label.color = Color.white;
        var outline = label.gameObject.AddComponent<Outline>();
        outline.effectColor = Color.black;
        outline.effectDistance = new Vector2(2, -2);
        host.Step();

        var cells = host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Image).ToList();
        // Cells run row by row from the bottom left, so index 4 is the middle and 8 the top right
        // corner. The whole image covers 170 to 370 across and 430 to 530 down.
        Assert.Equal(9, cells.Count);
        // Bottom-left corner: 8 x 4 units from the sprite's bottom-left pixels.
        AssertRect(new Rect(170, 530 - 4, 8, 4), cells[0].rect);
        AssertRect(new Rect(0, 28, 8, 4), cells[0].source);
        // The middle stretches; the top-right corner keeps its size.
        AssertRect(new Rect(178, 442, 184, 84), cells[4].rect);
        // The borders take 16 of 64 pixels across and 16 of 32 down, leaving 48 × 16 of the sprite
        // to fill 184 × 84 on screen.
        AssertRect(new Rect(8, 12, 48, 16), cells[4].source);
        AssertRect(new Rect(362, 430, 8, 12), cells[8].rect);
        AssertRect(new Rect(56, 0, 8, 12), cells[8].source);

        var texts = host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Text).ToList();
        // Four copies in the outline colour come first and the label itself last, so it lies on
        // top of them.
        Assert.Equal(5, texts.Count);
        Assert.All(texts.Take(4), t => Assert.Equal(Color.black, t.color));
        Assert.Equal(Color.white, texts[4].color);
        Assert.Equal(4, texts.Take(4).Select(t => t.rect.position).Distinct().Count());
        // Each copy is off by 2 on both axes, and the four positions differ, so together they
        // stand at the four diagonal corners around the label.
        Assert.All(texts.Take(4), t =>
        {
            Assert.Equal(2f, MathF.Abs(t.rect.x - texts[4].rect.x), 3);
            Assert.Equal(2f, MathF.Abs(t.rect.y - texts[4].rect.y), 3);
        });
    }
}
