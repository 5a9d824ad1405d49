using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.Tweening;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>A prop the rider carries that flies off as a body of its own: the board at a crash or when the suit
/// opens, the helmet at a crash, the pickaxe in the rescue. Hitting the snow hard nose first, it sticks there.
/// Switched on again, it is back in its place on the rider.</summary>
public sealed class ThrowObject : Component
{
    public bool sticksInSnow = true;
    /// <summary>Degrees between the prop's long axis and the way into the snow within which it sticks.</summary>
    public float stickingRange = 30f;
    /// <summary>Squared impact speed above which it sticks or makes its impact.</summary>
    public float stickSqrMagnitude = 200f;
    public ParticleSystem? impactParticles;
    public string throwSound = "";
    public string landSound = "Land";
    public string stickSound = "Board Thrum";
    public MinMaxFloat pitchRange = new(1f, 1f);
    public bool unparentOnThrow = true;
    public bool animateOnThrow;
    public float animationDuration;
    public AnimationCurve? animationScale;
    public Component? enableShadowOnThrow;
    public bool playSoundEveryHit;
    /// <summary>Counted as a board stuck in the snow when it sticks.</summary>
    public bool countsAsBoard;

    [NonSerializedData] public bool hitOnce;
    /// <summary>It stuck in the snow on its last throw.</summary>
    [NonSerializedData] public bool stuck;
    [NonSerializedData] public int sticks;
    /// <summary>Hard contacts that burst and sounded.</summary>
    [NonSerializedData] public int impacts;
    Rigidbody3D? body3D;
    Rigidbody2D? body2D;
    HingeJoint3D? joint;
    HingeParentForce? hinge;
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    bool cached;

    void Cache()
    {
        if (cached) return;
        cached = true;
        body3D = GetComponent<Rigidbody3D>();
        body2D = GetComponent<Rigidbody2D>();
        joint = GetComponent<HingeJoint3D>();
        hinge = GetComponent<HingeParentForce>();
        parent = transform.parent;
        localPosition = transform.localPosition;
        localRotation = transform.localRotation;
    }

    public override void Awake() => Cache();

    public override void OnEnable() => ResetObject();

    /// <summary>Throws the prop with the velocity and spin, from the matching transform (plus the offset) when given.</summary>
    public void StartThrow(Vector3 strength, float torque, Transform? matchTrans, Vector3 startOffset)
    {
        Cache();
        // A prop still lying where its last throw left it starts from the rider again, not from there.
        if (matchTrans == null && parent.Alive() && transform.parent != parent) ResetObject();
        gameObject.SetActive(true);
        if (unparentOnThrow) transform.SetParent(null, true);
        if (joint.Alive())
        {
            EngineObject.Destroy(joint);
            joint = null;
        }
        if (hinge.Alive()) hinge!.enabled = false;
        if (matchTrans.Alive())
        {
            var at = matchTrans!.position;
            transform.position = new Vector3(at.X + startOffset.X, at.Y + startOffset.Y, transform.position.Z + startOffset.Z);
            transform.rotation = matchTrans.rotation;
        }
        float t = torque * 10f;
        stuck = false;
        if (body3D.Alive())
        {
            body3D!.isKinematic = false;
            body3D.AddTorque(new Vector3(t, t, t));
            body3D.velocity = strength;
        }
        if (body2D.Alive())
        {
            body2D!.interpolation = RigidbodyInterpolation2D.Interpolate;
            body2D.isKinematic = false;
            body2D.position = new Vector2(transform.position.X, transform.position.Y);
            body2D.rotation = transform.eulerZ;
            body2D.angularVelocity = t;
            body2D.velocity = new Vector2(strength.X, strength.Y);
        }
        Play(throwSound);
        if (animateOnThrow && animationScale != null)
        {
            var curve = animationScale;
            Tween.Value(gameObject, 0f, 1f, Math.Max(1e-3f, animationDuration))
                .OnUpdate(v => transform.localScale = Vector3.One * curve.Evaluate(v));
        }
        if (enableShadowOnThrow.Alive()) enableShadowOnThrow!.enabled = true;
    }

    /// <summary>Switches the prop off (the real board is back under the rider).</summary>
    public void Hide() => gameObject.SetActive(false);

    /// <summary>Back in its place on the rider, carried.</summary>
    public void ResetObject()
    {
        Cache();
        if (body2D.Alive())
        {
            body2D!.interpolation = RigidbodyInterpolation2D.None;
            body2D.isKinematic = true;
        }
        // A prop with a 3D body only is put back too, or it would lie where it fell for ever.
        if (body3D.Alive()) body3D!.isKinematic = true;
        if (parent.Alive() && transform.parent != parent) transform.SetParent(parent, false);
        transform.localPosition = localPosition;
        transform.localRotation = localRotation;
        if (impactParticles.Alive())
        {
            impactParticles!.Stop();
            impactParticles.Clear();
        }
        hitOnce = false;
        stuck = false;
    }

    public override void OnCollisionEnter2D(Collision2D collision)
    {
        if (TerrainManager.InChasm(transform.position.X)) return;
        float sqr = collision.relativeVelocity.LengthSquared();
        var n = collision.normal;
        if (sticksInSnow && sqr > stickSqrMagnitude && n.LengthSquared() > 1e-8f && NoseIn(n) < stickingRange)
        {
            if (body2D.Alive())
            {
                body2D!.isKinematic = true;
                body2D.velocity = Vector2.Zero;
                body2D.angularVelocity = 0f;
            }
            if (body3D.Alive()) body3D!.isKinematic = true;
            stuck = true;
            sticks++;
            Play(stickSound);
            var stats = StatsManager.Instance;
            if (countsAsBoard && stats.Alive() && !Player.ZenRun)
            {
                stats!.currentRun.snowboardsStuckInSnow++;
                stats.statsProfile.snowboardsStuckInSnow++;
            }
        }
        if (hitOnce && !playSoundEveryHit) return;
        if (sqr <= stickSqrMagnitude) return;
        hitOnce = true;
        impacts++;
        if (impactParticles.Alive())
        {
            var p = collision.contactCount > 0 ? collision.GetContact(0).point : new Vector2(transform.position.X, transform.position.Y);
            impactParticles!.transform.position = new Vector3(p.X, p.Y, 0f);
            impactParticles.Play();
        }
        Play(landSound);
    }

    /// <summary>Degrees between the prop's long axis (its nose along +x) and the way into the surface of normal n.</summary>
    public float NoseIn(Vector2 n)
    {
        float a = MathHelper.ToRadians(transform.eulerZ);
        var nose = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var into = -Vector2.Normalize(n);
        return MathHelper.ToDegrees(MathF.Acos(Math.Clamp(Vector2.Dot(nose, into), -1f, 1f)));
    }

    void Play(string id)
    {
        if (string.IsNullOrEmpty(id)) return;
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio!.PlaySound(id, 1f, transform, 0f, pitchRange.random);
    }
}

/// <summary>Lets a dangling 3D body on the rider swing with the rider's motion until its prop is thrown.</summary>
public sealed class HingeParentForce : Component
{
    public Transform? parentTrans;
    public float velocityStength = 100f;
    public float accelStrength = 200f;
    Rigidbody3D? body;
    Vector3 previousVelocity, previousParentPosition;

    public override void Awake()
    {
        parentTrans ??= transform.parent;
        body = GetComponent<Rigidbody3D>();
        if (parentTrans.Alive()) previousParentPosition = parentTrans!.position;
    }

    public override void FixedUpdate()
    {
        if (!parentTrans.Alive() || !body.Alive()) return;
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;
        var p = parentTrans!.position;
        var v = (p - previousParentPosition) / dt;
        body!.AddForce(v * velocityStength + (v - previousVelocity) * accelStrength);
        previousVelocity = v;
        previousParentPosition = p;
    }
}

/// <summary>The picture of a prop: one cell of the rider's sheet (the current character's board or helmet), drawn
/// where the scene has the sprite renderer.</summary>
[ExecutionOrder(50)]
public sealed class PropLook : Component
{
    public int sheet;
    /// <summary>A cell of the body grid, else of the head grid.</summary>
    public bool bodyCell = true;
    public int frame;
    Presentation.SpriteInstance? sprite;

    public override void Start()
    {
        var sprites = Presentation.SpriteManager.Instance;
        if (!sprites.Alive() || sprites!.Sheet(sheet) == null) return;
        var go = new GameObject(name + " Picture");
        go.transform.SetParent(transform, false);
        sprite = go.AddComponent<Presentation.SpriteInstance>();
        sprite.sheetNumber = sheet;
        float size = bodyCell ? Presentation.Art.CharacterSheet.BodySpriteSize : Presentation.Art.CharacterSheet.HeadSpriteSize;
        sprite.planeSize = new Vector2(size, size);
        sprite.frameGrid = bodyCell ? Presentation.Art.CharacterSheet.BodyFrameGrid : Presentation.Art.CharacterSheet.HeadFrameGrid;
        sprite.lowerLeftUV = bodyCell ? Presentation.Art.CharacterSheet.BodyLowerLeftUV : Presentation.Art.CharacterSheet.HeadLowerLeftUV;
        sprite.UvDimensions = bodyCell ? Presentation.Art.CharacterSheet.BodyUvDimensions : Presentation.Art.CharacterSheet.HeadUvDimensions;
        sprite.currentFrame = frame;
        sprite.autoTransformUpdate = true;
        sprite.Init();
    }
}
