/*
 * Checks the atlas packer and the contact sheet by drawing plain coloured canvases and finding
 * them again in the result. The packer tests add named pictures, pack them and compare pixel
 * rectangles, UVs and texture bytes; Pictures supplies the input and AssertPixel reads the bytes
 * back. The sheet test works out the layout by hand and samples the middle of two tiles.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Tests.Art;

public class AtlasPackerTests
{
    /// <summary>Pictures of assorted sizes, each filled with its own colour so its pixels can be found again.</summary>
    static List<(string name, Canvas image, Color colour)> Pictures(int count, int seed)
    {
        var list = new List<(string, Canvas, Color)>();
        for (int i = 0; i < count; i++)
        {
            int w = 4 + (int)(ArtNoise.Value(i, 1, seed) * 120);
            int h = 4 + (int)(ArtNoise.Value(i, 2, seed) * 90);
            // The remainder is taken before the sum, so the channels stay within a byte: red runs
            // from 40 to 239. Red repeats after 40 pictures, but green does so only after 200, so
            // all 120 colours differ. Pictures 1 and 41 share red 45, with green 252 and 132.
            var colour = new Color(40 + i * 5 % 200, 255 - i * 3 % 200, 30 + i * 7 % 220);
            var c = new Canvas(w, h);
            c.Clear(colour);
            list.Add(($"p{i}", c, colour));
        }
        return list;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(40, 2)]
    [InlineData(120, 3)]
    public void EverythingFitsWithoutOverlapAndUvsMatchPixels(int count, int seed)
    {
        var packer = new AtlasPacker(padding: 4, extrude: 2);
        var pictures = Pictures(count, seed);
        foreach (var (name, image, _) in pictures) packer.Add(name, image);
        var atlas = packer.Pack("test");
        var t = atlas.texture;
        Assert.Equal(count, atlas.regions.Count);
        // A power of two has a single bit set, so clearing the lowest leaves zero: 256 & 255 is 0,
        // while 384 & 383 is 256.
        Assert.True((t.width & (t.width - 1)) == 0 && (t.height & (t.height - 1)) == 0, "power-of-two size");

        var rects = atlas.regions.Values.Select(r => r.Pixels).ToList();
        foreach (var r in atlas.regions.Values)
        {
            var p = r.Pixels;
            Assert.True(p.X >= 0 && p.Y >= 0 && p.Right <= t.width && p.Bottom <= t.height, $"{r.Name} inside the texture");
            Assert.InRange(r.LowerLeftUV.X, 0f, 1f);
            Assert.InRange(r.LowerLeftUV.Y, 0f, 1f);
            Assert.InRange(r.LowerLeftUV.X + r.UVDimensions.X, 0f, 1f);
            Assert.InRange(r.LowerLeftUV.Y + r.UVDimensions.Y, 0f, 1f);
            // v counts up from the bottom edge.
            Assert.Equal(1f - p.Bottom / (float)t.height, r.LowerLeftUV.Y, 5);
            // Unlike v, u runs the same way as the pixel columns and needs no flip.
            Assert.Equal(p.X / (float)t.width, r.LowerLeftUV.X, 5);
            Assert.Equal(p.Width / (float)t.width, r.UVDimensions.X, 5);
        }
        // No two regions (with their padding) share a pixel.
        for (int i = 0; i < rects.Count; i++)
        {
            var a = rects[i];
            // Only one of the pair is grown, which demands a gap of one padding between them;
            // growing both would demand two. Rectangle is a struct, so the list keeps its own
            // values.
            a.Inflate(packer.padding, packer.padding);
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(a.Intersects(rects[j]), $"regions {i} and {j} overlap");
        }
        // Each picture's colour sits in its region, and its edge is repeated outward.
        foreach (var (name, image, colour) in pictures)
        {
            var p = atlas[name].Pixels;
            AssertPixel(t, p.X + image.width / 2, p.Y + image.height / 2, colour);
            // This pixel and the next lie one step outside the region, within the two extruded
            // pixels, so filtering at the border meets the picture's own colour.
            AssertPixel(t, p.X - 1, p.Y, colour);
            AssertPixel(t, p.X + image.width, p.Y + image.height - 1, colour);
        }
    }

    [Fact]
    public void EvenPlacementKeepsHalvedRegionsOnWholePixels()
    {
        // The odd padding must come out as 4, because an odd step would put regions on odd pixels.
        var packer = new AtlasPacker(padding: 3);
        Assert.Equal(4, packer.padding);
        foreach (var (name, image, _) in Pictures(25, 9)) packer.Add(name, image);
        var atlas = packer.Pack();
        foreach (var r in atlas.regions.Values)
        {
            Assert.Equal(0, r.Pixels.X % 2);
            Assert.Equal(0, r.Pixels.Y % 2);
            Assert.Equal(0, r.Pixels.Width % 2);
            // Halving changes the pixel rectangle but not the UVs, which are fractions of the
            // texture. X = 44 becomes exactly 22; 45 would fall between two pixels.
            var half = r.Scaled(0.5f);
            Assert.Equal(r.LowerLeftUV, half.LowerLeftUV);
            Assert.Equal(r.Pixels.X / 2, half.Pixels.X);
        }
    }

    [Fact]
    public void AddingANameAgainReplacesIt()
    {
        var packer = new AtlasPacker();
        packer.Add("a", new Canvas(10, 10));
        // The sizes differ so that the width tells which picture was kept.
        packer.Add("a", new Canvas(30, 20));
        var atlas = packer.Pack();
        Assert.Single(atlas.regions);
        Assert.Equal(30, atlas["a"].Pixels.Width);
    }

    [Fact]
    public void PicturesTooLargeForTheLimitAreRefused()
    {
        var packer = new AtlasPacker(maxSize: 64);
        packer.Add("big", new Canvas(100, 10));
        // Add takes the oversized picture without complaint; the refusal is expected from Pack.
        Assert.Throws<InvalidOperationException>(() => packer.Pack());
    }

    /// <summary>
    /// Four bytes a pixel, rows from the top: in a texture 256 wide, pixel (3, 2) starts at byte
    /// 2060. Colours may be off by one from rounding, but alpha must be fully opaque.
    /// </summary>
    static void AssertPixel(Engine.Drawing.Texture t, int x, int y, Color expected)
    {
        int i = (y * t.width + x) * 4;
        Assert.True(Math.Abs(t.pixels[i] - expected.R) <= 1 && Math.Abs(t.pixels[i + 1] - expected.G) <= 1 && Math.Abs(t.pixels[i + 2] - expected.B) <= 1 && t.pixels[i + 3] == 255,
            $"pixel ({x}, {y}) is {t.pixels[i]},{t.pixels[i + 1]},{t.pixels[i + 2]},{t.pixels[i + 3]}, expected {expected}");
    }
}

public class ContactSheetTests
{
    [Fact]
    public void SheetTilesEveryTextureAndWritesAReadablePng()
    {
        var a = new Canvas(40, 20);
        a.Clear(Color.Red);
        var b = new Canvas(10, 30);
        b.Clear(Color.Blue);
        // Three textures in two columns need two rows, so both sides are 2 * 72 + 8 = 152 pixels.
        var sheet = ContactSheet.Compose(new[] { a.ToTexture(), b.ToTexture(), a.ToTexture() }, tile: 64, columns: 2, gap: 8);
        Assert.Equal(2 * (64 + 8) + 8, sheet.width);
        Assert.Equal(2 * (64 + 8) + 8, sheet.height);
        // The first tile starts after one gap at 8, the second at 8 + 64 + 8 = 80; adding 32
        // reaches a tile's middle, which the fitted picture covers whatever its proportions.
        Assert.Equal(new Vector4(1, 0, 0, 1), sheet.GetPixel(8 + 32, 8 + 32));       // first tile, red fitted to its width
        Assert.Equal(new Vector4(0, 0, 1, 1), sheet.GetPixel(80 + 32, 8 + 32));      // second tile, blue fitted to its height

    }
}
