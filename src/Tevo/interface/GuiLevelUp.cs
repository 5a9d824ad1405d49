namespace Tevo.Interface;

/// <summary>The screen of the level-up state: the current level's goals, their stars and the level rising.</summary>
public sealed class GuiLevelUp : Singleton<GuiLevelUp>
{
    /// <summary>Refreshes the goal list, the next character and the levels remaining.</summary>
    public void UpdateWidgets() { }

    /// <summary>A confirmed skip: the row's skip button goes and the completed goals animate again.</summary>
    public void GoalSkipped(int slot) { }
}
