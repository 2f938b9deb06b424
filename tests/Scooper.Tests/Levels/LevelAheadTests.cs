/*
 * Compares levels built from stage copies prepared by LevelAhead with levels built on the spot,
 * and checks how that preparation is paced, what a restart does to it and how a copy enters the
 * scene. Building a level through LevelWorld also queues the stages of the next one. Finish then
 * does the queued work in one go, while stepping the host does it bit by bit, and ReadyCount tells
 * how many copies are waiting.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;
using Scooper.Levels;

namespace Scooper.Tests;

public class LevelAheadTests
{
    // 2: three table stages; 10: a bonus template from the table; 51: two stages drawn from sixteen and "Stages/55"
    // (the fourteen not drawn wait for level 52, which draws too); 55: a bonus template drawn from ten.
    [Theory]
    [InlineData(2, 3, 0)]
    [InlineData(10, 1, 0)]
    [InlineData(51, 17, 14)]
    [InlineData(55, 10, 0)]
    public void A_level_built_ahead_is_the_same_level_as_one_built_at_once(int number, int ahead, int left)
    {
        // Both worlds use the same seed and build the same level before, so random draws and the
        // road position match when the compared level is built. This one never calls Finish, so
        // its stages are loaded on demand.
        using var direct = new LevelWorld(seed: 5);
        direct.Build(number - 1);
        var once = direct.Build(number);

        using var w = new LevelWorld(seed: 5);
        w.Build(number - 1);
        var builder = w.game.GetComponent<LevelAhead>()!;
        builder.Finish();
        Assert.Equal(ahead, builder.ReadyCount);
        var built = w.Build(number);

        Assert.Equal(left, builder.ReadyCount); // every copy of a stage the level has was placed
        Assert.Equal(once.stagePaths, built.stagePaths);
        Assert.Equal(Describe(once.transform), Describe(built.transform));
        Assert.Empty(w.Problems);
    }

    [Fact]
    public void The_work_is_spread_over_frames_and_waits_for_the_new_levels_first_second()
    {
        using var w = new LevelWorld();
        var builder = new GameObject("Ahead").AddComponent<LevelAhead>();
        builder.Plan(2);
        Assert.Equal(3, builder.PendingCount);
        // The delay is turned into frames at 60 a second, and stopping two short of it shows that
        // no work has begun yet.
        w.host.Step((int)(LevelAhead.StartDelay * 60) - 2);
        Assert.Equal(3, builder.PendingCount);
        // Then one template loaded or copied a frame: six frames for three stages.
        int frames = 0, ready = 0;
        // The cap of 20 frames ends the loop if the builder stalls. The range checked afterwards
        // runs to 10, which leaves room for the last frames of the delay.
        while (builder.ReadyCount < 3 && frames < 20)
        {
            w.host.Step();
            frames++;
            Assert.InRange(builder.ReadyCount - ready, 0, 1);
            ready = builder.ReadyCount;
        }
        Assert.Equal(3, ready);
        Assert.InRange(frames, 6, 10);
    }

    [Fact]
    public void A_restart_rebuilds_its_level_at_once_and_keeps_the_next_levels_copies()
    {
        using var w = new LevelWorld();
        var first = w.Build(3);
        var builder = w.game.GetComponent<LevelAhead>()!;
        builder.Finish();
        // Removing the level and putting zPos back to the start imitates a restart, so level 3 is
        // built again where it stood.
        GameObject.DestroyImmediate(first.gameObject);
        w.game.zPos = 0f;

        var again = w.Build(3);

        // The three waiting copies belong to level 4, so rebuilding level 3 must not use any of
        // them up.
        Assert.Equal(3, builder.ReadyCount);
        Assert.All(again.trnBalls, g => Assert.Equal(1, g.childCount));
        Assert.Equal(new string?[] { "Stages/3", "Stages/11", "Stages/57" }, again.stagePaths);
    }

    [Fact]
    public void A_copy_waiting_to_be_placed_is_a_template_and_placing_it_twice_fails()
    {
        using var w = new LevelWorld();
        var template = Resources.Load("Stages/2")!;
        // Counted after the template is loaded, so a change in the number can come only from the
        // copy.
        int before = w.host.world.CountObjects();
        var copy = GameObject.CopyAhead(template);
        Assert.Equal(before, w.host.world.CountObjects()); // no scene holds it yet
        var placed = GameObject.PlaceCopy(copy, w.layer);
        Assert.Same(copy, placed);
        Assert.True(w.host.world.CountObjects() > before);
        Assert.True(placed.activeInHierarchy);
        Assert.Throws<InvalidOperationException>(() => GameObject.PlaceCopy(copy, w.layer));
    }

    /// <summary>Every object of a tree: its path, state, placement, and its components with their plain public fields.</summary>
    private static List<string> Describe(Transform root)
    {
        // The tree is flattened depth first in child order, so comparing two lists also compares
        // the order of siblings.
        var lines = new List<string>();
        Walk(root, root.name);
        return lines;

        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            lines.Add($"{path} active={go.activeSelf} tag={go.tag} p={R(t.localPosition)} r={t.localRotation} s={R(t.localScale)}");
            foreach (var c in go.GetComponents<Component>())
            {
                // Fields that refer to other objects are left out, since their text would not show
                // whether two separate worlds hold equal things.
                var fields = c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
                    .Where(f => f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string) || f.FieldType == typeof(Vector3))
                    .Select(f => $"{f.Name}={f.GetValue(c)}");
                var look = c is Renderer r ? $" colour={r.sharedMaterial?.color}" : "";
                lines.Add($"  {c.GetType().Name} {string.Join(' ', fields)}{look}");
            }
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).name);
        }

        static string R(Vector3 v) => $"({v.X:F4},{v.Y:F4},{v.Z:F4})";
    }
}
