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
        if (state == Player.PlayerState.boarding && Hovering) hoverStat?.Add(1);
    }

    static bool Hovering
    {
        get
        {
            var manager = CollectableManager.Instance;
            var hover = manager.Alive() ? manager.GetPowerUp(ItemTemplates.HoverEffect) : null;
            return hover != null && hover.isActive;
        }
    }

    /// <summary>The rider's landing check: a good landing banks the passes; any landing clears them.</summary>
    public void Landing(bool success)
    {
        if (success && timesJumped > 0) jumpStat?.Add(timesJumped);
        timesJumped = 0;
    }
}
