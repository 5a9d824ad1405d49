namespace Tevo.Engine.Drawing;

/// <summary>One text to draw this frame (<see cref="Graphics.DrawText"/>).</summary>
public struct TextItem
{
    public string text;
    /// <summary>None means <see cref="Font.defaultFont"/>.</summary>
    public Font? font;
    /// <summary>Size in text pixels.</summary>
    public float size;
    public Color color;
    /// <summary>The anchor point, placed as <see cref="alignment"/> says.</summary>
    public Vector3 position;
    public TextAlignment alignment;
    /// <summary>World units per text pixel: 1 for the pixel interface camera.</summary>
    public float scale;
    /// <summary>True in a y-up world; false under a pixel interface camera, whose y grows downwards.</summary>
    public bool yUp;
    /// <summary>Degrees about the view axis.</summary>
    public float rotation;
    public int layer;
    public int sortingOrder;
    /// <summary>None means the shared text material (straight alpha, no fog).</summary>
    public Material? material;
    public float characterSpacing;
    public float lineSpacing;

    public TextItem()
    {
        text = "";
        size = 24f;
        color = Color.White;
        scale = 1f;
        alignment = TextAlignment.TopLeft;
    }

    public TextItem(string text, Vector3 position, float size, Color color, TextAlignment alignment = TextAlignment.TopLeft) : this()
    {
        this.text = text;
        this.position = position;
        this.size = size;
        this.color = color;
        this.alignment = alignment;
    }
}
