using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The replay button of the menus: asks whether to ride the tutorial again.</summary>
public sealed class GuiResetTutorialButton : Component
{
    public void OnClick()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.ResetToTutorial();
    }
}
