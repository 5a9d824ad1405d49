using Tevo.Engine.Services;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A toggle kept as a 0/1 preference. Its default is written the first time it is made, so the key exists
/// from then on and the toggle always starts as the player left it.</summary>
public sealed class GuiSettingsCheckbox : Component
{
    public string prefKey = "";
    public bool defaultValue;

    public override void Awake()
    {
        if (prefKey.Length == 0) return;
        var store = Preferences.store;
        if (!store.HasKey(prefKey)) store.SetInt(prefKey, defaultValue ? 1 : 0);
        var toggle = GetComponent<UIToggle>();
        if (toggle != null) toggle.Set(store.GetInt(prefKey) == 1, false);
    }

    public void OnValueChange(bool value)
    {
        if (prefKey.Length > 0) Preferences.store.SetInt(prefKey, value ? 1 : 0);
    }
}
