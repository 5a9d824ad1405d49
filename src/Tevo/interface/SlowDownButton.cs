using System.Collections;
using Tevo.Core;
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Developer aid: holding it glides the world into slow motion and fades the pause panel out of the way;
/// letting go glides back to full speed.</summary>
public sealed class SlowDownButton : Component
{
    public float slowmoSpeed = 0.05f;
    public float lerpSpeed = 3f;
    public GameObject? pausePanel;
    public TimeManager.TimeRequest? timeRequest;

    bool asked;
    Coroutine? showPanel;

    public void OnPress(bool isDown)
    {
        if (!asked)
        {
            asked = true;
            var time = TimeManager.Instance;
            timeRequest = time.Alive() ? time!.MakeRequest(gameObject) : null;
        }
        if (isDown)
        {
            if (showPanel != null) StopCoroutine(showPanel);
            showPanel = null;
            FadeOutUI();
            timeRequest?.Lerp(1f, slowmoSpeed, lerpSpeed);
        }
        else
        {
            timeRequest?.Lerp(slowmoSpeed, 1f, lerpSpeed);
            if (showPanel != null) StopCoroutine(showPanel);
            showPanel = StartCoroutine(ShowPanelSoon());
        }
    }

    /// <summary>Fades the pause panel all but out, on the interface clock so slow motion does not hold it.</summary>
    public void FadeOutUI() => FadePanel(0.01f, 0.5f);

    // After a moment of game time, brings the pause panel back.
    IEnumerator ShowPanelSoon()
    {
        yield return new WaitForSeconds(0.2f);
        FadePanel(1f, 1f);
        showPanel = null;
    }

    void FadePanel(float alpha, float duration)
    {
        if (pausePanel.Alive()) TweenAlpha.Begin(pausePanel!, duration, alpha);
    }
}
