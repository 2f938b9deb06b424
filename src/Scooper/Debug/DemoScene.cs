using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Scooper.Debugging;

/// <summary>A small scene that proves the stack: a road, a few lit shapes that move, a label.</summary>
public static class DemoScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 6.1f, -3.6f);
        cam.transform.eulerAngles = new Vector3(25, 0, 0);

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(50, -30, 0);
    }
}
