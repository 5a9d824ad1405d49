namespace Tevo.Core;

/// <summary>The settings button that starts the reset of all progress.</summary>
public sealed class GuiResetProgressButton : Component
{
    public void OnClick()
    {
        var save = SaveManager.Instance;
        if (save.Alive()) save.ResetProgress();
    }
}
