using Tevo.Engine.Services;

namespace Tevo.Interface;

/// <summary>Shows the left-handed or the right-handed set of objects from a stored preference.</summary>
public sealed class GuiHandedness : Component
{
    public enum Handedness
    {
        Right = 0,
        Left = 1,
    }

    public Handedness currentHandedness;
    public GameObject?[] left = [];
    public GameObject?[] right = [];
    public string prefKey = "";

    public override void OnEnable()
    {
        if (prefKey.Length > 0 && Preferences.store.HasKey(prefKey)) SetHandedness(Preferences.store.GetInt(prefKey));
    }

    /// <summary>1 is right-handed; any other value left-handed.</summary>
    public void SetHandedness(int value)
    {
        currentHandedness = value == 1 ? Handedness.Right : Handedness.Left;
        foreach (var o in left)
            if (o.Alive()) o!.SetActive(currentHandedness == Handedness.Left);
        foreach (var o in right)
            if (o.Alive()) o!.SetActive(currentHandedness == Handedness.Right);
    }
}
