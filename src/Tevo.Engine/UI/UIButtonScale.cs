/*
 * Grows or shrinks a target as the pointer hovers and presses. OnHover and OnPress choose a
 * factor, Go stores the start and end scales, and Update eases between them on the interface
 * clock. Go does nothing until Start has recorded the base scale.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>The press-scale effect: the target grows a little under the pointer and sinks back a little when pressed.</summary>
public sealed class UIButtonScale : Component
{
    public Transform? tweenTarget;
    public Vector3 hover = new(1.05f, 1.05f, 1f);
    public Vector3 pressed = new(0.95f, 0.95f, 1f);
    public float duration = 0.15f;

    Vector3 baseScale = Vector3.One;
    Vector3 from, to;
    float t = 1f;
    bool begun;

    public override void Start()
    {
        tweenTarget ??= transform;
        baseScale = tweenTarget.localScale;
        begun = true;
    }

    public override void OnDisable()
    {
        // Before Start, baseScale is only its default, so begun keeps it from overwriting the
        // target's real scale. Setting t to 1 ends a running ease.
        if (begun && tweenTarget.Alive()) { tweenTarget.localScale = baseScale; t = 1f; }
    }

    void Go(Vector3 factor)
    {
        if (!begun || !tweenTarget.Alive()) return;
        from = tweenTarget.localScale;
        // Factors multiply the recorded base, not the current scale, so repeated hovers do not add
        // up: base 2 with 1.05 always gives 2.1.
        to = new Vector3(baseScale.X * factor.X, baseScale.Y * factor.Y, baseScale.Z * factor.Z);
        t = 0f;
    }

    public void OnHover(bool isOver)
    {
        if (enabled && !UIButtonColor.blocked) Go(isOver ? hover : Vector3.One);
    }

    public void OnPress(bool isPressed)
    {
        if (!enabled || UIButtonColor.blocked) return;
        Go(isPressed ? pressed : UICamera.hoveredObject == gameObject ? hover : Vector3.One);
    }

    public override void Update()
    {
        if (t >= 1f || !tweenTarget.Alive()) return;
        t = duration > 0 ? Math.Clamp(t + UIClock.deltaTime / duration, 0f, 1f) : 1f;
        // Quadratic ease-out, fast first and slow at the end: t 0.5 gives 0.75.
        float e = 1f - (1f - t) * (1f - t);
        tweenTarget.localScale = Vector3.Lerp(from, to, e);
    }
}
