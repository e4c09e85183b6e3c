/*
 * Pins down how local and world poses relate through parents that are moved, turned or mirrored.
 * The tests build a small hierarchy on a fresh host, change one transform and read the result back
 * through another property or conversion. Positions are compared to four decimals and angles to
 * three, since the values pass through float rotations and scales.
 */
using System.Numerics;
using Inkbrawl.Platform;

namespace Inkbrawl.Platform.Tests.Core;

public class TransformTests
{
    [Fact]
    public void Child_under_a_mirrored_parent_stands_mirrored()
    {
        using var host = TestEngine.Start();
        var parent = new GameObject("enemy");
        parent.transform.position = new Vector3(25, 0, 0);
        parent.transform.localScale = new Vector3(-1, 1, 1);
        var child = new GameObject("piece");
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = new Vector3(3, 0, 0);
        // The parent's x scale of -1 turns the local 3 into -3, and 25 - 3 = 22. The next check
        // runs the same sum backwards.
        Assert.Equal(22f, child.transform.position.X, 4);
        Assert.Equal(3f, parent.transform.InverseTransformPoint(new Vector3(22, 0, 0)).X, 4);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var host = TestEngine.Start();
        var a = new GameObject("a");
        a.transform.position = new Vector3(5, 2, 0);
        a.transform.rotation = QuaternionMath.FromZ(90);
        var c = new GameObject("c");
        c.transform.position = new Vector3(1, 1, 0);
        c.transform.rotation = QuaternionMath.FromZ(30);
        c.transform.SetParent(a.transform);
        Assert.Equal(1f, c.transform.position.X, 4);
        Assert.Equal(1f, c.transform.position.Y, 4);
        Assert.Equal(30f, c.transform.eulerAngles.Z, 3);
        // Shows that the link is real: a parent moved by 1 must carry the child from x = 1 to x =
        // 2.
        a.transform.position = new Vector3(6, 2, 0);
        Assert.Equal(2f, c.transform.position.X, 4);
    }

    [Fact]
    public void World_local_point_conversions_round_trip()
    {
        using var host = TestEngine.Start();
        var a = new GameObject("a");
        a.transform.position = new Vector3(3, -2, 0);
        a.transform.rotation = QuaternionMath.FromZ(37);
        // Mirroring, uneven scale and rotation together make the result depend on order, so an
        // inverse that undid the steps in the wrong order would not return the point.
        a.transform.localScale = new Vector3(-2, 1.5f, 1);
        var p = new Vector3(0.7f, 4.1f, 0);
        var back = a.transform.InverseTransformPoint(a.transform.TransformPoint(p));
        Assert.Equal(p.X, back.X, 4);
        Assert.Equal(p.Y, back.Y, 4);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 40f)]
    public void A_world_z_turn_shows_the_same_under_any_parent(float parentScaleX, float parentAngle)
    {
        using var host = TestEngine.Start();
        var parent = new GameObject("p");
        parent.transform.rotation = QuaternionMath.FromZ(parentAngle);
        parent.transform.localScale = new Vector3(parentScaleX, 1, 1);
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform, false);
        float Shown()
        {
            // Subtracting the child's position leaves the direction of its local x axis as seen in
            // the world, mirroring included.
            var rim = child.transform.TransformPoint(Vector3.UnitX) - child.transform.position;
            return MathF.Atan2(rim.Y, rim.X) * 180f / MathF.PI;
        }
        var before = Shown();
        child.transform.RotateWorldZ(20f);
        // Folds the difference into -180 to 180 degrees. A direction going from 180 to -160
        // differs by -340, which folds to the expected 20.
        Assert.Equal(20f, MathF.IEEERemainder(Shown() - before, 360f), 3);
    }
}
