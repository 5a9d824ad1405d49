using Tevo.Core;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The wingsuit tips switch of the settings: passes its state to the tutorial.</summary>
public sealed class GuiWingsuitTipsToggle : Component
{
    /// <summary>The tutorial's own switch of the tips (which also rearms their triggers); set at start-up once the
    /// tutorial offers one. Without it the switch sets the tutorial's flags itself.</summary>
    public static Action<bool>? setWingsuitTips;

    public void OnValueChange(bool value)
    {
        if (setWingsuitTips != null)
        {
            setWingsuitTips(value);
            return;
        }
        var tutorial = TutorialManager.Instance;
        if (!tutorial.Alive()) return;
        tutorial.wingsuitTutorialActive = value;
        tutorial.wingsuitTutorialComplete = !value;
        // Switched off counts as done, so the tips stay away on the next runs too.
        var stats = StatsManager.Instance;
        if (!value && stats.Alive()) stats.statsProfile.wingsuitTutorialComplete = 1;
    }

    internal static void ResetProcessState() => setWingsuitTips = null;
}
