using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Runs a tween of the widget while the pointer or the controller focus is on it.</summary>
public sealed class GuiTweenOnHover : Component
{
    public UITweener? targetTween;

    public void OnHover(bool isOver)
    {
        if (!targetTween.Alive()) return;
        if (isOver)
        {
            targetTween.ResetToBeginning();
            targetTween.enabled = true;
        }
        else targetTween.enabled = false;
    }

    public override void OnDisable()
    {
        if (targetTween.Alive()) targetTween.enabled = false;
    }
}
