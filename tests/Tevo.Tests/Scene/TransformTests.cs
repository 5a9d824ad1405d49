/*
 * Checks the transform arithmetic: composing poses through parents, reparenting, refusing
 * non-finite input and converting Euler angles. Vectors are compared through Near, which allows a
 * distance of 1e-4 for rounding.
 */
using Tevo.Engine.Scene;

namespace Tevo.Tests.Scene;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_pose_composes_through_parents()
    {
        using var w = new TestWorld();
        var p = new GameObject("P").transform;
        var c = new GameObject("C").transform;
        c.SetParent(p, false);
        p.position = new Vector3(10, 0, 0);
        p.eulerZ = 90;
        p.localScale = new Vector3(2, 2, 2);
        c.localPosition = new Vector3(1, 0, 0);
        // Local (1, 0, 0) is scaled by 2 to (2, 0, 0), turned 90 degrees about Z to (0, 2, 0),
        // then moved by the parent's (10, 0, 0). The directions below keep unit length because
        // scale does not enter them.
        Near(new Vector3(10, 2, 0), c.position);
        Near(new Vector3(0, 1, 0), c.right);
        Near(new Vector3(-1, 0, 0), c.up);
        Assert.Equal(90f, c.eulerZ, 3);
        Near(new Vector3(1, 0, 0), p.InverseTransformPoint(c.position) / 1f);
        Near(new Vector3(0, 2, 0), p.TransformVector(Vector3.UnitX));
        Near(Vector3.UnitX, c.InverseTransformDirection(c.right));
        Near(new Vector3(2, 2, 2), c.lossyScale);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        using var w = new TestWorld();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.position = new Vector3(5, 5, 0);
        b.eulerZ = 30;
        a.position = new Vector3(1, 2, 0);
        a.eulerZ = 10;
        a.SetParent(b, true);
        Near(new Vector3(1, 2, 0), a.position);
        Assert.Equal(10f, a.eulerZ, 3);
        // With false the local numbers stay as they are and, without a parent, become the world
        // pose.
        a.SetParent(null, false);
        Near(a.localPosition, a.position);
        Assert.Equal(1, SceneManager.GetActiveScene().GetRootGameObjects().Count(g => g.name == "A"));
    }

    [Fact]
    public void Non_finite_values_are_refused()
    {
        using var w = new TestWorld();
        var t = new GameObject("T").transform;
        t.position = new Vector3(1, 1, 1);
        t.position = new Vector3(float.NaN, 0, 0);
        // The whole assignment is dropped, so y and z also keep 1 although their new values were
        // finite.
        Near(new Vector3(1, 1, 1), t.position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(10, 20, 30)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(new Vector3(x, y, z));
        var back = Transform.FromEuler(Transform.ToEuler(q));
        // Rotations are compared rather than angles, since different angles can describe one
        // rotation; q and -q are also the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
