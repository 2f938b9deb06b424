using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Draws a sprite on a flat quad in the object's x-y plane, one unit on its longer side, seen from both sides.
/// A pad lying on the road turns its object 90° about x. The quad's material is this renderer's own.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Color _color = Color.white;
    private Mesh? _quad;

    public Sprite? sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            _quad = null;
            var m = material;
            m.transparent = true;
            m.mainTexture = value?.texture;
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            material.color = value;
        }
    }

    /// <summary>The quad the backend draws, or null while there is no sprite.</summary>
    public Mesh? quad => _sprite == null ? null : _quad ??= Build(_sprite);

    public override Bounds bounds => quad is { } q ? q.bounds.Transformed(transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.Zero);

    private static Mesh Build(Sprite s)
    {
        var r = s.rect;
        float w = MathF.Max(1f, r.width), h = MathF.Max(1f, r.height);
        float sx = w >= h ? 0.5f : 0.5f * w / h, sy = h >= w ? 0.5f : 0.5f * h / w;
        float tw = s.texture.width, th = s.texture.height;
        float u0 = r.x / tw, u1 = (r.x + r.width) / tw, v0 = r.y / th, v1 = (r.y + r.height) / th;
        Vector3[] corners = [new(-sx, -sy, 0), new(sx, -sy, 0), new(sx, sy, 0), new(-sx, sy, 0)];
        Vector2[] uvs = [new(u0, v1), new(u1, v1), new(u1, v0), new(u0, v0)];
        var vertices = new Vector3[8];
        var normals = new Vector3[8];
        var uv = new Vector2[8];
        for (int i = 0; i < 4; i++)
        {
            vertices[i] = vertices[i + 4] = corners[i];
            uv[i] = uv[i + 4] = uvs[i];
            normals[i] = -Vector3.UnitZ;
            normals[i + 4] = Vector3.UnitZ;
        }
        var mesh = new Mesh
        {
            name = "Sprite " + s.name,
            vertices = vertices,
            normals = normals,
            uv = uv,
            triangles = [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7],
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
