using Tevo.Engine.Drawing.Backend;

namespace Tevo.Engine.Drawing;

/// <summary>Places a text in the world: its box (measured headless) is shifted by the alignment, flipped for a
/// y-up world, scaled, turned and moved to the anchor.</summary>
public static class TextLayout
{
    /// <summary>Offset of the box's top-left corner from the anchor, in text pixels (y down).</summary>
    public static Vector2 AlignmentOffset(TextAlignment a, Vector2 size)
    {
        int col = (int)a % 3, row = (int)a / 3;
        return new Vector2(-size.X * 0.5f * col, -size.Y * 0.5f * row);
    }

    internal static TextRun Run(in TextItem t, Font font)
    {
        var size = font.MeasureString(t.text, t.size, t.characterSpacing, t.lineSpacing);
        var off = AlignmentOffset(t.alignment, size);
        var world = Matrix.CreateTranslation(off.X, off.Y, 0) * Matrix.CreateScale(t.scale, t.yUp ? -t.scale : t.scale, 1f);
        if (t.rotation != 0f) world *= Matrix.CreateRotationZ(MathHelper.ToRadians(t.yUp ? t.rotation : -t.rotation));
        world *= Matrix.CreateTranslation(t.position);
        return new TextRun
        {
            text = t.text,
            font = font,
            size = t.size,
            color = t.color.ToVector4(),
            world = world,
            characterSpacing = t.characterSpacing,
            lineSpacing = t.lineSpacing,
        };
    }
}
