using Tevo.Core;

namespace Tevo.Goals;

/// <summary>Ride further in one run than the best distance so far.</summary>
public sealed class GoalBestDistance : CustomGoal
{
    public override void UpdateGoal()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        int run = stats.currentRun.metersTravelled, best = stats.statsProfile.bestDistance;
        if (run > best) isComplete = true;
        // Without a best yet the share is unknown: 0 until the first metre completes it.
        percentComplete = isComplete ? 100 : best > 0 ? Math.Clamp((int)(run / (float)best * 100f), 0, 100) : 0;
    }
}
