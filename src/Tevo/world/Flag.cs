/*
 * Keeps a flag weightless and still from the moment it is enabled, then, on a trigger or collision
 * while the rider is grinding, throws it with random gravity, push and spin, plays its sound and
 * counts the stat.
 */
using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.Goals;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>A bunting flag: hangs until the grinding rider touches it, then tears off.</summary>
public sealed class Flag : Component
{
    public MinMaxFloat gravity = new(0.8f, 2f);
    public MinMaxFloat force = new(30f, 80f);
    public MinMaxFloat torque = new(-30f, 30f);
    public string flagSound = "Flag Rip";
    public StatValue? flagStat;
    Rigidbody2D? body;

    public override void Awake() => body = GetComponent<Rigidbody2D>();

    public override void OnEnable()
    {
        // Clears what an earlier tear left on the body, so a flag switched on again hangs still.
        if (body == null) return;
        body.gravityScale = 0f;
        body.velocity = Vector2.Zero;
        body.angularVelocity = 0f;
    }

    public override void OnTriggerEnter2D(Collider2D other) => Touched();
    public override void OnCollisionEnter2D(Collision2D collision) => Touched();

    void Touched()
    {
        var player = Player.Instance;
        // The touching collider is not looked at; only the rider's state decides.
        if (!player.Alive() || player.currentPlayerState != Player.PlayerState.grinding || body == null) return;
        body.gravityScale = GameRandom.Range(gravity.min, gravity.max);
        body.AddForce(new Vector2(GameRandom.Range(force.min, force.max), 0f));
        body.AddTorque(GameRandom.Range(torque.min, torque.max));
        var audio = AudioManager.Instance;
        if (audio.Alive() && flagSound.Length > 0) audio.PlaySound(flagSound, 1f, transform, 0f, 1f);
        flagStat?.Add(1);
    }
}
