namespace Tevo.Engine.Physics;

/// <summary>One point of a solid contact in world space; the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint2D(Vector2 point, Vector2 normal)
{
    public Vector2 point { get; } = point;
    public Vector2 normal { get; } = normal;
}
