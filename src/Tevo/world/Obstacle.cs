/*
 * Runs the reactions of a crashable, bounceable or smashable object: statistics, sound, trick
 * score, particles, pulses and flying debris. Crash, Bounce and Smash are called from outside;
 * each switches the collider off and records itself in lastReaction. Awake finds that collider and
 * hides the debris, and OnEnable calls ResetObstacle, which undoes what a reaction changed, so
 * switching the object off and on makes it ready to be hit again. The small static helpers skip
 * effects that are no longer alive and texts that are empty.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Goals;

namespace Tevo.World;

/// <summary>Something the rider can crash into, bounce off or smash (tag "Obstacle"). The rider's contact handling
/// picks the reaction; the obstacle reacts once per life and restores itself whenever a pool switches it on.</summary>
public class Obstacle : Component
{
    public const string ObstacleTag = "Obstacle";

    /// <summary>Pieces thrown on a smash.</summary>
    public sealed class Projectile
    {
        /// <summary>
        /// Smash reads its right and up axes as the throw directions and skips the whole group when
        /// it is null. Its object is active only between a smash and the next reset.
        /// </summary>
        public Transform? parent;
        /// <summary>
        /// Range of the impulse, drawn anew for each piece: X runs along the parent's right, Y
        /// along its up. Smash does not read Z.
        /// </summary>
        public MinMaxVector3 strength;
        public MinMaxFloat spin;
        public GameObject[] instances = [];
    }

    public bool crashable;
    public bool bounceable;
    public bool smashable;
    public string crashSound = "";
    public string crashMessageId = "";
    public StatValue? crashStat;
    public string bounceSound = "";
    public string bounceTrick = "";
    public StatValue? bounceStat;
    public float bounceScale = 1f;
    public string smashSound = "";
    public string smashTrick = "";
    public StatValue? smashStat;
    /// <summary>
    /// Smash counts iceSmashStat only when this is set and the ice boost runs, and then on top of
    /// smashStat, not instead of it.
    /// </summary>
    public bool hasIceSmashStat;
    public StatValue? iceSmashStat;
    public ParticleSystem[] crashParticles = [];
    public Presentation.Pulse[] crashPulses = [];
    public ParticleSystem[] bounceParticles = [];
    public Presentation.Pulse[] bouncePulses = [];
    public ParticleSystem[] smashParticles = [];
    public Presentation.Pulse[] smashPulses = [];
    public Projectile[] smashProjectiles = [];
    public MeshRenderer[] disableRenderersOnSmash = [];
    public GameObject[] disableObjectsOnSmash = [];

    /// <summary>
    /// Looked up once in Awake. When it is null the reactions still play and count; only the
    /// switching of the collider is skipped.
    /// </summary>
    [NonSerializedData] public Collider2D? thisCollider;
    /// <summary>The last reaction since the reset: none, "crash", "bounce" or "smash".</summary>
    [NonSerializedData] public string lastReaction = "";

    public override void Awake()
    {
        thisCollider = GetComponent<Collider2D>();
        foreach (var p in smashProjectiles)
            if (p.parent != null) p.parent.gameObject.SetActive(false);
    }

    public override void OnEnable() => ResetObstacle();

    /// <summary>
    /// Must undo everything the three reactions change: whatever a new reaction hides, moves or
    /// starts has to be restored here too, or a reused obstacle comes back half smashed.
    /// </summary>
    public void ResetObstacle()
    {
        if (thisCollider != null) thisCollider.enabled = true;
        lastReaction = "";
        StopEffects(crashParticles, crashPulses);
        StopEffects(smashParticles, smashPulses);
        StopEffects(bounceParticles, bouncePulses);
        foreach (var r in disableRenderersOnSmash)
            if (r.Alive()) r.enabled = true;
        foreach (var o in disableObjectsOnSmash)
            if (o.Alive()) o.SetActive(true);
        foreach (var p in smashProjectiles)
        {
            foreach (var piece in p.instances)
            {
                if (!piece.Alive()) continue;
                // Pieces go back to the parent's origin, so an offset authored on a piece itself
                // does not survive. Clearing both velocities keeps the last throw from carrying
                // over into the next one.
                piece.transform.localPosition = Vector3.Zero;
                piece.transform.localRotation = Quaternion.Identity;
                var body = piece.GetComponent<Rigidbody2D>();
                if (body != null)
                {
                    body.velocity = Vector2.Zero;
                    body.angularVelocity = 0f;
                }
            }
            if (p.parent != null) p.parent.gameObject.SetActive(false);
        }
    }

    static void PlayEffects(ParticleSystem[] particles, Presentation.Pulse[] pulses)
    {
        foreach (var p in particles)
            if (p.Alive()) p.Play();
        foreach (var p in pulses)
            if (p.Alive()) p.Play();
    }

    static void StopEffects(ParticleSystem[] particles, Presentation.Pulse[] pulses)
    {
        foreach (var p in particles)
            if (p.Alive()) p.Stop(true);
        foreach (var p in pulses)
            if (p.Alive()) p.Stop();
    }

    static void Score(string trick)
    {
        // An empty trick name means that the reaction scores nothing.
        if (trick.Length == 0) return;
        var score = Rider.ScoreManager.Instance;
        if (score.Alive()) score.TriggerScoreEvent(trick, false);
    }

    void Play(string sound)
    {
        if (sound.Length == 0) return;
        var audio = AudioManager.Instance;
        if (audio.Alive()) audio.PlaySound(sound, 1f, transform, 0f, 1f);
    }

    public virtual void Crash()
    {
        crashStat?.Add(1);
        // With the collider off, the rider gets no further contact from this obstacle until
        // ResetObstacle turns it on again.
        if (thisCollider != null) thisCollider.enabled = false;
        Play(crashSound);
        PlayEffects(crashParticles, crashPulses);
        lastReaction = "crash";
    }

    public virtual void Bounce()
    {
        bounceStat?.Add(1);
        if (thisCollider != null) thisCollider.enabled = false;
        Play(bounceSound);
        Score(bounceTrick);
        PlayEffects(bounceParticles, bouncePulses);
        lastReaction = "bounce";
    }

    /// <param name="duringIceBoost">The rider's ice boost runs: the ice smash counts too.</param>
    public virtual void Smash(bool duringIceBoost = false)
    {
        smashStat?.Add(1);
        if (hasIceSmashStat && duringIceBoost) iceSmashStat?.Add(1);
        if (thisCollider != null) thisCollider.enabled = false;
        Play(smashSound);
        Score(smashTrick);
        foreach (var r in disableRenderersOnSmash)
            if (r.Alive()) r.enabled = false;
        foreach (var o in disableObjectsOnSmash)
            if (o.Alive()) o.SetActive(false);
        foreach (var p in smashProjectiles)
        {
            if (p.parent == null) continue;
            // The parent is switched on before the loop so that its pieces are active when they
            // receive their impulses.
            p.parent.gameObject.SetActive(true);
            var right = p.parent.right;
            var up = p.parent.up;
            foreach (var piece in p.instances)
            {
                var body = piece.Alive() ? piece.GetComponent<Rigidbody2D>() : null;
                if (body == null) continue;
                var s = new Vector3(GameRandom.Range(p.strength.min.X, p.strength.max.X), GameRandom.Range(p.strength.min.Y, p.strength.max.Y), 0f);
                // Turns the drawn strength from the parent's axes into world axes. With the parent
                // turned 90 degrees counterclockwise, right is (0, 1) and up is (-1, 0), so a draw
                // of (3, 5) becomes a push of (-5, 3).
                var f = right * s.X + up * s.Y;
                body.AddForce(new Vector2(f.X, f.Y), ForceMode2D.Impulse);
                body.AddTorque(GameRandom.Range(p.spin.min, p.spin.max), ForceMode2D.Impulse);
            }
        }
        PlayEffects(smashParticles, smashPulses);
        lastReaction = "smash";
    }
}
