using Tevo.Engine.Physics;
using Tevo.Goals;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>A trigger above a rock: counts passes over it in a jump, which become rocks jumped only when that jump
/// ends in a good landing, and hovers over it.</summary>
public sealed class RockJumpDetect : Component
{
    public StatValue? jumpStat;
    public StatValue? hoverStat;
    public StatValue? passedOverStat;
    [NonSerializedData] public int timesJumped;
    bool subscribed;

    // Pooled rocks are never destroyed, so every rock made stays subscribed.
    public override void Awake()
    {
        if (subscribed) return;
        Player.landingCheckEvent += Landing;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (subscribed) Player.landingCheckEvent -= Landing;
        subscribed = false;
    }

    public override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.gameObject.CompareTag(Collectable.PlayerTag)) return;
        var player = Player.Instance;
        if (!player.Alive()) return;
        var state = player.currentPlayerState;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            timesJumped++;
            passedOverStat?.Add(1);
        }
        if (state == Player.PlayerState.boarding && player.invincible) hoverStat?.Add(1);
    }

    /// <summary>The rider's landing check: a good landing banks the passes; any landing clears them.</summary>
    public void Landing(bool success)
    {
        if (success && timesJumped > 0) jumpStat?.Add(timesJumped);
        timesJumped = 0;
    }
}
