using System.Collections;
using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>A language button: the picture fades to black, the language changes behind it and the picture comes back.</summary>
public sealed class ChangeLanguage : Component
{
    public UIBoxCollider? buttonCollider;
    public UILabel? label;
    public GameObject? outline;
    /// <summary>Index into the localisation manager's languages.</summary>
    public int languageToSet;
    /// <summary>Follow the device's language instead.</summary>
    public bool detect;

    public void OnClick() => StartCoroutine(ChangeLanguageWithFade(0.3f));

    IEnumerator ChangeLanguageWithFade(float speed) => WithFade(speed, languageToSet, detect);

    /// <summary>Fades to black over <paramref name="speed"/> s, selects the language (or the device's) and fades back
    /// over 1.5 times as long after 0.3 s; all on unscaled time.</summary>
    public static IEnumerator WithFade(float speed, int languageToSet, bool detect)
    {
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.FadeToBlack(true, speed, 0f);
        double end = Time.unscaledTimeAsDouble + speed;
        while (Time.unscaledTimeAsDouble < end) yield return null;
        yield return new WaitForEndOfFrame();
        var manager = LocalisationManager.Instance;
        if (manager.Alive())
        {
            if (detect) manager.ResetLanguage();
            else manager.SetLanguage(languageToSet, true);
        }
        if (gui.Alive()) gui.FadeToBlack(false, speed * 1.5f, 0.3f);
    }
}
