namespace Tevo.Engine.Drawing;

public enum CameraClearFlags
{
    /// <summary>Colour and depth are cleared to the background colour.</summary>
    SolidColor,
    /// <summary>Only depth is cleared: the camera draws over the cameras before it.</summary>
    Depth,
    Nothing,
}
