/*
 * Checks a stage gate from its first count to the picker driving through. Landed balls raise the
 * count and the score, and either a ball landing or the picker's arrival starts the gate running.
 * It then decides once (IsEnded), and on success plays its opening (IsOpened); the stage advances
 * when the gate has opened and the picker has arrived. Some tests feed the gate directly through
 * Land and PickerArrived, others use real balls and a driving picker. Close is a separate path
 * that puts the gate straight into its passed state without moving the stage.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;
using Scooper.Stage;

namespace Scooper.Tests;

public class DoorTests
{
    /// <summary>
    /// Length of one 60 Hz step, used as slack because a decision can only be noticed on a whole
    /// frame.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Reports landings straight to the gate, so the count and score rise without ball objects or
    /// physics.
    /// </summary>
    private static void Land(Door door, int balls)
    {
        for (int i = 0; i < balls; i++) door.BallLanded();
    }

    /// <summary>
    /// Ten is added per stage after the first: level 25 at stage 3 gives 40 + 20 = 60, level 64
    /// gives 60 + 20 = 80. A gate without a goal still computes one, 30 in the last row, but its
    /// counter leaves it out.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false, 20, "0 / 20")]
    [InlineData(1, 2, false, 30, "0 / 30")]
    [InlineData(25, 3, false, 60, "0 / 60")]
    [InlineData(64, 3, false, 80, "0 / 80")]
    [InlineData(1, 2, true, 30, "0")]
    public void A_gate_needs_the_levels_goal_plus_ten_per_stage_and_shows_its_count(int level, int stage, bool noGoal, int goal, string counter)
    {
        using var w = new StageWorld(level: level);
        var door = w.Gate(stage, noGoal);

        Assert.Equal(goal, door.Goal);
        Assert.Equal(counter, door.lblGoal.text);
        Assert.Contains(door.lblWarning.text, Global.greeting);
        Assert.False(door.prtCompleted.activeSelf);
        Assert.False(door.anim.enabled);

        Land(door, 7);
        w.f.host.Step();
        Assert.Equal(noGoal ? "7" : $"7 / {goal}", door.lblGoal.text);
    }

    /// <summary>
    /// The decision falls 1.2 seconds after the goal is met or 3 seconds after the arrival,
    /// whichever comes first. Meeting it at 0.5 decides at 1.7, and at 1.7 decides at 2.9; at 1.9
    /// the sum would be 3.1, so the 3 second check wins.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.7f)]
    [InlineData(1.7f, 2.9f)]
    [InlineData(1.9f, 3.0f)]
    [InlineData(2.5f, 3.0f)]
    public void The_first_check_to_run_decides_and_a_met_goal_opens_the_gate(float reachedAfter, float decidedAfter)
    {
        using var w = new StageWorld(level: 27);
        w.HoldPicker(30f, driving: false);
        var door = w.Gate(stage: 1);
        door.PickerArrived();
        float arrived = w.Now;

        w.f.host.RunSeconds(reachedAfter);
        Land(door, door.Goal);
        Assert.True(w.f.host.RunUntil(() => door.IsEnded, 3f));
        Assert.InRange(w.Now - arrived, decidedAfter - 0.001f, decidedAfter + 2 * Frame + 0.001f);
        // Deciding alone does not advance the stage; that waits for the opening to finish.
        Assert.Equal(1, w.game.stage);

        // The opening animation ends in the controller's next stage: the picker drives on.
        Assert.True(w.f.host.RunUntil(() => door.IsOpened, StageObjects.OpenTime + 0.2f));
        Assert.Equal(2, w.game.stage);
        Assert.True(w.picker.play);
        Assert.True(door.prtCompleted.activeSelf);
        Assert.True(door.lyrWarning.activeSelf);
        Assert.False(w.GameOverShown);
        var road = Global.roadColors[1];
        Assert.Equal(road, door.lyrTray.GetComponentInChildren<Renderer>()!.material.color);
        Assert.All(door.rndShoulders, r => Assert.Equal(road, r.material.color));
    }

    /// <summary>
    /// With a goal of 20, the failing case lands 19, is decided, then gets 5 more. The score rises
    /// by 24, yet the counter keeps its text and the game is over, so the verdict must not be taken
    /// again from the later count.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Once_decided_the_counter_stays_while_late_balls_keep_scoring(bool passed)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving: false);
        var door = w.Gate(stage: 1);
        int score = w.game.score;
        door.PickerArrived();
        Land(door, passed ? door.Goal : door.Goal - 1);
        Assert.True(w.f.host.RunUntil(() => door.IsEnded, 3.1f));
        // Taken right at the decision, before the late balls, so any later change of the text
        // shows up.
        string shown = door.lblGoal.text;

        // One frame after the check, the goal is met at last: too late to save the run.
        w.f.host.Step();
        Land(door, 5);
        w.f.host.RunSeconds(2f);

        Assert.Equal(shown, door.lblGoal.text);
        Assert.Equal(score + door.Goal - (passed ? 0 : 1) + 5, w.game.score);
        Assert.Equal(!passed, w.GameOverShown);
        Assert.Equal(passed ? 2 : 1, w.game.stage);
        Assert.Equal(passed, door.IsOpened);
    }

    /// <summary>
    /// Without a goal the ball count has no say: none or four, the gate waits the full 3 seconds
    /// and cannot end the run.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void A_gate_without_goal_opens_three_seconds_after_the_picker_arrives(int balls)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving: false);
        var door = w.Gate(stage: 2, noGoal: true);
        door.PickerArrived();
        float arrived = w.Now;
        Land(door, balls);

        Assert.True(w.f.host.RunUntil(() => door.IsEnded, 3.5f));
        Assert.InRange(w.Now - arrived, 3f - 0.001f, 3f + 2 * Frame);
        Assert.Equal(balls.ToString(), door.lblGoal.text);
        Assert.True(w.f.host.RunUntil(() => door.IsOpened, 1f));
        Assert.False(w.GameOverShown);
    }

    [Fact]
    public void Balls_dropped_on_the_tray_count_once_each_score_and_shatter()
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: 40f);
        int score = w.game.score;
        var trayCentre = door.lyrTray.transform.position;
        for (int i = 0; i < 3; i++)
        {
            // Three balls at x -1.2, 0 and 1.2, dropped from just above the tray, far enough apart
            // to land separately.
            var ball = GameObject.Instantiate(w.game.preBall, new Vector3(-1.2f + 1.2f * i, 0.6f, trayCentre.Z), Quaternion.Identity, w.stageGroup);
            ball.GetComponent<Ball>()!.SetBall(Ball.Type.Sphere, false, false, false, 1);
        }

        w.f.host.RunSeconds(0.4f);
        Assert.Equal(3, door.Collected);
        Assert.Equal(score + 3, w.game.score);
        // The picker never arrives here, so the landings alone have set the gate running.
        Assert.True(door.IsRunning);
        Assert.Equal("3 / 20", door.lblGoal.text);

        w.f.host.RunSeconds(0.6f);
        Assert.Empty(w.Balls());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.7f)]
    [InlineData(-1.7f)]
    public void Balls_the_picker_kicks_at_the_gate_land_on_it_from_anywhere_across_the_road(float x)
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: 40f);
        for (int i = 0; i < 12; i++)
        {
            // Twelve balls in three columns 0.3 apart, from z 31 to 35.4, between the picker's
            // start at 26 and the gate at 40.
            var ball = GameObject.Instantiate(w.game.preBall, new Vector3(x + (i % 3 - 1) * 0.3f, 0.2f, 31f + i * 0.4f), Quaternion.Identity, w.stageGroup);
            ball.GetComponent<Ball>()!.SetBall(Ball.Type.Sphere, false, false, false, 1);
        }
        w.picker.transform.position = new Vector3(x, Global.pickerPos.Y, 26f);
        w.picker.Play();
        Assert.True(w.f.host.RunUntil(() => !w.picker.play, 5f));
        // Keeps the balls level with or ahead of the stopped picker; ones left behind on the road
        // are not the gate's concern. At least eight must remain, so the checks below have
        // something to judge.
        var kicked = w.Balls().Where(b => b.transform.position.Z > w.picker.transform.position.Z - 0.5f).ToList();
        Assert.True(kicked.Count >= 8, $"the picker brought {kicked.Count}");

        float lowest = float.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            w.f.host.Step();
            // A shattered ball is skipped, so the lowest height comes only from balls still in
            // play; below -0.1 one would have slipped through the floor.
            foreach (var b in kicked)
                if (!b.isDestroyed) lowest = MathF.Min(lowest, b.transform.position.Y);
        }
        Assert.All(kicked, b => Assert.True(b.isDestroyed));
        Assert.True(lowest > -0.1f, $"a ball fell to {lowest}");
        // At least, not exactly: a ball may have landed before the picker stopped and so be
        // missing from the list.
        Assert.True(door.Collected >= kicked.Count);
    }

    [Fact]
    public void The_driving_picker_stops_at_the_gate_and_drives_through_once_it_opens()
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: 40f);
        w.picker.transform.position = new Vector3(0.5f, Global.pickerPos.Y, 32f);
        w.picker.Play();

        Assert.True(w.f.host.RunUntil(() => !w.picker.play, 4f));
        float stopped = w.picker.transform.position.Z;
        // The picker halts 1.2 to 1.6 units short of the gate's centre, and by then the stopping
        // collider is already off, so it cannot halt the picker again on the way through.
        Assert.InRange(stopped, 40f - 1.6f, 40f - 1.2f);
        Assert.True(door.IsRunning);
        Assert.False(door.cllDoor.enabled);

        Land(door, door.Goal);
        Assert.True(w.f.host.RunUntil(() => w.picker.play, 3f));
        Assert.Equal(2, w.game.stage);
        Assert.True(w.f.host.RunUntil(() => w.picker.transform.position.Z > 46f, 4f));
        Assert.True(w.picker.play);
        Assert.False(w.GameOverShown);
    }

    [Fact]
    public void Balls_that_reach_the_goal_before_the_picker_open_the_gate_and_the_picker_drives_on_through_it()
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: 40f);
        // Starting 26 units before the gate leaves time for it to open while the picker is still
        // on the road.
        w.picker.transform.position = new Vector3(0f, Global.pickerPos.Y, 14f);
        w.picker.Play();
        w.f.host.RunSeconds(0.5f);

        Land(door, door.Goal);
        Assert.True(w.f.host.RunUntil(() => door.IsOpened, 2.5f));
        Assert.True(w.picker.play);
        // The stage moves on only when the picker gets there: its contents stay until it has passed them.
        Assert.Equal(1, w.game.stage);

        Assert.True(w.f.host.RunUntil(() => w.picker.transform.position.Z > 45f, 8f));
        Assert.True(w.picker.play);
        Assert.Equal(2, w.game.stage);
        // Four more seconds past the gate show that the stage moves on only once, not for the
        // opening and the arrival separately.
        w.f.host.RunSeconds(4f);
        Assert.Equal(2, w.game.stage);
        Assert.False(w.GameOverShown);
    }

    [Fact]
    public void A_closed_gate_shows_as_passed_and_lets_the_picker_drive_through()
    {
        using var w = new StageWorld(level: 27);
        var door = w.Gate(stage: 1, z: 40f);
        // Despite its name, Close leaves the way free: collider off, tray and barrier arms in
        // their open positions, counter and cheer hidden. The stage stays at 1 even after the
        // picker has driven through.
        door.Close();

        Assert.False(door.cllDoor.enabled);
        // Its count is no goal now: neither it nor the cheer is left hanging over the continued stage.
        Assert.False(door.lblGoal.isActiveAndEnabled);
        Assert.False(door.transform.Find("Counter")!.gameObject.activeSelf);
        Assert.False(door.lyrWarning.activeSelf);
        Assert.Null(Scooper.Ui.CheerText.shown);
        Assert.Equal(Door.OpenTrayPosition, door.lyrTray.transform.localPosition);
        Assert.Equal(Global.roadColors[1], door.rndShoulders[0].material.color);
        AssertArm(door.trnBarrier1, Door.OpenBarrier1Euler);
        AssertArm(door.trnBarrier2, Door.OpenBarrier2Euler);

        w.picker.transform.position = new Vector3(0f, Global.pickerPos.Y, 34f);
        w.picker.Play();
        Assert.True(w.f.host.RunUntil(() => w.picker.transform.position.Z > 46f, 4f));
        Assert.True(w.picker.play);
        Assert.Equal(1, w.game.stage);

        static void AssertArm(Transform arm, Vector3 euler)
        {
            var q = Rotation.Euler(euler);
            // A quaternion and its negative describe the same rotation, hence the absolute value.
            // A dot product of 0.9999 allows about 1.6 degrees of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(q, arm.rotation)) > 0.9999f, $"{arm.name} at {arm.eulerAngles}");
        }
    }

    [Fact]
    public void The_barrier_arms_meet_across_the_road_when_closed_and_swing_up_when_open()
    {
        using var w = new StageWorld();
        var door = w.Gate(stage: 1, z: 40f);

        var (tip1, tip2) = (Tip(door.trnBarrier1), Tip(door.trnBarrier2));
        Assert.InRange(tip1.X, -0.3f, 0.3f);
        Assert.InRange(tip2.X, -0.3f, 0.3f);
        Assert.InRange(tip1.Y, 0.7f, 1f);
        Assert.InRange(tip2.Y, 0.7f, 1f);

        door.Close();
        Assert.True(Tip(door.trnBarrier1).Y > 2.5f);
        Assert.True(Tip(door.trnBarrier2).Y > 2.5f);
        // Each arm swings up on its own side, the first to the left of the road's centre and the
        // second to the right.
        Assert.True(Tip(door.trnBarrier1).X < 0f && Tip(door.trnBarrier2).X > 0f);

        static Vector3 Tip(Transform arm)
        {
            var mesh = arm.Find("Mesh")!;
            // The arm's mesh runs along its local x axis, so its far end is the arm length on that
            // axis, turned into world space with the current swing.
            return mesh.TransformPoint(new Vector3(Art.StageArt.GateArmLength, 0f, 0f));
        }
    }

    [Fact]
    public void A_passed_gate_cheers_on_the_screen_not_in_the_road_and_a_second_cheer_takes_the_first_ones_place()
    {
        using var w = new StageWorld(level: 27);
        var first = w.Gate(stage: 1, z: 40f);
        var second = w.Gate(stage: 2, z: 80f);
        w.f.host.Step();
        Assert.False(first.lblWarning.enabled); // the 3D text is never drawn

        first.Completed();
        var cheer = Assert.IsType<Scooper.Ui.CheerText>(Scooper.Ui.CheerText.shown);
        Assert.Equal(first.lblWarning.text, cheer.lblCheer.text);
        Assert.Contains(first.lblWarning.text, Global.greeting);
        w.f.host.RunSeconds(0.5f);
        second.Completed();
        // The cheer on screen is shared by the gates: the second call swaps the text of the same
        // object, so two cheers never overlap.
        Assert.Same(cheer, Scooper.Ui.CheerText.shown);
        Assert.Equal(second.lblWarning.text, cheer.lblCheer.text);
        Assert.Single(Component.FindObjectsOfType<Scooper.Ui.CheerText>());

        // Counted from the second cheer, with a tenth of a second to spare for the frame that
        // removes it.
        w.f.host.RunSeconds(Scooper.Ui.CheerText.Seconds + 0.1f);
        Assert.Null(Scooper.Ui.CheerText.shown);
        Assert.False(first.lblWarning.enabled);
    }
}
