namespace Tevo.Engine.Drawing;

/// <summary>How a ribbon's u runs: once over the whole length, or once per world unit (times the UV scale).</summary>
public enum LineTextureMode { Stretch, Tile }
