namespace Tevo.Engine.Input;

/// <summary>The named controls of a game pad. Action1 to Action4 are the face buttons (bottom, right, left, top);
/// <see cref="Command"/> is the start button. <see cref="None"/> is the empty control and never reports anything.</summary>
public enum PadControl
{
    None = 0,
    Action1, Action2, Action3, Action4,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftBumper, RightBumper, LeftTrigger, RightTrigger,
    LeftStickButton, RightStickButton,
    Command,
}
