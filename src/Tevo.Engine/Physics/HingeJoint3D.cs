using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>Holds the <see cref="Rigidbody3D"/> on its object by a point and lets it swing about one axis: a pendulum.
/// Without a connected body the point is held in the world. Destroying or switching off the joint sets the body free at once.
/// A connected body is treated as immovable by the joint.</summary>
public sealed class HingeJoint3D : Component
{
    public Rigidbody3D? connectedBody;
    /// <summary>The held point in this object's space.</summary>
    public Vector3 anchor;
    /// <summary>The swing axis in this object's space.</summary>
    public Vector3 axis = Vector3.UnitZ;
    /// <summary>Take the point and axis where they are when the joint first acts.</summary>
    public bool autoConfigureConnectedAnchor = true;
    /// <summary>The point it is held to, in the connected body's space (or the world).</summary>
    public Vector3 connectedAnchor;
    public Vector3 connectedAxis = Vector3.UnitZ;

    internal bool configured;

    internal bool Acting => !destroyed && !destroyQueued && enabled && owner != null && owner.activeInHierarchy;
}
