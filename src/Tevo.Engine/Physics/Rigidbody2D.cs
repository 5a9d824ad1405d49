using nkast.Aether.Physics2D.Dynamics;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tevo.Engine.Physics;

/// <summary>A 2D body. Colliders on its object and its children (down to the next body) make up its shape.
/// Writing the object's transform moves the body at the next physics step; after a step a moving body writes its transform.</summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D bodyTypeValue = RigidbodyType2D.Dynamic;
    [SerializeField] float massValue = 1f;
    [SerializeField] float dragValue;
    [SerializeField] float angularDragValue = 0.05f;
    [SerializeField] float gravityScaleValue = 1f;
    [SerializeField] bool freezeRotationValue;
    [SerializeField] bool simulatedValue = true;
    [SerializeField] bool bullet;
    public RigidbodyInterpolation2D interpolation;

    internal Body? body;
    internal int generation = -1;
    internal bool inWorld;
    internal bool releasing;
    internal int listIndex = -1;
    internal readonly List<Collider2D> attached = new(2);
    internal bool massDirty = true;
    // The pose last exchanged with the transform, to tell a written transform from one the body wrote.
    internal Vector3 syncedPosition;
    internal float syncedAngle;
    internal bool synced;
    internal Vector2 overlapPosition;
    internal float overlapAngle;
    internal Vector2 preStepVelocity;
    internal Vector2 stepStartPosition;
    internal float stepStartAngle;
    internal Vector2 restVelocity;
    internal float restAngular;
    internal bool hasMovePosition, hasMoveRotation, moving;
    internal Vector2 movePosition;
    internal float moveRotation;
    Vector2 storedVelocity;
    float storedAngular;

    public RigidbodyType2D bodyType
    {
        get => bodyTypeValue;
        set
        {
            if (bodyTypeValue == value) return;
            bodyTypeValue = value;
            PhysicsWorld.ApplyBodyType(this);
        }
    }

    public bool isKinematic
    {
        get => bodyTypeValue == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Off: the body and its colliders leave the simulation (no contacts, no queries) but keep their state.</summary>
    public bool simulated
    {
        get => simulatedValue;
        set
        {
            if (simulatedValue == value) return;
            simulatedValue = value;
            PhysicsWorld.ApplyEnabled(this);
        }
    }

    public float mass
    {
        get => massValue;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Ignored the mass {value} on '{name}': it must be above 0", this);
                return;
            }
            massValue = value;
            massDirty = true;
            if (Live) PhysicsWorld.ApplyMass(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float drag
    {
        get => dragValue;
        set => dragValue = float.IsFinite(value) && value >= 0 ? value : dragValue;
    }

    public float angularDrag
    {
        get => angularDragValue;
        set => angularDragValue = float.IsFinite(value) && value >= 0 ? value : angularDragValue;
    }

    /// <summary>Multiplies the world gravity for this body (0 floats, 0.5 falls half as fast).</summary>
    public float gravityScale
    {
        get => gravityScaleValue;
        set => gravityScaleValue = float.IsFinite(value) ? value : gravityScaleValue;
    }

    public bool freezeRotation
    {
        get => freezeRotationValue;
        set
        {
            freezeRotationValue = value;
            if (Live) body!.FixedRotation = value;
            massDirty = true;
        }
    }

    /// <summary>Continuous collision for fast bodies.</summary>
    public bool isBullet
    {
        get => bullet;
        set
        {
            bullet = value;
            if (Live) body!.IsBullet = value;
        }
    }

    internal bool Live => body != null && generation == PhysicsWorld.generation;

    public Vector2 position
    {
        get
        {
            if (!Live) { var p = transform.position; return new Vector2(p.X, p.Y); }
            PhysicsWorld.PullTransform(this);
            return body!.Position;
        }
        set
        {
            if (!PhysicsWorld.Finite(value, this)) return;
            var p = transform.position;
            transform.position = new Vector3(value.X, value.Y, p.Z);
            if (Live) PhysicsWorld.PullTransform(this);
        }
    }

    /// <summary>Degrees, counter-clockwise; not wrapped.</summary>
    public float rotation
    {
        get
        {
            if (!Live) return transform.eulerZ;
            PhysicsWorld.PullTransform(this);
            return MathHelper.ToDegrees(body!.Rotation);
        }
        set
        {
            if (!float.IsFinite(value)) return;
            PhysicsWorld.SetRotation(this, value);
        }
    }

    /// <summary>Also on a kinematic body, which the step moves by it.</summary>
    public Vector2 velocity
    {
        get => Live ? body!.LinearVelocity : storedVelocity;
        set
        {
            if (!PhysicsWorld.Finite(value, this)) return;
            if (bodyTypeValue == RigidbodyType2D.Static) return;
            storedVelocity = value;
            if (Live) body!.LinearVelocity = value;
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => MathHelper.ToDegrees(Live ? body!.AngularVelocity : storedAngular);
        set
        {
            if (!float.IsFinite(value) || bodyTypeValue == RigidbodyType2D.Static) return;
            storedAngular = MathHelper.ToRadians(value);
            if (Live && !freezeRotationValue) body!.AngularVelocity = storedAngular;
        }
    }

    public Vector2 worldCenterOfMass => Live ? body!.WorldCenter : position;

    public float inertia => Live ? body!.Inertia : 0f;

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(force, this) || !Live || bodyTypeValue != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(force);
        else body!.ApplyForce(force);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!PhysicsWorld.Finite(force, this) || !PhysicsWorld.Finite(worldPoint, this) || !Live || bodyTypeValue != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body!.ApplyLinearImpulse(force, worldPoint);
        else body!.ApplyForce(force, worldPoint);
    }

    /// <summary>Torque in the solver's units (mass times length squared per second squared, radians).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(torque) || !Live || bodyTypeValue != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) body!.ApplyAngularImpulse(torque);
        else body!.ApplyTorque(torque);
    }

    /// <summary>Moves the body to the point during the next step, meeting what lies on the way.</summary>
    public void MovePosition(Vector2 target)
    {
        if (!PhysicsWorld.Finite(target, this)) return;
        movePosition = target;
        hasMovePosition = true;
    }

    /// <summary>Turns the body to the angle (degrees) during the next step.</summary>
    public void MoveRotation(float degrees)
    {
        if (!float.IsFinite(degrees)) return;
        moveRotation = degrees;
        hasMoveRotation = true;
    }

    public Vector2 GetPointVelocity(Vector2 worldPoint) => Live ? body!.GetLinearVelocityFromWorldPoint(worldPoint) : storedVelocity;

    public bool IsAwake() => Live && body!.Awake;
    public void WakeUp() { if (Live) body!.Awake = true; }
    public void Sleep() { if (Live) body!.Awake = false; }

    public override void OnEnable() => PhysicsWorld.Register(this);
    public override void OnDisable() => PhysicsWorld.Unregister(this);
    public override void OnDestroy() => PhysicsWorld.Release(this);

    /// <summary>The values a new body starts with.</summary>
    internal void StoreMotion(Vector2 v, float w)
    {
        storedVelocity = v;
        storedAngular = w;
    }

    internal (Vector2 v, float w) StoredMotion => (storedVelocity, storedAngular);
}
