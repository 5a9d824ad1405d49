namespace Tevo.Core;

/// <summary>The settings switch of the cloud copy. The cloud copy is used whenever the player is signed in, so the
/// switch changes nothing.</summary>
public sealed class GuiCloudToggle : Component
{
    public void OnValueChange(bool value)
    {
        var save = SaveManager.Instance;
        if (save.Alive()) save.EnableCloud(value);
    }
}
