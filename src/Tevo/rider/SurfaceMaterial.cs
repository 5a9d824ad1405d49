namespace Tevo.Rider;

/// <summary>What the board rides on.</summary>
public enum SurfaceMaterial
{
    None = 0,
    Snow = 1,
    Ice = 2,
    Metal = 3,
    Slate = 4,
}
