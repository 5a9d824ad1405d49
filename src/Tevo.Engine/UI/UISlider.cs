namespace Tevo.Engine.UI;

/// <summary>A progress bar the player sets: pressing or dragging over it takes the value under the pointer; under the controller
/// the left and right (or down and up) keys step it.</summary>
public sealed class UISlider : UIProgressBar
{
    public void OnPress(bool isPressed)
    {
        if (!enabled || UIButtonColor.blocked) return;
        if (isPressed && UICamera.currentTouch is { isController: false }) Set(ValueAt(UICamera.lastWorldPosition), true);
    }

    public void OnDrag(Vector2 delta)
    {
        if (!enabled || UIButtonColor.blocked) return;
        Set(ValueAt(UICamera.lastWorldPosition), true);
    }

    public void OnNavigate(KeyCode key)
    {
        if (!enabled || UIButtonColor.blocked) return;
        float step = numberOfSteps > 1 ? 1f / (numberOfSteps - 1) : 0.125f;
        bool inc = isHorizontal ? key == KeyCode.RightArrow : key == KeyCode.UpArrow;
        bool dec = isHorizontal ? key == KeyCode.LeftArrow : key == KeyCode.DownArrow;
        if (isInverted) (inc, dec) = (dec, inc);
        if (inc) Set(mValue + step, true);
        else if (dec) Set(mValue - step, true);
    }
}
