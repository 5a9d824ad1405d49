using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>An item of the spring menu. Besides a click it takes a finger slid onto it from the menu's opener and
/// lifted there.</summary>
public sealed class GuiSpringMenuButton : Component
{
    public List<EventDelegate> onClick = new();
    public UIButton? thisButton;

    public override void Awake() => thisButton ??= GetComponent<UIButton>();

    int clickedFrame = -1;

    public void OnClick()
    {
        // A lift over the item is its click and also ends its hover: it counts once.
        if (clickedFrame == Time.frameCount) return;
        clickedFrame = Time.frameCount;
        EventDelegate.Execute(onClick);
        var menu = gameObject.GetComponentInParent<GuiSpringMenu>(true);
        if (menu != null) menu.CloseMenu();
    }

    public void OnHover(bool over)
    {
        if (thisButton.Alive()) thisButton!.SetState(over ? UIButtonColor.State.Hover : UIButtonColor.State.Normal, true);
        if (!over) ReleaseCountsAsClick();
    }

    public void OnDragOver()
    {
        if (thisButton.Alive()) thisButton!.SetState(UIButtonColor.State.Hover, true);
    }

    public void OnDragOut() => ReleaseCountsAsClick();

    void ReleaseCountsAsClick()
    {
        var gui = GUIManager.Instance;
        bool moving = gui.Alive() && gui.transitionsInProgress;
        if (UICamera.currentScheme == UICamera.ControlScheme.Touch && !moving && GuiSpringMenu.PrimaryReleased())
            UICamera.Notify(gameObject, "OnClick");
    }
}
