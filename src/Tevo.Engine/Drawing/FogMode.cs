namespace Tevo.Engine.Drawing;

/// <summary>Fog by distance from the camera. The renderer draws linear fog; the density modes are turned into
/// a linear range (start 0, end 2 / density, or 1.5 / density for the squared one).</summary>
public enum FogMode { Linear, Exponential, ExponentialSquared }
