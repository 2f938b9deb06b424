/*
 * Runs the picker along the road and checks what happens when it meets trigger volumes, pads and
 * gates, and how power-ups, sizes and skins change it. Most tests build a PickerWorld and let
 * DriveInto place a named volume ahead and step until the picker fires it. The volume's name
 * selects the reaction, and the picker switches the volume's collider off once it has fired, which
 * DriveInto uses as its signal. Effects are read from the picker's speed, its recorded animation
 * triggers, the active model parts and the camera. A gate involves two objects named "Door": the
 * trigger that stops the picker and the solid tray that shatters the balls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Game;
using Scooper.Picking;

namespace Scooper.Tests;

/// <summary>Driving forward, the road's trigger volumes, the gate's kick, the camera in the tunnel, skins and sizes.</summary>
public class PickerDrivingTests
{
    /// <summary>
    /// The tolerance applies to the straight distance between the points, not to each axis on its
    /// own.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static Vector3 Camera(PickerWorld w) => Engine.Rendering.Camera.main!.transform.position;

    /// <summary>Drives the picker into a trigger volume of that name, stopping the step it fires.</summary>
    private static GameObject DriveInto(PickerWorld w, string name, float ahead = 1.5f)
    {
        // The volume's centre is ahead + 1.5 from the picker, so 3 units with the default.
        var at = w.picker.transform.position + new Vector3(0f, 0.5f, ahead + 1.5f);
        var volume = w.Volume(name, at);
        // A run already going is left alone, so a test can set play itself and skip what Play
        // does.
        if (!w.picker.play) w.picker.Play();
        var box = volume.GetComponent<BoxCollider>()!;
        // 200 steps are 4 s, or about 17 units at the normal speed of 4.3, far more than the usual
        // 3.
        for (int i = 0; i < 200 && box.enabled; i++) w.Steps(1);
        Assert.False(box.enabled, $"the picker never reached \"{name}\"");
        return volume;
    }

    [Fact]
    public void Driving_advances_at_speed_and_the_camera_follows_in_z_only()
    {
        using var w = new PickerWorld();
        w.picker.Play();
        var p0 = w.picker.transform.position;
        var c0 = Camera(w);
        w.Steps(50);
        var p1 = w.picker.transform.position;
        // 50 steps make one second, so the picker stands at 4.3 + 0.086 = 4.386 past its start,
        // while the camera has moved 4.3.
        Assert.Equal(p0.Z + 4.3f + 4.3f * Time.fixedDeltaTime, p1.Z, 1e-3f); // it aims one step ahead of the run
        Assert.Equal(p0.Y, p1.Y);
        Near(c0 + new Vector3(0f, 0f, 4.3f), Camera(w), 1e-3f);
        // The slack of 0.1 is a little more than the 0.086 the picker covers in one step.
        Near(p1 + new Vector3(0f, -0.2f, 1f), w.picker.trnCatcher.position, 0.1f);
        Assert.True(w.picker.trnCatcher.gameObject.activeSelf);
    }

    /// <summary>
    /// The finish raises the speed to 12 and the tunnel to 15; other names leave it at 4.3. The
    /// level goes up as the tunnel is entered, not when it is left, and a second call would show as
    /// a level too many.
    /// </summary>
    [Theory]
    [InlineData("FinishLevel")]
    [InlineData("InTunnel")]
    [InlineData("Started")]
    [InlineData("Somewhere")]
    public void Road_markers_change_the_speed_and_call_the_controller_once(string name)
    {
        using var w = new PickerWorld();
        int level = w.game.level;
        DriveInto(w, name);
        float expected = name switch { "FinishLevel" => 12f, "InTunnel" => 15f, _ => 4.3f };
        Assert.Equal(expected, w.picker.speed);
        Assert.Equal(name == "InTunnel" ? level + 1 : level, w.game.level);
        // AnimCamera is -1 while the camera sinks, 0 at rest and 1 while it rises.
        Assert.Equal(name == "InTunnel" ? -1 : 0, w.picker.AnimCamera);
        Assert.True(w.picker.play);
    }

    [Theory]
    [InlineData("Left1")]
    [InlineData("Left4")]
    [InlineData("Right2")]
    [InlineData("Right3")]
    public void Side_markers_light_their_child(string name)
    {
        using var w = new PickerWorld();
        // The volume is 4 wide and centred 1.2 to the right, so it still reaches over the picker's
        // lane, from -0.8 to 3.2.
        var at = w.picker.transform.position + new Vector3(1.2f, 0.5f, 3f);
        var marker = w.Volume(name, at, new Vector3(4f, 2f, 0.5f));
        var light = new GameObject("GameObject", marker.transform);
        light.SetActive(false);
        w.picker.Play();
        w.Seconds(1.5f);
        Assert.True(light.activeSelf);
        Assert.False(marker.GetComponent<BoxCollider>()!.enabled);
    }

    /// <summary>
    /// The volume is put on a standing picker. Its collider goes off as usual, but without a run
    /// there is no "Reset" and so no stop at a gate.
    /// </summary>
    [Fact]
    public void A_gate_met_while_not_driving_only_switches_its_trigger_off()
    {
        using var w = new PickerWorld();
        var door = w.Volume("Door", w.picker.transform.position);
        w.Steps(2);
        Assert.False(door.GetComponent<BoxCollider>()!.enabled);
        Assert.DoesNotContain("Reset", w.picker.triggers);
    }

    [Fact]
    public void At_a_gate_the_picker_stops_ends_its_power_ups_and_kicks_the_held_balls_into_the_tray_ahead()
    {
        using var w = new PickerWorld();
        var balls = new List<Ball>();
        // Six balls in a slanting row, from x -0.4 to 0.4 and z 5 to 5.5, narrow enough to be
        // swept up by the scoop.
        for (int i = 0; i < 6; i++) balls.Add(w.Ball(Ball.Type.Sphere, new Vector3(-0.4f + 0.16f * i, 0.2f, 5f + 0.1f * i)));
        w.picker.SetPowerUp(PowerUp.Type.Magnet);
        w.picker.Play();
        w.Seconds(1f);
        // A ball loses magnetizable once it is held, so the flag counts the balls that went in.
        Assert.True(balls.Count(b => !b.magnetizable) >= 4, "the scoop should hold most of them");
        // This is the solid tray, reaching from 4 to 7 units ahead of the picker. The trigger that
        // DriveInto adds stands in front of it, at 3.
        var tray = w.Block("Door", w.picker.transform.position + new Vector3(0f, -0.3f, 5.5f), new Vector3(6f, 0.5f, 3f));

        DriveInto(w, "Door");
        Assert.False(w.picker.play);
        Assert.False(w.picker.isMagnetize);
        Assert.False(w.picker.trnCatcher.gameObject.activeSelf);
        // The magnet sends a "Reset" of its own before "Magnet", so the last entry is the one that
        // belongs to the gate.
        Assert.Equal("Reset", w.picker.triggers[^1]);
        float z = w.picker.transform.position.Z;
        Assert.All(balls, b => Assert.True(b.rigidbody.velocity.Z >= 10f, $"kicked at {b.rigidbody.velocity}"));
        Assert.All(balls, b => Assert.Equal(CollisionDetectionMode.Continuous, b.rigidbody.collisionDetectionMode)); // stops at thin tray walls
        Assert.All(balls, b => Assert.Same(PickerPrefabs.FreeSurface, b.cllSphere.sharedMaterial));

        w.Steps(10);
        Assert.Equal(z, w.picker.transform.position.Z); // it stands while the gate counts
        int before = w.sounds.plays;
        // Long enough for the flight and for the half second between touching the tray and
        // shattering.
        w.Seconds(1.5f);
        Assert.True(w.sounds.plays > before, "no ball landed on the tray");
        Assert.Contains(balls, b => b.isDestroyed); // shattered on the tray
        Assert.NotEmpty(Component.FindObjectsOfType<ShatteredBall>());
        Assert.Empty(w.f.Problems);
    }

    /// <summary>
    /// Kick turns swept collision on, and it goes off again only when the ball is slower than
    /// LandedSpeed. The blocks are not named "Door", so the ball is not shattered before it can
    /// settle.
    /// </summary>
    [Fact]
    public void A_kicked_ball_flies_swept_and_goes_back_to_plain_contacts_once_it_has_landed()
    {
        using var w = new PickerWorld();
        var ball = w.Ball(Ball.Type.Sphere, w.picker.transform.position + new Vector3(0f, 0.2f, 0.6f));
        // A tray ahead with a wall at its back, as a gate has.
        w.Block("Tray", w.picker.transform.position + new Vector3(0f, -0.25f, 4f), new Vector3(30f, 0.5f, 10f));
        w.Block("Wall", w.picker.transform.position + new Vector3(0f, 0.5f, 6f), new Vector3(30f, 2f, 0.5f));
        w.Steps(5);
        ball.Kick();
        w.Steps(2);
        Assert.Equal(CollisionDetectionMode.Continuous, ball.rigidbody.collisionDetectionMode);
        Assert.True(w.f.host.RunUntil(() => ball.rigidbody.collisionDetectionMode == CollisionDetectionMode.Discrete, 3f),
            $"still swept at {ball.rigidbody.velocity}");
        Assert.True(ball.rigidbody.velocity.Length() < Ball.LandedSpeed);
        Assert.Empty(w.f.Problems);
    }

    /// <summary>
    /// In 1.5 s the picker covers about 6.4 units and passes well beyond the pad at 3. A pad used
    /// twice would leave two entries in the trigger list.
    /// </summary>
    [Fact]
    public void A_pad_is_consumed_once_and_gives_its_power_up()
    {
        using var w = new PickerWorld();
        var pad = Component.Instantiate(PickerPrefabs.PadTemplate(PowerUp.Type.Arm), w.picker.transform.position + new Vector3(0f, 0f, 3f), Quaternion.Identity);
        w.picker.Play();
        w.Seconds(1.5f);
        Assert.True(pad.isDestroyed);
        Assert.Equal(["Arm"], w.picker.triggers);
        Assert.True(w.picker.transform.Find("Model/Parts/Arms")!.gameObject.activeSelf);
    }

    /// <summary>
    /// The magnet first sends "Reset", which clears other parts. Random sets no trigger and shows
    /// no part by itself.
    /// </summary>
    [Theory]
    [InlineData(PowerUp.Type.Blade2x, new[] { "Blade2x" }, "Model/Parts/Blades2")]
    [InlineData(PowerUp.Type.Blade, new[] { "Blade" }, "Model/Parts/Blades1")]
    [InlineData(PowerUp.Type.Arm, new[] { "Arm" }, "Model/Parts/Arms")]
    [InlineData(PowerUp.Type.Magnet, new[] { "Reset", "Magnet" }, "Model/Parts/Magnet")]
    [InlineData(PowerUp.Type.Random, new string[0], null)]
    public void Each_power_up_sets_its_triggers_and_brings_its_part_out(PowerUp.Type type, string[] triggers, string? part)
    {
        using var w = new PickerWorld();
        w.picker.SetPowerUp(type);
        w.Steps(2);
        Assert.Equal(triggers, w.picker.triggers);
        Assert.Equal(type == PowerUp.Type.Magnet, w.picker.isMagnetize);
        // Every known part is checked, so one left out by mistake fails as well. Blade2x is the
        // one type that shows two parts, because the second pair of blades comes on top of the
        // first.
        foreach (var path in PickerPrefabs.PartPaths)
            Assert.Equal(path == part || (part == "Model/Parts/Blades2" && path == "Model/Parts/Blades1"),
                w.picker.transform.Find(path)!.gameObject.activeSelf);
    }

    /// <summary>
    /// Follows one picker through its sizes. The waits of half a second let the size animation
    /// finish, since the scale is read from the transform and not from the order given.
    /// </summary>
    [Fact]
    public void Sizes_grow_by_stage_double_with_the_power_up_and_the_magnet_keeps_the_stage_size()
    {
        using var w = new PickerWorld();
        float Scale() => w.picker.transform.localScale.X;
        Assert.Equal(PickerPrefabs.BaseScale, Scale());
        w.game.stage = 2;
        w.picker.SetScale();
        w.Seconds(0.5f);
        Assert.Equal(PickerPrefabs.Size1Scale, Scale(), 1e-4f);
        w.picker.SetPowerUp(PowerUp.Type.Magnet);
        w.Seconds(0.5f);
        Assert.Equal(PickerPrefabs.Size1Scale, Scale(), 1e-4f);
        w.picker.SetPowerUp(PowerUp.Type.Scale2x);
        w.Seconds(0.5f);
        Assert.Equal(PickerPrefabs.DoubleScale, Scale(), 1e-4f);
        // The model stays on the road at every size.
        Assert.Equal(0f, w.picker.transform.Find("Model")!.position.Y, 1e-3f);

        // Set directly so that DriveInto does not call Play.
        w.picker.play = true;
        DriveInto(w, "Door");
        w.Seconds(0.5f);
        Assert.Equal(PickerPrefabs.BaseScale, Scale(), 1e-4f); // "Reset": the plain picker
        Assert.All(PickerPrefabs.PartPaths, p => Assert.False(w.picker.transform.Find(p)!.gameObject.activeSelf));

        // There is no third stage size: stage 4 must not ask for a "SizeUp3" trigger.
        w.game.stage = 4;
        w.picker.SetScale();
        Assert.DoesNotContain("SizeUp3", w.picker.triggers);
    }

    /// <summary>
    /// Follows the camera through the tunnel: down on entering, at rest below, up on leaving. The
    /// level completes by itself once it has risen, which shows as play turning false.
    /// </summary>
    [Fact]
    public void The_camera_sinks_into_the_tunnel_and_the_level_completes_when_it_has_risen()
    {
        using var w = new PickerWorld();
        w.picker.Play();
        w.Steps(5);
        DriveInto(w, "InTunnel");
        w.Seconds(2f);
        Assert.Equal(0, w.picker.AnimCamera);
        Assert.True(Camera(w).Y <= 1.5f);
        // The player steers about in the tunnel.
        w.f.host.KeyDown(KeyCode.RightArrow);
        DriveInto(w, "OutTunnel");
        Assert.Equal(1, w.picker.AnimCamera);
        // Waits up to 10 s for the run to end on its own; nothing here stops it.
        for (int i = 0; i < 500 && w.picker.play; i++) w.Steps(1);
        w.f.host.KeyUp(KeyCode.RightArrow);
        Assert.False(w.picker.play);
        w.Steps(2);
        var p = w.picker.transform.position;
        // Exactly 0 although the right arrow was held all the way, so the picker has been put back
        // in the middle.
        Assert.Equal(0f, p.X);
        Near(p + Global.cameraDist, Camera(w), 1e-3f);
        Assert.Equal(25f, Engine.Rendering.Camera.main!.transform.eulerAngles.X, 0.01f);
        // The tunnel's speed of 15 must not carry over into the next level.
        Assert.Equal(4.3f, w.picker.speed);
        Assert.Contains(w.f.Screens(), s => s is "UI LevelComplete" or "UI Unlock");
    }

    /// <summary>
    /// Skins 0 to 7 share one material whose texture is exchanged, and 8 uses the separate normal
    /// material. An id outside that range, such as 9, is ignored and the last skin stays on.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_skin_is_worn_by_every_skinned_renderer(int id)
    {
        using var w = new PickerWorld();
        w.picker.SetSkin(id);
        var expected = id == 8 ? w.picker.mtrNormal : w.picker.mtrSkin;
        Assert.All(w.picker.rndPicker, r => Assert.Same(expected, r.sharedMaterial));
        if (id < 8) Assert.Same(w.picker.txtSkins[id], w.picker.mtrSkin.mainTexture);
        w.picker.SetSkin(9); // not a skin: nothing changes
        Assert.All(w.picker.rndPicker, r => Assert.Same(expected, r.sharedMaterial));
    }

    /// <summary>
    /// Uses the main scene as it boots, because PickerWorld's cleared road adds nothing to a check
    /// of the starting skin.
    /// </summary>
    [Fact]
    public void The_picker_starts_in_the_skin_the_player_chose()
    {
        using var f = new GameFixture();
        var game = f.BootMain();
        Assert.Equal(game.skin, game.picker.shownSkin);
        Assert.Equal(8, game.picker.txtSkins.Length);
        Assert.Equal(8, game.picker.txtSkins.Distinct().Count());
    }
}
