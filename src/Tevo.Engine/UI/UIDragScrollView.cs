using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Put on an item inside a scroll view (a row, a button): pressing and dragging the item drags the view.</summary>
public sealed class UIDragScrollView : Component
{
    public UIScrollView? scrollView;
    bool pressedNow;

    public override void Start()
    {
        if (scrollView == null) scrollView = gameObject.GetComponentInParent<UIScrollView>(true);
    }

    public override void OnDisable()
    {
        if (pressedNow && scrollView.Alive()) { scrollView.Press(false); pressedNow = false; }
    }

    public void OnPress(bool isPressed)
    {
        if (!scrollView.Alive() || !enabled) return;
        pressedNow = isPressed;
        scrollView.Press(isPressed);
    }

    public void OnDrag(Vector2 delta)
    {
        if (scrollView.Alive() && enabled) scrollView.Drag();
    }

    public void OnScroll(float delta)
    {
        if (scrollView.Alive() && enabled) scrollView.Scroll(delta);
    }
}
