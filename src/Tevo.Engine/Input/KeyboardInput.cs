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

    /// <summary>Set by a host whose window delivers typed text: text fields then take that text, never a key map.</summary>
    public static bool textEvents { get; set; }

    /// <summary>Characters typed this frame (as text events).</summary>
    public static int typedLength => InputSystem.state.typed.Length;

    /// <summary>Appends this frame's typed text.</summary>
    public static void AppendTyped(System.Text.StringBuilder into) => into.Append(InputSystem.state.typed);
}
