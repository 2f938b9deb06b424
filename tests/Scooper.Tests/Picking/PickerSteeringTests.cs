/*
 * Measures how far the picker moves sideways in a physics step for a given drag, key or stick
 * position, and where it stops. Drag gives the basic gesture: press, one step to register the
 * touch, move, one more step. A drag counts as a share of the window's width per step, with 1 %
 * worth 4.2 units a second, capped at 10, so the expected distances are that speed times 0.02 s.
 * Later tests look for the limit at the road's edge, which depends on the picker's size, and
 * compare it with the meshes as drawn.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>Steering by drag and by keys, measured per physics step.</summary>
public class PickerSteeringTests
{
    /// <summary>
    /// The middle of the 540 pixel wide default screen.
    /// </summary>
    private static readonly Vector2 Start = new(270f, 600f);

    /// <summary>Presses at <see cref="Start"/>, lets the touch's first step pass, then drags by <paramref name="delta"/> within one step.</summary>
    private static void Drag(PickerWorld w, Vector2 delta)
    {
        w.f.host.PointerDown(Start);
        w.Steps(1);
        // The whole movement falls within one step, so delta is also the pixels per step that the
        // picker sees.
        w.f.host.PointerMove(Start + delta);
        w.Steps(1);
    }

    /// <summary>
    /// The limit is strict and ignores direction and vertical movement: 5 pixels do not start the
    /// run, 5.5 do, and 80 straight down do not.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, false)]
    [InlineData(-5f, 0f, false)]
    [InlineData(5.5f, 0f, true)]
    [InlineData(-6f, 0f, true)]
    [InlineData(0f, 80f, false)] // straight down the screen
    public void The_run_starts_with_the_first_sideways_drag_of_more_than_5_pixels_in_one_step(float dx, float dy, bool starts)
    {
        using var w = new PickerWorld();
        float x0 = w.picker.transform.position.X;
        Drag(w, new Vector2(dx, dy));
        Assert.Equal(starts, w.picker.play);
        Assert.Equal(starts, w.game.IsPlaying());
        if (dx == 0f) Assert.Equal(x0, w.picker.transform.position.X);
    }

    /// <summary>
    /// A new touch has no earlier point to measure from. Taking the last touch's end instead would
    /// throw the picker sideways on the first step.
    /// </summary>
    [Fact]
    public void The_first_step_of_a_touch_never_moves_the_picker()
    {
        using var w = new PickerWorld();
        w.f.host.PointerDown(new Vector2(500f, 100f)); // far from where any earlier touch ended
        w.Steps(1);
        Assert.Equal(Vector2.Zero, w.picker.DeltaPos);
        Assert.Equal(0f, w.picker.transform.position.X);
        Assert.False(w.picker.play);
    }

    /// <summary>
    /// Even the smallest row is over the cap: 30 of 540 pixels is 5.6 %, which would be 23 units a
    /// second. All rows therefore move 0.2 in the step.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(400f)]
    [InlineData(-2000f)]
    public void Dragging_fast_moves_at_10_units_a_second_at_most(float dx)
    {
        using var w = new PickerWorld();
        Drag(w, new Vector2(dx, 0f));
        Assert.Equal(MathF.Sign(dx) * 10f * Time.fixedDeltaTime, w.picker.transform.position.X, 1e-5f);
    }

    /// <summary>
    /// Covers frames that fall between physics steps. The drag read there must show at once as a
    /// drawing offset, and the following step must move the picker by that same amount, neither
    /// dropping the drag nor counting it twice.
    /// </summary>
    [Fact]
    public void A_drag_read_in_a_frame_without_a_step_is_drawn_where_the_next_step_puts_the_picker()
    {
        using var w = new PickerWorld();
        var smoothing = w.f.host.world.GetModule<DrawSmoothing>();
        smoothing.Prepare(w.f.host.world); // as a window does
        Drag(w, new Vector2(20f, 0f));
        Assert.True(w.picker.play);
        // Frames of a 60 Hz window: one in six runs no step.
        var at = Start + new Vector2(20f, 0f);
        // Twelve frames hold two rounds of six, so a frame without a step must turn up.
        for (int frames = 0; frames < 12; frames++)
        {
            // If fixedTime is unchanged after the frame, no step ran in it.
            float steppedAt = Time.fixedTime;
            // 12 pixels are 2.2 % of the width, or 9.3 units a second, which stays under the cap
            // so that no part of the drag is cut off.
            at += new Vector2(12f, 0f);
            w.f.host.PointerMove(at);
            w.f.host.Frame(1f / 60f);
            smoothing.Prepare(w.f.host.world);
            float lead = smoothing.Offset(w.picker.transform).X, x = w.picker.transform.position.X;
            if (Time.fixedTime != steppedAt)
            {
                // After a step the picker already stands where the drag put it, so there is
                // nothing left to draw ahead.
                Assert.Equal(0f, lead);
                continue;
            }
            Assert.True(lead > 0f, "the drag of a frame without a step was not drawn");
            // Held still for a frame, the next steps take that drag and no more.
            w.f.host.Frame(1f / 60f);
            Assert.Equal(x + lead, w.picker.transform.position.X, 1e-4f);
            return;
        }
        Assert.Fail("no frame ran without a step");
    }

    /// <summary>
    /// The same 1 % is 5.4 pixels on the narrowest screen and 14.4 on the widest, and both move the
    /// picker 0.084.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1440, 900)]
    public void The_same_drag_in_percent_of_the_screen_steers_equally_fast_on_any_width(int width, int height)
    {
        using var w = new PickerWorld();
        Screen.SetSize(width, height);
        Screen.SetDisplaySize(width, height);
        Drag(w, new Vector2(0.01f * width, 0f)); // 1 % of the width: 4.2 units a second
        Assert.Equal(4.2f * Time.fixedDeltaTime, w.picker.transform.position.X, 1e-5f);
    }

    [Fact]
    public void On_the_desktop_the_drag_is_measured_on_the_window_not_on_the_monitor_around_it()
    {
        using var w = new PickerWorld();
        Screen.SetSize(540, 960);
        Screen.SetDisplaySize(1920, 1080);
        // 8.1 pixels are 1.5 % of the 540 wide window but only 0.42 % of the 1920 wide monitor,
        // which would give about 1.8 units a second instead of 6.3.
        Drag(w, new Vector2(5.4f * 1.5f, 0f)); // 1.5 % of the window: 6.3 units a second
        Assert.Equal(6.3f * Time.fixedDeltaTime, w.picker.transform.position.X, 1e-5f);
    }

    /// <summary>
    /// A start x and a drag (in pixels) whose one step lands exactly on <paramref name="edge"/>, worked out as the
    /// picker works it out. Not every step can land on every edge in floats, so a few drags are tried.
    /// </summary>
    private static (float x, float dx) OneStepShort(PickerWorld w, float edge)
    {
        // Starts at 6 because a drag of 5 pixels or fewer does not start the run. At the default
        // width the speed reaches its cap from 13 pixels on, so it is the smaller drags that offer
        // different steps.
        for (int px = 6; px < 40; px++)
        {
            float dx = MathF.Sign(edge) * px;
            // Must keep the picker's own formula and order of operations, as the test depends on
            // the last bit of the result.
            float s = MathF.Min(MathF.Abs(w.picker.thrust * dx * 100f / Screen.width), Picker.MaxSideSpeed);
            float step = MathF.Sign(edge) * s * Time.fixedDeltaTime;
            float x = edge - step;
            // edge - step is rounded, so adding the step again may miss the edge by a hair. The
            // search goes back eight floats and then tries sixteen neighbours in turn.
            for (int i = 0; i < 8; i++) x = MathF.BitDecrement(x);
            for (int i = 0; i < 16; i++, x = MathF.BitIncrement(x))
                if (x + step == edge) return (x, dx);
        }
        throw new InvalidOperationException($"no step lands exactly on {edge}");
    }

    /// <summary>
    /// The limit itself is out of bounds: a step that would land on it is dropped whole, not
    /// shortened, so the picker stays exactly at x.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(-1, true)]
    public void A_step_landing_exactly_on_the_road_limit_is_rejected(int side, bool grown)
    {
        using var w = new PickerWorld();
        if (grown) Grow(w);
        float edge = side * w.picker.SteerLimit;
        var (x, dx) = OneStepShort(w, edge);
        w.Place(new Vector3(x, 0.3f, 2.83f));
        Drag(w, new Vector2(dx, 0f));
        Assert.Equal(x, w.picker.transform.position.X);
        // The same step the other way is taken.
        w.f.host.PointerMove(Start);
        // Moving the pointer back to Start is the same drag in reverse, which shows that a
        // rejected step does not leave the picker stuck.
        w.Steps(1);
        Assert.True(MathF.Abs(w.picker.transform.position.X) < MathF.Abs(x));
    }

    /// <summary>
    /// The first argument is the size and the second the body's half width. Sizes 0.4 and 0.46 lie
    /// on either side of the threshold of 0.45. A body of half width 1 lowers the limit to
    /// RoadHalfWidth - 1, and one wider than the road gives 0 and not a negative limit.
    /// </summary>
    [Fact]
    public void The_road_limit_for_the_size_is_the_upper_bound_and_a_body_wider_than_the_road_stays_in_the_middle()
    {
        Assert.Equal(Picker.RoadLimit, Picker.SteerLimitFor(0.4f, 0.3f));
        Assert.Equal(Picker.WideRoadLimit, Picker.SteerLimitFor(0.46f, 0.3f));
        Assert.Equal(Picker.RoadHalfWidth - 1f, Picker.SteerLimitFor(0.46f, 1f), 1e-5f);
        Assert.Equal(0f, Picker.SteerLimitFor(0.8f, Picker.RoadHalfWidth + 0.5f));
    }

    /// <summary>The furthest the picker's skin (body and trim) shows across the road, from its meshes as drawn.</summary>
    private static float VisibleEdge(PickerWorld w, int side)
    {
        // Multiplying x by side makes outward positive on both sides, so one maximum serves left
        // and right.
        float edge = 0f;
        foreach (var name in new[] { "Model/Body", "Model/Trim" })
        {
            var r = w.picker.transform.Find(name)!.GetComponent<Engine.Rendering.MeshRenderer>()!;
            var m = r.transform.localToWorldMatrix;
            foreach (var v in r.mesh!.vertices) edge = MathF.Max(edge, side * Vector3.Transform(v, m).X);
        }
        return edge;
    }

    [Theory]
    [InlineData(1, "plain")]
    [InlineData(-1, "plain")]
    [InlineData(1, "stage 3")]
    [InlineData(-1, "stage 3")]
    [InlineData(1, "doubled")]
    [InlineData(-1, "doubled")]
    [InlineData(1, "double blades")]
    public void Dragged_hard_to_a_side_the_picker_stops_with_its_edge_on_the_road(int side, string size)
    {
        using var w = new PickerWorld();
        // "plain" has no case and keeps the starting size. The others wait 0.6 s for the new size
        // to spring in before the drag begins.
        switch (size)
        {
            case "stage 3": Grow(w); break;
            case "doubled": w.picker.SetPowerUp(PowerUp.Type.Scale2x); w.Seconds(0.6f); break;
            case "double blades": w.picker.SetPowerUp(PowerUp.Type.Blade2x); w.Seconds(0.6f); break;
        }
        w.f.host.PointerDown(Start);
        w.Steps(1);
        // 60 steps at the cap would carry the picker 12 units, so it is certainly the edge that
        // stops it.
        for (int i = 1; i <= 60; i++)
        {
            w.f.host.PointerMove(Start + new Vector2(side * 400f * i, 0f)); // far faster than the picker can go
            w.Steps(1);
        }
        float edge = VisibleEdge(w, side);
        Assert.True(edge <= Picker.RoadHalfWidth + 1e-4f, $"{size}: the scoop shows to {edge} across, the road ends at {Picker.RoadHalfWidth}");
        // Stopped by the road's edge, not short of it: within one full-speed step.
        Assert.True(edge > Picker.RoadHalfWidth - Picker.MaxSideSpeed * Time.fixedDeltaTime - 0.01f, $"{size}: stopped at {edge}");
    }

    /// <summary>
    /// Growing lowers the limit while the picker stands near the old one, which leaves it outside.
    /// It must then come back a little per step, even against an outward drag, and never jump.
    /// </summary>
    [Theory]
    [InlineData("stage 3")]
    [InlineData("doubled")]
    public void A_picker_grown_over_the_edge_slides_back_onto_the_road_whatever_the_drag(string size)
    {
        using var w = new PickerWorld();
        float plain = w.picker.SteerLimit;
        // Just inside the plain picker's limit, so that any growth puts it over the edge.
        w.Place(new Vector3(plain - 0.01f, 0.3f, 2.83f));
        w.f.host.PointerDown(Start);
        w.Steps(1);
        if (size == "doubled") w.picker.SetPowerUp(PowerUp.Type.Scale2x);
        else { w.game.stage = 3; w.picker.SetScale(); }
        float x = w.picker.transform.position.X, biggest = 0f;
        for (int i = 1; i <= 60; i++)
        {
            // 3 pixels a step are about 2.3 units a second outward, a pull that the slide back has
            // to win against.
            w.f.host.PointerMove(Start + new Vector2(3f * i, 0f)); // still dragging outward, gently
            w.Steps(1);
            float nx = w.picker.transform.position.X;
            Assert.True(nx <= x, $"step {i}: out from {x} to {nx}");
            biggest = MathF.Max(biggest, x - nx);
            x = nx;
        }
        // Makes sure the limit really shrank; otherwise the picker would have had nothing to slide
        // back from.
        Assert.True(w.picker.SteerLimit < plain - 0.05f);
        // Up to the edge, or a hair inside where the size's spring-in overshot.
        Assert.InRange(x, w.picker.SteerLimit - 0.02f, w.picker.SteerLimit);
        Assert.True(VisibleEdge(w, 1) <= Picker.RoadHalfWidth + 1e-4f);
        Assert.True(biggest <= Picker.MaxSideSpeed * Time.fixedDeltaTime, $"a step of {biggest}: a jump");
    }

    /// <summary>The second stage size, just past the threshold of 0.45.</summary>
    private static void Grow(PickerWorld w)
    {
        // The check at the end guards the callers: without a scale past WideScale they would
        // quietly test the plain picker again.
        w.game.stage = 3;
        w.picker.SetScale();
        w.Seconds(0.6f);
        Assert.True(w.picker.transform.localScale.X > Picker.WideScale);
    }

    /// <summary>
    /// A held key counts as 1.2 % of the width per step, which is 5.04 units a second and 1.008
    /// after ten steps. On a 540 wide screen that is 6.5 pixels, enough to start the run. Letting
    /// go stops the picker at once.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.RightArrow, 1)]
    [InlineData(KeyCode.D, 1)]
    [InlineData(KeyCode.LeftArrow, -1)]
    [InlineData(KeyCode.A, -1)]
    public void The_arrow_keys_and_A_D_steer_as_a_steady_drag_and_start_the_run(KeyCode key, int side)
    {
        using var w = new PickerWorld();
        w.f.host.KeyDown(key);
        w.Steps(10);
        Assert.True(w.picker.play);
        float x = w.picker.transform.position.X;
        Assert.Equal(side * 10 * 4.2f * 1.2f * Time.fixedDeltaTime, x, 1e-4f);
        w.f.host.KeyUp(key);
        w.Steps(5);
        Assert.Equal(x, w.picker.transform.position.X);
    }

    /// <summary>
    /// The stick's full way is worth 2.4 % of the width: 10.08 units a second, cut to the cap of
    /// 10. Half way gives 5.04 and a tenth 1.008.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]     // all the way: the fastest drag
    [InlineData(-0.5f, -5.04f)]
    [InlineData(0.1f, 1.008f)]  // a slight push steers slightly, but starts no run on its own
    public void A_gamepad_stick_steers_as_a_drag_of_its_share_of_the_screen(float axis, float speed)
    {
        using var w = new PickerWorld();
        // Started by hand, because the slightest push would not start a run and the speed is what
        // is measured here.
        w.picker.Play();
        Input.State.steerAxis = axis;
        w.Steps(5);
        Input.State.steerAxis = 0f;
        float x = w.picker.transform.position.X;
        Assert.Equal(speed * 5 * Time.fixedDeltaTime, x, 1e-3f);
        w.Steps(5);
        Assert.Equal(x, w.picker.transform.position.X);
    }

    /// <summary>
    /// Uses the same 5 pixel limit as a drag: the full push is worth about 13 pixels of 540, a
    /// tenth of it about 1.3.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.1f, false)]
    public void A_firm_push_of_the_stick_starts_the_run(float axis, bool starts)
    {
        using var w = new PickerWorld();
        Input.State.steerAxis = axis;
        w.Steps(3);
        // The input state is static, so the stick is let go before the assertion and a failure
        // cannot leave it pushed for the next test.
        Input.State.steerAxis = 0f;
        Assert.Equal(starts, w.picker.play);
    }

    /// <summary>
    /// The mouse pulls 1 % left while the key asks for 1.2 % right. If the two were added the
    /// result would point right, so a negative x shows that the mouse replaces the key.
    /// </summary>
    [Fact]
    public void A_held_key_leaves_the_mouse_in_charge_while_it_moves()
    {
        using var w = new PickerWorld();
        w.f.host.KeyDown(KeyCode.RightArrow);
        w.f.host.PointerDown(Start);
        w.Steps(1);
        w.f.host.PointerMove(Start - new Vector2(5.4f, 0f)); // 1 % of 540 to the left
        w.Steps(1);
        Assert.True(w.picker.DeltaPos.X < 0f);
    }

    /// <summary>
    /// The drag of 40 pixels would otherwise start the run and move the picker by a full step.
    /// </summary>
    [Fact]
    public void Nothing_steers_while_the_shown_screen_does_not_accept_play()
    {
        using var w = new PickerWorld();
        w.game.SetPlayable(false);
        Drag(w, new Vector2(40f, 0f));
        Assert.False(w.picker.play);
        Assert.Equal(0f, w.picker.transform.position.X);
    }
}
