namespace Tevo.Interface;

/// <summary>The settings' button that plays the tutorial again.</summary>
public sealed class GuiResetTutorialButton : Component
{
    /// <summary>The tutorial's replay (it asks first); set at start-up once the tutorial offers one.</summary>
    public static Action? resetToTutorial;

    public void OnClick()
    {
        if (resetToTutorial != null) resetToTutorial();
        else Log.Info("[GuiResetTutorialButton] The tutorial cannot be replayed yet", this);
    }

    internal static void ResetProcessState() => resetToTutorial = null;
}
