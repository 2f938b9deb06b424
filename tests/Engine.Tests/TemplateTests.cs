/*
 * Checks what instantiating a template copies, shares or resets, and when destruction takes
 * effect. The tests build a template in code, copy it with GameObject.Instantiate and compare the
 * copy with its source by identity and by value. References to objects within the template must
 * lead to their counterparts in the copy, while outside objects and shared materials stay the
 * same. The last test advances the host's clock to follow a delayed Destroy down to the children.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Its fields cover the cases a copy must treat differently: references singly, in an array and
    /// in a list, a shared material, plain values, and private state with and without
    /// SerializeField.
    /// </summary>
    private sealed class Door : Behaviour
    {
        public Transform? trnBarrier;
        public GameObject? goOutside;
        public Transform[] trnParts = [];
        public List<GameObject> list = [];
        public int stage = 2;
        public Material? shared;
        public int[] numbers = [1, 2];
        private int _hidden = 7;
        [SerializeField] private int _wired = 7;
        public bool awakeSawBarrier;

        /// <summary>
        /// Moves both private fields away from their initial 7, so a copied value (42) can be told
        /// from a fresh one (7).
        /// </summary>
        public void Mess() { _hidden = 99; _wired = 42; }
        public int hidden => _hidden;
        public int wired => _wired;

        /// <summary>
        /// Records whether the reference was already in place when Awake ran; a copy must have its
        /// fields filled before it is woken.
        /// </summary>
        protected override void Awake() => awakeSawBarrier = trnBarrier != null;
    }

    [Fact]
    public void A_copy_clones_fields_and_points_references_into_itself()
    {
        using var f = new EngineFixture();
        var outside = new GameObject("Outside");
        var mat = new Material();
        var t = GameObject.CreateTemplate("Gate");
        var barrier = new GameObject("Barrier", t.transform);
        var arm = new GameObject("Arm", barrier.transform);
        var door = t.AddComponent<Door>();
        door.trnBarrier = barrier.transform;
        door.goOutside = outside;
        door.trnParts = [barrier.transform, arm.transform, outside.transform];
        door.list = [arm];
        door.stage = 3;
        door.shared = mat;
        door.Mess();
        Assert.False(door.awakeSawBarrier); // templates get no calls

        var parent = new GameObject("Level");
        parent.transform.position = new Vector3(0, 0, 10);
        // Under a parent at z=10 the copy keeps this local placement, which gives the world
        // position 1,0,12 checked below.
        t.transform.localPosition = new Vector3(1, 0, 2);
        var copy = GameObject.Instantiate(t, parent.transform);
        var d = copy.GetComponent<Door>()!;

        Assert.Equal("Gate", copy.name);
        Assert.True(d.awakeSawBarrier);
        Assert.NotSame(barrier.transform, d.trnBarrier);
        Assert.Same(copy.transform.Find("Barrier"), d.trnBarrier);
        Assert.Same(outside, d.goOutside);
        Assert.Same(copy.transform.Find("Barrier/Arm")!.gameObject, d.list[0]);
        Assert.NotSame(door.trnParts, d.trnParts);
        // One array mixes inner and outer targets, so each element has to be remapped or kept by
        // itself.
        Assert.Equal([copy.transform.Find("Barrier")!, copy.transform.Find("Barrier/Arm")!, outside.transform], d.trnParts);
        Assert.NotSame(door.numbers, d.numbers);
        Assert.Same(mat, d.shared);
        Assert.Equal(3, d.stage);
        Assert.Equal(7, d.hidden);   // private state starts fresh
        Assert.Equal(42, d.wired);   // [SerializeField] is copied
        Assert.Equal(new Vector3(1, 0, 12), copy.transform.position);
        Assert.Same(parent.transform, copy.transform.parent);
    }

    [Fact]
    public void Copies_at_a_position_and_loose_copies_keep_their_placement()
    {
        using var f = new EngineFixture();
        var t = GameObject.CreateTemplate("Ball");
        t.transform.localScale = new Vector3(2, 2, 2);
        var parent = new GameObject("P");
        parent.transform.position = new Vector3(5, 0, 0);
        var a = GameObject.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.Equal(new Vector3(1, 2, 3), a.transform.position);
        // The given position is in world space: under a parent at x=5, world x=1 becomes local
        // x=-4.
        Assert.Equal(new Vector3(-4, 2, 3), a.transform.localPosition);
        var b = GameObject.Instantiate(t);
        Assert.Null(b.transform.parent);
        Assert.Equal(new Vector3(2, 2, 2), b.transform.localScale);
    }

    [Fact]
    public void Own_materials_are_copied_and_shared_ones_stay_shared()
    {
        using var f = new EngineFixture();
        var shared = new Material { color = Color.red };
        var t = GameObject.CreateTemplate("Road");
        var r1 = t.AddComponent<MeshRenderer>();
        r1.sharedMaterial = shared;
        var t2 = GameObject.CreateTemplate("Tunnel");
        var r2 = t2.AddComponent<MeshRenderer>();
        // Reading material, unlike assigning sharedMaterial above, gives the renderer a material
        // of its own, and a copy must then get its own too.
        r2.material.color = Color.blue;

        var c1 = GameObject.Instantiate(t).GetComponent<MeshRenderer>()!;
        var c2 = GameObject.Instantiate(t2).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, c1.sharedMaterial);
        Assert.NotSame(r2.sharedMaterial, c2.sharedMaterial);
        c2.material.color = Color.green;
        Assert.Equal(Color.blue, r2.sharedMaterial!.color);
    }

    [Fact]
    public void Destroying_a_parent_takes_its_children_and_delayed_destruction_waits()
    {
        using var f = new EngineFixture();
        var stage = new GameObject("Stage");
        var ball = new GameObject("Ball", stage.transform);
        GameObject.Destroy(stage, 3f);
        f.host.RunSeconds(2.9f);
        Assert.False(stage.isDestroyed);
        // 2.9 s and 0.2 s together pass the 3 s delay, so the object goes in this second stretch.
        f.host.RunSeconds(0.2f);
        Assert.True(stage.isDestroyed);
        Assert.True(ball.isDestroyed);
        Assert.Equal(0, f.host.world.CountObjects());
    }
}
