using Tevo.Core;
using Tevo.Rider;

namespace Tevo.Goals;

/// <summary>Back-flips near the snow in a jump that passes over a rock (or a fire pit), landed on the board or a rail.</summary>
public sealed class GoalBackflipOverRock : CustomGoal
{
    public enum Type
    {
        Rock = 0,
        Firepit = 1,
    }

    public Type type = Type.Rock;
    /// <summary>Metres above the terrain above which flips do not count.</summary>
    public float maxHeight = 1000f;
    public int targetValue = 1;
    public int timeFlipped;
    /// <summary>The run's count of obstacles of this type passed over, at the last poll.</summary>
    public int obstaclesPassedOver;
    public int progress;
    public int flipCount;
    public int obstacleCount;

    int PassedOver()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return 0;
        return type == Type.Rock ? stats.currentRun.rocksPassedOver : stats.currentRun.firepitsPassedOver;
    }

    public override void ResetGoal()
    {
        base.ResetGoal();
        flipCount = 0;
        obstacleCount = 0;
        progress = 0;
        timeFlipped = FlipJump.RunFlips();
        obstaclesPassedOver = PassedOver();
    }

    public override void UpdateGoal()
    {
        var player = Player.Instance;
        if (!player.Alive()) return;
        int flips = FlipJump.RunFlips();
        int passed = PassedOver();
        var state = player.currentPlayerState;
        if (state is Player.PlayerState.jumping or Player.PlayerState.flipping)
        {
            if (player.heightFromTerrain <= maxHeight) flipCount += flips - timeFlipped;
            if (passed > obstaclesPassedOver) obstacleCount += passed - obstaclesPassedOver;
        }
        else if (FlipJump.OnGround(state))
        {
            if (state is Player.PlayerState.boarding or Player.PlayerState.grinding && flipCount > 0 && obstacleCount > 0) progress++;
            flipCount = 0;
            obstacleCount = 0;
        }
        FlipJump.Score(this, progress, targetValue);
        timeFlipped = flips;
        obstaclesPassedOver = passed;
    }
}
