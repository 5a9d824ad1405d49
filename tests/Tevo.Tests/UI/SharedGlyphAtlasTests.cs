using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>Two faces packing into one atlas: their glyphs must never land on each other, and when one face makes the
/// atlas start again, the other must not keep drawing from places that were wiped.</summary>
public class SharedGlyphAtlasTests
{
    static (UIFont regular, UIFont bold) Pair()
    {
        var regular = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Regular.ttf") ?? "missing.ttf");
        var bold = UIFont.LoadBeside(regular, UIFont.FindDataFile("fonts/NotoSans-Bold.ttf") ?? "missing.ttf");
        return (regular, bold);
    }

    static UIGlyph Glyph(UIFont f, char c, int size)
    {
        Assert.True(f.GetGlyph(c, size, out var g), $"no glyph for '{c}'");
        return g;
    }

    /// <summary>Whether the glyph's place in the atlas holds any ink.</summary>
    static bool Inked(UIFont f, in UIGlyph g)
    {
        var t = f.texture;
        var px = t.pixels;
        int x0 = (int)(g.u0 * t.width), x1 = (int)(g.u1 * t.width), y0 = (int)(g.v0 * t.height), y1 = (int)(g.v1 * t.height);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (px[(y * t.width + x) * 4 + 3] > 128) return true;
        return false;
    }

    /// <summary>The coverage at the glyph's place, row by row.</summary>
    static byte[] Ink(UIFont f, in UIGlyph g)
    {
        var t = f.texture;
        int x0 = (int)MathF.Round(g.u0 * t.width), x1 = (int)MathF.Round(g.u1 * t.width), y0 = (int)MathF.Round(g.v0 * t.height), y1 = (int)MathF.Round(g.v1 * t.height);
        var ink = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                ink.Add(t.pixels[(y * t.width + x) * 4 + 3]);
        return ink.ToArray();
    }

    static bool Apart(in UIGlyph a, in UIGlyph b) => a.u1 <= b.u0 || b.u1 <= a.u0 || a.v1 <= b.v0 || b.v1 <= a.v0;

    [Fact]
    public void Both_faces_draw_from_one_picture_without_sharing_a_place()
    {
        var (regular, bold) = Pair();
        Assert.Same(regular.texture, bold.texture);
        var glyphs = new List<UIGlyph>();
        foreach (var (font, size) in new[] { (regular, 24), (bold, 24), (regular, 40), (bold, 18) })
            foreach (char c in "Agx0%")
                glyphs.Add(Glyph(font, c, size));
        for (int i = 0; i < glyphs.Count; i++)
        {
            Assert.True(Inked(regular, glyphs[i]), $"glyph {i} has no ink at its place");
            for (int j = i + 1; j < glyphs.Count; j++) Assert.True(Apart(glyphs[i], glyphs[j]), $"glyphs {i} and {j} share a place");
        }
        // The same face, character and size keeps its place.
        Assert.Equal(glyphs[0].u0, Glyph(regular, 'A', 24).u0);
    }

    [Fact]
    public void When_one_face_outgrows_the_atlas_the_other_finds_its_glyphs_again()
    {
        var (regular, bold) = Pair();
        var before = Glyph(bold, 'W', 30);
        int version = bold.atlasVersion;
        int width = regular.texture.width;
        // Large sizes fill the first atlas quickly.
        for (int size = 60; regular.texture.width == width && size < 400; size += 4)
            foreach (char c in "ABCDEFGHIJKLMNOPQRSTUVWXYZ") regular.GetGlyph(c, size, out _);
        Assert.True(regular.texture.width > width, "the atlas never grew");
        Assert.NotEqual(version, bold.atlasVersion);
        var after = Glyph(bold, 'W', 30);
        // Its place holds the very glyph a face of its own would draw, not what the grown atlas put there since.
        var alone = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Bold.ttf") ?? "missing.ttf");
        var own = Glyph(alone, 'W', 30);
        Assert.Equal(Ink(alone, own), Ink(bold, after));
        Assert.Equal(before.advance, after.advance);
    }
}
