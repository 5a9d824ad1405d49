/*
 * Fades a widget's colour between two endpoints: OnUpdate lerps by the factor it is given and
 * writes the result through value, which finds the widget on demand.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Tweens the colour of the widget on its object.</summary>
public sealed class TweenColor : UITweener
{
    public Color from = Color.White;
    public Color to = Color.White;
    UIWidget? widget;

    /// <summary>
    /// The lookup is cached and repeated once the cached widget is no longer alive; with none
    /// found, value reads white and writes nothing.
    /// </summary>
    UIWidget? target => widget.Alive() ? widget : widget = gameObject.GetComponent<UIWidget>();

    public Color value
    {
        get => target?.color ?? Color.White;
        set { if (target != null) target.color = value; }
    }

    protected override void OnUpdate(float f, bool isFinished) => value = Color.Lerp(from, to, f);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
