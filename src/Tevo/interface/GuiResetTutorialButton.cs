using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The settings' button that plays the tutorial again (the tutorial asks first).</summary>
public sealed class GuiResetTutorialButton : Component
{
    public void OnClick()
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.ResetToTutorial();
    }
}
