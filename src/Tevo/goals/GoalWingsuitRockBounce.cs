/*
 * Polls the rider's movement and the rock-bounce statistic, adding new bounces while a flag raised
 * by wingsuit flight stands.
 */
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>Rock bounces after leaving the wingsuit and before the board touches down.</summary>
public sealed class GoalWingsuitRockBounce : CustomGoal
{
    public bool hasFlown;
    public StatValue bounceStat = new() { type = StatValue.Type.RockBounces };
    public int targetValue = 1;
    public int progressValue;

    public override void ResetGoal()
    {
        base.ResetGoal();
        bounceStat.PreCache();
        progressValue = 0;
    }

    public override void UpdateGoal()
    {
        var player = Player.Instance;
        if (player.Alive())
        {
            // Jumping or flipping matches neither branch, so the flag outlasts the flight until a
            // poll finds the rider boarding or grinding.
            if (player.currentMovement == Player.Movement.Wingsuiting) hasFlown = true;
            else if (player.currentPlayerState is Player.PlayerState.boarding or Player.PlayerState.grinding) hasFlown = false;
        }
        // A negative previousValue means no baseline yet, so one is cached before the difference
        // is read.
        if (bounceStat.previousValue < 0) bounceStat.PreCache();
        int change = bounceStat.Difference;
        if (hasFlown && change > 0) progressValue += change;
        if (progressValue >= targetValue) isComplete = true;
    }
}
