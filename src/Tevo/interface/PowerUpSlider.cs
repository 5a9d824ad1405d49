using Tevo.Engine.UI;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Interface;

/// <summary>The progress bar of one timed power-up, shown while the power-up runs.</summary>
public sealed class PowerUpSlider : Component
{
    public string powerUpName = "";
    public TimedPowerUp? powerUpScript;
    public UIProgressBar? sliderWidget;
    public GameObject? widgetToFade;
    public bool isVisible = true;

    public override void OnEnable()
    {
        var collectables = CollectableManager.Instance;
        powerUpScript = collectables.Alive() ? collectables.GetPowerUp(powerUpName) : null;
        isVisible = false;
        // Through the tween, so a fade still running from before is stopped and a group reaches its widget.
        if (widgetToFade.Alive()) TweenAlpha.Begin(widgetToFade!, 0f, 0f);
    }

    public override void Update()
    {
        if (!powerUpScript.Alive()) return;
        if (powerUpScript!.isActive)
        {
            if (!isVisible) FadeIn(0.5f);
            if (sliderWidget.Alive()) sliderWidget!.value = powerUpScript.timerScale;
        }
        else if (isVisible) FadeOut(0.5f);
    }

    public void FadeIn(float speed)
    {
        isVisible = true;
        if (widgetToFade.Alive()) TweenAlpha.Begin(widgetToFade!, speed, 1f);
    }

    public void FadeOut(float speed)
    {
        isVisible = false;
        if (widgetToFade.Alive()) TweenAlpha.Begin(widgetToFade!, speed, 0f);
    }
}
