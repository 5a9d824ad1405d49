using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>The record of one pointer: the mouse, a finger or the controller. It remembers what is under it,
/// what it pressed and is dragging, and how far it has moved since the press.</summary>
public sealed class UITouch
{
    public enum ClickNotification { None, Always, BasedOnDelta }

    public int fingerId;
    public bool isController;
    public bool isTouch;
    /// <summary>The object under the pointer this frame (for the controller: the object it acts on).</summary>
    public GameObject? current;
    /// <summary>The object under it last frame.</summary>
    public GameObject? last;
    public GameObject? pressed;
    public GameObject? dragged;
    /// <summary>Window pixels, origin top left, y down.</summary>
    public Vector2 pos;
    public Vector2 lastPos;
    /// <summary>Movement this frame in pixels, x right, y up.</summary>
    public Vector2 delta;
    public Vector2 totalDelta;
    public float pressTime;
    public float clickTime = -10f;
    public bool pressStarted;
    public bool dragStarted;
    public ClickNotification clickNotification = ClickNotification.Always;

    public bool isPressed => pressStarted;

    internal void Reset()
    {
        current = last = pressed = dragged = null;
        delta = totalDelta = Vector2.Zero;
        pressStarted = dragStarted = false;
        clickTime = -10f;
        clickNotification = ClickNotification.Always;
    }
}
