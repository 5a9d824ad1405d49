namespace Tevo.Engine.Input;

/// <summary>Held, went down this frame, went up this frame. A release in the same frame as its press waits for the
/// next frame, so every press is seen held for at least one frame and no tap is lost.</summary>
internal struct ButtonState
{
    public bool held, down, up;
    /// <summary>An event of this control waits for the next frame; later ones of this frame must wait behind it.</summary>
    public bool deferring;

    public void NewFrame()
    {
        down = false;
        up = false;
        deferring = false;
    }

    /// <summary>False when the event must wait for the next frame.</summary>
    public bool Press()
    {
        if (deferring) return false;
        if (!held)
        {
            held = true;
            down = true;
        }
        return true;
    }

    public bool Release()
    {
        if (deferring) return false;
        if (!held) return true;
        if (down)
        {
            deferring = true;
            return false;
        }
        held = false;
        up = true;
        return true;
    }

    /// <summary>The device is gone: let go at once.</summary>
    public void ForceRelease()
    {
        if (!held) return;
        held = false;
        up = true;
    }
}
