/*
 * Records the trigger and collision callbacks of the objects it is attached to, so that a test can
 * check which came and in what order. The journal and the last-collision values are static and
 * shared by all instances, which the label tells apart; they outlive a test, so Clear has to run
 * before a fresh count.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Physics;

/// <summary>Writes every contact callback it receives as "label:Kind:other" into a shared journal.</summary>
public class ContactLog : Component
{
    public static readonly List<string> journal = new();
    public static Collision2D? lastCollision;
    public static Vector2 lastNormal, lastRelative, lastPoint;
    public static int lastPointCount;
    public string label = "log";

    void Note(string kind, Collider2D other) => journal.Add(label + ":" + kind + ":" + other.gameObject.name);

    public override void OnTriggerEnter2D(Collider2D other) => Note("TriggerEnter", other);
    public override void OnTriggerStay2D(Collider2D other) => Note("TriggerStay", other);
    public override void OnTriggerExit2D(Collider2D other) => Note("TriggerExit", other);

    void Solid(string kind, Collision2D c)
    {
        Note(kind, c.collider);
        lastCollision = c;
        lastNormal = c.normal;
        lastRelative = c.relativeVelocity;
        lastPointCount = c.contactCount;
        // A collision may carry no contact points, and then the point falls back to zero.
        lastPoint = c.contactCount > 0 ? c.GetContact(0).point : default;
    }

    public override void OnCollisionEnter2D(Collision2D c) => Solid("CollisionEnter", c);
    public override void OnCollisionStay2D(Collision2D c) => Solid("CollisionStay", c);
    public override void OnCollisionExit2D(Collision2D c) => Solid("CollisionExit", c);

    /// <summary>
    /// Entries must match in full, for example "log:TriggerEnter:ball".
    /// </summary>
    public static int Count(string entry) => journal.Count(e => e == entry);

    public static void Clear()
    {
        journal.Clear();
        lastCollision = null;
    }
}
