/*
 * Counters that SceneRenderer resets and tallies each frame, then hands to RenderOptions.lastFrame
 * and DrawProfile, so readers get finished totals.
 */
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

public struct RenderStats
{
    public int drawCalls, instancedCalls, objects, triangles, culled, shaderChanges;
}
