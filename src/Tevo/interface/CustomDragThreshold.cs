using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Sets the touch drag and tap thresholds of the interface camera on its object for the screen's density,
/// from values authored for <see cref="defaultDPI"/>.</summary>
public sealed class CustomDragThreshold : Component
{
    public float dragThreshold = 40f;
    public float tapThreshold = 40f;
    public float defaultDPI = 160f;

    public override void Start()
    {
        var cam = GetComponent<UICamera>();
        if (cam == null) return;
        var gui = GUIManager.Instance;
        float dpi = gui.Alive() ? gui.dpi : (Screen.dpi > 0f ? Screen.dpi : 96f);
        cam.touchDragThreshold = dragThreshold * defaultDPI / dpi;
        cam.touchClickThreshold = tapThreshold * defaultDPI / dpi;
    }
}
