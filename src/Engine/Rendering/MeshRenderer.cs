/*
 * Gives a mesh its world-space bounds from the mesh's stored ones, or a zero-size box at the
 * object's position without a mesh.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Draws a mesh with one material.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? mesh;

    public override Bounds bounds => mesh == null
        ? new Bounds(transform.position, Vector3.Zero)
        : mesh.bounds.Transformed(transform.localToWorldMatrix);
}
