using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Runs its callbacks on a click or a press; as the screen's primary control it also takes a held pointer
/// or the controller's confirm button, unless a screen is moving or its hit area is off.</summary>
public sealed class GUIOnClick : Component
{
    public enum Type
    {
        OnClick = 0,
        OnPress = 1,
    }

    public Type type;
    public List<EventDelegate> onClick = new();
    public bool primaryJoystickSelection;
    public UIBoxCollider? attachedCollider;

    public override void Awake()
    {
        attachedCollider = GetComponent<UIBoxCollider>();
        if (primaryJoystickSelection) UICamera.hoveredObject = gameObject;
    }

    public void OnClick()
    {
        if (type == Type.OnClick) EventDelegate.Execute(onClick);
    }

    // The flag is not read: the release that comes as the same message runs the callbacks too.
    public void OnPress(bool pressed)
    {
        if (type == Type.OnPress) EventDelegate.Execute(onClick);
    }

    public override void Update()
    {
        if (!primaryJoystickSelection) return;
        bool pointer = UICamera.primaryHeld;
        bool confirm = InputManager.activeDevice.WasPressed(Tevo.Engine.Input.PadControl.Action1);
        if (!pointer && !confirm) return;
        if (!attachedCollider.Alive() || !attachedCollider.enabled) return;
        var gui = GUIManager.Instance;
        if (gui.Alive() && gui.transitionsInProgress) return;
        EventDelegate.Execute(onClick);
    }
}
