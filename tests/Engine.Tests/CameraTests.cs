/*
 * Checks that the camera's drawing matrices agree with WorldToScreenPoint and keep the winding
 * that face culling relies on. MakeCamera places a camera in a new fixture, and Ndc takes a world
 * point through the same view and projection matrices as drawing.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Core;

namespace Engine.Tests;

public class CameraTests
{
    private static (Camera cam, EngineFixture f) MakeCamera(Vector3 position, Vector3 euler)
    {
        // The fixture has to outlive this method for the camera to work, so it is returned and the
        // caller disposes of it.
        var f = new EngineFixture();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return (cam, f);
    }

    private static Vector3 Ndc(Camera cam, Vector3 world)
    {
        // Vectors are rows here, so the view comes before the projection in the product.
        var clip = Vector4.Transform(new Vector4(world, 1), cam.DrawViewMatrix * cam.ProjectionMatrix(Screen.width / (float)Screen.height));
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    [Theory]
    [InlineData(0f, 6.1f, -3.6f, 25f, 0f, 1f, 0.5f, 10f)]
    [InlineData(0f, 6.1f, -3.6f, 25f, 0f, -3f, 0f, 30f)]
    [InlineData(5f, 2f, 0f, 10f, 40f, 8f, 1f, 6f)]
    [InlineData(0f, 0f, 0f, 0f, 180f, 2f, -1f, -9f)]
    public void The_drawing_matrices_put_points_where_WorldToScreenPoint_says(float cx, float cy, float cz, float pitch, float yaw, float px, float py, float pz)
    {
        var (cam, f) = MakeCamera(new Vector3(cx, cy, cz), new Vector3(pitch, yaw, 0));
        using var _ = f;
        var p = new Vector3(px, py, pz);
        var ndc = Ndc(cam, p);
        // Screen y runs downwards: an NDC y of 1 lands on pixel row 0 and −1 on Screen.height.
        var expected = new Vector2((ndc.X * 0.5f + 0.5f) * Screen.width, (0.5f - ndc.Y * 0.5f) * Screen.height);
        var (screen, inFront) = cam.WorldToScreenPoint(p);
        Assert.True(inFront);
        Assert.InRange(ndc.Z, -1f, 1f);
        Assert.True(Vector2.Distance(expected, screen) < 0.05f, $"{expected} vs {screen}");
    }

    [Fact]
    public void World_x_shows_on_the_right_and_outward_faces_turn_clockwise_on_screen()
    {
        var (cam, f) = MakeCamera(new Vector3(0, 0, -5), Vector3.Zero);
        using var _ = f;
        Assert.True(Ndc(cam, new Vector3(1, 0, 0)).X > 0);

        // The backend culls faces that OpenGL sees as counter-clockwise: outward faces must come out clockwise.
        var box = Primitives.Box(Vector3.One);
        var v = box.vertices;
        var t = box.triangles;
        int facing = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.Z >= 0) continue; // only the face turned towards the camera at -z
            facing++;
            var a = Ndc(cam, v[t[i]]);
            var b = Ndc(cam, v[t[i + 1]]);
            var c = Ndc(cam, v[t[i + 2]]);
            // Twice the triangle's area, positive when its corners run counter-clockwise with y
            // up.
            float signedArea = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
            Assert.True(signedArea < 0, "a face towards the camera comes out counter-clockwise");
        }
        // One side of a box is two triangles; the count also proves that the loop tested
        // something.
        Assert.Equal(2, facing);
    }
}
