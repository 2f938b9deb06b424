/*
 * Runs the water effect headless, frame by frame, and checks the wave buffers that water surfaces
 * share. Each test builds a Pond, adds waves directly or through a falling drop, steps the host,
 * then reads the shared arrays and, in several tests, the copies on the material. A wave occupies
 * one of ten slots as position, strength and progress, with its age and offset in parallel arrays.
 * Expected values depend on exact step counts, because progress trails age by one frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Scooper.Levels;

namespace Scooper.Tests;

public class WaterTests
{
    private sealed class Pond : IDisposable
    {
        public readonly HeadlessHost host = new(seed: 5);
        public readonly GlobalReferences globals;
        public readonly DynamicWater water;
        public readonly Material material = new("Water");

        public Pond()
        {
            // The shared buffers and the renderer's material exist before the water is added,
            // because the water looks both up itself. The closing step gives it a frame to run,
            // after which the material holds the arrays that Shown reads.
            globals = new GameObject(GlobalReferences.ObjectName).AddComponent<GlobalReferences>();
            var surface = new GameObject("Ocean");
            surface.AddComponent<MeshRenderer>().sharedMaterial = material;
            water = surface.AddComponent<DynamicWater>();
            host.Step();
        }

        /// <summary>
        /// W is the wave's progress, its age times the rate: 0 when new, retired once above 1.
        /// </summary>
        public float Progress(int slot) => globals.collisionVectors[slot].W;
        public Vector4[] Shown => material.GetVectorArray(DynamicWater.VectorsName)!;

        public void Dispose() => host.Dispose();
    }

    [Fact]
    public void The_water_finds_the_shared_buffers_and_its_own_material()
    {
        using var p = new Pond();
        Assert.Same(p.globals, p.water.globals);
        Assert.Same(p.material, p.water.waveMaterial);
        Assert.Equal(10, p.Shown.Length);
        Assert.Equal(10, p.material.GetFloatArray(DynamicWater.OffsetsName)!.Length);
    }

    [Fact]
    public void An_eleventh_wave_takes_the_oldest_slot_at_once()
    {
        using var p = new Pond();
        // Ten waves 0.2 s apart span only 2 s, so the first is at about 0.8 progress and still
        // holds its slot when the counter has wrapped to 0.
        for (int i = 0; i < 10; i++)
        {
            p.water.AddWave(new Vector2(i, 100 + i), 0.2f, 0.4f);
            p.host.RunSeconds(0.2f);
        }
        Assert.Equal(0, p.globals.waveCounter);
        Assert.All(p.globals.wavesIsMoving, Assert.True);

        p.water.AddWave(new Vector2(-5, -6), 0.7f, 0.1f);

        Assert.Equal(1, p.globals.waveCounter);
        Assert.Equal(new Vector4(-5, -6, 0.7f, 0f), p.globals.collisionVectors[0]);
        Assert.Equal(0f, p.globals.waveTimers[0]);
        Assert.Equal(0.1f, p.globals.collisionWaveOffsets[0]);
        // Slot 1 still has the position added with i = 1, so the takeover did not spill into the
        // next slot.
        Assert.Equal(new Vector2(1, 101), new Vector2(p.globals.collisionVectors[1].X, p.globals.collisionVectors[1].Y));
    }

    [Fact]
    public void A_wave_grows_with_its_age_a_frame_behind_and_is_gone_a_frame_after_two_and_a_half_seconds()
    {
        using var p = new Pond();
        const float dt = HeadlessHost.FrameTime;
        p.water.AddWave(new Vector2(3, 4), 0.2f, 0.4f);
        // 150 frames make 2.5 s, so the last pass sees 149 / 150, about 0.993, and the wave is
        // still moving.
        for (int frame = 1; frame <= 150; frame++)
        {
            p.host.Step();
            // This frame's progress is the age before this frame's step.
            Assert.Equal((frame - 1) * dt * 0.4f, p.Progress(0), 1e-4f);
            Assert.Equal(p.Progress(0), p.Shown[0].W);
            Assert.True(p.globals.wavesIsMoving[0]);
        }
        p.host.Step(2); // 151 frames old: progress first above 1, so it is retired
        Assert.False(p.globals.wavesIsMoving[0]);
        Assert.Equal(0f, p.Progress(0));
        Assert.Equal(0f, p.globals.waveTimers[0]);
    }

    [Fact]
    public void In_the_frame_a_wave_ends_the_later_waves_wait_and_the_material_keeps_the_last_arrays()
    {
        using var p = new Pond();
        p.water.AddWave(new Vector2(0, 0), 0.2f, 0.4f);
        p.host.RunSeconds(1f);
        // A second younger than the first, this wave is in mid-life in slot 1 when slot 0 ends.
        p.water.AddWave(new Vector2(9, 9), 0.3f, 0.4f);
        // Stop on the frame before the one whose progress passes 1.
        Assert.True(p.host.RunUntil(() => p.globals.waveTimers[0] * DynamicWater.ProgressRate > 1f, 3f));
        Assert.True(p.globals.wavesIsMoving[0]);
        // Copied, so the later comparison uses the values from before the step even if the array
        // is reused.
        var shown = p.Shown.ToArray();
        float laterAge = p.globals.waveTimers[1];

        p.host.Step(); // slot 0 ends here

        Assert.False(p.globals.wavesIsMoving[0]);
        // Retiring slot 0 ends that frame's work: slot 1 does not age and nothing new reaches the
        // material until the next step.
        Assert.Equal(laterAge, p.globals.waveTimers[1]);
        Assert.Equal(shown, p.Shown);
        p.host.Step();
        Assert.True(p.globals.waveTimers[1] > laterAge);
        Assert.Equal(0f, p.Shown[0].W);
    }

    [Fact]
    public void Two_surfaces_show_the_same_waves_and_age_them_once_a_frame()
    {
        using var p = new Pond();
        var second = new GameObject("Next Ocean");
        var material = new Material("Water");
        second.AddComponent<MeshRenderer>().sharedMaterial = material;
        second.AddComponent<DynamicWater>();
        p.host.Step();
        p.water.AddWave(new Vector2(1, 2), 0.2f, 0.4f);

        p.host.Step(31);

        // 31 steps give 30 frames of age: 0.5 s × 0.4 = 0.2. If each surface aged the shared
        // timers, this would be about double.
        Assert.Equal(30 * HeadlessHost.FrameTime * 0.4f, p.Progress(0), 1e-4f);
        Assert.Equal(p.Shown, material.GetVectorArray(DynamicWater.VectorsName));
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.3f, true)]
    [InlineData(0.01f, false)]
    public void A_falling_object_splashes_at_or_below_the_water_plane(float height, bool splashes)
    {
        using var p = new Pond();
        var splash = GameObject.CreateTemplate("Splash");
        var go = new GameObject("Drop");
        go.transform.position = new Vector3(2f, height, 7f);
        var body = go.AddComponent<Rigidbody>();
        // Without gravity the drop stays at the height under test, so 0.01 cannot sink to the
        // plane during the step.
        body.useGravity = false;
        go.AddComponent<SphereCollider>();
        var drop = go.AddComponent<BallDrop>();
        drop.dynamicWater = p.water;
        drop.particlePF = splash;

        p.host.Step();

        Assert.Equal(splashes ? 1 : 0, p.globals.waveCounter);
        // Expecting 0 when there is no splash also shows that the template itself is not counted.
        Assert.Equal(splashes ? 1 : 0, Component.FindObjectsOfType<Transform>().Count(t => t.name == "Splash(Clone)" || t.name == "Splash"));
        if (!splashes) return;
        // The wave takes X and Z from where the drop fell, not from the place high above to which
        // it is then moved.
        Assert.Equal(new Vector4(2f, 7f, BallDrop.Strength, 0f), p.globals.collisionVectors[0]);
        Assert.Equal(BallDrop.Offset, p.globals.collisionWaveOffsets[0]);
        var at = go.transform.position;
        Assert.InRange(at.X, 0f, 39f);
        Assert.InRange(at.Y, 45f, 59f);
        Assert.InRange(at.Z, -30f, 49f);
        // Equality with its own rounding means the new position lies on whole units.
        Assert.Equal(at, MathF.Round(at.X) * Vector3.UnitX + MathF.Round(at.Y) * Vector3.UnitY + MathF.Round(at.Z) * Vector3.UnitZ);
    }

    [Fact]
    public void Drops_follow_their_area_and_find_a_live_water_when_theirs_is_gone()
    {
        using var p = new Pond();
        var area = new GameObject("Camera").transform;
        area.position = new Vector3(0f, 6f, 500f);
        var go = new GameObject("Drop");
        go.transform.position = new Vector3(0f, -1f, 0f);
        var drop = go.AddComponent<BallDrop>();
        drop.trnArea = area;
        drop.areaOffset = new Vector3(5f, 0f, 0f);
        // The drop starts below the plane with no water assigned, so it must find one within this
        // single step to make its wave.
        drop.dynamicWater = null;

        p.host.Step();

        Assert.Same(p.water, drop.dynamicWater);
        Assert.Equal(1, p.globals.waveCounter);
        // The area's position plus the offset shifts the landing ranges: X 0 to 39 becomes 5 to
        // 44, and Z -30 to 49 becomes 470 to 549.
        Assert.InRange(go.transform.position.X, 5f, 44f);
        Assert.InRange(go.transform.position.Z, 470f, 549f);
    }
}
