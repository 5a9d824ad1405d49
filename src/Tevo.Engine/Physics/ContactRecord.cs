namespace Tevo.Engine.Physics;

/// <summary>One touching pair of colliders, kept from its first step to its last. <see cref="a"/> has the lower id.</summary>
internal sealed class ContactRecord
{
    public Collider2D a = null!;
    public Collider2D b = null!;
    public long key;
    public bool trigger;
    /// <summary>The last step that found the pair touching.</summary>
    public int seenStep;
    /// <summary>Found by our overlap pass (neither side dynamic) rather than by the solver.</summary>
    public bool fromOverlap;
    /// <summary>The begin event went out (or is queued); the end event is owed.</summary>
    public bool entered;
    /// <summary>Points from a towards b.</summary>
    public Vector2 normal;
    public Vector2 velocityA, velocityB;
    /// <summary>The objects of the sides' bodies when they differ from the colliders' own (they hear the contact too).</summary>
    public Tevo.Engine.Scene.GameObject? bodyObjectA, bodyObjectB;
    public readonly Vector2[] points = new Vector2[Collision2D.MaxPoints];
    public int pointCount;
    public readonly Collision2D forA = new();
    public readonly Collision2D forB = new();

    public void Clear()
    {
        a = null!;
        b = null!;
        key = 0;
        trigger = false;
        seenStep = 0;
        fromOverlap = false;
        entered = false;
        normal = default;
        velocityA = velocityB = default;
        bodyObjectA = bodyObjectB = null;
        pointCount = 0;
        forA.collider = forA.otherCollider = null!;
        forB.collider = forB.otherCollider = null!;
    }
}
