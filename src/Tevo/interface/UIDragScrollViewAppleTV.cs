/*
 * Forwards presses to the scroll view unchanged, but works out drags here. Drag limits the offset
 * to the view's movement axes, updates the momentum, moves the content, and then restricts it to
 * the panel where the drag effect calls for that. Without a live scroll view both calls do
 * nothing.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Hands the press and drag of a TV remote's touch surface to the scroll view on the same object, with the
/// view's own momentum and spring rules.</summary>
public sealed class UIDragScrollViewAppleTV : Component
{
    public enum DragType
    {
        Normal = 0,
        Edge = 1,
    }

    public UIScrollView? scrollView;
    public DragType dragType;
    public float edgeDetectArea = 0.07f;
    public float scrollFactor = 2.8f;
    public float scrollSmoothFactor = 0.1f;
    public bool dragStarted;
    public Vector2 lastTouchPosition;
    public Vector2 smoothedDelta;

    public override void Awake() => scrollView ??= GetComponent<UIScrollView>();

    public void Press(bool pressed)
    {
        if (scrollView.Alive()) scrollView!.Press(pressed);
    }

    public void Drag(Vector3 offset)
    {
        if (!scrollView.Alive()) return;
        var view = scrollView!;
        if (offset != Vector3.Zero)
        {
            // The axes are filtered in the view's local space, so a rotated or scaled view still
            // drags along its own axis; the result goes back to world space for MoveAbsolute.
            var local = view.transform.InverseTransformVector(offset);
            switch (view.movement)
            {
                case UIScrollView.Movement.Horizontal: local.Y = 0f; break;
                case UIScrollView.Movement.Vertical: local.X = 0f; break;
                case UIScrollView.Movement.Custom:
                    local.X *= view.customMovement.X;
                    local.Y *= view.customMovement.Y;
                    local.Z = 0f;
                    break;
            }
            offset = view.transform.TransformVector(local);
        }
        // Momentum builds up over successive drags, each adding the offset times momentumAmount
        // times 0.0025; at an amount of 40 that is a tenth of the offset. A view without a drag
        // effect has it zeroed.
        view.currentMomentum = view.dragEffect != UIScrollView.DragEffect.None
            ? view.currentMomentum + offset * (view.momentumAmount * 0.005f) * 0.5f
            : Vector3.Zero;
        if (view.iOSDragEmulation && view.dragEffect == UIScrollView.DragEffect.MomentumAndSpring)
        {
            view.GetBounds(out var bmin, out var bmax);
            // An offset longer than 1 means the content is already pulled past its bounds, so
            // movement and momentum are halved to give resistance: a drag of 10 moves it 5.
            var c = view.panel.CalculateConstrainOffset(new Vector2(bmin.X, bmin.Y), new Vector2(bmax.X, bmax.Y));
            if (c.Length() > 1f)
            {
                view.MoveAbsolute(offset * 0.5f);
                view.currentMomentum *= 0.5f;
            }
            else view.MoveAbsolute(offset);
        }
        else view.MoveAbsolute(offset);
        // MomentumAndSpring is left out because it lets the content be pulled past the edge during
        // the drag.
        if (view.restrictWithinPanel && view.panel.clipping != UIPanel.Clipping.None && view.dragEffect != UIScrollView.DragEffect.MomentumAndSpring)
            view.RestrictWithinBounds(true, view.canMoveHorizontally, view.canMoveVertically);
    }
}
