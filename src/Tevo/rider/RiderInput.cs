using Tevo.Engine.Input;
using Tevo.Engine.UI;

namespace Tevo.Rider;

/// <summary>Feeds the one jump button to the rider until the input manager does: Space, the left mouse button, a
/// touch outside any widget, or the pad's first action button. Every frame it makes exactly one call: a press,
/// a release, or whether the button is held.</summary>
[ExecutionOrder(-30)]
public sealed class RiderInput : Component
{
    public Player? player;
    bool wasHeld;

    public override void Update()
    {
        var rider = player.Alive() ? player : Player.Instance;
        if (!rider.Alive()) return;
        bool pressed = KeyboardInput.GetKeyDown(Key.Space) || PadPressed();
        bool held = KeyboardInput.GetKey(Key.Space) || PadHeld();
        if (!UICamera.isOverUI)
        {
            pressed |= PointerInput.GetButtonDown(PointerButton.Left);
            held |= PointerInput.GetButton(PointerButton.Left);
        }
        for (int i = 0; i < TouchInput.touchCount; i++)
        {
            var t = TouchInput.GetTouch(i);
            if (t.isMouse) continue;
            if (t.phase == TouchPhase.Began && !UICamera.isOverUI) pressed = true;
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) held = true;
        }
        if (pressed && !wasHeld) rider!.TouchDown();
        else if (!held && wasHeld) rider!.TouchUp();
        else rider!.Touching(held);
        wasHeld = held;
    }

    static bool PadPressed()
    {
        for (int i = 0; i < GamePads.MaxPads; i++)
        {
            var pad = GamePads.GetDevice(i);
            if (pad != null && pad.attached && pad.WasPressed(PadControl.Action1)) return true;
        }
        return false;
    }

    static bool PadHeld()
    {
        for (int i = 0; i < GamePads.MaxPads; i++)
        {
            var pad = GamePads.GetDevice(i);
            if (pad != null && pad.attached && pad.IsHeld(PadControl.Action1)) return true;
        }
        return false;
    }
}
