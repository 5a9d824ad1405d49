/*
 * Builds the named boxes, circles and edge lines that the physics tests share, places them and
 * runs frames of fixed length. Each builder gives its object a ContactLog labelled with the
 * object's name, which is the name that then appears in the journal entries.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Physics;

/// <summary>Small builders for physics scenes; frames of 0.02 s run exactly one physics step each.</summary>
public static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>
    /// A null body adds no Rigidbody2D, which makes a plain collider. The size is the full width
    /// and height, so a size of 1 reaches 0.5 to each side.
    /// </summary>
    public static GameObject Box(string name, Vector2 at, Vector2 size, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        var box = go.AddComponent<BoxCollider2D>();
        box.size = size;
        box.isTrigger = trigger;
        go.AddComponent<ContactLog>().label = name;
        return go;
    }

    public static GameObject Circle(string name, Vector2 at, float radius, RigidbodyType2D? body = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        var c = go.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        go.AddComponent<ContactLog>().label = name;
        return go;
    }

    /// <summary>
    /// The object stays at the origin, so the points are world coordinates as given.
    /// </summary>
    public static GameObject Edge(string name, Vector2[] points, int layer = 0, RigidbodyType2D? body = null)
    {
        var go = new GameObject(name) { layer = layer };
        if (body.HasValue) go.AddComponent<Rigidbody2D>().bodyType = body.Value;
        go.AddComponent<EdgeCollider2D>().points = points;
        go.AddComponent<ContactLog>().label = name;
        return go;
    }

    /// <summary>
    /// Writes the transform, not the body, and sets z to 0. A test runs a step afterwards to see
    /// the contacts of the new place.
    /// </summary>
    public static void Place(GameObject go, float x, float y) => go.transform.position = new Vector3(x, y, 0);

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public static void Run(this TestWorld w, int steps) => w.Step(steps, Step);
}
