/*
 * Keeps one record per touching collider pair and turns changes between steps into events. Within
 * a step, CollectSolverContacts, Touch and Carry stamp records with the step number; Diff must
 * follow them, since it reads a missing stamp as the end of a contact. Dispatch then calls the
 * handlers on both sides. Ended records stay out of the pool until their Exit event has been
 * handled, because events refer to records and do not copy them.
 */
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Scene;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tevo.Engine.Physics;

/// <summary>Turns "touching in this step" into begin, stay and end per collider pair, whichever pass found the pair,
/// and delivers them after the step to every component of both sides (switched-off components too).</summary>
internal static class ContactTracker
{
    /// <summary>
    /// Holds the same records as the active list, keyed by pair; Touch adds to both and Diff
    /// removes from both.
    /// </summary>
    static readonly Dictionary<long, ContactRecord> byKey = new(512);
    internal static readonly List<ContactRecord> active = new(512);
    static readonly Stack<ContactRecord> pool = new(128);
    static readonly List<ContactEvent> events = new(512);
    /// <summary>
    /// Records with a queued Exit, already out of byKey and active; FinishDispatch returns them to
    /// the pool.
    /// </summary>
    static readonly List<ContactRecord> ended = new(64);
    static readonly List<Component> receivers = new(16);
    static readonly Vector2[] solverPoints = new Vector2[2];
    static bool dispatching;

    internal static int activeCount => active.Count;

    /// <summary>
    /// Clears the records as well as the lists, so none keeps a collider or game object referenced.
    /// </summary>
    internal static void Reset()
    {
        foreach (var r in active) r.Clear();
        foreach (var r in ended) r.Clear();
        byKey.Clear();
        active.Clear();
        events.Clear();
        ended.Clear();
        pool.Clear();
        receivers.Clear();
        dispatching = false;
    }

    /// <summary>
    /// Lower id in the high half, higher id in the low half: 3 and 7 give 3 * 2^32 + 7 =
    /// 12884901895. The uint cast stops sign extension from overwriting the high half.
    /// </summary>
    static long Key(int lo, int hi) => ((long)lo << 32) | (uint)hi;

    /// <summary>
    /// Argument order does not matter; null means the pair has no active record.
    /// </summary>
    internal static ContactRecord? Find(Collider2D x, Collider2D y)
    {
        long key = x.id < y.id ? Key(x.id, y.id) : Key(y.id, x.id);
        return byKey.TryGetValue(key, out var r) ? r : null;
    }

    /// <summary>
    /// The velocity from before the step, since the solver has already changed the current one; a
    /// side without a live rigidbody counts as still.
    /// </summary>
    static Vector2 VelocityOf(Collider2D c) => c.rb != null && c.rb.Live ? c.rb.preStepVelocity : Vector2.Zero;

    /// <summary>
    /// Null when the collider sits on its body's own object, which would otherwise hear the contact
    /// twice.
    /// </summary>
    static GameObject? BodyObject(Collider2D c) => c.rb != null && c.rb.owner != c.owner ? c.rb.owner : null;

    /// <summary>The pair touches in this step; <paramref name="normalXY"/> points from <paramref name="x"/> towards <paramref name="y"/>.</summary>
    internal static void Touch(Collider2D x, Collider2D y, int step, bool fromOverlap, Vector2 normalXY, ReadOnlySpan<Vector2> points)
    {
        Collider2D a = x, b = y;
        var n = normalXY;
        // Sides are stored by id, so the normal must turn with them: ids 7 and 3 with normal (1,
        // 0) are stored as 3, 7 and (-1, 0).
        if (x.id > y.id) { a = y; b = x; n = -n; }
        long key = Key(a.id, b.id);
        if (!byKey.TryGetValue(key, out var rec))
        {
            rec = pool.Count > 0 ? pool.Pop() : new ContactRecord();
            rec.a = a;
            rec.b = b;
            rec.key = key;
            // Fixed for as long as the record lasts, so Enter, Stay and Exit go to the same family
            // of handlers.
            rec.trigger = a.isTrigger || b.isTrigger;
            byKey.Add(key, rec);
            active.Add(rec);
        }
        // The first report in a step replaces the old data; later ones, from other fixtures of the
        // same pair, only add points, and supply the normal if none had points so far. A new
        // record carries step 0, so real steps must have another number.
        if (rec.seenStep != step)
        {
            rec.seenStep = step;
            rec.fromOverlap = fromOverlap;
            rec.pointCount = 0;
            rec.normal = n;
            rec.velocityA = VelocityOf(a);
            rec.velocityB = VelocityOf(b);
            rec.bodyObjectA = BodyObject(a);
            rec.bodyObjectB = BodyObject(b);
        }
        else if (rec.pointCount == 0 && points.Length > 0) rec.normal = n;
        // Points beyond the record's capacity of four are dropped.
        for (int i = 0; i < points.Length && rec.pointCount < rec.points.Length; i++) rec.points[rec.pointCount++] = points[i];
    }

    /// <summary>A pair of the overlap pass whose sides did not change since the last step keeps touching.</summary>
    internal static void Carry(ContactRecord rec, int step)
    {
        // Only the stamp and the velocities are renewed; normal, points and body objects stay as
        // the last Touch left them.
        rec.seenStep = step;
        rec.velocityA = VelocityOf(rec.a);
        rec.velocityB = VelocityOf(rec.b);
    }

    internal static void CollectSolverContacts(World world, int step)
    {
        var head = world.ContactList;
        // The solver's contact list is a ring whose head is a marker and not a contact, so the
        // walk starts after it and stops on returning to it.
        for (var c = head.Next; c != head; c = c.Next)
        {
            // The solver also lists pairs whose bounds overlap but whose shapes do not touch.
            if (!c.IsTouching) continue;
            if (c.FixtureA.Tag is not Collider2D ca || c.FixtureB.Tag is not Collider2D cb || ca == cb) continue;
            if (!ca.inWorld || !cb.inWorld) continue;
            if (ca.isTrigger || cb.isTrigger)
            {
                // Triggers are told only who touched them, so no normal or points are worked out.
                Touch(ca, cb, step, false, default, ReadOnlySpan<Vector2>.Empty);
                continue;
            }
            c.GetWorldManifold(out var normal, out var wp);
            int n = Math.Min(c.Manifold.PointCount, 2);
            for (int i = 0; i < n; i++) solverPoints[i] = wp[i];
            Touch(ca, cb, step, false, normal, solverPoints.AsSpan(0, n));
        }
    }

    /// <summary>Compares this step's touching pairs with the last step's and queues the events.</summary>
    internal static void Diff(int step)
    {
        // Events nobody dispatched (no dispatch hook) are dropped rather than piled up.
        if (events.Count > 0) FinishDispatch();
        // Compacts the list in place: survivors move down to index kept, and the tail is cut off
        // after the loop.
        int kept = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var rec = active[i];
            if (rec.seenStep == step)
            {
                // Entered is set on queueing, so the next step gives Stay; Dispatch takes it back
                // if the Enter could not be delivered.
                events.Add(new ContactEvent(rec, rec.entered ? ContactEventKind.Stay : ContactEventKind.Enter));
                rec.entered = true;
                active[kept++] = rec;
                continue;
            }
            byKey.Remove(rec.key);
            // A pair whose Enter was withdrawn gets no Exit and can go straight back to the pool.
            if (rec.entered)
            {
                events.Add(new ContactEvent(rec, ContactEventKind.Exit));
                ended.Add(rec);
            }
            else Recycle(rec);
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    static void Recycle(ContactRecord rec)
    {
        // Cleared before pooling, so that an idle record does not hold on to colliders or game
        // objects.
        rec.Clear();
        pool.Push(rec);
    }

    static bool Live(Collider2D c) => c.inWorld && !c.destroyed;

    internal static void Dispatch()
    {
        // A handler that causes another dispatch returns here; the outer loop goes on with the
        // queue.
        if (dispatching) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var ev = events[i];
                var rec = ev.record;
                if (rec.a == null) continue;
                // Exit passes even when a side is switched off, because switching off is itself a
                // way for a contact to end. With entered reset below, a pair still touching in the
                // next step gets a new Enter.
                if (ev.kind != ContactEventKind.Exit && (!Live(rec.a) || !Live(rec.b)))
                {
                    // A handler earlier in this dispatch switched a side off: the pair never began for them.
                    if (ev.kind == ContactEventKind.Enter) rec.entered = false;
                    continue;
                }
                DeliverSide(rec, true, ev.kind);
                DeliverSide(rec, false, ev.kind);
            }
        }
        finally
        {
            // Runs even when delivery throws, so old events are not sent again and ended records
            // are recycled.
            FinishDispatch();
            dispatching = false;
        }
    }

    static void FinishDispatch()
    {
        events.Clear();
        foreach (var r in ended) Recycle(r);
        ended.Clear();
    }

    static void DeliverSide(ContactRecord rec, bool sideA, ContactEventKind kind)
    {
        var self = sideA ? rec.a : rec.b;
        var other = sideA ? rec.b : rec.a;
        // A destroyed side hears nothing, but the other side is still told in its own call.
        if (self.destroyed || self.owner == null || self.owner.destroyed) return;
        // Stays null for triggers, which is how DeliverTo picks the handler family.
        Collision2D? collision = null;
        if (!rec.trigger)
        {
            collision = sideA ? rec.forA : rec.forB;
            // The stored normal points from a to b, so it is turned for side a: (1, 0) reaches a
            // as (-1, 0) and b as (1, 0). The relative velocity is likewise the other side's minus
            // this side's.
            var towardsSelf = sideA ? -rec.normal : rec.normal;
            var relative = sideA ? rec.velocityB - rec.velocityA : rec.velocityA - rec.velocityB;
            collision.Set(self, other, towardsSelf, relative, rec.points.AsSpan(0, rec.pointCount));
        }
        DeliverTo(self.owner, kind, other, collision);
        var bodyObject = sideA ? rec.bodyObjectA : rec.bodyObjectB;
        // A rigidbody on a parent object hears its child collider's contacts too.
        if (bodyObject != null && bodyObject != self.owner && !bodyObject.destroyed) DeliverTo(bodyObject, kind, other, collision);
    }

    static void DeliverTo(GameObject go, ContactEventKind kind, Collider2D other, Collision2D? collision)
    {
        receivers.Clear();
        // Works on a copy, because a handler may add or remove components while the loop runs.
        receivers.AddRange(go.components);
        for (int i = 0; i < receivers.Count; i++)
        {
            var c = receivers[i];
            // Checked at each turn, since an earlier handler may have destroyed this component.
            if (c.destroyed || c is Transform) continue;
            try
            {
                if (collision == null)
                {
                    switch (kind)
                    {
                        case ContactEventKind.Enter: c.OnTriggerEnter2D(other); break;
                        case ContactEventKind.Stay: c.OnTriggerStay2D(other); break;
                        default: c.OnTriggerExit2D(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case ContactEventKind.Enter: c.OnCollisionEnter2D(collision); break;
                        case ContactEventKind.Stay: c.OnCollisionStay2D(collision); break;
                        default: c.OnCollisionExit2D(collision); break;
                    }
                }
            }
            catch (Exception e)
            {
                // Caught per component, so one failing handler does not keep the event from the
                // rest.
                Runtime.Report(c, StepName(kind, collision == null), e);
            }
        }
        receivers.Clear();
    }

    static string StepName(ContactEventKind kind, bool trigger) => (kind, trigger) switch
    {
        (ContactEventKind.Enter, true) => "OnTriggerEnter2D",
        (ContactEventKind.Stay, true) => "OnTriggerStay2D",
        (ContactEventKind.Exit, true) => "OnTriggerExit2D",
        (ContactEventKind.Enter, false) => "OnCollisionEnter2D",
        (ContactEventKind.Stay, false) => "OnCollisionStay2D",
        _ => "OnCollisionExit2D",
    };
}
