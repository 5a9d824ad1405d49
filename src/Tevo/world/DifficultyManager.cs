using Tevo.Core;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>The spacing between obstacle chains, narrowing from a start range to an end range with the rider's distance.</summary>
public sealed class DifficultyManager : Singleton<DifficultyManager>
{
    public MinRangeInt obstacleSpacingStart = new(true, 14, 8);
    public MinRangeInt obstacleSpacingEnd = new(true, 5, 4);
    /// <summary>x distance over which the spacing moves from the start range to the end one; positive.</summary>
    public float distanceRange = 5000f;

    public MinRangeInt currentObstacleSpacing
    {
        get
        {
            var player = Player.Instance;
            float x = player.Alive() ? player.transform.position.X : 0f;
            return SpacingAt(x);
        }
    }

    public MinRangeInt SpacingAt(float x)
    {
        float t = distanceRange > 0f ? Math.Clamp(x / distanceRange, 0f, 1f) : 1f;
        int min = (int)(obstacleSpacingStart.min + (obstacleSpacingEnd.min - obstacleSpacingStart.min) * t);
        int range = (int)(obstacleSpacingStart.range + (obstacleSpacingEnd.range - obstacleSpacingStart.range) * t);
        return new MinRangeInt(true, min, range);
    }
}
