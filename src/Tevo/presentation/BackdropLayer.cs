using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>One band of the distant scenery: a repeating picture at a depth, held at a height relative to the
/// camera (which follows the rider down) and anchored to the world along x, so depth alone gives it its parallax.</summary>
public sealed class BackdropLayer
{
    public string name = "Layer";
    public string texture = "MountainsFar";
    /// <summary>Depth (z) of the band.</summary>
    public float z = 500f;
    /// <summary>World width of one repeat of the picture.</summary>
    public float tileWidth = 600f;
    /// <summary>World height of the band.</summary>
    public float height = 150f;
    /// <summary>Height of the band's foot relative to the camera.</summary>
    public float yOffset = -40f;
    /// <summary>How far below its foot the band is filled with the haze colour of its foot.</summary>
    public float skirt = 200f;
    public Color tint = Color.White;

    internal Transform? transform;
    internal Mesh? mesh;
    internal readonly Vector2[] uv = new Vector2[4];
    internal float texelInset;
}
