/*
 * Polls the player's profile and completes the goal once its wingsuit value is exactly 1.
 */
using Tevo.Core;

namespace Tevo.Goals;

/// <summary>Own the wingsuit.</summary>
public sealed class GoalUnlockWingsuit : CustomGoal
{
    public override void UpdateGoal()
    {
        var stats = StatsManager.Instance;
        if (stats.Alive() && stats.statsProfile.wingsuit == 1) isComplete = true;
    }
}
