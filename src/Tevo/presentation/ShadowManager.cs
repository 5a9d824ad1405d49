using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>The light's current shadow length and sideways direction (the lighting recomputes them) and the shared
/// material of item shadows.</summary>
public sealed class ShadowManager : Singleton<ShadowManager>
{
    public const int ShadowLayer = 21;

    public float shadowLength;
    /// <summary>A signed sideways factor along the slope.</summary>
    public float shadowDirection;
    public Material? shadowMaterial;
    /// <summary>The texture coordinate of every vertex of an item shadow: a dark cell of the shadow texture.</summary>
    public Vector2 UvPosition = new(0.375f, 0.01f);
}
