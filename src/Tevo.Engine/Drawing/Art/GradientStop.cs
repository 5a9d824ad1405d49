namespace Tevo.Engine.Drawing.Art;

/// <summary>One colour of a gradient at a position from 0 (start) to 1 (end).</summary>
public readonly record struct GradientStop(float Position, Color Color);
