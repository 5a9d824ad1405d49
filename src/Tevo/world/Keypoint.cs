namespace Tevo.World;

/// <summary>One hill segment of the slope: it starts where the previous one ends and reaches its end point (x, y)
/// over its width.</summary>
public struct Keypoint
{
    public int index;
    public float width;
    /// <summary>The change of y from start to end; negative downhill.</summary>
    public float height;
    public float x;
    public float y;
    public bool isChasm;

    public readonly float start => x - width;
    public readonly float end => x;
}
