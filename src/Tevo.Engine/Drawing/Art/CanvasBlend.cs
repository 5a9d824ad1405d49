namespace Tevo.Engine.Drawing.Art;

/// <summary>How a shape's colour meets what is already on a canvas.</summary>
public enum CanvasBlend
{
    /// <summary>Source over destination.</summary>
    Over,
    /// <summary>Source over destination inside the destination's alpha only (shading a shape already drawn).</summary>
    Atop,
    /// <summary>Colours and alpha summed (light, glows).</summary>
    Add,
    /// <summary>Destination alpha removed by the source's alpha (cut-outs).</summary>
    Erase,
    /// <summary>Destination replaced by the source in proportion to coverage.</summary>
    Replace,
}
