using Tevo.Core;
using Tevo.Engine.Tweening;
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>In a Zen ride the pause button all but fades out after a while of riding and comes back when the rider
/// sits. The riding time resets only outside a run, so after the first fade-out it fades again as soon as the rider
/// moves. The fades run on game time.</summary>
public sealed class ZenModePauseButton : Component
{
    public float fadeWait = 10f;
    public float fadeTime = 5f;
    public float crashedFadeTime = 1f;
    public float fadeTimer;
    public bool wantsVisible = true;
    public UISprite? uiSprite;
    /// <summary>The running alpha tween; 0 for none.</summary>
    public int tweenID;

    Action<float>? setAlpha;

    public override void Start() => uiSprite ??= GetComponent<UISprite>();

    public override void Update()
    {
        bool inRun = GameStateManager.currentGameState == GameState.Gameplay;
        if (!inRun && fadeTimer != 0f)
        {
            fadeTimer = 0f;
            if (uiSprite.Alive()) uiSprite!.alpha = 1f;
            wantsVisible = true;
            CancelFade();
        }
        var states = GameStateManager.Instance;
        if (!inRun || !states.Alive() || !states!.zenModeActive) return;
        var player = Player.Instance;
        bool sitting = !player.Alive() || player!.currentPlayerState == Player.PlayerState.sitting;
        if (!sitting)
        {
            fadeTimer += Time.deltaTime;
            if (fadeTimer > fadeWait && wantsVisible)
            {
                wantsVisible = false;
                Fade(1f / 255f, fadeTime, EaseType.QuadIn);
            }
        }
        else if (!wantsVisible)
        {
            wantsVisible = true;
            Fade(1f, crashedFadeTime, EaseType.QuadOut);
        }
    }

    void CancelFade()
    {
        if (tweenID != 0) Tween.Cancel(tweenID);
        tweenID = 0;
    }

    void Fade(float alpha, float time, EaseType ease)
    {
        if (!uiSprite.Alive()) return;
        CancelFade();
        setAlpha ??= SetAlpha;
        tweenID = Tween.Value(this, uiSprite!.alpha, alpha, time).SetEase(ease).OnUpdate(setAlpha).id;
    }

    void SetAlpha(float a)
    {
        if (uiSprite.Alive()) uiSprite!.alpha = a;
    }
}
