/*
 * Drives the immediate-mode GUI through a headless host and checks clicks, selection, scrolling,
 * clipping and text drawing. A test makes an EngineFixture, hands its GUI code to a Painter, then
 * steps frames and feeds pointer input between them. Results are read from three places: variables
 * the GUI code captured, the GuiModule's records and the host's draw list. Records and draw
 * commands come from painted frames, so a test steps the host before it reads them.
 */
using System.Numerics;
using Engine.Gui;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Tests;

public class GuiControlTests
{
    /// <summary>Runs a test's GUI code in every pass.</summary>
    private sealed class Painter : Behaviour
    {
        public Action? draw;
        protected override void OnGUI() => draw?.Invoke();
    }

    /// <summary>
    /// The draw action is assigned after AddComponent returns, which is why OnGUI tolerates null.
    /// Callers create the fixture first, so that there is a world for the object to join.
    /// </summary>
    private static Painter Paint(Action draw)
    {
        var p = new GameObject("Painter").AddComponent<Painter>();
        p.draw = draw;
        return p;
    }

    private static GuiModule Gui(EngineFixture f) => f.host.world.FindModule<GuiModule>()!;

    private static Vector2 Centre(Rect r) => r.center;

    /// <summary>
    /// At scale 0.5 the button's 100 to 200 range covers window pixels 50 to 100, so a click at 75
    /// hits and one at 150 misses. The frames stepped while held and after the release would expose
    /// a button that fires on the press or more than once.
    /// </summary>
    [Theory]
    [InlineData(1f, 150f, 150f, 150f, 150f, 1)]  // pressed and released on the button
    [InlineData(1f, 150f, 150f, 300f, 300f, 0)]  // dragged off before the release
    [InlineData(1f, 300f, 300f, 150f, 150f, 0)]  // pressed elsewhere, released on it
    [InlineData(0.5f, 75f, 75f, 75f, 75f, 1)]    // a scaled GUI hits in window pixels
    [InlineData(0.5f, 150f, 150f, 150f, 150f, 0)]
    public void Button_fires_once_on_a_release_over_it(float scale, float downX, float downY, float upX, float upY, int expected)
    {
        using var f = new EngineFixture();
        int clicks = 0;
        Paint(() =>
        {
            GUI.scale = scale;
            if (GUI.Button(new Rect(100, 100, 100, 100), "<size=20>Go</size>")) clicks++;
        });
        f.host.Step();
        f.host.PointerDown(new Vector2(downX, downY));
        f.host.Step(3);
        f.host.PointerMove(new Vector2(upX, upY));
        f.host.Step();
        f.host.PointerUp();
        f.host.Step(5);
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// The press and the release are both queued before any frame runs. They are taken on
    /// successive frames, so two steps are needed for the click to complete.
    /// </summary>
    [Fact]
    public void Press_and_release_within_one_frame_is_a_click()
    {
        using var f = new EngineFixture();
        int clicks = 0;
        Paint(() => { if (GUI.Button(new Rect(0, 0, 50, 50), "x")) clicks++; });
        f.host.PointerDown(new Vector2(10, 10));
        f.host.PointerUp();
        f.host.Step(2);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// No frame runs between the pointer move and the question, so the answer must combine the
    /// current pointer with the areas left by the last painted frame.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, true)]     // on the window
    [InlineData(150f, 250f, true)]   // on the button outside it
    [InlineData(300f, 300f, false)]
    public void Pointer_over_a_window_or_control_belongs_to_the_gui(float x, float y, bool over)
    {
        using var f = new EngineFixture();
        Assert.False(GUI.IsPointerOverGui()); // no GUI yet
        Paint(() =>
        {
            GUI.Window(0, new Rect(0, 0, 100, 100), _ => GUILayout.Label("text"), "W");
            GUI.Button(new Rect(100, 200, 100, 100), "B");
        });
        f.host.Step();
        f.host.PointerMove(new Vector2(x, y));
        Assert.Equal(over, GUI.IsPointerOverGui());
    }

    /// <summary>
    /// Five texts in three columns put cells 0 to 2 on the first row and 3 and 4 on the second. The
    /// index returned is fed back in on the next pass, so after the click on E another frame is
    /// stepped before its record is checked as selected.
    /// </summary>
    [Fact]
    public void Selection_grid_selects_the_cell_clicked_and_draws_it_selected()
    {
        using var f = new EngineFixture();
        string[] texts = ["A", "B", "C", "D", "E"];
        int selected = 0;
        Paint(() => GUI.Window(0, new Rect(10, 10, 400, 300), _ => selected = GUILayout.SelectionGrid(selected, texts, 3), "W"));
        f.host.Step();
        var cells = Gui(f).records.Where(r => r.kind == GuiRecordKind.GridCell).ToList();
        Assert.Equal(texts, cells.Select(c => c.text));
        Assert.Equal([true, false, false, false, false], cells.Select(c => c.selected));
        Assert.Equal(cells[0].rect.y, cells[2].rect.y);
        Assert.True(cells[3].rect.y > cells[0].rect.y); // the fourth starts a second row

        f.host.Click(Centre(cells[4].rect));
        Assert.Equal(4, selected);
        f.host.Step();
        Assert.True(Gui(f).records.Single(r => r.text == "E").selected);

        f.host.Click(new Vector2(5, 5)); // outside every cell
        Assert.Equal(4, selected);
    }

    /// <summary>
    /// A window with one button above a scroll view of numbered labels. The position is passed in
    /// and stored back on each pass, so tests can read it between frames, and changing the label
    /// count takes effect at the next paint. The constructor steps one frame, so records and clips
    /// exist as soon as it returns.
    /// </summary>
    private sealed class ScrollFixture : IDisposable
    {
        public readonly EngineFixture f = new();
        public Vector2 pos;
        public int labels = 100;
        public readonly Rect window = new(0, 0, 300, 400);

        public ScrollFixture(Vector2 start)
        {
            pos = start;
            Paint(() => GUI.Window(1, window, _ =>
            {
                GUILayout.Button("top");
                pos = GUILayout.BeginScrollView(pos, false, true);
                for (int i = 0; i < labels; i++) GUILayout.Label($"line {i}");
                GUILayout.EndScrollView();
            }, "Scroll"));
            f.host.Step();
        }

        public List<GuiRecord> Labels => Gui(f).records.Where(r => r.kind == GuiRecordKind.Label).ToList();
        /// <summary>
        /// The last clip pushed is the scroll view's, because it opens inside the window and
        /// nothing else is painted after it.
        /// </summary>
        public DrawCommand ViewClip => f.host.drawList.Commands.Where(c => c.kind == DrawCommandKind.PushClip).Last();
        public void Dispose() => f.Dispose();
    }

    [Fact]
    public void Scroll_view_draws_only_what_its_clip_shows()
    {
        using var s = new ScrollFixture(Vector2.Zero);
        var clip = s.ViewClip.rect;
        var labels = s.Labels;
        Assert.Equal("line 0", labels[0].text);
        Assert.InRange(labels.Count, 2, 40); // 100 lines laid out, a screenful drawn
        Assert.All(labels, l => Assert.True(l.rect.yMax > clip.y && l.rect.y < clip.yMax));
        Assert.True(clip.yMax <= s.window.yMax);

        var cmds = s.f.host.drawList.Commands;
        // An unmatched push would leave later drawing cut to this view's area.
        Assert.Equal(cmds.Count(c => c.kind == DrawCommandKind.PushClip), cmds.Count(c => c.kind == DrawCommandKind.PopClip));
    }

    [Fact]
    public void Wheel_scrolls_over_the_view_and_stops_at_the_ends()
    {
        using var s = new ScrollFixture(Vector2.Zero);
        var clip = s.ViewClip.rect;
        var skin = Gui(s.f).skin;

        Input.State.pointerPosition = new Vector2(clip.x + 10, clip.y + 10);
        Input.State.scrollDelta = new Vector2(0, -1); // one notch towards the end
        s.f.host.Step();
        Assert.Equal(skin.wheelLines * skin.fontSize, s.pos.Y, 3);
        s.f.host.Step();
        Assert.Equal("line 2", s.Labels[0].text); // 42 units down, lines 18 apart: line 2 is cut at the top

        // Far more notches than the content is long, so the position has to be clamped to the end,
        // where the last line is wholly visible.
        Input.State.scrollDelta = new Vector2(0, -1000);
        s.f.host.Step();
        float max = s.pos.Y;
        Assert.True(max > 0);
        s.f.host.Step();
        Assert.Equal("line 99", s.Labels[^1].text);
        Assert.True(s.Labels[^1].rect.yMax <= clip.yMax + 0.01f);

        Input.State.scrollDelta = new Vector2(0, 1000);
        s.f.host.Step();
        Assert.Equal(0f, s.pos.Y);

        Input.State.pointerPosition = new Vector2(clip.xMax + 50, clip.y + 10); // outside the view
        // Scrolling towards the end is the direction that could move the view from 0, so a
        // position still at 0 means the wheel was ignored and not merely clamped.
        Input.State.scrollDelta = new Vector2(0, -1);
        s.f.host.Step();
        Assert.Equal(0f, s.pos.Y);
    }

    [Fact]
    public void Dragging_the_thumb_to_the_bottom_shows_the_last_line()
    {
        using var s = new ScrollFixture(Vector2.Zero);
        var clip = s.ViewClip.rect;
        // The bar lies just right of the clip, and at position 0 its thumb is at the top, so a
        // press 5 units down lands on it. The move then goes 500 past the bottom to show that
        // overshooting stops at the end.
        float barX = clip.xMax + Gui(s.f).skin.scrollbarWidth / 2f;
        s.f.host.PointerDown(new Vector2(barX, clip.y + 5));
        s.f.host.Step();
        s.f.host.PointerMove(new Vector2(barX, clip.yMax + 500));
        s.f.host.Step(2);
        s.f.host.PointerUp();
        s.f.host.Step();
        Assert.Equal("line 99", s.Labels[^1].text);
    }

    /// <summary>
    /// Both cases start with 100 labels, so the first check sees 50 kept after one frame. Dropping
    /// to 3 labels leaves about 54 units of content, less than the view, so the furthest position
    /// becomes 0. Two frames are stepped because the new height is known only once the labels have
    /// been laid out.
    /// </summary>
    [Theory]
    [InlineData(100, 50f, true)]   // long content keeps the position it started with
    [InlineData(3, 50f, false)]    // short content clamps it back to the top once measured
    public void Starting_position_is_kept_until_the_content_says_otherwise(int labels, float start, bool kept)
    {
        using var s = new ScrollFixture(new Vector2(0, start));
        Assert.Equal(start, s.pos.Y);
        s.labels = labels;
        s.f.host.Step(2);
        Assert.Equal(kept ? start : 0f, s.pos.Y);
    }

    /// <summary>
    /// The exception skips EndScrollView and the window's own end, so the GUI has to unwind both.
    /// The second painter runs in the same frames and would inherit any clip or layout left open.
    /// </summary>
    [Fact]
    public void Content_that_throws_leaves_no_clip_or_layout_open()
    {
        using var f = new EngineFixture();
        Rect after = default;
        Paint(() =>
        {
            GUI.Window(0, new Rect(0, 0, 200, 200), _ =>
            {
                GUILayout.BeginScrollView(Vector2.Zero, false, true);
                GUILayout.Label("inside");
                throw new InvalidOperationException("boom");
            }, "W");
        });
        Paint(() => { GUILayout.Label("after"); after = Gui(f).records[^1].rect; });
        f.host.Step(2);
        Assert.Contains(f.logs, l => l.type == LogType.Exception && l.text.Contains("boom"));
        var cmds = f.host.drawList.Commands;
        Assert.Equal(cmds.Count(c => c.kind == DrawCommandKind.PushClip), cmds.Count(c => c.kind == DrawCommandKind.PopClip));
        Assert.Equal(new Vector2(0, 0), after.position); // laid out on the screen, not inside the broken window
    }

    /// <summary>
    /// Each run becomes its own text command. Scale 0.5 turns size 50 into 25 and x 100 into 50,
    /// and the second run is white again because the colour tag closed before it.
    /// </summary>
    [Fact]
    public void Labels_draw_their_runs_as_coloured_text_in_window_pixels()
    {
        using var f = new EngineFixture();
        Paint(() =>
        {
            GUI.scale = 0.5f;
            GUI.Label(new Rect(100, 100, 600, 200), "<color=#FF0000><size=50>5:</size></color><size=50>测试</size>");
        });
        f.host.Step();
        var texts = f.host.drawList.Commands.Where(c => c.kind == DrawCommandKind.Text).ToList();
        Assert.Equal(["5:", "测试"], texts.Select(t => t.text));
        Assert.All(texts, t => Assert.Equal(25f, t.fontSize));
        Assert.Equal(Color.FromBytes(255, 0, 0), texts[0].color);
        Assert.Equal(Color.white, texts[1].color);
        Assert.Equal(50f, texts[0].rect.x);
        Assert.True(texts[1].rect.x > texts[0].rect.x);
    }

    /// <summary>
    /// At least 6000 different texts pass through, so a limit of 4200 can hold only if old entries
    /// are dropped. The label that stays the same must still be drawn after that.
    /// </summary>
    [Fact]
    public void Texts_that_change_every_frame_do_not_pile_up_in_the_layout_cache()
    {
        using var f = new EngineFixture();
        int n = 0;
        Paint(() =>
        {
            GUILayout.Label("steady");
            GUILayout.Label($"frame {n++}");
        });
        f.host.Step(6000);
        Assert.InRange(Gui(f).cachedTexts, 2, 4200);
        Assert.Contains(Gui(f).records, r => r.text == "steady");
    }
}
