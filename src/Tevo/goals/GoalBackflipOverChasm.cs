using Tevo.Core;
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>Back-flips in one jump that passes over a chasm, landed on the board.</summary>
public sealed class GoalBackflipOverChasm : CustomGoal
{
    public int flipsRequired = 1;
    public int targetValue = 1;
    /// <summary>The run's flip count at the last poll.</summary>
    public int timesFlipped;
    public int progressValue;
    /// <summary>Flips in the current jump.</summary>
    public int flipCount;
    public int statCount;
    /// <summary>The current jump passed over a chasm.</summary>
    public bool overChasm;

    public override void ResetGoal()
    {
        base.ResetGoal();
        overChasm = false;
        progressValue = 0;
        flipCount = 0;
        timesFlipped = FlipJump.RunFlips();
    }

    public override void UpdateGoal()
    {
        var player = Player.Instance;
        if (!player.Alive()) return;
        int flips = FlipJump.RunFlips();
        var state = player.currentPlayerState;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            flipCount += flips - timesFlipped;
            if (player.inChasm) overChasm = true;
        }
        else if (FlipJump.OnGround(state))
        {
            if (state == Player.PlayerState.boarding && flipCount >= flipsRequired && overChasm) progressValue++;
            flipCount = 0;
            overChasm = false;
        }
        FlipJump.Score(this, progressValue, targetValue);
        timesFlipped = flips;
    }
}
