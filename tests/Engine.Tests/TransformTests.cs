/*
 * Checks rotation conversion and the parent chain of transforms. The first two tests use the
 * Rotation helpers alone; the third needs a world and follows one child through a parent's move, a
 * detachment and a reattachment.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Tests;

public class TransformTests
{
    [Theory]
    [InlineData(25f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(150f, 270f, 270f)]
    [InlineData(30f, 270f, 270f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 0f, 135f)]
    public void Euler_angles_round_trip_through_the_quaternion(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        var back = Rotation.Euler(Rotation.ToEuler(q));
        // The rotations are compared, not the angles, since different angle triples can describe
        // one rotation. A quaternion and its negative are the same rotation as well, hence the
        // absolute value of the dot product.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void Pitch_looks_down_and_yaw_turns_forward_to_the_right()
    {
        var down = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(25, 0, 0));
        Assert.True(down.Y < 0 && down.Z > 0);
        var right = Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0, 90, 0));
        Assert.True(Vector3.Distance(right, Vector3.UnitX) < 1e-5f);
        Assert.Equal(25f, Rotation.ToEuler(Rotation.Euler(25, 0, 0)).X, 3);
    }

    [Fact]
    public void World_values_follow_the_parent_chain_and_reparenting_keeps_them()
    {
        using var f = new EngineFixture();
        var a = new GameObject("A");
        a.transform.position = new Vector3(0, 0, 10);
        a.transform.localScale = new Vector3(2, 2, 2);
        a.transform.eulerAngles = new Vector3(0, 90, 0);
        var b = new GameObject("B", a.transform);
        b.transform.localPosition = new Vector3(0, 0, 1);
        // Local 0,0,1 is doubled to 0,0,2, turned by the 90° yaw to 2,0,0 and moved by the
        // parent's 0,0,10, giving 2,0,10.
        AssertNear(new Vector3(2, 0, 10), b.transform.position);
        Assert.Equal(new Vector3(2, 2, 2), b.transform.lossyScale);

        a.transform.position = new Vector3(0, 0, 20); // children see a parent's move
        AssertNear(new Vector3(2, 0, 20), b.transform.position);

        b.transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(2, 0, 20), b.transform.position);
        AssertNear(new Vector3(2, 2, 2), b.transform.localScale);
        b.transform.SetParent(a.transform, worldPositionStays: false);
        // Without keeping the world placement, the old numbers are simply read as local values
        // under the new parent.
        AssertNear(new Vector3(2, 0, 20), b.transform.localPosition);
        // b is a child of a by now, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
