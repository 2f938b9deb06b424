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
    /// <summary>Draws renderers that share a mesh and a plain lit material in one instanced call.</summary>
    public static bool instancing = true;

    /// <summary>What the last frame drew: draw calls, instanced calls, objects and triangles.</summary>
    public static RenderStats lastFrame;
}
