using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Loop;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tevo.Engine.Physics;

/// <summary>The 2D physics settings and queries: gravity, which layers meet, ray casts and overlap tests.</summary>
public static class Physics2D
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;
    /// <summary>An endless ray is cast this far: far enough for any scene, short enough for single precision.</summary>
    public const float MaxRayLength = 100000f;

    static readonly Vector2 defaultGravity = new(0f, -9.81f);
    static Vector2 gravityValue = defaultGravity;
    static readonly int[] collisionMasks = new int[32];
    static GameLoop? installedOn;
    static readonly Action simulate = SimulateStep;
    static readonly Action dispatch = ContactTracker.Dispatch;

    static Physics2D() => ResetMatrix();

    public static Vector2 gravity
    {
        get => gravityValue;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            {
                Log.Warning($"Ignored the non-finite gravity {value}");
                return;
            }
            gravityValue = value;
        }
    }

    /// <summary>Ray casts and overlap tests see triggers too.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Plugs the physics step and the contact callbacks into the loop's fixed step (once per loop).</summary>
    public static void Install(GameLoop loop)
    {
        if (loop == null || installedOn == loop) return;
        installedOn = loop;
        loop.AddHook(FramePhase.PhysicsSimulate, simulate);
        loop.AddHook(FramePhase.ContactDispatch, dispatch);
    }

    /// <summary>Forgets every body, collider, contact and setting (start-up and tests).</summary>
    public static void Reset()
    {
        PhysicsWorld.Reset();
        Physics3D.Reset();
        gravityValue = defaultGravity;
        queriesHitTriggers = true;
        ResetMatrix();
        LayerMask.ResetNames();
        installedOn = null;
    }

    static void SimulateStep()
    {
        PhysicsWorld.Simulate();
        Physics3D.Step(Time.fixedDeltaTime);
    }

    /// <summary>Moves bodies and colliders to their transforms now instead of at the next step (queries then see them).</summary>
    public static void SyncTransforms() => PhysicsWorld.SyncTransforms();

    // ---- which layers meet ----

    static void ResetMatrix() => Array.Fill(collisionMasks, AllLayers);

    static bool ValidLayer(int layer)
    {
        if (layer >= 0 && layer < 32) return true;
        Log.Warning($"Layer {layer} is outside 0-31");
        return false;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if (!ValidLayer(layer1) || !ValidLayer(layer2)) return;
        if (ignore)
        {
            collisionMasks[layer1] &= ~(1 << layer2);
            collisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            collisionMasks[layer1] |= 1 << layer2;
            collisionMasks[layer2] |= 1 << layer1;
        }
        PhysicsWorld.RefilterAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        ValidLayer(layer1) && ValidLayer(layer2) && (collisionMasks[layer1] & (1 << layer2)) == 0;

    /// <summary>The layers that objects on <paramref name="layer"/> meet.</summary>
    public static int GetLayerCollisionMask(int layer) => layer >= 0 && layer < 32 ? collisionMasks[layer] : 0;

    /// <summary>Sets a whole row of the matrix; the matrix stays symmetric.</summary>
    public static void SetLayerCollisionMask(int layer, int layerMask)
    {
        if (!ValidLayer(layer)) return;
        for (int other = 0; other < 32; other++)
        {
            bool meet = (layerMask & (1 << other)) != 0;
            if (meet)
            {
                collisionMasks[layer] |= 1 << other;
                collisionMasks[other] |= 1 << layer;
            }
            else
            {
                collisionMasks[layer] &= ~(1 << other);
                collisionMasks[other] &= ~(1 << layer);
            }
        }
        PhysicsWorld.RefilterAll();
    }

    internal static bool LayersCollide(int a, int b) => (collisionMasks[a] & (1 << b)) != 0 && (collisionMasks[b] & (1 << a)) != 0;

    // ---- ray casts ----

    static RaycastHit2D rayBest;
    static float rayBestFraction;
    static int rayMask;
    static float rayLength;
    static readonly RayCastReportFixtureDelegate onRay = OnRay;

    /// <summary>The closest collider on the layers of <paramref name="layerMask"/> along the ray; default (false) when none.
    /// Any distance works: an endless or huge one is cast <see cref="MaxRayLength"/> far; zero, negative or not a number hits nothing.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.world;
        if (world == null || world.IsLocked) return default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(distance) || distance <= 0f) return default;
        float len2 = direction.LengthSquared();
        if (!float.IsFinite(len2) || len2 < 1e-12f) return default;
        var dir = direction / MathF.Sqrt(len2);
        float length = MathF.Min(distance, MaxRayLength);
        rayBest = default;
        rayBestFraction = float.MaxValue;
        rayMask = layerMask;
        rayLength = length;
        world.RayCast(onRay, origin, origin + dir * length);
        var hit = rayBest;
        rayBest = default;
        return hit;
    }

    static float OnRay(Fixture fixture, Vector2 point, Vector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !PhysicsWorld.Active(c)) return -1f;
        if ((rayMask & (1 << c.gameObject.layer)) == 0) return -1f;
        if (c.isTrigger && !queriesHitTriggers) return -1f;
        if (fraction < rayBestFraction)
        {
            rayBestFraction = fraction;
            rayBest = new RaycastHit2D { collider = c, point = point, normal = normal, fraction = fraction, distance = fraction * rayLength };
        }
        return fraction;
    }

    // ---- overlap tests ----

    static Collider2D? overlapFirst;
    static List<Collider2D>? overlapList;
    static int overlapMask;
    static Vector2 overlapPoint;
    static bool overlapIsCircle;
    static IBroadPhase? overlapBroadPhase;
    static readonly CircleShape probe = new(0.5f, 0f);
    static AetherTransform probeTransform = new(Vector2.Zero, 0f);
    static readonly Vector2[] probePoints = new Vector2[2];
    static readonly BroadPhaseQueryCallback onOverlap = OnOverlap;

    /// <summary>A collider on the masked layers that contains the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        if (!Begin(point, 0f, layerMask, false, null)) return null;
        var box = new AABB(point - new Vector2(1e-4f), point + new Vector2(1e-4f));
        return End(ref box);
    }

    /// <summary>A collider on the masked layers that touches the circle, or none.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        if (!Begin(point, radius, layerMask, true, null)) return null;
        var box = new AABB(point - new Vector2(radius), point + new Vector2(radius));
        return End(ref box);
    }

    /// <summary>Every collider on the masked layers that touches the circle, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public static int OverlapCircle(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        if (!Begin(point, radius, layerMask, true, results)) return 0;
        var box = new AABB(point - new Vector2(radius), point + new Vector2(radius));
        End(ref box);
        return results.Count;
    }

    static bool Begin(Vector2 point, float radius, int mask, bool circle, List<Collider2D>? list)
    {
        var world = PhysicsWorld.world;
        if (world == null || world.IsLocked) return false;
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(radius) || radius < 0f) return false;
        overlapFirst = null;
        overlapList = list;
        overlapMask = mask;
        overlapPoint = point;
        overlapIsCircle = circle;
        overlapBroadPhase = world.ContactManager.BroadPhase;
        if (circle)
        {
            probe.Radius = MathF.Max(radius, 1e-4f);
            probeTransform = new AetherTransform(point, 0f);
        }
        return true;
    }

    static Collider2D? End(ref AABB box)
    {
        overlapBroadPhase!.Query(onOverlap, ref box);
        var found = overlapFirst;
        overlapFirst = null;
        overlapList = null;
        overlapBroadPhase = null;
        return found;
    }

    static bool OnOverlap(int proxyId)
    {
        var proxy = overlapBroadPhase!.GetProxy(proxyId);
        var f = proxy.Fixture;
        if (f.Tag is not Collider2D c || !PhysicsWorld.Active(c)) return true;
        if ((overlapMask & (1 << c.gameObject.layer)) == 0 || (c.isTrigger && !queriesHitTriggers)) return true;
        if (overlapList != null && overlapList.Contains(c)) return true;
        f.Body.GetTransform(out AetherTransform xf);
        bool hit;
        if (overlapIsCircle)
            hit = Narrowphase.Collide(probe, 0, ref probeTransform, f.Shape, proxy.ChildIndex, ref xf, out _, probePoints, out _);
        else
        {
            var p = overlapPoint;
            hit = f.Shape.TestPoint(ref xf, ref p);
        }
        if (!hit) return true;
        overlapFirst ??= c;
        if (overlapList == null) return false;
        overlapList.Add(c);
        return true;
    }
}
