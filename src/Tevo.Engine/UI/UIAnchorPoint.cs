using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>One side of an anchored rect: a point on the target (relative 0 = left or bottom, 0.5 centre, 1 = right or top)
/// plus an absolute offset in UI units. The target is another rect, the screen (a UI camera or UI root) or a plain transform.</summary>
public sealed class UIAnchorPoint
{
    public Transform? target;
    public float relative;
    public int absolute;

    public UIAnchorPoint() { }
    public UIAnchorPoint(float relative) { this.relative = relative; }

    public void Set(Transform? t, float rel, int abs)
    {
        target = t;
        relative = rel;
        absolute = abs;
    }

    public void Set(float rel, int abs)
    {
        relative = rel;
        absolute = abs;
    }
}
