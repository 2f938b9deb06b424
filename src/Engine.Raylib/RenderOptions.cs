using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Camera = Engine.Rendering.Camera;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Engine.Raylib;

/// <summary>Switches for the desktop drawing, for benchmarks and comparisons.</summary>
public static class RenderOptions
{
    // SCOOPER_DRAW_PLAIN=1 draws every renderer alone, the plain way: the picture the shortcuts must keep.
    static RenderOptions()
    {
        if (Environment.GetEnvironmentVariable("SCOOPER_DRAW_PLAIN") != "1") return;
        instancing = skipWhiteTexture = solidWithoutBlending = cullRuns = false;
    }

    /// <summary>Draws renderers that share a mesh and a plain lit material in one instanced call.</summary>
    public static bool instancing = true;

    /// <summary>Leaves the texture out of the shading of surfaces that have none (rather than sampling white).</summary>
    public static bool skipWhiteTexture = true;

    /// <summary>Draws fully opaque lit and unlit surfaces without blending.</summary>
    public static bool solidWithoutBlending = true;

    /// <summary>Culls the runs of a large mesh (the water) one by one.</summary>
    public static bool cullRuns = true;

    /// <summary>What the last frame drew: draw calls, instanced calls, objects and triangles.</summary>
    public static RenderStats lastFrame;
}
