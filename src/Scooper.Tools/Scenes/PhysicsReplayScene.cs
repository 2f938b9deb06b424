using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Scooper.Tools.Scenes;

/// <summary>
/// Drops a seeded heap of balls into a box and logs a fingerprint of where they lie after a fixed number
/// of steps. Two runs with the same seed must print the same line: seeded replays of the autopilot rely on it.
/// </summary>
public static class PhysicsReplayScene
{
    public const string Name = "PhysicsReplay";
    public const string LinePrefix = "Physics replay ";
    public const int Steps = 200;
    public const int BallCount = 150;

    public static void Build()
    {
        Wall("Floor", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        Wall("Left", new Vector3(-3.25f, 1, 0), new Vector3(0.5f, 3, 6));
        Wall("Right", new Vector3(3.25f, 1, 0), new Vector3(0.5f, 3, 6));
        Wall("Back", new Vector3(0, 1, -3.25f), new Vector3(6, 3, 0.5f));
        Wall("Front", new Vector3(0, 1, 3.25f), new Vector3(6, 3, 0.5f));

        var balls = new Rigidbody[BallCount];
        for (int i = 0; i < BallCount; i++)
        {
            var go = new GameObject($"Ball{i}") { tag = "Ball" };
            go.transform.position = new Vector3(GameRandom.Range(-2.5f, 2.5f), GameRandom.Range(1f, 6f), GameRandom.Range(-2.5f, 2.5f));
            go.AddComponent<SphereCollider>().radius = 0.2f;
            balls[i] = go.AddComponent<Rigidbody>();
        }
        new GameObject("Replay").AddComponent<Fingerprint>().balls = balls;
    }

    private static void Wall(string name, Vector3 at, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
    }

    private sealed class Fingerprint : Behaviour
    {
        public Rigidbody[] balls = [];
        private int steps;

        protected override void FixedUpdate()
        {
            if (++steps != Steps) return;
            ulong hash = 14695981039346656037UL;
            foreach (var b in balls)
            {
                var p = b.transform.position;
                foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
            Engine.Core.Debug.Log($"{LinePrefix}{hash:x16}");
            Application.Quit();
        }
    }
}
