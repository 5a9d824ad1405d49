namespace Tevo.Engine.Input;

/// <summary>One touch this frame. Positions are window pixels, origin at the top left, y down.</summary>
public readonly struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition, bool isMouse)
{
    public readonly int fingerId = fingerId;
    public readonly TouchPhase phase = phase;
    public readonly Vector2 position = position;
    /// <summary>Movement since the last frame.</summary>
    public readonly Vector2 deltaPosition = deltaPosition;
    /// <summary>The mouse's left button standing in for a finger where the device has no touch screen.</summary>
    public readonly bool isMouse = isMouse;
}
