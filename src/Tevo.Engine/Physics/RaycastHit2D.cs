using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>The closest hit of a ray cast. A cast that hits nothing gives a default value, which tests false.</summary>
public struct RaycastHit2D
{
    public Collider2D? collider;
    public Vector2 point;
    /// <summary>The surface normal at the hit, pointing out of the collider.</summary>
    public Vector2 normal;
    public float distance;
    /// <summary>Hit distance over the length that was cast (an endless ray is cast as <see cref="Physics2D.maxRayLength"/>).</summary>
    public float fraction;

    public readonly Rigidbody2D? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
