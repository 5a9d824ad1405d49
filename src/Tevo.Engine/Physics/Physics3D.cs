/*
 * Advances 3D bodies by one time step per call to Step. Register puts a body in the shared list,
 * and Step walks that list: it reads each transform with Pull, moves the body, corrects a hinge
 * through SolveHinge and writes the result back with Push. Kinematic bodies take their requested
 * pose and get velocities from the distance covered, while the others integrate forces. Reset
 * empties the list and raises the generation number, so a body stamped with an older number counts
 * as unregistered even if its inWorld flag is still set.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>The step of the 3D prop bodies: semi-implicit Euler with a quaternion pose, and hinge joints solved as
/// position corrections after each integration (velocities then follow the corrected motion).</summary>
public static class Physics3D
{
    static readonly Vector3 defaultGravity = new(0f, -9.81f, 0f);
    static Vector3 gravityValue = defaultGravity;
    internal static readonly List<Rigidbody3D> bodies = new(16);
    internal static int generation;
    const int HingeIterations = 4;

    public static Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) gravityValue = value;
            else Log.Warning($"Ignored the non-finite 3D gravity {value}");
        }
    }

    internal static void Reset()
    {
        bodies.Clear();
        generation++;
        gravityValue = defaultGravity;
    }

    internal static bool Finite(Vector3 v, Component context)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) return true;
        Log.Warning($"Ignored a non-finite value {v} on '{context.name}'", context);
        return false;
    }

    internal static void Register(Rigidbody3D rb)
    {
        if (rb.inWorld && rb.generation == generation) return;
        rb.generation = generation;
        // The forced pull must come before the last-step copies, or the first velocity of a
        // kinematic body would be measured from an outdated pose.
        Pull(rb, true);
        rb.lastStepPosition = rb.pos;
        rb.lastStepRotation = rb.rot;
        rb.inWorld = true;
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
    }

    internal static void Unregister(Rigidbody3D rb)
    {
        if (!rb.inWorld) return;
        rb.inWorld = false;
        // After a Reset the stored index points into a list that was emptied, so there is nothing
        // to take out.
        if (rb.generation != generation) return;
        int last = bodies.Count - 1;
        int i = rb.listIndex;
        // The last body fills the gap, so removal costs the same at any size but changes the
        // order. Removing index 1 of 5 moves the body at 4 to 1 and updates its listIndex.
        if (i >= 0 && i <= last)
        {
            bodies[i] = bodies[last];
            bodies[i].listIndex = i;
            bodies.RemoveAt(last);
        }
        rb.listIndex = -1;
        rb.force = rb.torque = Vector3.Zero;
    }

    /// <summary>Takes the transform's pose when it was written since the last exchange.</summary>
    internal static void Pull(Rigidbody3D rb, bool force)
    {
        if (rb.owner == null) return;
        var t = rb.transform;
        var p = t.position;
        var q = t.rotation;
        if (!force && rb.synced && p == rb.syncedPosition && q == rb.syncedRotation) return;
        rb.pos = p;
        rb.rot = q;
        rb.syncedPosition = p;
        rb.syncedRotation = q;
        rb.synced = true;
    }

    static void Push(Rigidbody3D rb)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(rb.pos, rb.rot);
        // Pull compares for exact equality, so the values to remember are those the transform
        // reports after the write; a rounding difference would otherwise look like a write from
        // outside.
        rb.syncedPosition = t.position;
        rb.syncedRotation = t.rotation;
    }

    /// <summary>The world inertia (or its inverse) applied to a vector.</summary>
    internal static Vector3 ApplyInertia(Rigidbody3D rb, Vector3 v, bool inverse)
    {
        var local = Vector3.Transform(v, Quaternion.Conjugate(rb.rot));
        // The tensor is per unit of mass: 0.5 on an axis with mass 2 gives a moment of 1.
        var moments = rb.inertiaTensor * rb.mass;
        local = inverse
            ? new Vector3(Div(local.X, moments.X), Div(local.Y, moments.Y), Div(local.Z, moments.Z))
            : local * moments;
        return Vector3.Transform(local, rb.rot);
    }

    /// <summary>
    /// An axis with practically no moment gets no response instead of an infinite one.
    /// </summary>
    static float Div(float a, float b) => b > 1e-9f ? a / b : 0f;

    /// <summary>
    /// Adds half of dt * w * q to q and normalizes the sum. The spin multiplies from the left, so w
    /// is in world space. From identity, w = (0, 0, 1) and dt = 0.02 give (0, 0, 0.01, 1), a turn
    /// of about 0.02 radians.
    /// </summary>
    static Quaternion Integrate(Quaternion q, Vector3 w, float dt)
    {
        var spin = new Quaternion(w.X, w.Y, w.Z, 0f) * q;
        var r = new Quaternion(q.X + 0.5f * dt * spin.X, q.Y + 0.5f * dt * spin.Y, q.Z + 0.5f * dt * spin.Z, q.W + 0.5f * dt * spin.W);
        float l = r.LengthSquared();
        return l > 1e-12f ? Quaternion.Normalize(r) : Quaternion.Identity;
    }

    static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        var d = to * Quaternion.Conjugate(from);
        // A quaternion and its negative are the same rotation; a non-negative W picks the shorter
        // way round, so a 10 degree turn isn't read as 350 degrees the other way.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f || dt <= 0f) return Vector3.Zero;
        // The vector part has length sin(angle / 2) and W is cos(angle / 2). A quarter turn gives
        // 0.707 for both, so 1.571 radians, and over 0.5 s a speed of 3.14.
        float angle = 2f * MathF.Atan2(s, d.W);
        return v / s * (angle / dt);
    }

    static Quaternion FromTo(Vector3 u, Vector3 v)
    {
        var axis = Vector3.Cross(u, v);
        float s = axis.Length();
        float c = Vector3.Dot(u, v);
        // Without a usable cross product there is no axis to normalize, so equal and exactly
        // opposite directions both give identity.
        if (s < 1e-7f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(axis / s, MathF.Atan2(s, c));
    }

    internal static void Step(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.destroyed || rb.owner == null) continue;
            Pull(rb, false);
            if (rb.isKinematic)
            {
                if (rb.hasMovePosition) rb.pos = rb.movePosition;
                if (rb.hasMoveRotation) rb.rot = Quaternion.Normalize(rb.moveRotation);
                if (rb.hasMovePosition || rb.hasMoveRotation) Push(rb);
                rb.hasMovePosition = rb.hasMoveRotation = false;
                // Measured from the last step's pose, so a written transform counts as motion just
                // like a move request: 0.1 units in 0.02 s is a velocity of 5.
                rb.vel = (rb.pos - rb.lastStepPosition) / dt;
                rb.angVel = AngularVelocity(rb.lastStepRotation, rb.rot, dt);
                rb.lastStepPosition = rb.pos;
                rb.lastStepRotation = rb.rot;
                rb.force = rb.torque = Vector3.Zero;
                continue;
            }
            // Move requests apply to kinematic bodies; dropping them here keeps an old one from
            // acting after a later switch to kinematic.
            rb.hasMovePosition = rb.hasMoveRotation = false;
            var prevPos = rb.pos;
            var prevRot = rb.rot;
            var accel = rb.force / rb.mass;
            if (rb.useGravity) accel += gravityValue;
            // Dividing by the drag term slows the body without reversing it, however large a
            // positive drag is: drag 5 at dt 0.02 divides by 1.1, so 10 becomes 9.09.
            rb.vel = (rb.vel + accel * dt) / (1f + dt * rb.drag);
            if (rb.freezeRotation) rb.angVel = Vector3.Zero;
            else rb.angVel = (rb.angVel + ApplyInertia(rb, rb.torque, true) * dt) / (1f + dt * rb.angularDrag);
            rb.pos += rb.vel * dt;
            rb.rot = Integrate(rb.rot, rb.angVel, dt);
            var joint = rb.GetComponent<HingeJoint3D>();
            if (joint != null && joint.Acting) SolveHinge(rb, joint, prevPos, prevRot, dt);
            rb.force = rb.torque = Vector3.Zero;
            // Must run before Push, so that a non-finite position doesn't reach the transform.
            if (!float.IsFinite(rb.pos.X) || !float.IsFinite(rb.pos.Y) || !float.IsFinite(rb.pos.Z))
            {
                Log.Warning($"The 3D body of '{rb.name}' left the number range; it was stopped", rb);
                rb.pos = prevPos;
                rb.rot = prevRot;
                rb.vel = rb.angVel = Vector3.Zero;
            }
            Push(rb);
            rb.lastStepPosition = rb.pos;
            rb.lastStepRotation = rb.rot;
        }
    }

    /// <summary>
    /// Moves rb alone; the connected body is read as a fixed target, at whatever pose it has when
    /// rb's turn comes in the list.
    /// </summary>
    static void SolveHinge(Rigidbody3D rb, HingeJoint3D joint, Vector3 prevPos, Quaternion prevRot, float dt)
    {
        var other = joint.connectedBody;
        if (other != null && (other.destroyed || other == rb)) other = null;
        var axisLocal = joint.axis.LengthSquared() > 1e-12f ? Vector3.Normalize(joint.axis) : Vector3.UnitZ;
        var anchorLocal = joint.anchor * rb.transform.lossyScale;
        if (!joint.configured)
        {
            joint.configured = true;
            if (joint.autoConfigureConnectedAnchor)
            {
                // The rest frame is taken from the pose before integration, so this step's motion
                // doesn't shift the hinge. It is stored in the connected body's space, or in world
                // space without one.
                var anchorWorld = prevPos + Vector3.Transform(anchorLocal, prevRot);
                var axisWorld = Vector3.Transform(axisLocal, prevRot);
                if (other != null)
                {
                    var inv = Quaternion.Conjugate(other.rot);
                    joint.connectedAnchor = Vector3.Transform(anchorWorld - other.pos, inv);
                    joint.connectedAxis = Vector3.Transform(axisWorld, inv);
                }
                else
                {
                    joint.connectedAnchor = anchorWorld;
                    joint.connectedAxis = axisWorld;
                }
            }
        }
        var target = other != null ? other.pos + Vector3.Transform(joint.connectedAnchor, other.rot) : joint.connectedAnchor;
        var targetAxis = other != null ? Vector3.Transform(joint.connectedAxis, other.rot) : joint.connectedAxis;
        // Aligning the axis comes before the anchor loop because it turns the body and so moves
        // the anchor.
        if (targetAxis.LengthSquared() > 1e-12f)
            rb.rot = Quaternion.Normalize(FromTo(Vector3.Transform(axisLocal, rb.rot), Vector3.Normalize(targetAxis)) * rb.rot);

        float invMass = 1f / rb.mass;
        for (int k = 0; k < HingeIterations; k++)
        {
            var r = Vector3.Transform(anchorLocal, rb.rot);
            var d = target - (rb.pos + r);
            float c = d.Length();
            if (c < 1e-6f) break;
            var n = d / c;
            var rn = Vector3.Cross(r, n);
            // Anchor movement per unit of impulse along n, from shifting plus turning. With mass
            // 2, moment 1 and r at right angles to n with length 1, w = 0.5 + 1; an error of 0.3
            // then needs impulse 0.2, which shifts the body by 0.1 and turns it by 0.2.
            float w = invMass + Vector3.Dot(rn, ApplyInertia(rb, rn, true));
            if (w < 1e-9f) break;
            var impulse = n * (c / w);
            rb.pos += impulse * invMass;
            if (!rb.freezeRotation)
            {
                var dTheta = ApplyInertia(rb, Vector3.Cross(r, impulse), true);
                // dTheta is already an angle, hence a time step of 1.
                rb.rot = Integrate(rb.rot, dTheta, 1f);
            }
        }
        // Without this, gravity would keep building up in the velocity while the hinge holds the
        // body in place.
        rb.vel = (rb.pos - prevPos) / dt;
        var swing = Vector3.Transform(axisLocal, rb.rot);
        // Keeps just the spin about the hinge axis: (0.1, 0, 3) about Z becomes (0, 0, 3).
        rb.angVel = rb.freezeRotation ? Vector3.Zero : Vector3.Dot(AngularVelocity(prevRot, rb.rot, dt), swing) * swing;
    }
}
