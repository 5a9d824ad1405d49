namespace Tevo.Engine.Drawing;

/// <summary>Text placed by its object's transform (the anchor at the object, aligned as set); y up in the world,
/// so use <see cref="Graphics.DrawText"/> with <c>yUp</c> false under a pixel interface camera instead.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    public Font? font;
    public float fontSize = 32f;
    public Color color = Color.White;
    public TextAlignment alignment = TextAlignment.MiddleCenter;
    /// <summary>World units per text pixel.</summary>
    public float pixelScale = 0.02f;
    public float characterSpacing;
    public float lineSpacing;

    /// <summary>The size of the text in world units.</summary>
    public Vector2 worldSize
    {
        get
        {
            var f = font ?? Font.defaultFont;
            return f == null ? Vector2.Zero : f.MeasureString(text, fontSize, characterSpacing, lineSpacing) * pixelScale;
        }
    }

    protected override Bounds WorldBounds()
    {
        var s = worldSize;
        return new Bounds(transform.position, new Vector3(s.X * 2, s.Y * 2, 0.01f));
    }

    internal override void Submit(FrameBuilder builder)
    {
        if (string.IsNullOrEmpty(text)) return;
        var f = font ?? Font.defaultFont;
        if (f == null) return;
        if (!builder.InView(WorldBounds())) return;
        var item = new TextItem(text, Vector3.Zero, fontSize, color, alignment)
        {
            font = f,
            scale = pixelScale,
            yUp = true,
            characterSpacing = characterSpacing,
            lineSpacing = lineSpacing,
        };
        var run = TextLayout.Run(item, f);
        run.world *= transform.localToWorldMatrix;
        builder.AddText(this, sharedMaterial ?? Graphics.textMaterial, run, transform.position, sortingOrder);
    }
}
