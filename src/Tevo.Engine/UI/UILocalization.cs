using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Where interface text keys are looked up. The game's text tables install <see cref="resolver"/>; until they do,
/// a key stands for itself. <see cref="NotifyLanguageChanged"/> makes every shown text look its key up again.</summary>
public static class UILocalization
{
    /// <summary>Key to text; none (or a null answer) gives the key itself.</summary>
    public static Func<string, string?>? resolver;

    /// <summary>Raised after every localised text has been refreshed.</summary>
    public static event Action? languageChanged;

    public static string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return key ?? "";
        return resolver?.Invoke(key) ?? key;
    }

    /// <summary>Sends "OnLocalize" to every interface object (under every UI root) and then raises <see cref="languageChanged"/>.</summary>
    public static void NotifyLanguageChanged()
    {
        foreach (var root in UIRoot.list.ToArray())
            if (root.Alive()) root.gameObject.BroadcastMessage("OnLocalize", null, SendMessageOptions.DontRequireReceiver);
        languageChanged?.Invoke();
    }

    internal static void Reset()
    {
        resolver = null;
        languageChanged = null;
    }
}
