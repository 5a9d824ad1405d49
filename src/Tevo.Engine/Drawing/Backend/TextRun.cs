namespace Tevo.Engine.Drawing.Backend;

/// <summary>A piece of text to draw: laid out by the font in its own pixels (x right, y down from the top-left of
/// the text box) and placed in the world by <see cref="world"/>.</summary>
public struct TextRun
{
    public string text;
    public Font font;
    public float size;
    public Vector4 color;
    public Matrix world;
    public float characterSpacing;
    public float lineSpacing;
}
