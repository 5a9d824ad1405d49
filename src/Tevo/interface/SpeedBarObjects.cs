using Tevo.Engine.UI;

namespace Tevo.Interface;

/// <summary>The widgets of the developer speed and boost meter.</summary>
public sealed class SpeedBarObjects
{
    public GameObject? panel;
    public UIProgressBar? slider;
    public UIProgressBar? trueSlider;
    public UIProgressBar? boostNeedle;
    public UILabel? boostLabel;
    public GameObject? currentSpeedObj;
    public UILabel? currentSpeedLabel;
    public UILabel? speedMin;
    public UILabel? speedMax;
}
