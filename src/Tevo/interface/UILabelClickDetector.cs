using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Opens the link under the pointer in a clicked label, in the system browser. Only web addresses are
/// opened; anything else a label might carry is refused.</summary>
public sealed class UILabelClickDetector : Component
{
    public void OnClick()
    {
        var label = GetComponent<UILabel>();
        if (label == null) return;
        var url = label.GetUrlAtPosition(UICamera.lastWorldPosition);
        if (string.IsNullOrEmpty(url)) return;
        if (!UILabel.IsSafeUrl(url) || !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"[UILabelClickDetector] Not opening '{url}': only https addresses are opened", this);
            return;
        }
        Application.OpenURL(url);
    }
}
