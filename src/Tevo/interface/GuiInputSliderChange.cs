namespace Tevo.Interface;

/// <summary>A slider whose changes nothing takes yet.</summary>
public sealed class GuiInputSliderChange : Component
{
    public void OnValueChange(float value) { }
}
