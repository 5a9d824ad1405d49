/*
 * Drives small 2D scenes step by step and checks which contact callbacks arrive, on which side and
 * how often. ContactLog components write them to one static journal as entries such as
 * rider:TriggerEnter:coin. A test clears that journal before it creates its TestWorld, builds
 * objects with PhysicsFixture, moves them by writing transforms and runs steps to let contacts
 * begin, stay or end. It then compares the ordered entries or counts them. SwitchInHandler and
 * Thrower act inside a callback, to show that changes and exceptions there do not upset the
 * stepping.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using static Tevo.Tests.Physics.PhysicsFixture;

namespace Tevo.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Returns the live static list, not a copy, so entries logged after this call show up in the
    /// caller's variable. Call it before the first step, or entries from another test are counted
    /// too.
    /// </summary>
    static List<string> Journal()
    {
        ContactLog.Clear();
        return ContactLog.journal;
    }

    /// <summary>
    /// Keeps the journal's order, so comparing the result with a sequence checks the order of
    /// callbacks as well as their number. A prefix with its colon, such as "rider:", picks the
    /// entries heard by that one label.
    /// </summary>
    static string[] Sequence(List<string> j, string prefix) => j.Where(e => e.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A null otherType leaves the coin without a Rigidbody2D of its own. The cases cross trigger
    /// and solid coins with riders that rest or creep inside the contact, because neither may
    /// change the sequence.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, null, true, false)]
    [InlineData(RigidbodyType2D.Kinematic, null, true, true)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, true, true)]
    [InlineData(RigidbodyType2D.Kinematic, null, false, false)]
    [InlineData(RigidbodyType2D.Kinematic, null, false, true)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, false, false)]
    [InlineData(RigidbodyType2D.Dynamic, null, true, false)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, true, true)]
    public void A_moving_body_begins_once_stays_every_step_and_ends_once(RigidbodyType2D riderType, RigidbodyType2D? otherType, bool trigger, bool moveInside)
    {
        var j = Journal();
        using var w = new TestWorld();
        // Without gravity a dynamic rider stays where it is placed, so the step counts below hold
        // for both body types.
        Physics2D.gravity = Vector2.Zero;
        var rider = Box("rider", new Vector2(-10, 0), Vector2.One, riderType);
        Circle("coin", Vector2.Zero, 0.5f, otherType, trigger);
        // The rider's right side is at -9.5 and the coin's left at -0.5, so three steps must log
        // nothing.
        w.Run(3);
        Assert.Empty(j);

        Place(rider, 0.2f, 0);
        for (int i = 0; i < 5; i++)
        {
            w.Run(1);
            // The box and the coin overlap while x is below 1. The steps see x = 0.2, 0.22, 0.24,
            // 0.26 and 0.28, so the rider moves but never leaves.
            if (moveInside) Place(rider, 0.2f + 0.02f * (i + 1), 0);
        }
        Place(rider, 10, 0);
        w.Run(3);

        string kind = trigger ? "Trigger" : "Collision";
        // Five steps inside give one Enter and four Stays. The first of the three steps after the
        // move to x = 10 gives the Exit, and the other two must add nothing.
        var expected = new[] { "Enter", "Stay", "Stay", "Stay", "Stay", "Exit" };
        Assert.Equal(expected.Select(k => $"rider:{kind}{k}:coin"), Sequence(j, "rider:"));
        // Both sides must hear the same sequence, each naming the other.
        Assert.Equal(expected.Select(k => $"coin:{kind}{k}:rider"), Sequence(j, "coin:"));
    }

    [Fact]
    public void A_contact_keeps_its_identity_when_the_body_switches_between_kinematic_and_dynamic()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var rider = Box("rider", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var body = rider.GetComponent<Rigidbody2D>()!;
        // The fog is six units wide and has no body, so the rider stays inside it throughout and
        // only the type switches could break the contact.
        Box("fog", Vector2.Zero, new Vector2(6, 6), trigger: true);
        w.Run(2);
        body.bodyType = RigidbodyType2D.Dynamic;
        w.Run(2);
        // Goes through isKinematic where the other switches set bodyType, so both ways of changing
        // the type are covered.
        body.isKinematic = true;
        w.Run(2);
        body.bodyType = RigidbodyType2D.Dynamic;
        w.Run(1);
        Assert.Equal(1, ContactLog.Count("rider:TriggerEnter:fog"));
        // The steps add up to 2 + 2 + 2 + 1 = 7: one Enter and six Stays. A switch that rebuilt
        // the contact would show up as a second Enter or as an Exit.
        Assert.Equal(6, ContactLog.Count("rider:TriggerStay:fog"));
        Assert.Equal(0, ContactLog.Count("rider:TriggerExit:fog"));
    }

    /// <summary>
    /// Changes its own body and the other collider from inside the callbacks, while the contact
    /// that caused them is still being reported.
    /// </summary>
    sealed class SwitchInHandler : Component
    {
        public bool destroyOther;

        public override void OnTriggerEnter2D(Collider2D other)
        {
            GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Dynamic;
            other.enabled = false;
            if (destroyOther) Destroy(other.gameObject);
        }

        public override void OnCollisionEnter2D(Collision2D collision)
        {
            // A landing: the falling body turns kinematic inside the callback.
            GetComponent<Rigidbody2D>()!.isKinematic = true;
            // Clears the fall speed too, since a kinematic body still moves by its velocity. The
            // test needs the rider's height to hold for ten more steps after landing.
            GetComponent<Rigidbody2D>()!.velocity = Vector2.Zero;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Handlers_may_change_the_body_type_and_switch_colliders_off(bool destroyOther)
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        // The rider starts five units left of the chasm and kinematic, so gravity leaves it at
        // height 3 until the trigger callback makes it dynamic.
        var rider = Box("rider", new Vector2(-5, 3), Vector2.One, RigidbodyType2D.Kinematic);
        rider.AddComponent<SwitchInHandler>().destroyOther = destroyOther;
        var chasm = Box("chasm", new Vector2(0, 3), Vector2.One, trigger: true);
        Box("ground", new Vector2(0, -1), new Vector2(40, 1));
        w.Run(2);
        Place(rider, 0, 3);
        w.Run(1);
        // One step may give the Enter only. The Exit caused by switching the chasm off belongs to
        // the next step.
        Assert.Equal(new[] { "rider:TriggerEnter:chasm" }, Sequence(j, "rider:"));
        Assert.Equal(RigidbodyType2D.Dynamic, rider.GetComponent<Rigidbody2D>()!.bodyType);

        w.Run(1);
        // The switched-off trigger ends the contact for the rider; the trigger's side hears it while it still exists.
        Assert.Equal(1, ContactLog.Count("rider:TriggerExit:chasm"));
        // A destroyed chasm is gone before the Exit is sent, so only the rider logs it. A chasm
        // that is merely switched off logs its own side as well.
        Assert.Equal(destroyOther ? 0 : 1, ContactLog.Count("chasm:TriggerExit:rider"));
        Assert.False(destroyOther && chasm.Alive());

        float y = rider.transform.position.Y;
        Assert.True(y < 3f, $"the dynamic rider should fall, y = {y}");
        // The rider's underside has to drop from 2.5 to the ground's top at -0.5. The 600 limits
        // the wait, so a rider that never lands fails the test at the next assertions or here
        // instead of looping forever.
        w.StepUntil(() => ContactLog.Count("rider:CollisionEnter:ground") == 1, 600);
        Assert.True(rider.GetComponent<Rigidbody2D>()!.isKinematic);
        float landed = rider.transform.position.Y;
        w.Run(10);
        Assert.Equal(landed, rider.transform.position.Y, 3);
        Assert.Equal(1, ContactLog.Count("rider:TriggerEnter:chasm"));
        // Body and collider changes made in a callback must not run into a physics world that is
        // locked in the middle of a step, nor end as a logged exception.
        Assert.False(TestWorld.Logged("locked"));
        Assert.False(Log.Contains("Exception", LogLevel.Error));
    }

    [Fact]
    public void Contacts_reach_switched_off_components_and_the_body_object_of_a_child_collider()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var root = new GameObject("root");
        root.AddComponent<Rigidbody2D>().isKinematic = true;
        var rootLog = root.AddComponent<ContactLog>();
        rootLog.label = "root";
        // A disabled component must still get contact callbacks. The root also has no collider: it
        // hears the contact only as the owner of the body that the child's collider is attached
        // to.
        rootLog.enabled = false;
        var board = new GameObject("board");
        board.transform.SetParent(root.transform, false);
        board.AddComponent<BoxCollider2D>();
        board.AddComponent<ContactLog>().label = "board";
        Circle("coin", new Vector2(0.5f, 0), 0.5f, trigger: true).GetComponent<ContactLog>()!.enabled = false;
        w.Run(1);
        Assert.Equal(1, ContactLog.Count("root:TriggerEnter:coin"));
        Assert.Equal(1, ContactLog.Count("board:TriggerEnter:coin"));
        // The coin is told of the collider's object, board, and not of the root that carries the
        // body.
        Assert.Equal(1, ContactLog.Count("coin:TriggerEnter:board"));
        Assert.Same(root.GetComponent<Rigidbody2D>(), board.GetComponent<BoxCollider2D>()!.attachedRigidbody);
    }

    [Fact]
    public void Switching_objects_off_and_on_ends_and_begins_contacts_without_leaks()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var rider = Box("rider", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        var coin = Circle("coin", Vector2.Zero, 0.5f, trigger: true);
        w.Run(1);
        // Taken after the first step, once the contact exists, as the baseline for the leak checks
        // below.
        int colliders = PhysicsWorld.colliders.Count;
        int bodies = PhysicsWorld.world!.BodyList.Count;
        for (int i = 0; i < 50; i++)
        {
            coin.SetActive(false);
            w.Run(1);
            coin.SetActive(true);
            w.Run(1);
        }
        // One Enter from the first step plus one for each of the 50 rounds makes 51, while only
        // the rounds give an Exit, hence 50.
        Assert.Equal(51, ContactLog.Count("rider:TriggerEnter:coin"));
        Assert.Equal(50, ContactLog.Count("rider:TriggerExit:coin"));
        // The coin hears the Exit although it is the object that was switched off.
        Assert.Equal(50, ContactLog.Count("coin:TriggerExit:rider"));
        Assert.Equal(colliders, PhysicsWorld.colliders.Count);
        Assert.Equal(bodies, PhysicsWorld.world.BodyList.Count);
        // The pair counts as one active contact, even though both sides log it.
        Assert.Equal(1, ContactTracker.activeCount);

        EngineObject.Destroy(coin);
        w.Run(2);
        Assert.Equal(1, ContactLog.Count("rider:TriggerExit:coin") - 50);
        Assert.Equal(0, ContactTracker.activeCount);
        // The coin was built without a Rigidbody2D, yet destroying it takes one body out of the
        // world: a collider without its own body still has one there.
        Assert.Equal(bodies - 1, PhysicsWorld.world.BodyList.Count);
        Assert.Equal(colliders - 1, PhysicsWorld.colliders.Count);
    }

    [Fact]
    public void The_layer_matrix_decides_which_layers_meet()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        Physics2D.IgnoreLayerCollision(8, 9);
        // The pair is set as (8, 9) and read as (9, 8), because the matrix has to be symmetric.
        Assert.True(Physics2D.GetIgnoreLayerCollision(9, 8));
        Box("rider", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic, layer: 8);
        Box("ball", new Vector2(0.3f, 0), Vector2.One, RigidbodyType2D.Dynamic, layer: 9);
        Circle("coin", Vector2.Zero, 0.5f, trigger: true, layer: 9);
        w.Run(3);
        // Only the rider's entries are looked at. The ball and the coin share layer 9 and overlap,
        // so they may log each other.
        Assert.Empty(Sequence(j, "rider:"));

        Physics2D.IgnoreLayerCollision(8, 9, false);
        // The shapes already overlap when the layers are allowed to meet again, so the next step
        // must begin both contacts without any movement.
        w.Run(1);
        Assert.Equal(1, ContactLog.Count("rider:TriggerEnter:coin"));
        Assert.Equal(1, ContactLog.Count("rider:CollisionEnter:ball"));
        Assert.Equal(Physics2D.AllLayers, Physics2D.GetLayerCollisionMask(8));
    }

    [Fact]
    public void A_landing_reports_normal_points_and_impact_velocity_before_the_solver_stops_it()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        Box("ground", new Vector2(0, -0.5f), new Vector2(20, 1));
        var ball = Circle("ball", new Vector2(0, 3), 0.5f, RigidbodyType2D.Dynamic);
        w.StepUntil(() => ContactLog.Count("ball:CollisionEnter:ground") == 1, 300);
        Assert.True(ContactLog.lastNormal.Y > 0.99f, $"normal {ContactLog.lastNormal} should point from the ground to the ball");
        // The ball falls 2.5 units to the ground's top at 0, which gives about sqrt(2 * 25 * 2.5)
        // = 11.2. A value near zero would mean that the speed was read after the solver had
        // stopped the ball. The sign is positive although the ball moves down.
        Assert.True(ContactLog.lastRelative.Y > 10f, $"relative velocity {ContactLog.lastRelative} should carry the impact speed");
        Assert.True(ContactLog.lastPointCount >= 1);
        Assert.Equal(0f, ContactLog.lastPoint.Y, 1);
        Assert.Equal(1, ContactLog.Count("ground:CollisionEnter:ball"));
        w.Run(5);
        Assert.True(ContactLog.Count("ball:CollisionStay:ground") >= 4);
    }

    sealed class Thrower : Component
    {
        public override void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_contact()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = Vector2.Zero;
        var rider = Box("rider", Vector2.Zero, Vector2.One, RigidbodyType2D.Kinematic);
        rider.AddComponent<Thrower>();
        // Added after Thrower, and Box has already added a first log before it, so there are
        // listeners on both sides of the one that throws.
        var log2 = rider.AddComponent<ContactLog>();
        log2.label = "second";
        Circle("coin", Vector2.Zero, 0.5f, trigger: true);
        w.Run(1);
        Assert.True(Log.Contains("Thrower.OnTriggerEnter2D", LogLevel.Error));
        Assert.Equal(1, ContactLog.Count("second:TriggerEnter:coin"));
        Assert.Equal(1, ContactLog.Count("coin:TriggerEnter:rider"));
    }
    [Fact]
    public void A_kinematic_box_riding_a_kinematic_chain_touches_it_every_step_through_a_jump_switch()
    {
        var j = Journal();
        using var w = new TestWorld();
        Physics2D.gravity = new Vector2(0, -25);
        var points = new Vector2[100];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(i, -0.2f * i);
        Edge("ground", points, body: RigidbodyType2D.Kinematic);
        // The ground follows y = -0.2x and the box's centre is kept 0.2 above it. With a half
        // height of 0.25 the box always dips into the line.
        var rider = Box("rider", new Vector2(1, -0.2f + 0.2f), new Vector2(1, 0.5f), RigidbodyType2D.Kinematic);
        for (int i = 0; i < 10; i++)
        {
            float x = 1 + i * 0.3f;
            Place(rider, x, -0.2f * x + 0.2f);
            w.Run(1);
        }
        // From x = 1 to 3.7 the box passes over several segments of the chain. They count as one
        // contact with the ground, so ten steps give one Enter and nine Stays.
        Assert.Equal(1, ContactLog.Count("rider:CollisionEnter:ground"));
        Assert.Equal(9, ContactLog.Count("rider:CollisionStay:ground"));
        Assert.True(ContactLog.lastNormal.Y > 0.9f, $"normal {ContactLog.lastNormal} should point up out of the ground");
        rider.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Dynamic;
        w.Run(1);
        Assert.Equal(0, ContactLog.Count("rider:CollisionExit:ground"));
        // The step after the switch to dynamic adds the tenth Stay, not an Exit followed by a new
        // Enter.
        Assert.Equal(10, ContactLog.Count("rider:CollisionStay:ground"));
        Place(rider, 5, 20);
        w.Run(1);
        Assert.Equal(1, ContactLog.Count("rider:CollisionExit:ground"));
    }
}
