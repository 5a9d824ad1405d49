namespace Tevo.Presentation;

/// <summary>One point of a camera-facing ribbon, in the renderer's local space.</summary>
public struct CustomLineVertex
{
    public Vector3 position;
    public Color color;
    public float width;

    public CustomLineVertex()
    {
        position = Vector3.Zero;
        color = Color.White;
        width = 1f;
    }
}
