namespace Tevo.Presentation;

/// <summary>The plane of a sprite component's quad.</summary>
public enum SpriteInstancePlane
{
    xy = 0,
    xz = 1,
    yz = 2,
}
