/*
 * Paints the poster back to front on one canvas, so each step covers what was drawn before it:
 * sky, sun, two ranges, tree line, slope, scarf, body and head. Positions are fractions of the
 * width and height, while the scenery is drawn at a fixed size and stretched to fit. Register ties
 * the finished picture to its path as a texture.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The picture shared when every goal is complete: the rider leaping against a dawn sky over the ranges.
/// Built from the other generated art.</summary>
public static class PosterArt
{
    public const string GameCompletePath = "AssetPackages/Android/tevocomplete";

    internal static void Register() => TextureRegistry.Register(GameCompletePath, () =>
    {
        var canvas = DrawGameComplete(1024, 512);
        var texture = canvas.ToTexture(TextureRegistry.LastPart(GameCompletePath));
        TextureSettings.Default.Apply(texture);
        return texture;
    });

    public static Canvas DrawGameComplete(int w, int h)
    {
        var c = SkyArt.Gradient(ArtPalette.DawnTop, ArtPalette.DawnMiddle, ArtPalette.DawnBottom, w, h, 0.55f);
        c.DrawCanvasScaled(SkyArt.DrawSun(256), w * 0.62f, h * 0.22f, h * 0.5f, h * 0.5f);
        var fog = ArtPalette.Mix(ArtPalette.DawnBottom, Color.White, 0.2f);
        Layer(c, MountainArt.DrawRange(1024, 256, MountainArt.FarStyle), 0, h * 0.34f, w, h * 0.42f, ArtPalette.Mix(fog, new Color(196, 170, 200), 0.3f));
        // Starts a tenth of the width off the left edge and is 1.2 widths wide, so it overhangs
        // both sides equally.
        Layer(c, MountainArt.DrawRange(1024, 256, MountainArt.MidStyle), -w * 0.1f, h * 0.46f, w * 1.2f, h * 0.36f, ArtPalette.Mix(fog, new Color(150, 140, 190), 0.5f));
        Layer(c, MountainArt.DrawTreeLine(1024, 256), 0, h * 0.62f, w, h * 0.26f, ArtPalette.Mix(fog, new Color(70, 84, 120), 0.75f));

        // The slope falls away to the right; the rider has just left its crest.
        var slope = new List<Vector2>();
        for (int i = 0; i <= 64; i++)
        {
            float x = i * w / 64f;
            // The edge drops from 0.74h at the left to 0.84h at the right (about 379 to 430 for h
            // = 512); the exponent above 1 keeps it nearly level at first.
            slope.Add(new Vector2(x, h * 0.74f + MathF.Pow(x / w, 1.6f) * h * 0.1f));
        }
        slope.Add(new Vector2(w, h));
        slope.Add(new Vector2(0, h));
        c.FillPolygon(slope, Paint.Linear(new Vector2(0, h * 0.74f), new Vector2(0, h),
            ArtPalette.Mix(ArtPalette.Snow, ArtPalette.DawnBottom, 0.18f), ArtPalette.Mix(ArtPalette.SnowDeep, ArtPalette.DuskMiddle, 0.2f)));

        // Rider, happy, in the jump; the scarf streams back in a long bright curve.
        var look = CharacterLook.All[0];
        var sheet = CharacterArt.DrawColourSheet(look);
        float size = h * 0.42f;
        var centre = new Vector2(w * 0.4f, h * 0.42f);
        // Frame 5 is the jumping pose; the scarf, body cell and head position must all use the
        // same frame to line up.
        var neck = CharacterSheet.ScarfPosition(look, 5);
        // Sprite units span -1..1 with y up, hence the half size and the negated y.
        var knot = centre + new Vector2(neck.X, -neck.Y) * (size / 2);
        var scarf = new List<Vector2>();
        for (int i = 0; i < 24; i++) scarf.Add(knot + new Vector2(-i * size * 0.045f, i * size * 0.012f + MathF.Sin(i * 0.55f) * size * 0.03f));
        // Stroked before the body, which then covers the knot end.
        c.Stroke(scarf, size * 0.05f, Paint.Solid(ArtPalette.FlagYellow));
        Cell(c, sheet, CharacterSheet.BodyCellPixels(5), centre, size);
        var head = CharacterSheet.HeadPosition(look, 5);
        float headSize = size / CharacterSheet.BodySpriteSize * CharacterSheet.HeadSpriteSize;
        Cell(c, sheet, CharacterSheet.HeadCellPixels(2), centre + new Vector2(head.X, -head.Y) * (size / 2), headSize);
        return c;
    }

    static void Layer(Canvas c, Canvas layer, float x, float y, float w, float h, Color tint)
    {
        // Tints the passed canvas in place, so give it a freshly drawn one.
        layer.Multiply(tint.ToVector4());
        c.DrawCanvasScaled(layer, x, y, w, h);
    }

    static void Cell(Canvas c, Canvas sheet, Rectangle cell, Vector2 centre, float size)
    {
        var part = new Canvas(cell.Width, cell.Height);
        // The negative offset moves the cell's corner to the origin, and the small canvas crops
        // the rest of the sheet.
        part.DrawCanvas(sheet, -cell.X, -cell.Y, CanvasBlend.Replace);
        c.DrawCanvasScaled(part, centre.X - size / 2, centre.Y - size / 2, size, size);
    }
}
