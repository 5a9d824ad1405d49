namespace Tevo.Engine.UI;

/// <summary>One finger this frame, in window pixels (origin top left, y down).</summary>
public struct UITouchInput
{
    public int fingerId;
    public UITouchPhase phase;
    public Vector2 position;

    public UITouchInput(int fingerId, UITouchPhase phase, Vector2 position)
    {
        this.fingerId = fingerId;
        this.phase = phase;
        this.position = position;
    }
}
