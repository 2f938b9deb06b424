using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for a <see cref="Mesh"/>. Triangles are wound clockwise when seen from their
/// front, so that <see cref="Mesh.RecalculateNormals"/> and the backend's culling agree; uv (0, 0) is the
/// bottom left of the texture.
/// </summary>
public sealed class GeometryBuilder
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _colors = [];
    private readonly List<int> _triangles = [];
    private bool _hasColors;

    public int vertexCount => _positions.Count;
    public int triangleCount => _triangles.Count / 3;

    public IReadOnlyList<Vector3> positions => _positions;
    public IReadOnlyList<Vector3> normals => _normals;
    public IReadOnlyList<Vector2> uvs => _uv;
    public IReadOnlyList<Color32> colors => _colors;
    /// <summary>Vertex indices, three a triangle.</summary>
    public IReadOnlyList<int> triangles => _triangles;

    /// <summary>Whether the mesh carries vertex colours even when all are white (else it gets them only when one is not).</summary>
    public bool keepColors;

    /// <summary>The colour given to vertices added without one.</summary>
    public Color32 color = new(255, 255, 255);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(color);
        if (color != new Color32(255, 255, 255)) _hasColors = true;
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color32 vertexColor)
    {
        var keep = color;
        color = vertexColor;
        int i = AddVertex(position, normal, uv);
        color = keep;
        return i;
    }

    /// <summary>A triangle of vertex indices, clockwise seen from the front.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>A quad of four corners in clockwise order seen from the front.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A triangle with its own three vertices and a face normal (the faceted low-poly look).</summary>
    public void AddFlatTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, new Vector2(0, 0));
        int i1 = AddVertex(b, n, new Vector2(0, 1));
        int i2 = AddVertex(c, n, new Vector2(1, 1));
        AddTriangle(i0, i1, i2);
    }

    /// <summary>Copies another builder's triangles in, moved by a transformation.</summary>
    public void Append(GeometryBuilder other, Matrix4x4 transform)
    {
        int baseIndex = _positions.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        for (int i = 0; i < other._positions.Count; i++)
        {
            _positions.Add(Vector3.Transform(other._positions[i], transform));
            var n = Vector3.TransformNormal(other._normals[i], normalMatrix);
            _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(other._uv[i]);
            _colors.Add(other._colors[i]);
        }
        _hasColors |= other._hasColors;
        foreach (var t in other._triangles) _triangles.Add(t + baseIndex);
    }

    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = [.. _positions],
            normals = [.. _normals],
            uv = [.. _uv],
            colors = _hasColors || keepColors ? [.. _colors] : null,
            triangles = [.. _triangles],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
