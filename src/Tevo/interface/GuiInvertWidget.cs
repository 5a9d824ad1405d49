/*
 * Registers its widget with the interface manager on waking and colours it on each enabling;
 * UpdateColor blends the two colours for the fade value it is given.
 */
using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>A widget the interface fades between a day colour (lights off) and a night colour (lights on).</summary>
public sealed class GuiInvertWidget : Component
{
    public enum Type
    {
        Bold = 0,
        Light = 1,
        Lighter = 2,
    }

    public Color dayColor = new(0, 0, 0, 204);
    public Color nightColor = new(255, 255, 255, 153);
    public bool usePreset = true;
    public Type preset;
    public UIWidget? thisWidget;

    public override void Awake()
    {
        thisWidget = GetComponent<UIWidget>();
        var gui = GUIManager.Instance;
        if (gui.Alive()) gui.RegisterInvertWidget(this);
    }

    public override void OnEnable()
    {
        UpdateColor(GUIManager.LightsOn() ? 0f : 1f);
    }

    public void UpdateColor(float value)
    {
        // The scale runs from night to day: 0 gives nightColor and 1 dayColor, so OnEnable passes
        // 0 for lights on.
        if (thisWidget.Alive()) thisWidget.color = Color.Lerp(nightColor, dayColor, Math.Clamp(value, 0f, 1f));
    }
}
