/*
 * Tests the blender's flight in a StageWorld: each pattern is stepped frame by frame until the
 * object destroys itself, and the random mode must settle on a real pattern.
 */
using System.Numerics;
using Engine;
using Scooper.Stage;

namespace Scooper.Tests;

public class BlenderTests
{
    [Theory]
    [InlineData(Blender.FlyMode.Sinus)]
    [InlineData(Blender.FlyMode.Line)]
    [InlineData(Blender.FlyMode.Z)]
    [InlineData(Blender.FlyMode.Haci)]
    [InlineData(Blender.FlyMode.Sinus2)]
    public void A_woken_blender_flies_the_drones_pattern_throws_nothing_and_is_gone(Blender.FlyMode mode)
    {
        using var w = new StageWorld();
        w.HoldPicker(30f, driving: true);
        var blender = w.Blender(new Vector3(0f, 2.2f, 36f), mode);
        var go = blender.gameObject;
        float maxZ = 0f, maxX = 0f;

        // The time limit ends the loop even if the blender never goes, leaving the check below it
        // to fail.
        while (!go.isDestroyed && Time.time < Flights.EndTime + 1f)
        {
            w.f.host.Step();
            // The step may have destroyed the object, so its transform must not be read after
            // that.
            if (go.isDestroyed) break;
            maxZ = MathF.Max(maxZ, go.transform.position.Z);
            maxX = MathF.Max(maxX, MathF.Abs(go.transform.position.X));
            Assert.Empty(w.Balls());
        }

        Assert.True(go.isDestroyed);
        Assert.True(Time.time >= Flights.EndTime, $"gone at {Time.time}");
        Assert.True(maxZ > 36f + Flights.ThrowTime * Flights.ThrowSpeed);
        // Every pattern but Line must swing at least 1 to the side; none may pass 1.5.
        Assert.InRange(maxX, mode == Blender.FlyMode.Line ? 0f : 1f, 1.5f);
    }

    [Fact]
    public void A_random_blender_draws_one_of_the_five_patterns()
    {
        using var w = new StageWorld(seed: 3);
        var modes = new HashSet<Blender.FlyMode>();
        // With even draws, 40 tries miss one of five patterns only about 0.07% of the time.
        for (int i = 0; i < 40; i++) modes.Add(w.Blender(new Vector3(0f, 2.2f, 90f + i), Blender.FlyMode.Random).flyMode);

        Assert.Equal(5, modes.Count);
        Assert.DoesNotContain(Blender.FlyMode.Random, modes);
    }
}
