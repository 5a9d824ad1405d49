/*
 * Holds plain values; GraphicsManager stores the shadow and flare switches here before applying
 * them.
 */
namespace Tevo.Core;

/// <summary>The player's graphics switches.</summary>
public sealed class GraphicsSettings
{
    public bool enableShadows = true;
    public bool enableLightFlares = true;
    public int framerate = 60;
    public int antiAliasing;
}
