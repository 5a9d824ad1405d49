/*
 * Checks how rigid bodies, transforms and colliders keep each other in step as the physics world
 * advances. Each test opens its own TestWorld, sets the global gravity, builds objects with the
 * fixture's helpers and calls Run to advance a number of fixed steps of 0.02 s. Results are then
 * read from transforms, bodies and point queries. Some checks come before the next Run on purpose,
 * because they pin down changes that must show at once, while others need a step to take effect.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using static Tevo.Tests.Physics.PhysicsFixture;

namespace Tevo.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(2f)]
    public void Gravity_scale_scales_the_fall(float scale)
    {
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        // The unscaled body falls beside the scaled one, so the distances are compared with each
        // other and the integrator's stepping error drops out: scale 0.5 must fall half as far.
        var reference = Box("reference", new Vector2(-5, 100), Vector2.One, RigidbodyType2D.Dynamic);
        var scaled = Box("scaled", new Vector2(5, 100), Vector2.One, RigidbodyType2D.Dynamic);
        scaled.GetComponent<Rigidbody2D>()!.gravityScale = scale;
        w.Run(50);
        float full = 100f - reference.transform.position.Y;
        float fell = 100f - scaled.transform.position.Y;
        Assert.True(full > 10f);
        Assert.Equal(scale * full, fell, 2);
        // Fifty steps make one second, so the speed equals the scaled gravity, for example -12.5
        // at scale 0.5.
        Assert.Equal(-25f * scale, scaled.GetComponent<Rigidbody2D>()!.velocity.Y, 1);
    }

    [Fact]
    public void A_dynamic_body_writes_its_transform_and_a_written_transform_moves_the_body()
    {
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var ball = Circle("ball", Vector2.Zero, 0.5f, RigidbodyType2D.Dynamic);
        // The depth of 7 must survive the simulation, which moves the body only in X and Y.
        ball.transform.position = new Vector3(0, 0, 7);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        // Without drag the spin stays constant, so 90 degrees per second for one second ends at
        // exactly 90 degrees.
        rb.angularDrag = 0f;
        rb.velocity = new Vector2(10, 0);
        rb.angularVelocity = 90f;
        w.Run(50);
        Assert.Equal(10f, ball.transform.position.X, 2);
        Assert.Equal(7f, ball.transform.position.Z);
        Assert.Equal(90f, ball.transform.eulerZ, 1);
        Assert.Equal(10f, rb.position.X, 2);

        ball.transform.position = new Vector3(-3, 2, 7);
        // The written position is visible through the body before any step runs.
        Assert.Equal(new Vector2(-3, 2), rb.position);
        w.Run(1);
        // The velocity outlives the move: one step carries the ball from -3 to -2.8, where the
        // query must find it.
        Assert.Equal(-3f + 10f * Step, ball.transform.position.X, 3);
        Assert.Equal(ball, Physics2D.OverlapPoint(new Vector2(-2.8f, 2f))!.gameObject);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_and_its_velocity()
    {
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        var rider = Box("rider", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var rb = rider.GetComponent<Rigidbody2D>()!;
        w.Run(10);
        // Gravity is on, yet a kinematic body without velocity stays put.
        Assert.Equal(Vector3.Zero, rider.transform.position);
        rider.transform.position = new Vector3(5, 5, 0);
        w.Run(1);
        // This point lies inside the unit box only if its collider moved to (5, 5) along with the
        // transform.
        Assert.Equal(rider, Physics2D.OverlapPoint(new Vector2(5.4f, 5.4f))!.gameObject);
        rb.velocity = new Vector2(0, 10);
        w.Run(10);
        // Ten steps at speed 10 cover 2 units, from 5 to 7.
        Assert.Equal(7f, rider.transform.position.Y, 3);
        rb.velocity = Vector2.Zero;
        rb.MovePosition(new Vector2(8, 8));
        w.Run(1);
        Assert.Equal(new Vector3(8, 8, 0), rider.transform.position);
        // MovePosition reaches its target in one step and leaves no speed behind.
        Assert.Equal(Vector2.Zero, rb.velocity);
    }

    [Fact]
    public void A_collider_on_a_child_follows_the_child_pose()
    {
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var root = new GameObject("root");
        root.AddComponent<Rigidbody2D>().isKinematic = true;
        var board = new GameObject("board");
        board.transform.SetParent(root.transform, false);
        board.transform.localPosition = new Vector3(2, 0, 0);
        // The board is centred at x = 2, so it spans x from 0 to 4 and is only 0.2 thick: 3.8 hits
        // and a point 1.5 above misses.
        board.AddComponent<BoxCollider2D>().size = new Vector2(4, 0.2f);
        w.Run(1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(3.8f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2f, 1.5f)));

        // Upright, the board spans y from -2 to 2 at x = 2, so the two answers swap.
        board.transform.localEulerZ = 90f;
        w.Run(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3.8f, 0)));
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(2f, 1.5f)));

        root.transform.position = new Vector3(10, 0, 0);
        // Doubling the length makes the board reach 4 above its centre, now at x = 12. The point
        // at 3.5 would miss at the old half-length of 2.
        board.transform.localScale = new Vector3(2, 1, 1);
        w.Run(1);
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(12f, 3.5f)));
        // The collider has no body of its own and belongs to the one on its parent.
        Assert.Equal(RigidbodyType2D.Kinematic, board.GetComponent<BoxCollider2D>()!.attachedRigidbody!.bodyType);
        Assert.Equal(0f, root.transform.eulerZ);
    }

    [Fact]
    public void A_body_added_later_takes_over_its_static_colliders_and_gives_them_back_when_destroyed()
    {
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        var crate = Box("crate", new Vector2(0, 10), Vector2.One);
        w.Run(5);
        Assert.Equal(10f, crate.transform.position.Y);
        var rb = crate.AddComponent<Rigidbody2D>();
        // The handover is immediate, before any step has run.
        Assert.Same(rb, crate.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        w.Run(5);
        Assert.True(crate.transform.position.Y < 10f);
        EngineObject.Destroy(rb);
        w.Run(1);
        // The height is read after the step that follows Destroy, so the check covers only the
        // steps in which the crate must rest.
        float y = crate.transform.position.Y;
        w.Run(5);
        Assert.Equal(y, crate.transform.position.Y);
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.attachedRigidbody);
        Assert.Equal(crate, Physics2D.OverlapPoint(new Vector2(0, y))!.gameObject);
    }

    [Fact]
    public void Forces_impulses_torque_drag_and_bad_values()
    {
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        // The boxes stand 20 apart so that they never touch and each shows one effect alone.
        var a = Box("a", new Vector2(0, 0), Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var b = Box("b", new Vector2(0, 20), Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        var c = Box("c", new Vector2(0, 40), Vector2.One, RigidbodyType2D.Dynamic).GetComponent<Rigidbody2D>()!;
        a.mass = 2f;
        a.AddForce(new Vector2(100, 0));
        b.AddForce(new Vector2(4, 0), ForceMode2D.Impulse);
        c.drag = 1f;
        c.velocity = new Vector2(10, 0);
        w.Run(1);
        // Force is divided by mass and spread over the step: 100 / 2 * 0.02 gives 1. The impulse
        // below changes the velocity at once, without the step length.
        Assert.Equal(100f / 2f * Step, a.velocity.X, 3);
        Assert.Equal(4f, b.velocity.X, 3);
        // Drag divides the speed by 1 + drag * step, so 10 becomes about 9.804.
        Assert.Equal(10f / (1f + Step), c.velocity.X, 3);
        a.AddTorque(1f);
        w.Run(1);
        Assert.True(a.angularVelocity > 0f);
        a.freezeRotation = true;
        // Freezing the rotation clears the spin without waiting for a step.
        Assert.Equal(0f, a.angularVelocity);

        a.velocity = new Vector2(float.NaN, 0);
        a.mass = -1;
        // A negative mass is refused and the earlier value of 2 stays.
        Assert.Equal(2f, a.mass);
        Assert.True(float.IsFinite(a.velocity.X));
        Assert.True(TestWorld.Logged("Ignored a non-finite value"));
    }
}
