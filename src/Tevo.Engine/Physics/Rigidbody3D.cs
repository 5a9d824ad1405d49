/*
 * Holds the motion state of a 3D body and the calls that change it. Forces and torques gather in
 * force and torque, while impulses and velocity changes act on vel and angVel at once. The
 * transform is the way in for a written pose: the position and rotation setters write it and then
 * call Physics3D.Pull, and the getters pull before they read pos and rot. Enabling and disabling
 * the component registers and unregisters it with Physics3D.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A small 3D rigid body for thrown props: gravity, forces, torques, drag and an optional <see cref="HingeJoint3D"/>.
/// It meets nothing. A kinematic one follows its transform and reports the velocity of that motion.</summary>
public sealed class Rigidbody3D : Component
{
    [SerializeField] float massValue = 1f;
    [SerializeField] bool kinematic;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool freezeRotation;
    /// <summary>Principal moments per unit of mass in the body's own axes (a unit cube by default).</summary>
    public Vector3 inertiaTensor = new(1f / 6f);

    internal bool inWorld;
    internal int listIndex = -1;
    internal int generation = -1;
    internal Vector3 pos;
    internal Quaternion rot = Quaternion.Identity;
    internal Vector3 vel;
    internal Vector3 angVel;
    internal Vector3 force;
    internal Vector3 torque;
    internal Vector3 syncedPosition;
    internal Quaternion syncedRotation;
    internal bool synced;
    internal Vector3 lastStepPosition;
    internal Quaternion lastStepRotation = Quaternion.Identity;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector3 movePosition;
    internal Quaternion moveRotation = Quaternion.Identity;

    public float mass
    {
        get => massValue;
        set
        {
            // NaN, infinity, zero and negative values keep the old mass, because AddForce divides
            // by it.
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Ignored the mass {value} on '{name}': it must be above 0", this);
                return;
            }
            massValue = value;
        }
    }

    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // Pulled before the copy below, so that a body turned dynamic takes its current pose
            // as the last step's pose.
            Physics3D.Pull(this, true);
            if (!value)
            {
                lastStepPosition = pos;
                lastStepRotation = rot;
            }
        }
    }

    public Vector3 position
    {
        get { Physics3D.Pull(this, false); return pos; }
        set
        {
            if (!Physics3D.Finite(value, this)) return;
            transform.position = value;
            Physics3D.Pull(this, false);
        }
    }

    public Quaternion rotation
    {
        get { Physics3D.Pull(this, false); return rot; }
        set
        {
            transform.rotation = value;
            Physics3D.Pull(this, false);
        }
    }

    public Vector3 velocity
    {
        get => vel;
        set { if (Physics3D.Finite(value, this)) vel = value; }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => angVel;
        set { if (Physics3D.Finite(value, this)) angVel = value; }
    }

    public void AddForce(Vector3 f, ForceMode mode = ForceMode.Force)
    {
        // A kinematic body ignores forces, though its velocity can still be set directly.
        if (!Physics3D.Finite(f, this) || kinematic) return;
        switch (mode)
        {
            case ForceMode.Force: force += f; break;
            // Scaled by mass to share the force sum: at mass 2 an acceleration of 3 adds 6, the
            // same as a Force of 6.
            case ForceMode.Acceleration: force += f * massValue; break;
            // Changes the velocity immediately: an impulse of 6 at mass 2 adds 3.
            case ForceMode.Impulse: vel += f / massValue; break;
            default: vel += f; break;
        }
    }

    /// <summary>Torque about the world axes.</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (!Physics3D.Finite(t, this) || kinematic || freezeRotation) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            // The sum is kept as torque, so an angular acceleration is converted through the
            // inertia first; the impulse case below passes true to get a change of angular
            // velocity instead.
            case ForceMode.Acceleration: torque += Physics3D.ApplyInertia(this, t, false); break;
            case ForceMode.Impulse: angVel += Physics3D.ApplyInertia(this, t, true); break;
            default: angVel += t; break;
        }
    }

    public void MovePosition(Vector3 target)
    {
        if (!Physics3D.Finite(target, this)) return;
        // Only records the target and raises the flag; a second call before the target is used
        // replaces the first.
        movePosition = target;
        hasMovePosition = true;
    }

    public void MoveRotation(Quaternion target)
    {
        moveRotation = target;
        hasMoveRotation = true;
    }

    public override void OnEnable() => Physics3D.Register(this);
    public override void OnDisable() => Physics3D.Unregister(this);
}
