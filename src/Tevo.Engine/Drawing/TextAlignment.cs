namespace Tevo.Engine.Drawing;

/// <summary>Where the anchor point of a text sits on its box.</summary>
public enum TextAlignment
{
    TopLeft, TopCenter, TopRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    BottomLeft, BottomCenter, BottomRight,
}
