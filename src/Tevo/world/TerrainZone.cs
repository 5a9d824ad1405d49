using Tevo.Core;

namespace Tevo.World;

/// <summary>A stretch of slope with its own repertoire of hills.</summary>
public sealed class TerrainZone
{
    public string name = "New Terrain Zone";
    /// <summary>Zone changes pick enabled zones only.</summary>
    public bool enabled = true;
    /// <summary>Distance until the next zone change is planned.</summary>
    public MinRangeFloat length;
    public HillType[] hillTypes = [];
    /// <summary>Append the hill types in list order instead of drawing them at random.</summary>
    public bool loopHills;
}
