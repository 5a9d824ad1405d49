using Tevo.Engine.Scene;
namespace Tevo.Engine.UI;

/// <summary>A scroll view's bar: the foreground covers <see cref="barSize"/> of the track at the scroll position
/// <see cref="UIProgressBar.value"/> (0 at the left or top, 1 at the right or bottom).</summary>
public sealed class UIScrollBar : UIProgressBar
{
    [SerializeField] float size = 1f;

    public float barSize
    {
        get => size;
        set { value = Math.Clamp(value, 0f, 1f); if (value == size) return; size = value; ForceUpdate(); }
    }

    public override void ForceUpdate()
    {
        if (foregroundWidget == null) return;
        float start = value * (1 - size), end = start + size;
        foregroundWidget.drawRegion = isHorizontal ? new Vector4(start, 0, end, 1) : new Vector4(0, 1 - end, 1, 1 - start);
    }
}
