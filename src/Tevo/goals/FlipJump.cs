using Tevo.Core;
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>What the three flip-over checks share: the run's flip count, when the rider counts as back on the
/// ground, and the percentage of a count against its target.</summary>
public static class FlipJump
{
    public static int RunFlips()
    {
        var stats = StatsManager.Instance;
        return stats.Alive() ? stats.currentRun.timesFlipped : 0;
    }

    /// <summary>Neither in the air nor out of the game: the first poll in such a state ends the jump.</summary>
    public static bool OnGround(Player.PlayerState state) =>
        state is not (Player.PlayerState.jumping or Player.PlayerState.flipping or Player.PlayerState.freefalling);

    /// <summary>A target of 0 or less counts as reached at the first progress and reads 0 until then.</summary>
    public static void Score(CustomGoal goal, int progress, int target)
    {
        goal.percentComplete = target > 0 ? Math.Clamp((int)(progress / (float)target * 100f), 0, 100) : 0;
        if (progress >= target && progress > 0) goal.isComplete = true;
    }
}
