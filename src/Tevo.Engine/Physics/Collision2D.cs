using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A solid contact as one side sees it: <see cref="collider"/> is the other side, <see cref="otherCollider"/> this one.
/// The engine reuses the object from step to step of the same contact: copy what must outlive the call.</summary>
public class Collision2D
{
    internal const int MaxPoints = 4;
    readonly ContactPoint2D[] points = new ContactPoint2D[MaxPoints];
    int pointCount;

    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody2D? rigidbody => collider.attachedRigidbody;
    public Rigidbody2D? otherRigidbody => otherCollider.attachedRigidbody;

    /// <summary>Velocity of the other side minus this side's, taken before the step that found the contact resolved it.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    /// <summary>Points from the other collider towards this one (zero for a contact without points).</summary>
    public Vector2 normal { get; internal set; }

    public int contactCount => pointCount;

    public ReadOnlySpan<ContactPoint2D> contacts => points.AsSpan(0, pointCount);

    public ContactPoint2D GetContact(int index) => (uint)index < (uint)pointCount ? points[index] : default;

    internal void Set(Collider2D self, Collider2D other, Vector2 towardsSelf, Vector2 relative, ReadOnlySpan<Vector2> at)
    {
        collider = other;
        otherCollider = self;
        normal = towardsSelf;
        relativeVelocity = relative;
        pointCount = Math.Min(at.Length, MaxPoints);
        for (int i = 0; i < pointCount; i++) points[i] = new ContactPoint2D(at[i], towardsSelf);
    }
}
