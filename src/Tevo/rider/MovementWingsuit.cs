using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;

namespace Tevo.Rider;

/// <summary>The wingsuit flight, enabled in place of the board: a dynamic body under gravity pushed forward at a
/// steady rate, lifted near the ground, turned upward and over into loops while the jump input is held. Flying low
/// during a chain adds to it; loops and archways score.</summary>
[ExecutionOrder(-20)]
public sealed class MovementWingsuit : Component
{
    public const string ArchTag = "GrindArch";

    public float drag = 0.3f;
    /// <summary>Speed units per second added to the x velocity.</summary>
    public float constantForwardSpeed = 2f;
    /// <summary>Highest turning rate of the flight path, degrees per second.</summary>
    public float rotateSpeed = 300f;
    public float rotateAccel = 10f;
    public float ponchoInflateSize = 1f;
    public float ponchoInflateSpeed = 5f;
    /// <summary>Below this height the flight counts as close to the ground.</summary>
    public float proximityHeight = 5f;
    /// <summary>Distance along x between two proximity checks (authored; 0 checks every frame that moves right).</summary>
    public float proximityCheckInterval;
    public float currentRotateSpeed;
    public Vector3 newVelocity;
    public float nextProximityCheck;
    public Transform? torsoTrans;
    public Transform? wingsuitInflate;
    public int flipCheck;
    public Transform? thisTrans, rotateTrans;
    public Rigidbody2D? thisRigidbody;
    public Player? player;
    public ScoreEvent? proximityScoreEvent;
    public float proxUpBoost = 10f;
    /// <summary>Height over which the lift grows from none (min) to full (max).</summary>
    public MinMaxFloat proxUpRange = new(10f, 0f);
    /// <summary>The suit's streamers, grown each time it opens.</summary>
    public ScarfCustomLine[] wingsuitScarfs = [];
    public ParticleSystem? wingsuitParticles;

    public override void Awake()
    {
        player ??= GetComponent<Player>();
        thisTrans = transform;
        thisRigidbody ??= GetComponent<Rigidbody2D>();
        if (player.Alive()) rotateTrans ??= player!.rotateTrans;
    }

    public override void Start()
    {
        var scores = ScoreManager.Instance;
        if (scores.Alive()) proximityScoreEvent = scores!.GetEvent("wingsuitProx");
    }

    public override void OnEnable()
    {
        CurrentCharacter()?.EnableWingsuit(true);
        if (thisRigidbody.Alive())
        {
            thisRigidbody!.isKinematic = false;
            thisRigidbody.drag = drag;
        }
        foreach (var s in wingsuitScarfs)
        {
            if (!s.Alive()) continue;
            s.enabled = true;
            s.segmentLength = 0f;
            s.segmentLengthModifier = 0f;
            s.AnimateLength(0f, 1f, 2f);
        }
    }

    public override void OnDisable()
    {
        CurrentCharacter()?.EnableWingsuit(false);
        if (wingsuitParticles.Alive()) wingsuitParticles!.Stop();
        foreach (var s in wingsuitScarfs)
            if (s.Alive()) s.enabled = false;
    }

    static Character? CurrentCharacter()
    {
        var characters = CharacterManager.Instance;
        return characters.Alive() ? characters!.currentCharacterScript : null;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (Time.timeScale <= 0f || dt <= 0f || !player.Alive() || !thisRigidbody.Alive()) return;
        var p = player!;
        var body = thisRigidbody!;
        var v = body.velocity;
        v.X += constantForwardSpeed * dt;
        float h = p.terrainBelow.height;
        if (h < proxUpRange.min)
        {
            float f = Math.Clamp(proxUpRange.Scale(h), 0f, 1f);
            float k = dt * f * proxUpBoost * p.speedScale;
            v += new Vector2(p.terrainBelow.nx, p.terrainBelow.ny) * k;
        }
        body.velocity = v;
        if (wingsuitInflate.Alive() && torsoTrans.Alive())
        {
            var torso = torsoTrans!.localScale;
            float target = 1f + ponchoInflateSize * (rotateSpeed > 0f ? currentRotateSpeed / rotateSpeed : 0f) * p.speedScale;
            wingsuitInflate!.localScale = new Vector3(torso.X, torso.Y + (target - torso.Y) * Math.Clamp(ponchoInflateSpeed, 0f, 1f), torso.Z);
        }
        p.SetSonicBoom(p.speedScale > 0.5f ? p.speedScale - 0.5f : 0f, 0.1f);
        if (rotateTrans.Alive()) Utilities.RotateToFaceDirection(rotateTrans!, new Vector3(v, 0f), 10f, 0f, true);
        var board = p.snowboard;
        if (board.Alive())
        {
            var below = board!.GetTerrainBelow(transform.position, p.terrainLayerMask, 10f);
            p.terrainBelow = below;
            p.colliderBelow = below;
        }
        ProximityCheck(p);
        LoopCheck(p.playerAngle);
    }

    void ProximityCheck(Player p)
    {
        float x = transform.position.X;
        if (x <= nextProximityCheck) return;
        nextProximityCheck = x + proximityCheckInterval;
        int metres = (int)proximityCheckInterval;
        var scores = ScoreManager.Instance;
        bool low = p.terrainBelow.height < proximityHeight;
        if (low && scores.Alive() && scores!.currentChainMultiplier >= 1)
        {
            proximityScoreEvent ??= scores.GetEvent("wingsuitProx");
            scores.IncrementScoreEvent(proximityScoreEvent);
            AddStat(Stat.Proximity, metres);
        }
        AddStat(Stat.Flown, metres);
    }

    /// <summary>Counts a loop each time the rider passes upside down going round, as the board counts flips.</summary>
    public void LoopCheck(float a)
    {
        if (a > 180f && a < 200f && flipCheck == 0) flipCheck = 1;
        else if (a > 160f && a < 180f && flipCheck == 1)
        {
            flipCheck = 2;
            Trigger("wingsuitLoop");
            AddStat(Stat.Loops, 1);
        }
        else if (a > 70f && a < 90f && flipCheck == 2) flipCheck = 0;
    }

    /// <summary>The jump input held (or not) this frame: the flight path turns upward while it is held, and keeps
    /// turning while the rider points backwards so a loop once begun comes round.</summary>
    public void Touching(bool touching)
    {
        if (!player.Alive() || !thisRigidbody.Alive() || Time.timeScale <= 0f) return;
        var p = player!;
        float dt = Time.deltaTime;
        float a = p.playerAngle;
        if (touching || (a > 90f && a <= 270f))
        {
            currentRotateSpeed += (rotateSpeed - currentRotateSpeed) * Math.Clamp(dt * rotateAccel, 0f, 1f);
            float degrees = dt * currentRotateSpeed * (0.5f + p.speedScale / 2f);
            var v = thisRigidbody!.velocity;
            float r = MathHelper.ToRadians(degrees);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            newVelocity = new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, 0f);
            thisRigidbody.velocity = new Vector2(newVelocity.X, newVelocity.Y);
            if (touching && wingsuitParticles.Alive() && !wingsuitParticles!.isPlaying) wingsuitParticles.Play();
        }
        else currentRotateSpeed = 0f;
    }

    public void TouchDown() => Player.PlaySound("WingsuitFill", MathF.Max(0.5f, player.Alive() ? player!.speedScale : 0f), transform);

    public void TouchUp()
    {
        if (wingsuitParticles.Alive()) wingsuitParticles!.Stop();
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        // Contacts reach a switched-off component too: an archway passed on the board scores nothing.
        if (!enabled || !other.Alive() || other.gameObject.tag != ArchTag) return;
        other.enabled = false;
        Trigger("wingsuitArch");
        AddStat(Stat.Archways, 1);
    }

    static void Trigger(string id)
    {
        var scores = ScoreManager.Instance;
        if (scores.Alive()) scores!.TriggerScoreEvent(id, false);
    }

    enum Stat { Flown, Proximity, Loops, Archways }

    /// <summary>Adds to the run and the profile, as the statistics do outside a Zen run.</summary>
    static void AddStat(Stat stat, int n)
    {
        if (n == 0 || Player.ZenRun) return;
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var r = stats!.currentRun;
        var p = stats.statsProfile;
        switch (stat)
        {
            case Stat.Flown: r.metersFlown += n; p.metersFlown += n; break;
            case Stat.Proximity: r.metersFlownProximity += n; p.metersFlownProximity += n; break;
            case Stat.Loops: r.wingsuitLoops += n; p.wingsuitLoops += n; break;
            case Stat.Archways: r.wingsuitArchways += n; p.wingsuitArchways += n; break;
        }
    }
}
