/*
 * Checks that 3D bodies and hinges move the transforms of their objects, by running a fixed number
 * of steps and comparing positions with values worked out by hand. Each test sets
 * Physics3D.gravity itself, because the expected distances depend on it.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using static Tevo.Tests.Physics.PhysicsFixture;

namespace Tevo.Tests.Physics;

public class Physics3DTests
{
    [Fact]
    public void A_prop_falls_spins_and_writes_its_transform()
    {
        using var w = new TestWorld();
        Physics3D.gravity = new Vector3(0, -10, 0);
        var prop = new GameObject("board");
        var rb = prop.AddComponent<Rigidbody3D>();
        rb.velocity = new Vector3(5, 0, 0);
        rb.AddTorque(new Vector3(0, 0, 10), ForceMode.Impulse);
        w.Run(50);
        Assert.Equal(5f, prop.transform.position.X, 2);
        // Speed is updated before position, so 50 steps of 0.02 s fall 10 * 0.02² * (50 * 51 / 2)
        // = 5.1, a little more than the exact 5.
        Assert.Equal(-0.5f * 10f * 1f - 0.5f * 10f * Step, prop.transform.position.Y, 1);
        Assert.True(rb.angularVelocity.Z > 0f);
        Assert.NotEqual(Quaternion.Identity, prop.transform.rotation);
    }

    [Fact]
    public void A_hinge_holds_the_prop_at_its_point_until_the_joint_is_destroyed()
    {
        using var w = new TestWorld();
        Physics3D.gravity = new Vector3(0, -10, 0);
        var holder = new GameObject("holder");
        var holderBody = holder.AddComponent<Rigidbody3D>();
        holderBody.isKinematic = true;
        var prop = new GameObject("helmet");
        prop.transform.position = new Vector3(1, 0, 0);
        var rb = prop.AddComponent<Rigidbody3D>();
        var joint = prop.AddComponent<HingeJoint3D>();
        joint.connectedBody = holderBody;
        // The anchor is in the prop's own space: from (1, 0, 0) it lands on the holder at the
        // origin.
        joint.anchor = new Vector3(-1, 0, 0);
        joint.axis = Vector3.UnitZ;
        w.Run(100);
        // A pendulum of length 1 about the holder: the anchor stays put, the prop swings below it.
        var p = prop.transform.position;
        Assert.Equal(1f, new Vector2(p.X, p.Y).Length(), 2);
        Assert.Equal(0f, p.Z, 3);
        Assert.True(p.Y < -0.1f);

        for (int i = 1; i <= 5; i++)
        {
            holder.transform.position = new Vector3(0, i, 0);
            w.Run(1);
        }
        // The holder was lifted by one unit a step, and the prop must have been dragged along at
        // the same distance.
        Assert.Equal(1f, Vector3.Distance(prop.transform.position, new Vector3(0, 5, 0)), 2);

        EngineObject.Destroy(joint);
        // Starting from rest, 20 free steps fall about 0.84, well past the 0.5 asked for.
        rb.velocity = Vector3.Zero;
        float y = prop.transform.position.Y;
        w.Run(20);
        Assert.True(prop.transform.position.Y < y - 0.5f);
    }
}
