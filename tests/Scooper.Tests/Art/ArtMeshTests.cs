/*
 * Tests the generated art meshes for sound geometry, sizes and placement. MeshChecks holds the
 * shared checks: Valid looks at arrays, normals, winding and bounds, while Closed looks for open
 * edges and inside-out solids. ArtMeshTests runs them over the ball kinds and the art library,
 * then checks rules particular to balls, scenery, barrier arms, copies and mirrored building.
 * ArtGalleryTests builds the gallery scene in a headless host and checks what it shows and how its
 * keys respond.
 */
using System.Numerics;
using Engine.Rendering;
using Scooper.Art;
using Scooper.Tools.Scenes;
using MeshBuilder = Scooper.Art.MeshBuilder;

namespace Scooper.Tests;

/// <summary>Checks that hold for any generated mesh.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// The order matters: array lengths and index ranges are proved first, so the later loops can
    /// index vertices and normals without running off the end.
    /// </summary>
    public static void Valid(Mesh m, int maxTriangles)
    {
        int n = m.vertexCount;
        Assert.True(m.triangleCount > 0, $"{m.name} is empty");
        Assert.True(m.triangleCount <= maxTriangles, $"{m.name} has {m.triangleCount} triangles, over {maxTriangles}");
        Assert.Equal(n, m.normals.Length);
        Assert.Equal(n, m.uv.Length);
        Assert.Equal(n, m.colors!.Length);
        var t = m.triangles;
        Assert.All(t, i => Assert.InRange(i, 0, n - 1));
        Assert.All(m.normals, v => Assert.InRange(v.Length(), 0.999f, 1.001f));
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = m.vertices[t[i]], b = m.vertices[t[i + 1]], c = m.vertices[t[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area. A zero length must stop
            // here, since normalizing it below would give NaN.
            Assert.True(face.Length() > 1e-9f, $"{m.name}: triangle {i / 3} has no area");
            // The winding and the stored normals must agree, or lighting and culling fight each other.
            var f = Vector3.Normalize(face);
            // A corner normal may lean from the flat face by up to about 87° (cosine 0.05), which
            // leaves room for smooth shading but rejects a flipped triangle.
            foreach (int k in new[] { t[i], t[i + 1], t[i + 2] })
                Assert.True(Vector3.Dot(f, m.normals[k]) > 0.05f, $"{m.name}: triangle {i / 3} is wound against its normals");
        }
        // Recomputes the smallest corner from the vertices, so bounds left over from before a
        // vertex change are caught. Aggregate has no seed and needs at least one vertex, which the
        // checks above ensure.
        Assert.True(Vector3.Distance(m.bounds.min, m.vertices.Aggregate(Vector3.Min)) < 1e-4f, $"{m.name}: bounds are stale");
        Assert.True(Vector3.Distance(m.bounds.max, m.vertices.Aggregate(Vector3.Max)) < 1e-4f, $"{m.name}: bounds are stale");
    }

    /// <summary>Every edge is met once in each direction and the enclosed volume is positive: closed and facing out.</summary>
    public static void Closed(Mesh m)
    {
        // Counts directed edges by position, not by vertex index, because corners with different
        // normals or colours are separate vertices at the same place.
        var count = new Dictionary<((int, int, int), (int, int, int)), int>();
        // Rounds to steps of 0.0001 so that tiny float differences still match: 0.12341 and
        // 0.12339 both become 1234.
        static (int, int, int) K(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        var t = m.triangles;
        float volume = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                // The % 3 joins the last corner back to the first, so a triangle gives the edges
                // 0→1, 1→2 and 2→0.
                var key = (K(m.vertices[t[i + e]]), K(m.vertices[t[i + (e + 1) % 3]]));
                count[key] = count.GetValueOrDefault(key) + 1;
            }
            // Adds the signed volume of the tetrahedron from the origin to this triangle. Over a
            // closed surface these sum to the enclosed volume: a unit cube gives 1, or -1 with its
            // winding reversed.
            volume += Vector3.Dot(m.vertices[t[i]], Vector3.Cross(m.vertices[t[i + 1]], m.vertices[t[i + 2]])) / 6f;
        }
        // Neighbouring triangles with the same winding cross a shared edge in opposite directions,
        // so each direction must be counted as often as its reverse. This comes before the volume
        // test, whose sum means little for an open surface.
        foreach (var ((a, b), c) in count)
            Assert.True(count.GetValueOrDefault((b, a)) == c, $"{m.name}: edge {a}→{b} is open");
        Assert.True(volume > 0, $"{m.name} is inside out (volume {volume})");
    }
}

public class ArtMeshTests
{
    public static TheoryData<int> Kinds => new(Enumerable.Range(0, BallArt.KindCount));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ball_meshes_are_valid_small_and_fit_a_unit_box_around_the_pivot(int kind)
    {
        var m = BallArt.Mesh(kind);
        MeshChecks.Valid(m, 150);
        Assert.All(m.vertices, v => Assert.True(MathF.Abs(v.X) <= 0.5001f && MathF.Abs(v.Y) <= 0.5001f && MathF.Abs(v.Z) <= 0.5001f, $"{m.name}: {v} is outside the unit box"));
        // The upper limit alone would let a tiny mesh pass, so the longest side must also reach
        // 0.9.
        Assert.True(MathF.Max(m.bounds.size.X, MathF.Max(m.bounds.size.Y, m.bounds.size.Z)) >= 0.9f, $"{m.name} is too small");
        Assert.True(m.bounds.center.Length() < 0.1f, $"{m.name} is off its pivot");
    }

    [Theory]
    [InlineData(BallArt.Sphere)]
    [InlineData(BallArt.Cube)]
    [InlineData(BallArt.Cylinder)]
    [InlineData(BallArt.Pyramid)]
    [InlineData(BallArt.Capsule)]
    [InlineData(BallArt.Icosphere)]
    [InlineData(BallArt.Cone)]
    [InlineData(BallArt.Heart)]
    [InlineData(BallArt.Emoji)]
    [InlineData(BallArt.Color)]
    public void Solid_balls_are_closed_and_face_outward(int kind) => MeshChecks.Closed(BallArt.Mesh(kind));

    [Theory]
    [InlineData(BallArt.Sphere)]
    [InlineData(BallArt.Cube)]
    [InlineData(BallArt.Cylinder)]
    [InlineData(BallArt.Pyramid)]
    [InlineData(BallArt.Icosphere)]
    [InlineData(BallArt.Cone)]
    public void Convex_kinds_lie_inside_every_face_plane_of_their_hull_points(int kind)
    {
        var m = BallArt.Mesh(kind);
        var pts = BallArt.HullPoints(kind);
        Assert.True(pts.Length >= 4 && pts.Length <= 64, $"{pts.Length} hull points");
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = m.vertices[t[i]];
            // The normal points outward only because the winding does, which the closed-mesh test
            // checks for these kinds too.
            var n = Vector3.Normalize(Vector3.Cross(m.vertices[t[i + 1]] - a, m.vertices[t[i + 2]] - a));
            // The dot product is the point's signed distance from the face plane. For a face at x
            // = 0.5, a hull point at 0.5 gives 0 and passes; one at 0.6 gives 0.1 and fails.
            Assert.All(pts, p => Assert.True(Vector3.Dot(p - a, n) < 1e-4f, $"{m.name}: {p} is outside face {i / 3}"));
        }
    }

    [Fact]
    public void The_twelve_kinds_are_all_different_and_cached()
    {
        // Sums up each mesh by triangle count, rounded size, number of colours and number of
        // rounded normals. Two kinds that agree on all four count as the same, even if their
        // vertices differ.
        var sigs = BallArt.Meshes.Select(m => (m.triangleCount, Round(m.bounds.size), m.colors!.Distinct().Count(), m.normals.Select(v => Round(v)).Distinct().Count())).ToList();
        Assert.Equal(BallArt.KindCount, sigs.Distinct().Count());
        Assert.Same(BallArt.Mesh(BallArt.Duck), BallArt.Meshes[BallArt.Duck]);
        // The vehicle and the animal show themselves by colour, not by the material.
        Assert.True(BallArt.Mesh(BallArt.Truck).colors!.Distinct().Count() >= 4);
        Assert.True(BallArt.Mesh(BallArt.Duck).colors!.Distinct().Count() >= 3);
        Assert.True(BallArt.Mesh(BallArt.Color).colors!.Distinct().Count() >= 6);
        static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));
    }

    public static TheoryData<string> LibraryNames => new(ArtLibrary.Meshes.Select(m => m.Group + "/" + m.Name));

    [Theory]
    [MemberData(nameof(LibraryNames))]
    public void Every_mesh_is_valid_within_budget_and_closed_where_solid(string name)
    {
        // Single also fails when two library entries share a group and name, so that pair must
        // stay unique.
        var item = ArtLibrary.Meshes.Single(m => m.Group + "/" + m.Name == name);
        MeshChecks.Valid(item.Mesh, item.MaxTriangles);
        if (item.Closed) MeshChecks.Closed(item.Mesh);
    }

    [Fact]
    public void Scenery_sits_where_its_documentation_says()
    {
        var road = SceneryArt.Road.bounds;
        Assert.Equal(0f, road.max.Y, 4);
        // Compared exactly, without a tolerance: the piece must start at Z 0 and end at its stated
        // length.
        Assert.Equal((0f, SceneryArt.RoadPieceLength), (road.min.Z, road.max.Z));
        Assert.Equal(SceneryArt.RoadWidth, road.size.X, 4);
        var tunnel = SceneryArt.Tunnel.bounds;
        Assert.Equal(0f, tunnel.min.Y, 4);
        Assert.Equal(SceneryArt.TunnelLength, tunnel.size.Z, 4);
        // The picker and its scoop must fit through the tunnel's mouth with room to spare.
        Assert.True(SceneryArt.TunnelInnerRadius > SceneryArt.RoadWidth / 2 + 0.5f);
        foreach (var b in SceneryArt.Buildings)
        {
            Assert.Equal(0f, b.bounds.min.Y, 3);
            Assert.True(b.bounds.size.X <= 2.05f && b.bounds.size.Z <= 2.05f, $"{b.name} is wider than its plot");
        }
        var grid = SceneryArt.WaterGrid();
        // 65 points a side bound 64 cells a side.
        Assert.Equal(65 * 65, grid.vertexCount);
        Assert.All(grid.normals, n => Assert.Equal(Vector3.UnitY, n));
        var body = PickerArt.Body.bounds;
        Assert.Equal(0f, PickerArt.Trim.bounds.min.Y, 3);
        Assert.True(body.max.Z >= PickerArt.ScoopFront && body.min.Z < 0, "the scoop reaches ahead of the pivot and the vehicle sits behind it");
        Assert.InRange(body.min.Y, 0f, 0.05f);
        Assert.True(StageArt.TraySize.X >= SceneryArt.RoadWidth, "the tray spans the road");
    }

    /// <summary>
    /// A pitch of 90 lays either arm flat. The plain arm opens by adding (150 - 90 = 60°) and the
    /// mirrored one by subtracting (90 - 30 = 60°), so both rise.
    /// </summary>
    [Theory]
    [InlineData(false, 90f, 0f)]
    [InlineData(false, 150f, 60f)]
    [InlineData(true, 90f, 0f)]
    [InlineData(true, 30f, 60f)]
    public void Barrier_arms_lie_across_the_road_when_closed_and_rise_towards_the_middle_when_passed(bool mirrored, float pitch, float riseDegrees)
    {
        var mesh = mirrored ? StageArt.GateArmMirrored : StageArt.GateArm;
        var rot = Engine.Core.Rotation.Euler(pitch, -90, -90);
        // The tip is the vertex furthest from the hinge; it must point at the road's middle and rise as given.
        var tip = mesh.vertices.MaxBy(v => MathF.Abs(v.X));
        // Transform turns about the origin, so this relies on the hinge lying at the mesh's
        // origin.
        var world = Vector3.Transform(tip, rot);
        Assert.True(mirrored ? world.X < 0 : world.X > 0, $"the arm points away from the road: {world}");
        // Taking the absolute X measures both arms alike, as an angle above the horizontal
        // whichever side they point to.
        float rise = MathF.Atan2(world.Y, MathF.Abs(world.X)) * 180f / MathF.PI;
        Assert.InRange(rise, riseDegrees - 6f, riseDegrees + 6f);
    }

    [Fact]
    public void A_copied_mesh_can_be_changed_without_touching_the_shared_one()
    {
        var shared = SceneryArt.WaterGrid();
        var mine = ArtCache.Copy(shared);
        // Were the vertex array shared, this would raise the shared grid too and the next check
        // would read 1.
        mine.vertices[0] += Vector3.UnitY;
        Assert.Equal(0f, shared.vertices[0].Y);
        Assert.Equal(shared.triangles, mine.triangles);
        Assert.NotSame(shared.triangles, mine.triangles);
    }

    [Fact]
    public void Lathe_and_extrude_keep_faces_outward_under_a_mirroring_transform()
    {
        // Scaling one axis by -1 reverses the winding of every triangle, so the builder has to
        // swap corners back; otherwise faces would oppose their normals and the volume would be
        // negative.
        var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) };
        b.Cylinder(0.5f, 1, 7).Part(new Vector3(2, 0, 0), Palette.Red, p => p.Extrude([new(0, 0), new(1, 0), new(0.5f, 1)], 0.3f, new(0.5f, 0.3f)));
        var m = b.ToMesh("Mirrored");
        MeshChecks.Valid(m, 1000);
        MeshChecks.Closed(m);
    }
}

public class ArtGalleryTests
{
    [Fact]
    public void The_gallery_shows_every_mesh_and_picture_and_its_keys_play_and_move()
    {
        using var host = new Engine.Hosting.HeadlessHost(dataRoot: Path.Combine(Path.GetTempPath(), "scooper-art-gallery"));
        GalleryScene.Build();
        host.Step(3);
        var set = Engine.Core.World.Current!.Registry<Engine.Rendering.Renderer>();
        var renderers = Enumerable.Range(0, set.Count).Select(i => set[i]).OfType<MeshRenderer>().ToList();
        var shown = renderers.Select(r => r.mesh).ToHashSet();
        Assert.All(ArtLibrary.Meshes, m => Assert.Contains(m.Mesh, shown));
        var textures = renderers.Select(r => r.sharedMaterial!.mainTexture).ToHashSet();
        // Pictures are looked up by their texture on a renderer's material, so a sprite counts as
        // shown when any mesh renderer uses its texture.
        Assert.All(UiArt.All, s => Assert.Contains(s.sprite.texture, textures));

        var cam = Engine.Rendering.Camera.main!;
        // Vector3 is a value type, so this stays the starting position while the camera moves.
        var start = cam.transform.position;
        host.KeyDown(Engine.Core.KeyCode.W);
        host.Step(30);
        host.KeyUp(Engine.Core.KeyCode.W);
        Assert.True(cam.transform.position.Z > start.Z + 1f);
        // The key press takes effect only once a frame runs, so the sound is checked after the
        // step.
        host.KeyDown(Engine.Core.KeyCode.Alpha4);
        host.Step();
        Assert.True(cam.gameObject.GetComponent<Engine.Audio.AudioSource>()!.isPlaying);
    }
}
