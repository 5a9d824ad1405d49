using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Scene;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tevo.Engine.Physics;

/// <summary>Base of every 2D collider. It joins the body of the nearest <see cref="Rigidbody2D"/> on its object or a parent,
/// or forms a static body of its own. Its shape follows its object's world pose and scale; the object's layer is its category.</summary>
public abstract class Collider2D : Component
{
    [SerializeField] bool trigger;
    [SerializeField] Vector2 offsetValue;
    [SerializeField] PhysicsMaterial2D? material;

    // Engine state: never copied by Instantiate (not public, not marked).
    internal int id;
    internal int generation = -1;
    internal bool inWorld;
    internal Rigidbody2D? rb;
    internal Body? ownBody;
    internal readonly List<Fixture> fixtures = new(1);
    internal Matrix lastWorld;
    internal Vector2 lastBodyPosition;
    internal float lastBodyAngle;
    internal Affine2 map;
    internal bool shapeDirty = true;
    internal bool hasShapes;
    internal int changedStep;
    internal int cachedLayer;
    internal int listIndex = -1;

    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            PhysicsWorld.MarkChanged(this);
        }
    }

    /// <summary>Shift of the shape in the object's own space (scaled with it).</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (!PhysicsWorld.Finite(value, this)) return;
            offsetValue = value;
            ShapeChanged();
        }
    }

    public PhysicsMaterial2D? sharedMaterial
    {
        get => material;
        set
        {
            material = value;
            PhysicsWorld.ApplySurface(this);
        }
    }

    public float friction => material != null ? material.friction : 0.4f;
    public float bounciness => material != null ? material.bounciness : 0f;

    /// <summary>The body this collider belongs to; none for a static collider.</summary>
    public Rigidbody2D? attachedRigidbody => inWorld ? rb : PhysicsWorld.FindRigidbody(this, null);

    /// <summary>The world bounds of the shape as it is in the physics world (empty when switched off).</summary>
    public (Vector2 min, Vector2 max) bounds => PhysicsWorld.Bounds(this);

    /// <summary>True when the world point lies inside the shape (edges contain no points).</summary>
    public bool OverlapPoint(Vector2 point) => PhysicsWorld.ContainsPoint(this, point);

    public sealed override void OnEnable() => PhysicsWorld.Register(this);
    public sealed override void OnDisable() => PhysicsWorld.Unregister(this);
    public sealed override void OnDestroy() => PhysicsWorld.Release(this);

    /// <summary>The shape data changed: rebuild now, so ray casts of the same frame see it.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        if (inWorld) PhysicsWorld.Refresh(this, true);
    }

    /// <summary>Fresh shapes for the map from the collider's space into its body's space.</summary>
    internal abstract void CreateShapes(in Affine2 toBody, List<Shape> into);

    /// <summary>Writes the geometry into the existing shapes without allocating; false when their structure no longer fits.</summary>
    internal abstract bool UpdateShapes(in Affine2 toBody, List<Fixture> current);

    /// <summary>Writes a geometry of another structure into fixtures that are out of their body, when they have
    /// room for it; false to have fresh shapes made.</summary>
    internal virtual bool RefitShapes(in Affine2 toBody, List<Fixture> current) => false;

    /// <summary>The fixtures just made from <see cref="CreateShapes"/>, before they join their body.</summary>
    internal virtual void FixturesCreated(List<Fixture> created) { }
}
