/*
 * Reacts to controller focus by moving the enclosing scroll view. OnHover takes one of two paths:
 * a widget whose parent is a character card only stores that card, and LateUpdate centres it and
 * clears the request; any other widget is compared with the panel's visible rectangle, and the
 * panel springs by the overshoot. Start fills the references left empty, and without a scroll view
 * OnHover does nothing.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Under the controller keeps the focused widget inside its scroll view: a card's button brings its card to
/// the middle after the frame, any other widget springs the view just far enough to show it.</summary>
public sealed class UICenterOnSelect : Component
{
    public UIPanel? panel;
    public UIWidget? thisWidget;
    public UIScrollView? thisScroll;
    public UIBoxCollider? thisBoxCollider;
    public CharacterSelectModule? recenterCharacterSelectButtonOnLateUpdate;

    public override void Start()
    {
        panel ??= gameObject.GetComponentInParent<UIPanel>(true);
        thisWidget ??= GetComponent<UIWidget>();
        thisScroll ??= gameObject.GetComponentInParent<UIScrollView>(true);
        thisBoxCollider ??= GetComponent<UIBoxCollider>();
    }

    public void OnHover(bool state)
    {
        if (UICamera.currentScheme != UICamera.ControlScheme.Controller || !thisScroll.Alive()) return;
        var parent = transform.parent;
        var card = parent != null ? parent.GetComponent<CharacterSelectModule>() : null;
        if (card != null)
        {
            // Only gaining focus stores a card, and a later one in the same frame replaces it, so
            // LateUpdate centres once.
            if (state) recenterCharacterSelectButtonOnLateUpdate = card;
            return;
        }
        if (!panel.Alive()) return;
        GetBounds(out var wMin, out var wMax);
        var corners = panel!.worldCorners;
        var root = UIRoot.list.Count > 0 ? UIRoot.list[0] : null;
        float rootScale = root != null ? root.transform.lossyScale.X : 1f;
        // The soft clip border is scaled to world units and taken off the rectangle, so a widget
        // in the fading edge counts as outside.
        var soft = panel.clipSoftness * rootScale;
        var pMin = new Vector2(corners[0].X + soft.X, corners[0].Y + soft.Y);
        var pMax = new Vector2(corners[2].X - soft.X, corners[2].Y - soft.Y);
        var c = Vector3.Zero;
        if (thisScroll!.canMoveHorizontally)
        {
            // The overshoot is signed. With a right limit of 2.0 and a widget reaching 2.3, c.X is
            // 0.3 and the panel moves left. A widget past both edges adds both amounts, so they
            // partly cancel.
            if (wMax.X >= pMax.X) c.X += wMax.X - pMax.X;
            if (wMin.X <= pMin.X) c.X += wMin.X - pMin.X;
        }
        if (thisScroll.canMoveVertically)
        {
            if (wMax.Y >= pMax.Y) c.Y += wMax.Y - pMax.Y;
            if (wMin.Y <= pMin.Y) c.Y += wMin.Y - pMin.Y;
        }
        // Overshoots up to 0.05 world units are ignored, so a widget resting at the edge starts no
        // spring.
        if (c.Length() <= 0.05f) return;
        var local = panel.transform.localPosition;
        // Dividing by the root scale turns world units into panel units: 0.3 at a scale of 0.01
        // moves the panel by 30.
        var target = local - c / (rootScale != 0f ? rootScale : 1f);
        SpringPanel.Begin(panel.gameObject, new Vector3(target.X, target.Y, local.Z), 6f);
    }

    void GetBounds(out Vector2 min, out Vector2 max)
    {
        if (thisWidget.Alive())
        {
            var wc = thisWidget!.worldCorners;
            min = new Vector2(MathF.Min(wc[0].X, wc[2].X), MathF.Min(wc[0].Y, wc[2].Y));
            max = new Vector2(MathF.Max(wc[0].X, wc[2].X), MathF.Max(wc[0].Y, wc[2].Y));
            return;
        }
        var centre = transform.TransformPoint(thisBoxCollider?.center ?? Vector3.Zero);
        var half = thisBoxCollider != null ? transform.TransformVector(thisBoxCollider.size * 0.5f) : Vector3.Zero;
        min = new Vector2(centre.X - MathF.Abs(half.X), centre.Y - MathF.Abs(half.Y));
        max = new Vector2(centre.X + MathF.Abs(half.X), centre.Y + MathF.Abs(half.Y));
    }

    public override void LateUpdate()
    {
        if (!recenterCharacterSelectButtonOnLateUpdate.Alive()) return;
        recenterCharacterSelectButtonOnLateUpdate!.CenterInScroller();
        recenterCharacterSelectButtonOnLateUpdate = null;
    }
}
