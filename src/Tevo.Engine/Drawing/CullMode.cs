namespace Tevo.Engine.Drawing;

/// <summary>Which faces are skipped. Front faces are the ones wound clockwise as seen on screen.</summary>
public enum CullMode { Off, Back, Front }
