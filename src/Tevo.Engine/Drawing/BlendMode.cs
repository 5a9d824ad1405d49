namespace Tevo.Engine.Drawing;

/// <summary>How a material's colour meets what is already drawn. Colours and textures are straight alpha.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is there; drawn in the opaque pass.</summary>
    Opaque,
    /// <summary>Straight alpha: source x alpha + destination x (1 - alpha).</summary>
    Alpha,
    /// <summary>Adds the colour weighted by its alpha.</summary>
    Additive,
    /// <summary>Darkens: destination x colour, fading to no change as alpha falls.</summary>
    Multiply,
}
