/*
 * Tests the meshes that Primitives and GeometryBuilder produce: winding, normals, texture
 * coordinates, triangle counts and bounds. The closed shapes travel as names from ClosedShapes,
 * which Make turns into meshes; the other tests build their own mesh. Throughout, a triangle a, b,
 * c faces the way Cross(b - a, c - a) points.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests;

public class PrimitivesTests
{
    /// <summary>
    /// Each name here needs an arm in Make, or its case ends in an ArgumentException.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "capsule", "icosphere flat", "icosphere smooth", "cylinder", "cone", "pyramid"];

    private static Mesh Make(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "sphere" => Primitives.Sphere(0.5f, 12, 8),
        "capsule" => Primitives.Capsule(0.5f, 2f, 12, 8),
        "icosphere flat" => Primitives.Icosphere(0.5f, 1),
        "icosphere smooth" => Primitives.Icosphere(0.5f, 2, flat: false),
        "cylinder" => Primitives.Cylinder(0.5f, 1f, 10),
        "cone" => Primitives.Cone(0.5f, 1f, 10),
        "pyramid" => Primitives.Pyramid(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_wind_every_face_clockwise_from_outside_with_normals_to_match(string shape)
    {
        var mesh = Make(shape);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Equal(mesh.vertexCount, mesh.uv.Length);
        Assert.True(mesh.triangleCount > 0);
        var v = mesh.vertices;
        var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Checked before the lookups below, so a bad index fails as an assertion and not as an
            // out-of-range exception.
            Assert.All(t.AsSpan(i, 3).ToArray(), idx => Assert.InRange(idx, 0, v.Length - 1));
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The centroid stands in for the outward direction, which holds for a convex shape
            // with the origin strictly inside; a shape added to the list must be placed that way.
            // A triangle without area has a zero cross product and fails as well.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{shape}: triangle {i / 3} faces inwards");
            // Only the sign counts, so a smooth normal may lean away from its face by anything
            // under 90 degrees.
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(mesh.normals[t[i + k]], face) > 0, $"{shape}: a normal of triangle {i / 3} points against its face");
        }
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 80)]
    [InlineData(2, 320)]
    public void Icospheres_quadruple_their_triangles_per_level_and_stay_round(int level, int triangles)
    {
        var mesh = Primitives.Icosphere(0.5f, level);
        Assert.Equal(triangles, mesh.triangleCount);
        // The midpoint of an edge lies inside the sphere, so vertices added by subdividing must be
        // pushed out to the radius.
        Assert.All(mesh.vertices, p => Assert.Equal(0.5f, p.Length(), 4));
    }

    [Fact]
    public void A_plane_faces_up_with_uv_zero_at_its_near_left_corner()
    {
        var mesh = Primitives.Plane(4, 10, 2, 5);
        Assert.Equal(2 * 5 * 2, mesh.triangleCount);
        var t = mesh.triangles;
        var v = mesh.vertices;
        for (int i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Y > 0);
        int corner = Array.FindIndex(mesh.uv, uv => uv == Vector2.Zero);
        Assert.Equal(new Vector3(-2, 0, -5), v[corner]);
        Assert.Equal(new Vector3(4, 0, 10), mesh.bounds.size);
    }

    [Fact]
    public void Box_pictures_stand_upright_on_every_side()
    {
        var mesh = Primitives.Box(new Vector3(2, 1, 3));
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            var n = mesh.normals[i];
            // Top and bottom faces have no upright direction, so only the four sides are checked.
            if (MathF.Abs(n.Y) > 0.5f) continue;
            // Top corners at v = 1, bottom at v = 0, and u grows to the right as seen from outside.
            Assert.Equal(mesh.vertices[i].Y > 0 ? 1f : 0f, mesh.uv[i].Y, 4);
            // Up crossed with the viewing direction: for n = (0, 0, -1) the viewer looks along +Z
            // and right is +X.
            var right = Vector3.Cross(Vector3.UnitY, -n);
            Assert.Equal(Vector3.Dot(mesh.vertices[i], right) > 0 ? 1f : 0f, mesh.uv[i].X, 4);
        }
    }

    [Fact]
    public void Appending_moves_vertices_and_keeps_normals_unit_and_outward()
    {
        var b = new GeometryBuilder();
        // Scale comes first: y runs from -0.5..0.5 to -2..2, then to 0..4. In the other order the
        // offset would be scaled too, putting the centre at y = 8.
        b.Append(Primitives.BoxBuilder(Vector3.One), Matrix4x4.CreateScale(1, 4, 1) * Matrix4x4.CreateTranslation(0, 2, 0));
        var mesh = b.ToMesh();
        Assert.Equal(new Vector3(0, 2, 0), mesh.bounds.center);
        Assert.Equal(new Vector3(1, 4, 1), mesh.bounds.size);
        // The matrix stretches y by 4, so normals merely multiplied by it would not stay unit
        // length.
        Assert.All(mesh.normals, n => Assert.Equal(1f, n.Length(), 4));
        Assert.Contains(mesh.normals, n => n == Vector3.UnitY);
    }
}
