namespace Tevo.Engine.Input;

public enum InputEventKind
{
    KeyDown, KeyUp,
    PointerMove, PointerDown, PointerUp, PointerWheel,
    TouchDown, TouchMove, TouchUp, TouchCancel,
    PadAttach, PadDetach, PadButtonDown, PadButtonUp,
    /// <summary>Text typed with the person's keyboard layout (any script), in <see cref="InputEvent.name"/>.</summary>
    Text,
}
