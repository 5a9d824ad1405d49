/*
 * Connects the 2D components to the Aether solver. Registering creates or re-enables solver bodies
 * and fixtures, and Simulate then runs each step in a fixed order: PreStep carries transforms,
 * move requests, mass and shapes into the solver, the world steps, PostStep writes the moved poses
 * back, and ContactTracker collects and compares contacts. Each exchange remembers the pose it
 * saw, so a later transform write can be told from the solver's own motion. Reset drops the whole
 * world and raises the generation number, which marks bodies and fixtures still held by components
 * as belonging to a discarded world.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Transform = Tevo.Engine.Scene.Transform;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tevo.Engine.Physics;

/// <summary>The one 2D world: bodies and colliders registered by their components, the transform sync around each step,
/// and the step itself. Everything here runs on the game loop; nothing calls game code while the solver's world is locked.</summary>
internal static class PhysicsWorld
{
    /// <summary>
    /// Stays null until something asks for the World property; Simulate and SyncTransforms test the
    /// field directly, so they don't create a world just to find it empty.
    /// </summary>
    internal static World? world;
    internal static int generation;
    internal static int step;
    /// <summary>
    /// Reset leaves this running, so colliders that kept an id from before can't share it with new
    /// ones.
    /// </summary>
    static int nextId;
    static bool inPreStep;
    /// <summary>
    /// Set when a body was placed without a contact search. PreStep and SyncTransforms then do one
    /// search for all such moves together.
    /// </summary>
    static bool needPairs;
    /// <summary>
    /// One body is enough to start the search, because the solver looks for new pairs across the
    /// whole world.
    /// </summary>
    static Body? lastMoved;

    internal static readonly List<Rigidbody2D> bodies = new(64);
    internal static readonly List<Collider2D> colliders = new(512);
    static readonly List<Shape> shapeScratch = new(8);
    static readonly List<Collider2D> colliderScratch = new(16);
    static readonly PreSolveDelegate preSolve = PreSolve;

    internal static World World
    {
        get
        {
            if (world == null)
            {
                // Gravity starts at zero because PreStep copies Physics2D.gravity into the world
                // before each step.
                world = new World(Vector2.Zero);
                world.ContactManager.PreSolve = preSolve;
            }
            return world;
        }
    }

    internal static void Reset()
    {
        world = null;
        generation++;
        step = 0;
        inPreStep = false;
        needPairs = false;
        lastMoved = null;
        bodies.Clear();
        colliders.Clear();
        ContactTracker.Reset();
    }

    // Triggers take part in the solver's contact search like solid shapes, but never push: their contacts are switched
    // off before solving. (The solver's own sensor test allocates on every call.)
    static void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        // Rebuild stores the collider in the fixture's Tag; one trigger on either side is enough
        // to switch the contact off.
        if ((contact.FixtureA.Tag is Collider2D a && a.isTrigger) || (contact.FixtureB.Tag is Collider2D b && b.isTrigger))
            contact.Enabled = false;
    }

    internal static bool Finite(Vector2 v, Component context)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Log.Warning($"Ignored a non-finite value {v} on '{context.name}'", context);
        return false;
    }

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    internal static RigidbodyType2D TypeOf(Collider2D c) => c.rb != null ? c.rb.bodyType : RigidbodyType2D.Static;

    /// <summary>The collider takes part in contacts now: registered, and its body simulated.</summary>
    internal static bool Active(Collider2D c) => c.inWorld && (c.rb == null || (c.rb.simulated && c.rb.inWorld));

    /// <summary>
    /// Stamps the step that will first see the change. Between steps 7 and 8 that is 8; during
    /// PreStep of step 8 the counter has already been raised, so it is 8 again.
    /// </summary>
    internal static void MarkChanged(Collider2D c) => c.changedStep = inPreStep ? step : step + 1;

    static void MarkMoved(Body b)
    {
        needPairs = true;
        lastMoved = b;
    }

    /// <summary>The nearest live body on the collider's object or a parent.</summary>
    internal static Rigidbody2D? FindRigidbody(Collider2D c, Rigidbody2D? exclude)
    {
        if (c.owner == null) return null;
        // Starts at the collider's own object and goes up. Bodies being released are skipped,
        // which lets Release hand its colliders to a body further up.
        for (var t = c.transform; t != null; t = t.parentRef)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D r && !r.destroyed && !r.releasing && r != exclude) return r;
        }
        return null;
    }

    static Vector2 Position2(Transform t)
    {
        var p = t.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Shifts target by whole turns to the value closest to near, since a body's rotation can run
    /// past one turn. In degrees, target 10 and near 350 give 370, so the body turns 20 forward and
    /// not 340 back.
    /// </summary>
    static float Unwrap(float target, float near)
    {
        const float turn = MathF.PI * 2f;
        return target + turn * MathF.Round((near - target) / turn);
    }

    // ---- bodies ----

    internal static Body EnsureBody(Rigidbody2D rb)
    {
        // Colliders and the rigidbody itself both come through here, so whichever registers first
        // creates the body and the other one finds it.
        if (rb.body != null && rb.generation == generation) return rb.body;
        rb.generation = generation;
        rb.attached.Clear();
        rb.inWorld = false;
        var t = rb.transform;
        var b = World.CreateBody(Position2(t), MathHelper.ToRadians(Transform.ZAngle(t.rotation)), ToAether(rb.bodyType));
        b.Tag = rb;
        // Stays off until Register turns it on, so fixtures can be attached before the rigidbody
        // itself takes part.
        b.Enabled = false;
        b.FixedRotation = rb.freezeRotation;
        b.IsBullet = rb.isBullet;
        // Gives back the velocities that Unregister saved from an earlier solver body.
        var (v, w) = rb.StoredMotion;
        b.LinearVelocity = v;
        if (!rb.freezeRotation) b.AngularVelocity = w;
        rb.body = b;
        rb.synced = false;
        rb.massDirty = true;
        return b;
    }

    internal static void Register(Rigidbody2D rb)
    {
        if (rb.inWorld && rb.generation == generation) return;
        var b = EnsureBody(rb);
        // Forced, because the body may have been created earlier by a collider or have sat
        // disabled while its object moved.
        PullTransform(rb, true);
        rb.inWorld = true;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        b.Enabled = rb.simulated;
        rb.overlapPosition = b.Position;
        rb.overlapAngle = b.Rotation;
        ApplyMass(rb);
        // Colliders below that were static or on a body further up now belong to this one.
        rb.gameObject.GetComponentsInChildren(false, colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            var c = colliderScratch[i];
            // Unregistering and registering again is what moves the fixtures to the new body;
            // colliders with a nearer rigidbody fail the test and stay where they are.
            if (c.inWorld && c.rb != rb && FindRigidbody(c, null) == rb)
            {
                Unregister(c);
                Register(c);
            }
        }
        colliderScratch.Clear();
        FindPairsNow(b);
    }

    internal static void Unregister(Rigidbody2D rb)
    {
        if (!rb.inWorld) return;
        rb.inWorld = false;
        if (rb.generation != generation) return;
        RemoveAt(bodies, rb.listIndex);
        rb.listIndex = -1;
        if (rb.body != null)
        {
            // The solver body is kept but disabled, with its fixtures and attached list, so a
            // later Register can reuse it. The velocities are saved in case a new body has to be
            // built instead.
            rb.StoreMotion(rb.body.LinearVelocity, rb.body.AngularVelocity);
            rb.body.Enabled = false;
        }
    }

    internal static void Release(Rigidbody2D rb)
    {
        Unregister(rb);
        if (rb.generation != generation || rb.body == null) return;
        // Has to be set before the colliders register again, or FindRigidbody would return this
        // same body.
        rb.releasing = true;
        // Loops over a copy, since Unregister takes each collider out of the attached list.
        foreach (var c in rb.attached.ToArray())
        {
            if (!c.inWorld) continue;
            Unregister(c);
            Register(c);
        }
        // Colliders still attached give up their fixtures before the body that carries them is
        // removed.
        foreach (var c in rb.attached) ReleaseFixtures(c);
        rb.attached.Clear();
        World.Remove(rb.body);
        rb.body = null;
    }

    /// <summary>
    /// Fills the gap with the last item and corrects that item's listIndex, so order isn't kept.
    /// With 4 items, removing index 1 puts the item from 3 there. The caller clears the index of
    /// the removed item.
    /// </summary>
    static void RemoveAt<T>(List<T> list, int index) where T : class
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        var moved = list[last];
        list[index] = moved;
        list.RemoveAt(last);
        if (index < list.Count)
        {
            if (moved is Rigidbody2D r) r.listIndex = index;
            else if (moved is Collider2D c) c.listIndex = index;
        }
    }

    internal static void ApplyEnabled(Rigidbody2D rb)
    {
        if (!rb.Live) return;
        // The solver body is on when the component is registered and simulated; setting simulated
        // on an unregistered one changes nothing yet.
        bool on = rb.inWorld && rb.simulated;
        if (rb.body!.Enabled == on) return;
        rb.body.Enabled = on;
        foreach (var c in rb.attached) MarkChanged(c);
        if (on) FindPairsNow(rb.body);
    }

    internal static void ApplyBodyType(Rigidbody2D rb)
    {
        if (!rb.Live) return;
        var b = rb.body!;
        b.BodyType = ToAether(rb.bodyType);
        // A body that was not dynamic has skipped the mass calculation in ApplyMass, so it is due
        // again for the new type.
        rb.massDirty = true;
        ApplyMass(rb);
        foreach (var c in rb.attached) MarkChanged(c);
        // The solver forgets the body's contacts on a type change; look for the new ones at once, so a contact that
        // moves from our overlap pass to the solver is seen in the very next step.
        if (b.Enabled) FindPairsNow(b);
    }

    static void FindPairsNow(Body b)
    {
        // The pose doesn't change. SetTransform is called because, unlike
        // SetTransformIgnoreContacts, it also searches for new contacts.
        var p = b.Position;
        b.SetTransform(ref p, b.Rotation);
    }

    internal static void ApplyMass(Rigidbody2D rb)
    {
        if (!rb.Live) return;
        rb.massDirty = false;
        var b = rb.body!;
        if (b.BodyType != BodyType.Dynamic) return;
        // Lets the solver compute mass and inertia from the fixtures, then sets the wanted mass
        // and scales the inertia by the same ratio. Shapes giving mass 4 and inertia 2 with a
        // wanted mass of 10 end with inertia 5. Both values are read before Mass is overwritten,
        // and a body without inertia is left alone.
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = rb.mass;
        if (!rb.freezeRotation && m0 > 0f && i0 > 0f) b.Inertia = i0 * rb.mass / m0;
    }

    /// <summary>Moves the body to its transform when the transform was written since the last exchange.</summary>
    internal static bool PullTransform(Rigidbody2D rb, bool force = false)
    {
        if (!rb.Live) return false;
        var t = rb.transform;
        var p = t.position;
        float deg = Transform.ZAngle(t.rotation);
        // Exact comparison works because PushTransform stores what the transform returned after
        // its own write.
        if (!force && rb.synced && p == rb.syncedPosition && deg == rb.syncedAngle) return false;
        rb.synced = true;
        rb.syncedPosition = p;
        rb.syncedAngle = deg;
        var b = rb.body!;
        float angle = Unwrap(MathHelper.ToRadians(deg), b.Rotation);
        var pos = new Vector2(p.X, p.Y);
        // The transform was written but the 2D pose is the same, for example when just z changed,
        // so the body isn't woken or moved.
        if (pos == b.Position && MathF.Abs(angle - b.Rotation) < 1e-6f) return false;
        // Keeps the body's own angle when the difference is rounding, so a pure position change
        // doesn't disturb the rotation.
        if (MathF.Abs(angle - b.Rotation) < 1e-6f) angle = b.Rotation;
        b.SetTransformIgnoreContacts(ref pos, angle);
        WakeForContacts(b);
        MarkMoved(b);
        return true;
    }

    /// <summary>A placed body must not leave sleeping dynamic bodies resting on its old pose. A kinematic body itself
    /// may sleep: an awake one costs the solver an island (and the solver allocates a little per island).</summary>
    static void WakeForContacts(Body b)
    {
        if (b.BodyType == BodyType.Dynamic)
        {
            b.Awake = true;
            return;
        }
        // These contacts still date from the old pose, so they lead to the bodies that were
        // resting on it.
        for (var e = b.ContactList; e != null; e = e.Next)
            if (e.Other.BodyType == BodyType.Dynamic) e.Other.Awake = true;
    }

    internal static void SetRotation(Rigidbody2D rb, float degrees)
    {
        rb.transform.eulerZ = degrees;
        if (!rb.Live) return;
        // Records the new transform pose as seen, so the next pull doesn't replace the angle set
        // below. That angle keeps full turns: 720 degrees stays 720 on the body, where the pull
        // alone would have settled on the nearest equivalent.
        PullTransform(rb);
        var b = rb.body!;
        var p = b.Position;
        b.SetTransformIgnoreContacts(ref p, MathHelper.ToRadians(degrees));
        MarkMoved(b);
    }

    /// <summary>After a step: a body that moved writes its object's transform.</summary>
    static void PushTransform(Rigidbody2D rb, Vector2 before, float angleBefore)
    {
        var b = rb.body!;
        var bp = b.Position;
        float ba = b.Rotation;
        // A body that didn't move, such as a sleeping one, leaves its transform unwritten.
        if (bp == before && ba == angleBefore) return;
        var t = rb.transform;
        var p = t.position;
        if (bp != before) t.position = new Vector3(bp.X, bp.Y, p.Z);
        if (ba != angleBefore)
        {
            // An object turned about Z alone gets the body's angle directly. One tilted about X or
            // Y gets just this step's turn added, so the tilt survives: from 30 to 35 degrees adds
            // 5.
            var q = t.rotation;
            t.rotation = MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f
                ? Transform.FromZ(MathHelper.ToDegrees(ba))
                : Transform.FromZ(MathHelper.ToDegrees(ba - angleBefore)) * q;
        }
        rb.syncedPosition = t.position;
        rb.syncedAngle = Transform.ZAngle(t.rotation);
    }

    // ---- colliders ----

    internal static Body? CurrentBody(Collider2D c) => c.rb != null ? c.rb.body : c.ownBody;

    internal static void Register(Collider2D c)
    {
        if (c.inWorld && c.generation == generation) return;
        var w = World;
        // Fixtures and bodies from an older generation belong to a dropped world, so they are
        // forgotten here and not removed one by one.
        if (c.generation != generation)
        {
            c.fixtures.Clear();
            c.ownBody = null;
            c.rb = null;
            c.hasShapes = false;
            c.shapeDirty = true;
            c.generation = generation;
        }
        if (c.id == 0) c.id = ++nextId;
        var rb = FindRigidbody(c, null);
        Body target;
        if (rb != null)
        {
            target = EnsureBody(rb);
            // Refresh below computes the shape relative to the body, so the body must be at its
            // current pose first.
            if (rb.inWorld) PullTransform(rb);
            // The collider's own static body is switched off but kept for when it has no rigidbody
            // again.
            if (c.ownBody != null) c.ownBody.Enabled = false;
        }
        else
        {
            var t = c.transform;
            var pos = Position2(t);
            float angle = MathHelper.ToRadians(Transform.ZAngle(t.rotation));
            if (c.ownBody == null || c.ownBody.World != w)
            {
                c.ownBody = w.CreateBody(pos, angle, BodyType.Static);
                c.ownBody.Tag = c;
            }
            else c.ownBody.SetTransformIgnoreContacts(ref pos, angle);
            target = c.ownBody;
            target.Enabled = true;
        }
        // Existing fixtures move to the target body instead of being created again. Their Body is
        // null if Unregister took them off a rigidbody.
        foreach (var f in c.fixtures)
        {
            if (f.Body == target) continue;
            f.Body?.Remove(f);
            target.Add(f);
        }
        c.rb = rb;
        if (rb != null)
        {
            rb.attached.Add(c);
            rb.massDirty = true;
        }
        c.inWorld = true;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        c.cachedLayer = c.gameObject.layer;
        ApplyFilter(c);
        Refresh(c, true);
        MarkChanged(c);
        MarkMoved(target);
    }

    /// <summary>
    /// A collider on its own static body is switched off with its fixtures in place. On a rigidbody
    /// the fixtures must come out, because that body goes on with its other colliders; they stay in
    /// the collider's list for reuse.
    /// </summary>
    internal static void Unregister(Collider2D c)
    {
        if (!c.inWorld) return;
        c.inWorld = false;
        if (c.generation != generation) return;
        RemoveAt(colliders, c.listIndex);
        c.listIndex = -1;
        if (c.rb == null)
        {
            if (c.ownBody != null) c.ownBody.Enabled = false;
        }
        else
        {
            foreach (var f in c.fixtures) f.Body?.Remove(f);
            c.rb.attached.Remove(c);
            c.rb.massDirty = true;
            c.rb = null;
        }
    }

    internal static void Release(Collider2D c)
    {
        Unregister(c);
        if (c.generation != generation) return;
        ReleaseFixtures(c);
        // Unregister has already let go of a rigidbody, so what is left to remove is the
        // collider's own static body, if this world owns it.
        if (c.ownBody != null && c.ownBody.World == world) world!.Remove(c.ownBody);
        c.ownBody = null;
    }

    static void ReleaseFixtures(Collider2D c)
    {
        foreach (var f in c.fixtures) f.Body?.Remove(f);
        c.fixtures.Clear();
        // Together these two flags make the next Refresh build shapes from nothing.
        c.hasShapes = false;
        c.shapeDirty = true;
    }

    internal static void ApplyFilter(Collider2D c)
    {
        int layer = c.cachedLayer;
        // Each layer is one bit, so layer 3 becomes category 8. The layer comes from cachedLayer,
        // which callers must update first.
        var category = (Category)(1 << layer);
        var mask = (Category)Physics2D.GetLayerCollisionMask(layer);
        foreach (var f in c.fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
    }

    internal static void ApplySurface(Collider2D c)
    {
        foreach (var f in c.fixtures)
        {
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
        }
    }

    /// <summary>The layer matrix changed: every fixture takes its new mask.</summary>
    internal static void RefilterAll()
    {
        foreach (var c in colliders)
        {
            ApplyFilter(c);
            MarkChanged(c);
            // Pairs that the old masks kept apart have no contact yet, so a new search is
            // requested.
            var b = CurrentBody(c);
            if (b != null) MarkMoved(b);
        }
    }

    /// <summary>Brings the collider's shape in line with its object's world pose and scale, in its body's space.</summary>
    internal static void Refresh(Collider2D c, bool force)
    {
        var body = CurrentBody(c);
        if (body == null) return;
        var t = c.transform;
        var m = t.localToWorldMatrix;
        bool sameMatrix = m == c.lastWorld;
        // Without a rigidbody the static body follows the transform here; with one, the body's
        // pose is set by PullTransform and the solver.
        if (c.rb == null)
        {
            if (!force && !c.shapeDirty && sameMatrix) return;
            var pos = new Vector2(m.M41, m.M42);
            float angle = Unwrap(MathHelper.ToRadians(Transform.ZAngle(t.rotation)), body.Rotation);
            if (pos != body.Position || MathF.Abs(angle - body.Rotation) > 1e-6f)
            {
                body.SetTransformIgnoreContacts(ref pos, angle);
                MarkMoved(body);
                MarkChanged(c);
            }
        }
        var bp = body.Position;
        float ba = body.Rotation;
        if (!force && !c.shapeDirty && sameMatrix && bp == c.lastBodyPosition && ba == c.lastBodyAngle) return;
        c.lastWorld = m;
        c.lastBodyPosition = bp;
        c.lastBodyAngle = ba;
        // Takes collider space to world space and then into body space. An object at (5, 0) on an
        // unrotated body at (3, 0) has its origin mapped to (2, 0).
        var map = Affine2.Then(Affine2.FromMatrix(m), Affine2.InversePose(bp, ba));
        // A pose or scale outside the number range leaves the previous shape in place.
        if (!map.IsFinite) return;
        // When the solver moves a body and its object together, both poses change but the map
        // between them doesn't, so ordinary motion ends here without touching the shape.
        if (!c.shapeDirty && c.hasShapes && map.NearlyEquals(c.map)) return;
        c.map = map;
        // Tries to change the shapes in place first. Setting the body to its own pose then makes
        // the solver update the fixtures' bounds for the new geometry.
        if (c.hasShapes && c.UpdateShapes(map, c.fixtures))
            body.SetTransformIgnoreContacts(ref bp, ba);
        else
            Rebuild(c, body, map);
        WakeForContacts(body);
        c.hasShapes = true;
        c.shapeDirty = false;
        MarkChanged(c);
        MarkMoved(body);
        if (c.rb != null) c.rb.massDirty = true;
    }

    static void Rebuild(Collider2D c, Body body, in Affine2 map)
    {
        foreach (var f in c.fixtures) f.Body?.Remove(f);
        // Out of the body, fixtures with room for the new geometry take it and go back in: the same as new ones to
        // the solver (their contacts and proxies went with the removal), without the garbage.
        if (c.fixtures.Count == 0 || !c.RefitShapes(map, c.fixtures))
        {
            c.fixtures.Clear();
            shapeScratch.Clear();
            c.CreateShapes(map, shapeScratch);
            foreach (var s in shapeScratch) c.fixtures.Add(new Fixture(s));
            shapeScratch.Clear();
            c.FixturesCreated(c.fixtures);
        }
        // Fixtures get their tag and surface values before they join the body.
        foreach (var f in c.fixtures)
        {
            f.Tag = c;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            body.Add(f);
        }
        ApplyFilter(c);
    }

    // ---- the step ----

    internal static void Simulate()
    {
        // Without a world there is nothing to step, and the step counter doesn't advance either.
        if (world == null) return;
        float dt = Time.fixedDeltaTime;
        step++;
        inPreStep = true;
        // The flag has to drop even if PreStep throws, or later changes would be stamped with a
        // step that has passed.
        try { PreStep(dt); }
        finally { inPreStep = false; }
        world.Step(dt);
        PostStep();
        ContactTracker.CollectSolverContacts(world, step);
        ContactTracker.Diff(step);
    }

    static void PreStep(float dt)
    {
        var w = world!;
        var g = Physics2D.gravity;
        w.Gravity = g;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Live) continue;
            PullTransform(rb);
            if (rb.massDirty) ApplyMass(rb);
            var b = rb.body!;
            rb.preStepVelocity = b.LinearVelocity;
            // Read after the pull, so PushTransform later sees just what the solver did and not
            // the move made by the transform.
            rb.stepStartPosition = b.Position;
            rb.stepStartAngle = b.Rotation;
            if (!b.Enabled) continue;
            if (rb.hasMovePosition || rb.hasMoveRotation)
            {
                // The move becomes a velocity that reaches the target in this one step: 0.5 units
                // in 0.02 s is 25. The real velocities are set aside for PostStep to restore.
                rb.moving = true;
                rb.restVelocity = b.LinearVelocity;
                rb.restAngular = b.AngularVelocity;
                if (rb.hasMovePosition) b.LinearVelocity = (rb.movePosition - b.Position) / dt;
                if (rb.hasMoveRotation && !rb.freezeRotation)
                    b.AngularVelocity = (Unwrap(MathHelper.ToRadians(rb.moveRotation), b.Rotation) - b.Rotation) / dt;
                b.Awake = true;
            }
            if (b.BodyType == BodyType.Dynamic)
            {
                // With the converted value, 1 - dt * damping equals 1 / (1 + dt * drag), so heavy
                // drag can't stop or reverse a body outright. Drag 50 at dt 0.02 becomes 25, a
                // factor of 0.5 where the plain value would give 0.
                b.LinearDamping = rb.drag / (1f + dt * rb.drag);
                b.AngularDamping = rb.angularDrag / (1f + dt * rb.angularDrag);
                float gs = rb.gravityScale;
                if (gs == 1f) b.IgnoreGravity = false;
                else
                {
                    b.IgnoreGravity = true;
                    // Applying a force wakes a body, so a sleeping one is left out; otherwise a
                    // scaled body could never stay asleep. Scale 0.5 and mass 4 under -9.81 give a
                    // force of -19.62.
                    if (gs != 0f && b.Awake)
                    {
                        var f = g * (gs * b.Mass);
                        b.ApplyForce(ref f);
                    }
                }
            }
        }
        // Colliders come after the bodies because their shapes are computed against body poses
        // that must already be current.
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            int layer = c.gameObject.layer;
            // Layer changes are found by comparison at each step, so nothing has to report them.
            if (layer != c.cachedLayer)
            {
                c.cachedLayer = layer;
                ApplyFilter(c);
                MarkChanged(c);
                var b = CurrentBody(c);
                if (b != null) MarkMoved(b);
            }
            Refresh(c, false);
        }
        // Runs after the last possible move and shape change, so one search covers them all; a
        // body that has left this world can't start it.
        if (needPairs && lastMoved != null && lastMoved.World == w) FindPairsNow(lastMoved);
        needPairs = false;
        lastMoved = null;
        KinematicOverlap.Run(step);
    }

    static void PostStep()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (!rb.Live) continue;
            var b = rb.body!;
            if (rb.moving)
            {
                if (rb.hasMovePosition)
                {
                    // A kinematic body is put exactly on its target to remove rounding error. A
                    // dynamic one stays where collisions left it.
                    if (b.BodyType == BodyType.Kinematic)
                    {
                        var target = rb.movePosition;
                        b.SetTransformIgnoreContacts(ref target, b.Rotation);
                    }
                    b.LinearVelocity = rb.restVelocity;
                }
                if (rb.hasMoveRotation && !rb.freezeRotation) b.AngularVelocity = rb.restAngular;
            }
            // Cleared for disabled bodies too, so a move requested while a body is off doesn't act
            // once it is on.
            rb.moving = rb.hasMovePosition = rb.hasMoveRotation = false;
            if (b.BodyType != BodyType.Static && b.Enabled) PushTransform(rb, rb.stepStartPosition, rb.stepStartAngle);
        }
    }

    /// <summary>Bodies and colliders take their transforms now (outside a step).</summary>
    internal static void SyncTransforms()
    {
        // Bodies can't be moved while the solver has the world locked.
        if (world == null || world.IsLocked) return;
        for (int i = 0; i < bodies.Count; i++) PullTransform(bodies[i]);
        for (int i = 0; i < colliders.Count; i++) Refresh(colliders[i], false);
        if (needPairs && lastMoved != null && lastMoved.World == world) FindPairsNow(lastMoved);
        needPairs = false;
        lastMoved = null;
    }

    // ---- queries on single colliders ----

    internal static (Vector2 min, Vector2 max) Bounds(Collider2D c)
    {
        // Unregistered or empty colliders give two zero vectors. Otherwise the box reflects the
        // last synchronized pose, since transforms aren't read here.
        if (!c.inWorld || c.fixtures.Count == 0) return default;
        var body = CurrentBody(c);
        if (body == null) return default;
        body.GetTransform(out AetherTransform xf);
        // Starts inverted, so the first box replaces both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.fixtures)
            for (int i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, i);
                min = Vector2.Min(min, box.LowerBound);
                max = Vector2.Max(max, box.UpperBound);
            }
        return (min, max);
    }

    /// <summary>
    /// Tests a world-space point against the last synchronized pose, stopping at the first fixture
    /// that contains it. Shapes made of lines have no inside and don't match.
    /// </summary>
    internal static bool ContainsPoint(Collider2D c, Vector2 point)
    {
        if (!c.inWorld) return false;
        var body = CurrentBody(c);
        if (body == null) return false;
        body.GetTransform(out AetherTransform xf);
        foreach (var f in c.fixtures)
            if (f.Shape.TestPoint(ref xf, ref point)) return true;
        return false;
    }
}
