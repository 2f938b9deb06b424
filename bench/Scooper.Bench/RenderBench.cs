using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Raylib;
using Engine.Rendering;

namespace Scooper.Bench;

/// <summary>
/// Draws 3,000 lit low-poly spheres in the real window and prints the milliseconds per frame, first batched
/// into instanced calls, then one call each. Run under Xvfb for the software renderer's figures:
/// <c>xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Scooper.Bench -- --render</c>
/// (add <c>--msaa</c> for the game's antialiasing, <c>--smooth</c> for spheres that share their vertices).
/// </summary>
public static class RenderBench
{
    public const int Spheres = 3000;
    private const int Warmup = 30, Measured = 150;
    private static bool s_smooth;

    public static int Run(string[] args)
    {
        bool antialias = args.Contains("--msaa");
        s_smooth = args.Contains("--smooth");
        var times = new List<double>[2] { [], [] };
        var clock = Stopwatch.StartNew();
        double last = 0;
        var options = new DesktopOptions
        {
            title = "Scooper render benchmark",
            width = 540,
            height = 960,
            vsync = false,
            antialias = antialias,
            // The full look throughout: the automatic ladder would step down while it measures.
            quality = Engine.Rendering.Quality.Top,
            frames = 2 * (Warmup + Measured),
            afterFrame = frame =>
            {
                double now = clock.Elapsed.TotalMilliseconds;
                int phase = frame / (Warmup + Measured);
                if (frame % (Warmup + Measured) >= Warmup) times[phase].Add(now - last);
                last = now;
                // The next frame draws in the second phase's way.
                RenderOptions.instancing = (frame + 1) / (Warmup + Measured) == 0;
            },
        };
        RenderOptions.instancing = true;
        int code = DesktopHost.Run(options, Build);
        if (code != 0) return code;
        var mesh = Primitives.Icosphere(0.3f, 1, flat: !s_smooth);
        Console.WriteLine($"{Spheres} lit spheres of {mesh.triangleCount} triangles ({mesh.vertexCount} vertices), 540 x 960, antialiasing {(antialias ? "on" : "off")}:");
        Console.WriteLine($"  instanced:     {Median(times[0]):F2} ms per frame (median of {times[0].Count})");
        Console.WriteLine($"  one call each: {Median(times[1]):F2} ms per frame (median of {times[1].Count})");
        return 0;
    }

    private static double Median(List<double> xs)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.Order().ToArray();
        return s[s.Length / 2];
    }

    private static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 9f, -6f);
        cam.transform.eulerAngles = new Vector3(35, 0, 0);
        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);

        var mesh = Primitives.Icosphere(0.3f, 1, flat: !s_smooth);
        var shared = new Material { name = "Ball" };
        for (int i = 0; i < Spheres; i++)
        {
            var go = new GameObject("Ball");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = mesh;
            r.sharedMaterial = shared;
            // Own colours, as the game's balls have: the instanced path carries them per instance.
            r.material.color = Color.FromBytes(80 + i * 37 % 176, 80 + i * 91 % 176, 80 + i * 53 % 176);
            go.transform.position = new Vector3((i % 50 - 24.5f) * 0.55f, 0.3f, 4 + i / 50 * 0.6f);
        }
    }
}
