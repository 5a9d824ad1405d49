using Tevo.Engine.Input;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A pop-out menu shown and hidden through its screen's transition, not through a game state. Under touch,
/// lifting the finger anywhere closes it; lifted over one of its items, that item runs first.</summary>
public sealed class GuiSpringMenu : Component
{
    public GuiScreen? screen;
    public bool menuOpen;

    static bool TransitionsInProgress
    {
        get
        {
            var gui = GUIManager.Instance;
            return gui.Alive() && gui.transitionsInProgress;
        }
    }

    public void OpenMenu()
    {
        if (menuOpen) return;
        menuOpen = true;
        if (screen.Alive()) screen!.screenTransition.Show(-1f);
    }

    public void CloseMenu()
    {
        if (!menuOpen || TransitionsInProgress) return;
        if (screen.Alive()) screen!.screenTransition.Hide(-1f);
        var title = GuiTitleScreen.Instance;
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller && title.Alive() && title.characterSelectButton.Alive())
            UICamera.hoveredObject = title.characterSelectButton;
        menuOpen = false;
    }

    public override void LateUpdate()
    {
        if (menuOpen && UICamera.currentScheme == UICamera.ControlScheme.Touch && PrimaryReleased()) CloseMenu();
    }

    /// <summary>The primary button or a finger was let go this frame.</summary>
    public static bool PrimaryReleased()
    {
        if (PointerInput.GetButtonUp(PointerButton.Left)) return true;
        for (int i = 0; i < TouchInput.touchCount; i++)
            if (TouchInput.GetTouch(i).phase is TouchPhase.Ended) return true;
        return false;
    }
}
