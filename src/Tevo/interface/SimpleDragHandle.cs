using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Follows the touch that pressed it and sends each frame's movement as "OnDrag" to the objects it notifies;
/// the movement of the first frame after the press is left out.</summary>
public sealed class SimpleDragHandle : Component
{
    public List<GameObject> notify = new();
    public bool dragEnabled;
    public UITouch? dragTouch;
    public bool firstDragDeltaIgnored;

    public void OnPress(bool pressed)
    {
        if (!pressed) return;
        dragEnabled = true;
        dragTouch = UICamera.currentTouch;
        firstDragDeltaIgnored = false;
    }

    public override void Update()
    {
        if (!dragEnabled) return;
        if (dragTouch == null || dragTouch.pressed == null)
        {
            dragEnabled = false;
            firstDragDeltaIgnored = false;
            return;
        }
        if (!firstDragDeltaIgnored)
        {
            firstDragDeltaIgnored = true;
            return;
        }
        foreach (var o in notify)
            if (o.Alive()) o.SendMessage("OnDrag", dragTouch.delta, SendMessageOptions.RequireReceiver);
    }
}
