using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Physics.Tests;

/// <summary>A headless engine with helpers to build small physics scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public readonly HeadlessHost host;

    public PhysicsScene(int? seed = null) => host = new HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-physics-tests"), seed: seed);

    public void Dispose() => host.Dispose();

    public World world => host.world;

    internal PhysicsModule module => world.GetModule<PhysicsModule>();

    /// <summary>Runs whole physics steps (0.02 s each) through the frame loop.</summary>
    public void Steps(int steps)
    {
        for (int i = 0; i < steps; i++) host.Frame(World.FixedDeltaTime);
    }

    public void Seconds(float s) => Steps((int)MathF.Round(s / World.FixedDeltaTime));

    /// <summary>A static box whose top face lies at <paramref name="top"/>.</summary>
    public GameObject Box(string name, Vector3 center, Vector3 size, Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A road 4 wide along +z with its surface at y = 0, tagged "Road".</summary>
    public GameObject Road(float length = 60f, float width = 4f, float curb = 0f)
    {
        var road = Box("Road", new Vector3(0, -0.25f, length / 2 - 5f), new Vector3(width, 0.5f, length));
        road.tag = "Road";
        if (curb > 0f)
        {
            // Low curbs along the edges keep balls on the road; they are thick enough not to be squeezed through.
            Box("CurbL", new Vector3(-width / 2 - 0.15f, curb / 2, length / 2 - 5f), new Vector3(0.3f, curb, length), road.transform);
            Box("CurbR", new Vector3(width / 2 + 0.15f, curb / 2, length / 2 - 5f), new Vector3(0.3f, curb, length), road.transform);
        }
        return road;
    }

    public Rigidbody Ball(Vector3 position, float radius = 0.12f, string name = "Ball", Transform? parent = null)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.tag = "Ball";
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        return go.AddComponent<Rigidbody>();
    }
}

/// <summary>Writes down every contact and trigger call its object hears.</summary>
internal sealed class Recorder : Behaviour
{
    public readonly List<string> calls = [];
    public readonly List<Collision> collisions = [];

    public int Count(string prefix) => calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal));

    protected override void OnCollisionEnter(Collision collision)
    {
        calls.Add("enter " + collision.gameObject.name);
        collisions.Add(collision);
    }

    protected override void OnCollisionExit(Collision collision) => calls.Add("exit " + collision.gameObject.name);
    protected override void OnTriggerEnter(Collider other) => calls.Add("tenter " + other.gameObject.name);
    protected override void OnTriggerExit(Collider other) => calls.Add("texit " + other.gameObject.name);
}
