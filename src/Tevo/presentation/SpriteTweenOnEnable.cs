using Tevo.Engine.Tweening;

namespace Tevo.Presentation;

/// <summary>Plays its sprite tween by itself over <see cref="SpriteTween.time"/> game seconds whenever its object is enabled.</summary>
public sealed class SpriteTweenOnEnable : SpriteTween
{
    Action<float>? step;

    public override void OnEnable()
    {
        Tween.Cancel(gameObject);
        step ??= AnimationUpdate;
        Tween.Value(gameObject, 0f, 1f, time).SetEase(EaseType.Linear).SetClock(TweenClock.Game).OnUpdate(step);
    }
}
