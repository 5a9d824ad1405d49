namespace Tevo.Engine.Input;

/// <summary>One game pad. A detached device keeps answering (nothing held) so a reference held by the game stays safe.</summary>
public sealed class GamePadDevice
{
    internal static readonly int ControlCount = Enum.GetValues<PadControl>().Length;

    internal readonly ButtonState[] controls = new ButtonState[ControlCount];

    /// <summary>The device's own name as the system reports it.</summary>
    public string name { get; }
    /// <summary>More about the device (the system's identifier); may be empty.</summary>
    public string meta { get; }
    /// <summary>The system's pad index, 0 up; -1 for a placeholder.</summary>
    public int slot { get; }
    public bool attached { get; internal set; }

    /// <summary>A device that is not attached to anything, e.g. the game's stand-in for "no controller".</summary>
    public GamePadDevice(string name, string meta = "") : this(name, meta, -1) { }

    internal GamePadDevice(string name, string meta, int slot)
    {
        this.name = name ?? "";
        this.meta = meta ?? "";
        this.slot = slot;
    }

    public bool IsHeld(PadControl control) => control != PadControl.None && Valid(control) && controls[(int)control].held;
    public bool WasPressed(PadControl control) => control != PadControl.None && Valid(control) && controls[(int)control].down;
    public bool WasReleased(PadControl control) => control != PadControl.None && Valid(control) && controls[(int)control].up;

    public bool anyButtonHeld
    {
        get
        {
            for (int i = 1; i < controls.Length; i++) if (controls[i].held) return true;
            return false;
        }
    }

    public bool anyButtonPressed
    {
        get
        {
            for (int i = 1; i < controls.Length; i++) if (controls[i].down) return true;
            return false;
        }
    }

    static bool Valid(PadControl c) => (uint)c < (uint)ControlCount;

    internal void NewFrame()
    {
        for (int i = 0; i < controls.Length; i++) controls[i].NewFrame();
    }

    internal void ReleaseAll()
    {
        for (int i = 0; i < controls.Length; i++) controls[i].ForceRelease();
    }

    public override string ToString() => name;
}
