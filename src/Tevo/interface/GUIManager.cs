using System.Collections;

namespace Tevo.Interface;

/// <summary>The interface manager: shows and hides screens after their delays in unscaled time and keeps the list
/// of running transitions that turns interface input off.</summary>
public sealed class GUIManager : Singleton<GUIManager>
{
    public const float DefaultTransitionSpeed = 0.5f;

    /// <summary>Duration of transitions that use the default.</summary>
    public float defaultTransitionSpeed = DefaultTransitionSpeed;
    /// <summary>Objects whose transition runs now.</summary>
    public List<GameObject> currentTransitions = new();
    /// <summary>The full-screen black screen that covers the picture at start-up and during a reload.</summary>
    public GuiScreen? fadeToBlack;

    static readonly Predicate<GameObject> gone = static o => !o.Alive();

    /// <summary>A transition is running. An object destroyed mid-transition no longer counts.</summary>
    public bool transitionsInProgress
    {
        get
        {
            if (currentTransitions.Count > 0) currentTransitions.RemoveAll(gone);
            return currentTransitions.Count > 0;
        }
    }

    /// <summary>Shows or hides the screen after <paramref name="delay"/> unscaled seconds; duration 0 switches at once,
    /// -1 uses the screen's own duration.</summary>
    public void ShowScreen(GuiScreen guiScreen, bool show, float duration, float delay) =>
        StartCoroutine(ShowScreenWithDelay(guiScreen, show, duration, delay));

    /// <summary>Covers (show) or uncovers the picture with black; its object is on before the delay starts.</summary>
    public void FadeToBlack(bool show, float duration = -1f, float delay = 0f)
    {
        if (!fadeToBlack.Alive()) return;
        fadeToBlack.gameObject.SetActive(true);
        ShowScreen(fadeToBlack, show, duration, delay);
    }

    public IEnumerator ShowScreenWithDelay(GuiScreen guiScreen, bool show, float duration, float delay)
    {
        if (delay > 0f)
        {
            double end = Time.unscaledTimeAsDouble + delay;
            while (Time.unscaledTimeAsDouble < end) yield return null;
        }
        if (!guiScreen.Alive()) yield break;
        if (show) guiScreen.screenTransition.Show(duration);
        else guiScreen.screenTransition.Hide(duration);
    }
}
