using Tevo.Engine.Tweening;

namespace Tevo.Presentation;

/// <summary>Animates a sprite component's alpha, uniform scale and position from three curves at a value 0..1 that a
/// caller drives.</summary>
public class SpriteTween : Component
{
    /// <summary>Seconds of the self-played tween.</summary>
    public float time = 1f;
    public AnimationCurve alpha = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve scale = AnimationCurve.Constant(0f, 1f, 1f);
    public AnimationCurve position = AnimationCurve.Constant(0f, 1f, 0f);
    /// <summary>Full displacement at a position-curve value of 1.</summary>
    public Vector3 positionOffset;
    public Transform? thisTrans;
    public SpriteInstance? thisSprite;
    public Vector3 startPosition;

    public override void Awake()
    {
        thisTrans = transform;
        startPosition = thisTrans.localPosition;
        thisSprite = GetComponent<SpriteInstance>();
    }

    public void AnimationUpdate(float value)
    {
        if (!thisSprite.Alive() || !thisTrans.Alive()) return;
        thisSprite!.SetAlpha(alpha.Evaluate(value));
        thisTrans!.localScale = Vector3.One * scale.Evaluate(value);
        thisTrans.localPosition = startPosition + positionOffset * position.Evaluate(value);
    }
}
