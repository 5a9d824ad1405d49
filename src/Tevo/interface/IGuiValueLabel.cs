namespace Tevo.Interface;

/// <summary>A label that shows a statistic counting up: an animation sets how far (0 to 1) and asks it to redraw.</summary>
public interface IGuiValueLabel
{
    float scale { get; set; }
    bool isActiveInHierarchy { get; }
    void UpdateLabels();
}
