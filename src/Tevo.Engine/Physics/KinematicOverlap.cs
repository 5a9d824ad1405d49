/*
 * Finds touching pairs that involve a kinematic collider and no dynamic one, and reports them to
 * ContactTracker once per step. Run first marks the colliders of kinematic bodies whose pose
 * changed, then carries over the pairs in which neither side changed, and last queries the broad
 * phase around each changed collider. The marking has to come first, because both later passes
 * read changedStep. The query callback receives just a proxy id, so the collider, fixture, child
 * and transform being asked about travel to OnProxy in static fields.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tevo.Engine.Physics;

/// <summary>The solver makes no contact unless one side is dynamic. This pass finds the pairs where neither side is
/// dynamic and at least one is kinematic (a kinematic body placed by code against triggers, static shapes and other kinematic shapes). Only colliders
/// that moved or changed since the last step are queried; untouched pairs keep their state.</summary>
internal static class KinematicOverlap
{
    static int step;
    static IBroadPhase? broadPhase;
    static Collider2D? queryCollider;
    static Fixture? queryFixture;
    static int queryChild;
    static AetherTransform queryTransform;
    /// <summary>
    /// Kept in a field so that a query does not allocate a delegate.
    /// </summary>
    static readonly BroadPhaseQueryCallback onProxy = OnProxy;
    static readonly Vector2[] points = new Vector2[2];

    /// <summary>
    /// Gives the same answer in either order: kinematic with static or kinematic passes, static
    /// with static does not, and neither does a pair with a dynamic side or a shared body.
    /// </summary>
    internal static bool InDomain(Collider2D a, Collider2D b)
    {
        if (a.rb != null && a.rb == b.rb) return false;
        var ta = PhysicsWorld.TypeOf(a);
        var tb = PhysicsWorld.TypeOf(b);
        return ta != RigidbodyType2D.Dynamic && tb != RigidbodyType2D.Dynamic
            && (ta == RigidbodyType2D.Kinematic || tb == RigidbodyType2D.Kinematic);
    }

    internal static void Run(int currentStep)
    {
        step = currentStep;
        var world = PhysicsWorld.world!;
        var bodies = PhysicsWorld.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var b = rb.body;
            if (b == null || !rb.Live || b.BodyType != BodyType.Kinematic || !b.Enabled) continue;
            // An exact comparison with the pose stored at the last change, so a resting body costs
            // no queries.
            if (b.Position == rb.overlapPosition && b.Rotation == rb.overlapAngle) continue;
            rb.overlapPosition = b.Position;
            rb.overlapAngle = b.Rotation;
            foreach (var c in rb.attached) PhysicsWorld.MarkChanged(c);
        }

        var active = ContactTracker.active;
        for (int i = 0; i < active.Count; i++)
        {
            var rec = active[i];
            // Only a pair that was touching in the previous step is carried: in step 10 a record
            // last seen in step 9 qualifies, one from step 8 does not.
            if (!rec.fromOverlap || rec.seenStep != step - 1) continue;
            // A pair with a changed side is left to the query below, which decides afresh whether
            // it still touches.
            if (rec.a.changedStep >= step || rec.b.changedStep >= step) continue;
            if (!PhysicsWorld.Active(rec.a) || !PhysicsWorld.Active(rec.b) || !InDomain(rec.a, rec.b)) continue;
            ContactTracker.Carry(rec, step);
        }

        broadPhase = world.ContactManager.BroadPhase;
        var colliders = PhysicsWorld.colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.changedStep < step || !PhysicsWorld.Active(c) || PhysicsWorld.TypeOf(c) == RigidbodyType2D.Dynamic) continue;
            var body = PhysicsWorld.CurrentBody(c);
            if (body == null || !body.Enabled) continue;
            body.GetTransform(out queryTransform);
            queryCollider = c;
            foreach (var f in c.fixtures)
            {
                queryFixture = f;
                int children = f.Shape.ChildCount;
                // A chain has one child per edge, each with its own box, so a long line is not
                // queried as one large area.
                for (int k = 0; k < children; k++)
                {
                    queryChild = k;
                    f.Shape.ComputeAABB(out AABB box, ref queryTransform, k);
                    broadPhase.Query(onProxy, ref box);
                }
            }
        }
        // Dropped so that the static fields do not keep a destroyed collider or an old world
        // alive.
        queryCollider = null;
        queryFixture = null;
        broadPhase = null;
    }

    /// <summary>
    /// Returns true on every path, since false would end the query before the remaining proxies are
    /// seen. A pair with several touching fixtures or children reaches Touch once for each of them.
    /// </summary>
    static bool OnProxy(int proxyId)
    {
        var proxy = broadPhase!.GetProxy(proxyId);
        var g = proxy.Fixture;
        var qc = queryCollider!;
        // Skips the collider's own fixtures and those whose tag is no collider.
        if (g == queryFixture || g.Tag is not Collider2D other || other == qc) return true;
        if (!PhysicsWorld.Active(other) || !InDomain(qc, other)) return true;
        // When both sides changed, the one with the lower id asks; the pair is tested once.
        if (other.changedStep >= step && other.id < qc.id) return true;
        if (!Physics2D.LayersCollide(qc.cachedLayer, other.cachedLayer)) return true;
        g.Body.GetTransform(out AetherTransform otherTransform);
        if (Narrowphase.Collide(queryFixture!.Shape, queryChild, ref queryTransform, g.Shape, proxy.ChildIndex, ref otherTransform,
                out var normal, points, out int n))
            ContactTracker.Touch(qc, other, step, true, normal, points.AsSpan(0, n));
        return true;
    }
}
