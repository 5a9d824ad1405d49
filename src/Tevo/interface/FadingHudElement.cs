using Tevo.Engine.UI;
using Tevo.Goals;

namespace Tevo.Interface;

/// <summary>Shows a group of widgets for a while whenever one statistic changes. The fades run on game time, so they
/// stand still while the game is paused.</summary>
public sealed class FadingHudElement : Component
{
    public StatValue statValue = new();
    public GameObject[] objectsToFade = [];
    public float fadeInSpeed = 0.1f;
    public float fadeOutSpeed = 1f;
    public float fadeOutDelay = 1f;
    public float maxAlpha = 1f;
    public float updateInterval;
    public bool isVisible;
    public float visibleTimer;
    public float updateTimer;

    public override void OnEnable()
    {
        FadeOut(0f);
        statValue.PreCache();
    }

    public override void Update()
    {
        updateTimer -= Time.deltaTime;
        if (updateTimer <= 0f)
        {
            updateTimer = updateInterval;
            if (statValue.hasChanged) FadeIn(fadeInSpeed);
        }
        if (visibleTimer > 0f) visibleTimer -= Time.deltaTime;
        else if (isVisible) FadeOut(fadeOutSpeed);
    }

    public void FadeIn() => FadeIn(fadeInSpeed);
    public void FadeIn(float speed) => FadeTo(speed, maxAlpha);
    public void FadeTo(float alpha) => FadeTo(fadeInSpeed, alpha);

    public void FadeTo(float speed, float alpha)
    {
        isVisible = true;
        foreach (var o in objectsToFade) TweenAlphaTimescale(o, speed, alpha);
        visibleTimer = fadeOutDelay;
    }

    public void FadeOut() => FadeOut(fadeOutSpeed);

    public void FadeOut(float speed)
    {
        isVisible = false;
        foreach (var o in objectsToFade) TweenAlphaTimescale(o, speed, 0f);
    }

    /// <summary>An alpha tween of one object on game time; a zero duration sets the alpha at once. The tween drives the
    /// object's panel or widget, else the first one below it, so a zero fade reaches the same widget as a timed one.</summary>
    public void TweenAlphaTimescale(GameObject? target, float speed, float alpha)
    {
        if (!target.Alive()) return;
        var tween = TweenAlpha.Begin(target!, Math.Max(speed, 0f), alpha);
        tween.ignoreTimeScale = false;
    }
}
