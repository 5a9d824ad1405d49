namespace Tevo.Engine.Input;

/// <summary>The keyboard this frame.</summary>
public static class KeyboardInput
{
    /// <summary>The key is down.</summary>
    public static bool GetKey(Key key) => InputSystem.state.KeyHeld(key);
    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => InputSystem.state.KeyPressed(key);
    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => InputSystem.state.KeyReleased(key);

    public static bool anyKey => InputSystem.state.anyKeyHeld;
    public static bool anyKeyDown => InputSystem.state.anyKeyPressed;
}
