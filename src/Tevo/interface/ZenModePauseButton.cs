using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>In a Zen ride the pause button all but fades out after a while of riding and comes back when the rider
/// sits. The riding time resets only outside a run, so after the first fade-out it fades again as soon as the rider
/// moves.</summary>
public sealed class ZenModePauseButton : Component
{
    public float fadeWait = 10f;
    public float fadeTime = 5f;
    public float crashedFadeTime = 1f;
    public float fadeTimer;
    public bool wantsVisible = true;
    public UISprite? uiSprite;

    public override void Start() => uiSprite ??= GetComponent<UISprite>();

    public override void Update()
    {
        bool inRun = GameStateManager.currentGameState == GameState.Gameplay;
        if (!inRun && fadeTimer != 0f)
        {
            fadeTimer = 0f;
            wantsVisible = true;
            if (uiSprite.Alive())
            {
                if (uiSprite!.GetComponent<TweenAlpha>() is { } running) running.enabled = false;
                uiSprite.alpha = 1f;
            }
        }
        var states = GameStateManager.Instance;
        if (!inRun || !states.Alive() || !states.zenModeActive) return;
        var player = Player.Instance;
        bool sitting = !player.Alive() || player.currentPlayerState == Player.PlayerState.sitting;
        if (!sitting)
        {
            fadeTimer += Time.deltaTime;
            if (fadeTimer > fadeWait && wantsVisible)
            {
                wantsVisible = false;
                Fade(1f / 255f, fadeTime, UITweener.Method.EaseIn);
            }
        }
        else if (!wantsVisible)
        {
            wantsVisible = true;
            Fade(1f, crashedFadeTime, UITweener.Method.EaseOut);
        }
    }

    void Fade(float alpha, float time, UITweener.Method ease)
    {
        if (!uiSprite.Alive()) return;
        var tween = TweenAlpha.Begin(uiSprite!.gameObject, time, alpha);
        tween.ignoreTimeScale = false;
        tween.method = ease;
    }
}
