namespace Tevo.Engine.Input;

/// <summary>One change of an input device. Devices, scripts and tests all describe input this way.
/// Positions are window pixels, origin at the top left, y down.</summary>
public readonly struct InputEvent
{
    public readonly InputEventKind kind;
    /// <summary>The key, pointer button, touch id, pad slot.</summary>
    public readonly int code;
    /// <summary>The pad control of a pad button event.</summary>
    public readonly PadControl control;
    public readonly bool hasPosition;
    /// <summary>Position, or the wheel's (horizontal, vertical) notches.</summary>
    public readonly Vector2 position;
    /// <summary>Device name and description of a pad that attaches.</summary>
    public readonly string? name;
    public readonly string? meta;

    InputEvent(InputEventKind kind, int code, PadControl control = PadControl.None, bool hasPosition = false, Vector2 position = default, string? name = null, string? meta = null)
    {
        this.kind = kind;
        this.code = code;
        this.control = control;
        this.hasPosition = hasPosition;
        this.position = position;
        this.name = name;
        this.meta = meta;
    }

    public Key key => (Key)code;
    public PointerButton button => (PointerButton)code;

    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, (int)key);
    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, (int)key);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, 0, hasPosition: true, position: position);
    public static InputEvent PointerDown(PointerButton button, Vector2 position) => new(InputEventKind.PointerDown, (int)button, hasPosition: true, position: position);
    public static InputEvent PointerDown(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerDown, (int)button);
    public static InputEvent PointerUp(PointerButton button, Vector2 position) => new(InputEventKind.PointerUp, (int)button, hasPosition: true, position: position);
    public static InputEvent PointerUp(PointerButton button = PointerButton.Left) => new(InputEventKind.PointerUp, (int)button);
    /// <summary>Wheel turned by <paramref name="vertical"/> notches (positive away from the user) and <paramref name="horizontal"/> notches (positive right).</summary>
    public static InputEvent PointerWheel(float vertical, float horizontal = 0f) => new(InputEventKind.PointerWheel, 0, position: new Vector2(horizontal, vertical));

    public static InputEvent TouchDown(int id, Vector2 position) => new(InputEventKind.TouchDown, id, hasPosition: true, position: position);
    public static InputEvent TouchMove(int id, Vector2 position) => new(InputEventKind.TouchMove, id, hasPosition: true, position: position);
    public static InputEvent TouchUp(int id) => new(InputEventKind.TouchUp, id);
    public static InputEvent TouchUp(int id, Vector2 position) => new(InputEventKind.TouchUp, id, hasPosition: true, position: position);
    public static InputEvent TouchCancel(int id) => new(InputEventKind.TouchCancel, id);

    public static InputEvent PadAttach(int slot, string name, string meta = "") => new(InputEventKind.PadAttach, slot, name: name ?? "", meta: meta ?? "");
    public static InputEvent PadDetach(int slot) => new(InputEventKind.PadDetach, slot);
    public static InputEvent PadButtonDown(int slot, PadControl control) => new(InputEventKind.PadButtonDown, slot, control);
    public static InputEvent PadButtonUp(int slot, PadControl control) => new(InputEventKind.PadButtonUp, slot, control);

    /// <summary>Characters typed as the window's keyboard layout made them (a paste is not one of these).</summary>
    public static InputEvent Text(string text) => new(InputEventKind.Text, 0, name: text ?? "");

    public override string ToString() => kind switch
    {
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{kind} {key}",
        InputEventKind.PointerDown or InputEventKind.PointerUp => hasPosition ? $"{kind} {button} {position.X} {position.Y}" : $"{kind} {button}",
        InputEventKind.PointerMove => $"{kind} {position.X} {position.Y}",
        InputEventKind.PointerWheel => $"{kind} {position.Y} {position.X}",
        InputEventKind.PadAttach => $"{kind} {code} {name}",
        InputEventKind.PadButtonDown or InputEventKind.PadButtonUp => $"{kind} {code} {control}",
        InputEventKind.Text => $"{kind} {name}",
        _ => hasPosition ? $"{kind} {code} {position.X} {position.Y}" : $"{kind} {code}",
    };
}
