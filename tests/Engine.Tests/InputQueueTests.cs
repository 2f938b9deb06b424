using System.Numerics;
using Engine.Core;

namespace Engine.Tests;

/// <summary>Presses and releases queued between frames, and a frame's drag shared by its physics steps.</summary>
public class InputQueueTests
{
    /// <summary>What every frame saw of button 0: held, down, up, and the pointer at the frame's Update.</summary>
    private sealed class ButtonLog : Behaviour
    {
        public readonly List<(bool held, bool down, bool up, Vector2 at)> frames = [];
        public readonly List<Vector2> steps = [];

        protected override void Update() =>
            frames.Add((Input.GetMouseButton(0), Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.mousePosition));

        protected override void FixedUpdate()
        {
            if (Input.GetMouseButton(0)) steps.Add(Input.mousePosition);
        }
    }

    private static (EngineFixture f, ButtonLog log) World()
    {
        var f = new EngineFixture();
        var log = new GameObject("Log").AddComponent<ButtonLog>();
        f.host.Step();
        log.frames.Clear();
        return (f, log);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_are_a_press_on_one_frame_and_a_release_on_the_next()
    {
        var (f, log) = World();
        using var _ = f;
        f.host.PointerDown(new Vector2(100, 200));
        f.host.PointerUp();
        f.host.Step(3);
        Assert.Equal([(true, true, false, new Vector2(100, 200)), (false, false, true, new Vector2(100, 200)), (false, false, false, new Vector2(100, 200))], log.frames);
    }

    [Fact]
    public void Two_clicks_between_frames_are_two_clicks_over_four_frames_each_where_it_happened()
    {
        var (f, log) = World();
        using var _ = f;
        f.host.PointerDown(new Vector2(10, 10));
        f.host.PointerUp();
        f.host.PointerDown(new Vector2(50, 60));
        f.host.PointerUp();
        f.host.PointerMove(new Vector2(300, 300)); // where the pointer went after the clicks
        f.host.Step(5);
        Assert.Equal(
            [
                (true, true, false, new Vector2(10, 10)),
                (false, false, true, new Vector2(10, 10)),
                (true, true, false, new Vector2(50, 60)),
                (false, false, true, new Vector2(300, 300)),
                (false, false, false, new Vector2(300, 300)),
            ],
            log.frames);
    }

    [Fact]
    public void Each_button_takes_its_own_change_so_a_right_click_does_not_wait_behind_a_left_one()
    {
        using var f = new EngineFixture();
        f.host.PointerDown(new Vector2(5, 5), 0);
        f.host.PointerUp(0);
        f.host.PointerDown(new Vector2(5, 5), 1);
        f.host.PointerUp(1);
        Input.State.BeginFrame();
        Assert.Equal((true, true), (Input.State.buttonDown[0], Input.State.buttonDown[1]));
        Input.State.EndFrame();
        Input.State.BeginFrame();
        Assert.Equal((true, true), (Input.State.buttonUp[0], Input.State.buttonUp[1]));
        Assert.Equal(0, Input.State.queued);
    }

    [Theory]
    [InlineData(true, true)]   // a press while held
    [InlineData(false, false)] // a release while up
    public void A_change_to_the_state_a_button_is_already_in_is_none(bool held, bool press)
    {
        using var f = new EngineFixture();
        Input.State.buttonHeld[0] = held;
        Input.State.Enqueue(0, press, Vector2.Zero);
        Input.State.BeginFrame();
        Assert.Equal((held, false, false), (Input.State.buttonHeld[0], Input.State.buttonDown[0], Input.State.buttonUp[0]));
    }

    [Fact]
    public void A_queue_nobody_takes_keeps_only_its_latest_presses()
    {
        using var f = new EngineFixture();
        for (int i = 0; i < 1000; i++) Input.State.Enqueue(0, i % 2 == 0, new Vector2(i, 0));
        Assert.Equal(InputState.MaxQueued, Input.State.queued);
        Input.State.Enqueue(7, true, Vector2.Zero); // no such button
        Input.State.Enqueue(-1, true, Vector2.Zero);
        Assert.Equal(InputState.MaxQueued, Input.State.queued);
    }

    [Theory]
    [InlineData(1f / 60f, 30f, 60f)] // a step a frame, or none: the next one takes both frames' drag
    [InlineData(0.05f, 10f, 15f)]    // 20 fps: two or three steps a frame
    [InlineData(0.1f, 6f, 6f)]       // 10 fps: five steps
    public void A_frames_drag_is_shared_evenly_by_its_physics_steps(float frame, float least, float most)
    {
        var (f, log) = World();
        using var _ = f;
        f.host.PointerDown(new Vector2(100, 100));
        f.host.Frame(frame);
        log.steps.Clear();
        for (int i = 1; i <= 12; i++)
        {
            f.host.PointerMove(new Vector2(100 + 30 * i, 100));
            f.host.Frame(frame);
        }
        var moves = log.steps.Zip(log.steps.Skip(1), (a, b) => b.X - a.X).ToList();
        Assert.All(moves, m => Assert.InRange(m, least - 0.01f, most + 0.01f));
        Assert.Equal(460f, log.steps[^1].X, 3); // and nothing of the drag is left out
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // an advert over the game takes the press before the steps, as its input capture does
    public void The_first_frame_of_a_press_starts_the_drag_where_the_press_landed(bool takenInFront)
    {
        var (f, log) = World();
        using var _ = f;
        f.host.PointerMove(new Vector2(500, 500)); // hovering far away
        f.host.Frame(0.05f);
        f.host.PointerDown(new Vector2(100, 100));
        if (takenInFront) Engine.Core.World.Current!.Post(() => Array.Clear(Input.State.buttonDown));
        f.host.Frame(0.05f);
        Assert.NotEmpty(log.steps);
        Assert.All(log.steps, p => Assert.Equal(new Vector2(100, 100), p));
    }

    /// <summary>
    /// An advert's Close: the press that lands on it, in the same frame as the pointer's way there, is the overlay's
    /// until it is let go. The game sees no held button, no drag and no held key meanwhile; the next press is its own.
    /// </summary>
    [Fact]
    public void A_press_an_overlay_takes_is_neither_held_nor_dragged_for_the_game_until_it_is_let_go()
    {
        var (f, log) = World();
        using var _ = f;
        void Overlay() => Engine.Core.World.Current!.Post(() =>
        {
            Input.State.TakeButton(0);
            Input.State.buttonDown[0] = false;
            Input.State.keysTaken = true;
        });
        f.host.PointerMove(new Vector2(100, 800)); // where the last button was
        f.host.Frame(0.05f);
        f.host.PointerMove(new Vector2(460, 40));
        f.host.PointerDown(new Vector2(460, 40));
        Input.State.keysHeld.Add(KeyCode.LeftArrow);
        Overlay();
        f.host.Frame(0.05f);
        f.host.PointerMove(new Vector2(300, 40)); // held and moved while the overlay still owns it
        f.host.Frame(0.05f);
        Assert.Empty(log.steps);
        Assert.All(log.frames.Skip(1), fr => Assert.False(fr.held));
        Assert.True(Input.State.buttonHeld[0]);
        Assert.True(Input.GetKey(KeyCode.LeftArrow)); // keys are the overlay's only in the frames it says so

        f.host.PointerUp();
        f.host.Frame(0.05f);
        f.host.PointerDown(new Vector2(200, 500));
        f.host.Frame(0.05f);
        Assert.True(log.frames[^1].held);
        Assert.Equal(new Vector2(200, 500), Assert.Single(log.steps.Distinct()));
    }
}
