namespace Tevo.Engine.UI;

/// <summary>A vertex of interface geometry: position, texture coordinate (0,0 top left) and straight-alpha colour.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector2 uv;
    public Color color;

    public UIVertex(Vector3 position, Vector2 uv, Color color)
    {
        this.position = position;
        this.uv = uv;
        this.color = color;
    }
}
