namespace Tevo.World;

/// <summary>Generates the slope ahead of the camera and answers the terrain queries over the keypoint buffer.</summary>
public sealed class TerrainManager : Singleton<TerrainManager>
{
    /// <summary>The process-wide keypoint buffer, replaced whenever a terrain manager is set up.</summary>
    public static KeypointGenerator keypoints = new(Vector2.Zero);

    /// <summary>World x from which the run's distance counts.</summary>
    public float gameStart;

    /// <summary>True when some live chasm keypoint has start - clearance &lt; position &lt; end + clearance.</summary>
    public static bool InChasm(float position, float clearance = 0f)
    {
        var k = keypoints;
        for (int i = 0; i <= k.lastGeneratedIndex; i++)
        {
            ref readonly var p = ref k.list[i];
            if (p.isChasm && p.start - clearance < position && position < p.end + clearance) return true;
        }
        return false;
    }
}
