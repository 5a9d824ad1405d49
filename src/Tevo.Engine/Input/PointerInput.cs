namespace Tevo.Engine.Input;

/// <summary>The mouse, or the first finger on a touch screen. Positions are window pixels with the origin at the
/// top left and y growing downwards, as the window reports them; the interface converts them to its own units.</summary>
public static class PointerInput
{
    public static bool GetButton(PointerButton button) => InputSystem.state.ButtonHeld(button);
    public static bool GetButtonDown(PointerButton button) => InputSystem.state.ButtonPressed(button);
    public static bool GetButtonUp(PointerButton button) => InputSystem.state.ButtonReleased(button);

    public static bool anyButton => InputSystem.state.anyButtonHeld;
    public static bool anyButtonDown => InputSystem.state.anyButtonPressed;

    public static Vector2 position => InputSystem.state.pointerPosition;
    /// <summary>Movement this frame.</summary>
    public static Vector2 delta => InputSystem.state.pointerDelta;
    /// <summary>Wheel notches this frame: y positive away from the user, x positive to the right.</summary>
    public static Vector2 scrollDelta => InputSystem.state.scrollDelta;

    /// <summary>A mouse is connected (the host says so; false headless unless set).</summary>
    public static bool mousePresent => InputSystem.mousePresent;
}
