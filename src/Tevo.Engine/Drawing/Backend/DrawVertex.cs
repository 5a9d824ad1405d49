namespace Tevo.Engine.Drawing.Backend;

/// <summary>One vertex of the frame's shared dynamic geometry (sprites, particles, lines, trails), in world space
/// and straight alpha.</summary>
public struct DrawVertex
{
    public Vector3 position;
    public Vector4 color;
    public Vector2 uv;
    public Vector2 uv2;
    public Vector3 normal;

    public DrawVertex(Vector3 position, Vector4 color, Vector2 uv)
    {
        this.position = position;
        this.color = color;
        this.uv = uv;
        uv2 = default;
        normal = new Vector3(0, 0, -1);
    }
}
