using Tevo.Core;

namespace Tevo.World;

/// <summary>One kind of generated hill of a terrain zone.</summary>
public sealed class HillType
{
    public string name = "New Hill Type";
    /// <summary>Kept from the data; the generator draws from the zone's list without looking at it.</summary>
    public bool enabled = true;
    /// <summary>Width and height of the hill before scaling.</summary>
    public MinRangeVector2 size;
    /// <summary>One factor applied to both width and height.</summary>
    public MinRangeFloat scale = new(false, 1f, 0f);
    public HillShape shape = HillShape.SineInOut;
    public float segmentScale = 1f;
}
