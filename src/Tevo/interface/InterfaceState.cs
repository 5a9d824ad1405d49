using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>Clears every process-wide value of the interface (a fresh process, tests).</summary>
public static class InterfaceState
{
    public static void ResetProcessState()
    {
        GUIManager.ResetProcessState();
        Localization.ResetProcessState();
        LocalisationManager.ResetProcessState();
        GuiAnchor.ResetProcessState();
        InterfaceTemplates.ResetProcessState();
        GuiPauseMenu.ResetProcessState();
        AtlasSwitcher.ResetProcessState();
    }
}
