using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>Sizes a widget to a label's printed size plus padding, so a backing fits the text in every language.</summary>
public sealed class GuiMatchLabel : Component
{
    public UIWidget? thisWidget;
    public UILabel? labelToMatch;
    public Vector2 padding;
    public bool started;

    public override void Start()
    {
        started = true;
        Match();
    }

    public override void OnEnable()
    {
        if (started) Match();
    }

    public void Match()
    {
        thisWidget ??= GetComponent<UIWidget>();
        if (!thisWidget.Alive() || !labelToMatch.Alive()) return;
        var size = labelToMatch!.printedSize;
        thisWidget!.SetDimensions((int)(size.X + 2f * padding.X), (int)(size.Y + 2f * padding.Y));
    }
}
