/*
 * Holds a mesh's vertex and index arrays with a version that rises when they change. Assigning
 * vertices or triangles raises it; the other fields, and writes to an array's elements, need a
 * call to MarkModified. Bounds and normals are worked out only on request, so recalculate them
 * after moving vertices.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>A triangle mesh made in code. The backend uploads it once and again after <see cref="MarkModified"/>.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private int[] _triangles = [];

    public string name = "Mesh";
    public Vector3[] normals = [];
    public Vector2[] uv = [];
    public Color32[]? colors;
    public Bounds bounds;

    public int version { get; private set; }

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value; MarkModified(); }
    }

    public int[] triangles
    {
        get => _triangles;
        set { _triangles = value; MarkModified(); }
    }

    public int vertexCount => _vertices.Length;
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Tells the backend the data changed.</summary>
    public void MarkModified() => version++;

    public void RecalculateBounds()
    {
        // The loop's starting corner needs a first vertex, so an empty mesh gets default bounds.
        if (_vertices.Length == 0) { bounds = default; return; }
        var mn = _vertices[0];
        var mx = _vertices[0];
        foreach (var v in _vertices)
        {
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
        }
        bounds = Bounds.FromMinMax(mn, mx);
    }

    /// <summary>Smooth normals from the triangles (shared vertices average their faces).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // The cross product is left unnormalised: its length is twice the triangle's area, so
            // a face of area 3 pulls a shared normal three times as hard as one of area 1.
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        // Vertices without a usable sum, such as unused ones, point up instead of dividing by
        // zero.
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
        MarkModified();
    }
}
