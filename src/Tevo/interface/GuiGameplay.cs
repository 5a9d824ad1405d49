namespace Tevo.Interface;

/// <summary>The in-run display.</summary>
public sealed class GuiGameplay : Singleton<GuiGameplay>
{
    /// <summary>The last goal message asked for.</summary>
    public string? lastGoalMessage;

    /// <summary>Shows a completed goal's message.</summary>
    public void AnimateGoalMessage(string message) => lastGoalMessage = message;
}
