namespace Tevo.Engine.Input;

/// <summary>Up to ten touches this frame, in the order they began. Where the device has no touch screen the mouse's
/// left button is also touch 0 (<see cref="Touch.isMouse"/> set).</summary>
public static class TouchInput
{
    public const int MaxTouches = InputState.MaxTouches;

    /// <summary>All touches, the mouse's stand-in included.</summary>
    public static int touchCount => InputSystem.state.touchTotal;

    /// <summary>Real fingers only (touches ending this frame included): 0 with a mouse.</summary>
    public static int fingerCount => InputSystem.state.fingerCount;

    public static Touch GetTouch(int index) => InputSystem.state.GetTouch(index);

    /// <summary>The device has a touch screen; when false the mouse stands in for touch 0.</summary>
    public static bool supported => InputSystem.touchSupported;
}
