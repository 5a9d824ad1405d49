using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The wingsuit tips switch of the settings: passes its state to the tutorial.</summary>
public sealed class GuiWingsuitTipsToggle : Component
{
    public void OnValueChange(bool value)
    {
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive()) tutorial.ToggleWingsuitTips(value);
    }
}
