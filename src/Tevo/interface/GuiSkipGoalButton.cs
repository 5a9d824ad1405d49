using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>The skip button on one goal row of the level screen: offers the goal of its slot for coins.</summary>
public sealed class GuiSkipGoalButton : Component
{
    /// <summary>The slot of the current level this button skips, 0 to 2.</summary>
    public int goalIndex;

    public void OnClick()
    {
        // The button stays in place while hidden; only a shown one offers the skip.
        var widget = GetComponent<Tevo.Engine.UI.UIWidget>();
        if (widget.Alive() && widget!.finalAlpha < 0.5f) return;
        var goals = GoalManager.Instance;
        if (goals.Alive()) goals.StartCoroutine(GoalDialogs.SkipGoal(goals, goalIndex));
    }
}
