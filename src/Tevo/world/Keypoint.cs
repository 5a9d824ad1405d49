using Tevo.Core;
using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>One hill segment of the slope: it starts where the previous keypoint ends and reaches its own end
/// point (x, y) over its width along one easing shape. Authored lists hold relative sizes; entering the buffer
/// writes the absolute end point and the serial number.</summary>
public struct Keypoint
{
    public int index;
    public float width;
    /// <summary>Change of y from the start point to the end point; negative downhill.</summary>
    public float height;
    public float x;
    public float y;
    public HillShape shape;
    /// <summary>Multiplies the terrain segment width when the keypoint is sampled; 0 counts as 1.</summary>
    public float segmentScale;
    /// <summary>The mesh leaves a gap over the whole width.</summary>
    public bool isChasm;
    public bool chasmActive;
    public bool chasmHasWarningSign;
    public float chasmWarningSignDistance;
    public bool chasmHasRamp;
    public bool chasmUsesSlowmo;
    /// <summary>Item kinds that may not start on this segment (bit i for catalogue index i).</summary>
    public int excludeItems;
    /// <summary>The keypoint carries item patterns, expanded at its start point when it is inserted.</summary>
    public bool hasPatterns;
    public ItemPatternEmbed? itemPatterns;

    public Vector2 position
    {
        readonly get => new(x, y);
        set { x = value.X; y = value.Y; }
    }

    public readonly Vector2 endPoint => new(x, y);

    public Vector2 size
    {
        readonly get => new(width, height);
        set { width = value.X; height = value.Y; }
    }

    public readonly float start => x - width;
    public readonly float end => x;
    public readonly float center => x - width * 0.5f;
    public readonly Vector2 startPoint => new(x - width, y - height);
    public readonly Vector2 centerPoint => new(x - width * 0.5f, y - height * 0.5f);

    /// <summary>The box of the segment, one unit deep. Its extents are never negative, so a downhill segment
    /// still encloses its span when boxes are joined.</summary>
    public readonly Bounds bounds => new() { center = new Vector3(x - width * 0.5f, y - height * 0.5f, 0f), extents = new Vector3(MathF.Abs(width) * 0.5f, MathF.Abs(height) * 0.5f, 0.5f) };

    /// <summary>True when the position lies in (start, end].</summary>
    public readonly bool Contains(float position) => x - width < position && position <= x;

    public override readonly string ToString() => $"{(isChasm ? "chasm " : "")}{width} x {height} {shape} to ({x}, {y}) #{index}";
}
