using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>Back-flips in one jump that passes the Elder while it is in a given state, landed on the board or a rail.</summary>
public sealed class GoalBackflipOverElder : CustomGoal
{
    public Elder.State elderState = Elder.State.chasing;
    public int flipsRequired = 1;
    public int targetValue = 1;
    public int timesFlipped;
    public int progressValue;
    public int flipCount;
    public bool passedElder;

    // The rider was behind the Elder at the last poll, so going beyond it now is a pass.
    bool behind;

    public override void ResetGoal()
    {
        base.ResetGoal();
        progressValue = 0;
        flipCount = 0;
        passedElder = false;
        timesFlipped = FlipJump.RunFlips();
    }

    public override void UpdateGoal()
    {
        var elders = ElderManager.Instance;
        var elder = elders.Alive() ? elders.activeElder : null;
        var player = Player.Instance;
        if (!elder.Alive() || !player.Alive()) return;
        int flips = FlipJump.RunFlips();
        var state = player.currentPlayerState;
        var body = elder.body.Alive() ? elder.body : elder.transform;
        bool behindNow = player.transform.position.X <= body.position.X;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            flipCount += flips - timesFlipped;
            if (elder.currentState == elderState && behind && !behindNow) passedElder = true;
        }
        else if (FlipJump.OnGround(state))
        {
            if (state is Player.PlayerState.boarding or Player.PlayerState.grinding && flipCount >= flipsRequired && passedElder) progressValue++;
            flipCount = 0;
            passedElder = false;
        }
        behind = behindNow;
        FlipJump.Score(this, progressValue, targetValue);
        timesFlipped = flips;
    }
}
