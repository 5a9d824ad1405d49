namespace Tevo.Engine.Input;

public enum InputEventKind
{
    KeyDown, KeyUp,
    PointerMove, PointerDown, PointerUp, PointerWheel,
    TouchDown, TouchMove, TouchUp, TouchCancel,
    PadAttach, PadDetach, PadButtonDown, PadButtonUp,
}
