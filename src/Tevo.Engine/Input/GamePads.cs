using Tevo.Engine.Loop;

namespace Tevo.Engine.Input;

/// <summary>The game pads. One is active: the first attached, then whichever was pressed last.
/// Events are raised during the input poll, after the frame's input has been applied.</summary>
public static class GamePads
{
    public const int MaxPads = InputState.MaxPads;

    /// <summary>Stands for "no pad": named "null", never reports anything.</summary>
    public static GamePadDevice nullDevice { get; } = new("null");

    /// <summary>The active pad, or <see cref="nullDevice"/>: reading a control never fails.</summary>
    public static GamePadDevice activeDevice => InputSystem.state.active ?? nullDevice;

    public static bool hasActiveDevice => InputSystem.state.active is not null;

    public static event Action<GamePadDevice>? deviceAttached;
    public static event Action<GamePadDevice>? deviceDetached;
    /// <summary>Raised with <see cref="nullDevice"/> when the last pad goes.</summary>
    public static event Action<GamePadDevice>? activeDeviceChanged;

    /// <summary>The pad of a system slot, or null.</summary>
    public static GamePadDevice? GetDevice(int slot) => InputSystem.state.Pad(slot);

    /// <summary>Adds every attached pad, by slot.</summary>
    public static void GetDevices(List<GamePadDevice> into) => InputSystem.state.GetPads(into);

    // Numbered buttons as older joystick interfaces count them: joystick 1 is slot 0.
    static readonly PadControl[] joystickButtons =
    {
        PadControl.Action1, PadControl.Action2, PadControl.Action3, PadControl.Action4,
        PadControl.LeftBumper, PadControl.RightBumper, PadControl.None, PadControl.Command,
        PadControl.LeftStickButton, PadControl.RightStickButton,
        PadControl.DPadUp, PadControl.DPadDown, PadControl.DPadLeft, PadControl.DPadRight,
        PadControl.LeftTrigger, PadControl.RightTrigger,
    };

    /// <summary>Button <paramref name="button"/> (0 up) of joystick <paramref name="joystick"/> (1 up) went down this frame:
    /// 0-3 the action buttons, 4-5 the bumpers, 7 command, 8-9 the stick buttons, 10-13 the D-pad, 14-15 the triggers.</summary>
    public static bool GetJoystickButtonDown(int joystick, int button)
    {
        if ((uint)button >= (uint)joystickButtons.Length) return false;
        var dev = InputSystem.state.Pad(joystick - 1);
        return dev is not null && dev.WasPressed(joystickButtons[button]);
    }

    internal static void RaiseChanges(List<(InputState.DeviceChange change, GamePadDevice? device)> changes)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            var (change, device) = changes[i];
            var d = device ?? nullDevice;
            try
            {
                switch (change)
                {
                    case InputState.DeviceChange.Attached: deviceAttached?.Invoke(d); break;
                    case InputState.DeviceChange.Detached: deviceDetached?.Invoke(d); break;
                    default: activeDeviceChanged?.Invoke(d); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"[Input] exception in a game pad {change} handler: {e}");
            }
        }
    }

    internal static void ClearSubscribers()
    {
        deviceAttached = null;
        deviceDetached = null;
        activeDeviceChanged = null;
    }
}
