namespace Tevo.Presentation;

/// <summary>The plane in which a batcher first lays out a new quad.</summary>
public enum SpritePlane
{
    XY = 0,
    XZ = 1,
    YZ = 2,
}
