/*
 * Forwards pointer input to two scroll views: Start looks for whichever is unassigned, a press or
 * release goes to both, and a drag moves only the one the menu's dragDirection selects.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>On a page of the menu: a press drags the pager sideways or the page up and down, whichever way the
/// pointer first moves.</summary>
public sealed class MenuPageDrag : Component
{
    public UIScrollView? pager;
    public UIScrollView? page;
    bool pressed;

    public override void Start()
    {
        var menu = GuiPauseMenu.Instance;
        if (pager == null && menu.Alive() && menu.pauseMenuDragPanel.Alive()) pager = menu.pauseMenuDragPanel!.GetComponent<UIScrollView>();
        if (page == null)
        {
            var own = gameObject.GetComponentInParent<UIScrollView>(true);
            // The view found may be the pager itself, which must not double as the page; page then
            // stays null.
            if (own != null && own != pager && own.movement == UIScrollView.Movement.Vertical) page = own;
        }
    }

    public override void OnDisable()
    {
        // Releases both views when disabled mid-press, so neither stays held.
        if (pressed) OnPress(false);
    }

    public void OnPress(bool isPressed)
    {
        pressed = isPressed;
        if (pager.Alive()) pager!.Press(isPressed);
        if (page.Alive()) page!.Press(isPressed);
    }

    public void OnDrag(Vector2 delta)
    {
        var menu = GuiPauseMenu.Instance;
        // Without a menu, drags go to the pager.
        int direction = menu.Alive() ? menu.dragDirection : 1;
        if (direction == 1 && pager.Alive()) pager!.Drag();
        else if (direction == 2 && page.Alive()) page!.Drag();
    }

    public void OnScroll(float delta)
    {
        if (page.Alive()) page!.Scroll(delta);
    }
}
