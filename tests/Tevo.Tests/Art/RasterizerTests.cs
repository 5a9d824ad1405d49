/*
 * Pins down the software canvas by drawing shapes whose result can be worked out by hand. Many
 * tests compare SumAlpha, the covered area in pixels when the paint is opaque, with a geometric
 * area, and then probe single pixels that would expose a wrong edge, hole or blend. Pixel (x, y)
 * spans x to x+1 and y to y+1, so its centre lies at +0.5, which explains the expected values
 * throughout. The last tests cover conversion to byte textures and downsampling. The tests share
 * just the White paint and the AssertColour helper, and make their own canvases.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Tests.Art;

public class RasterizerTests
{
    static readonly Paint White = Paint.Solid(Color.White);

    [Theory]
    [InlineData(10f, 10f, 20f, 400.0)]
    [InlineData(10.5f, 10.5f, 20f, 400.0)]
    [InlineData(3.25f, 7.75f, 9.5f, 90.25)]
    public void FilledSquareCoversItsArea(float x, float y, float size, double area)
    {
        var c = new Canvas(64, 64);
        // The area must not depend on where the square falls on the pixel grid: at 3.25, 7.75 a
        // side of 9.5 still has to sum to 9.5 x 9.5 = 90.25.
        c.FillRect(x, y, size, size, White);
        Assert.Equal(area, c.SumAlpha(), 3);
    }

    [Fact]
    public void SquareEdgesAreAntiAliasedByCoveredArea()
    {
        var c = new Canvas(40, 40);
        // The square spans 10.5 to 30.5, so pixels 10 and 30 are half covered on each axis and the
        // corner pixel gets 0.5 x 0.5 = 0.25.
        c.FillRect(10.5f, 10.5f, 20f, 20f, White);
        Assert.Equal(1f, c.GetPixel(20, 20).W, 4);     // inside
        Assert.Equal(0.5f, c.GetPixel(10, 20).W, 4);   // left edge through the pixel's middle
        Assert.Equal(0.5f, c.GetPixel(30, 20).W, 4);   // right edge
        Assert.Equal(0.5f, c.GetPixel(20, 10).W, 4);   // top edge
        Assert.Equal(0.25f, c.GetPixel(10, 10).W, 4);  // corner
        Assert.Equal(0f, c.GetPixel(9, 20).W, 4);
        Assert.Equal(0f, c.GetPixel(31, 31).W, 4);
        // Colour stays white at partial coverage (straight alpha).
        Assert.Equal(1f, c.GetPixel(10, 20).X, 4);
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(5.3f)]
    [InlineData(100f)]
    public void CircleAreaMatchesPiRSquared(float r)
    {
        // The extra 8 leaves a few clear pixels round the circle even with its off-grid centre, so
        // clipping cannot lower the sum. For r = 5.3 the canvas is 18 wide and the nearest gap is
        // 8.8 - 5.3 = 3.5.
        int size = (int)(2 * r + 8);
        var c = new Canvas(size, size);
        c.FillCircle(new Vector2(size / 2f + 0.3f, size / 2f - 0.2f), r, White);
        double expected = Math.PI * r * r;
        Assert.InRange(c.SumAlpha(), expected * 0.995, expected * 1.005);
    }

    [Fact]
    public void EllipseAreaAndRotation()
    {
        var c = new Canvas(100, 100);
        // Area is pi x 40 x 10 = 400 pi whatever the rotation, so the sum alone would miss a wrong
        // turn; the two probes 35 pixels from the centre tell the axes apart.
        c.FillEllipse(new Vector2(50, 50), 40, 10, White, rotation: MathF.PI / 2);
        Assert.InRange(c.SumAlpha(), Math.PI * 400 * 0.995, Math.PI * 400 * 1.005);
        Assert.Equal(1f, c.GetPixel(50, 85).W, 3);   // turned upright: long axis is vertical
        Assert.Equal(0f, c.GetPixel(85, 50).W, 3);
    }

    [Fact]
    public void NonZeroWindingUnitesSameWayContoursAndCutsReversedOnes()
    {
        var union = new Canvas(40, 40);
        // The squares overlap in 15..25 on both axes. That 10 x 10 patch has winding 2 and must
        // count once, giving 700; an even-odd rule would leave a hole at (20, 20).
        union.Fill(new VectorPath().AddRect(5, 5, 20, 20).AddRect(15, 15, 20, 20), White);
        Assert.Equal(1f, union.GetPixel(20, 20).W, 4);
        Assert.Equal(400 + 400 - 100, union.SumAlpha(), 2);

        var hole = new Canvas(40, 40);
        // The reversed inner square brings the winding back to 1 - 1 = 0, so 100 of the 900 pixels
        // are cut out.
        hole.Fill(new VectorPath().AddRect(5, 5, 30, 30).AddRect(15, 15, 10, 10, reverse: true), White);
        Assert.Equal(0f, hole.GetPixel(20, 20).W, 4);
        Assert.Equal(900 - 100, hole.SumAlpha(), 2);

        var ring = new Canvas(60, 60);
        ring.Fill(new VectorPath().AddCircle(new Vector2(30, 30), 20).AddCircle(new Vector2(30, 30), 10, reverse: true), White);
        Assert.Equal(0f, ring.GetPixel(30, 30).W, 4);
        // Outer disc less inner disc: 400 pi - 100 pi = 300 pi.
        Assert.InRange(ring.SumAlpha(), Math.PI * 300 * 0.995, Math.PI * 300 * 1.005);
    }

    [Fact]
    public void ShapesReachingPastTheEdgesAreClipped()
    {
        var c = new Canvas(20, 20);
        // Of the 20 x 40 rectangle, 10 columns by 20 rows fall on the canvas, hence 200.
        c.FillRect(-10, -10, 20, 40, White);  // covers columns 0..9 fully
        Assert.Equal(200, c.SumAlpha(), 3);
        // Without clearing, the 200 from the rectangle would be added to the half disc, whose own
        // area is 64 pi / 2 = 32 pi.
        c.Clear();
        c.FillCircle(new Vector2(20, 10), 8, White);  // half a disc on the right edge
        Assert.InRange(c.SumAlpha(), Math.PI * 32 * 0.99, Math.PI * 32 * 1.01);
    }

    [Fact]
    public void RoundedRectLosesTheCornerArea()
    {
        var c = new Canvas(60, 60);
        c.FillRoundedRect(10, 10, 40, 30, 8, White);
        // Each corner loses a square of 8 x 8 less a quarter disc of radius 8, together (4 - pi) x
        // 64, about 55. Precision 0 compares the sums rounded to whole pixels, here 1145.
        double expected = 40 * 30 - (4 - Math.PI) * 64;
        Assert.Equal(expected, c.SumAlpha(), 0);
    }

    [Fact]
    public void StrokeHasRoundJoinsAndCaps()
    {
        var c = new Canvas(100, 60);
        // The middle point lies on the straight line, so it adds a join without changing the
        // expected area.
        var pts = new[] { new Vector2(20, 30), new Vector2(50, 30), new Vector2(80, 30) };
        c.Stroke(pts, 6f, White);
        double expected = 60 * 6 + Math.PI * 9;   // body plus the two half-disc caps
        Assert.InRange(c.SumAlpha(), expected * 0.99, expected * 1.01);
        Assert.Equal(1f, c.GetPixel(50, 30).W, 3);  // the joint is covered, not cancelled

        var corner = new Canvas(60, 60);
        // An upside-down V: the apex near (30, 10) must be filled by the join, while (30, 30) lies
        // between legs at x = 20 and x = 40 and would be filled if the open path were treated as a
        // polygon.
        corner.Stroke(new[] { new Vector2(10, 50), new Vector2(30, 10), new Vector2(50, 50) }, 5f, White, roundCaps: false);
        Assert.Equal(1f, corner.GetPixel(30, 11).W, 2);
        Assert.Equal(0f, corner.GetPixel(30, 30).W, 3);
    }

    [Fact]
    public void StrokeOutlineSurroundsTheLine()
    {
        var c = new Canvas(60, 40);
        // Half the width puts the white body at y 17 to 23, and the outline adds 2 on each side,
        // to 25. Row 24 is therefore pure outline and row 27 is clear.
        c.Stroke(new[] { new Vector2(10, 20), new Vector2(50, 20) }, 6f, Paint.Solid(Color.White), outlineWidth: 2f, outline: Paint.Solid(Color.Black));
        // Exact white shows that the outline does not tint the body it surrounds.
        Assert.Equal(new Vector4(1, 1, 1, 1), c.GetPixel(30, 20));
        var edge = c.GetPixel(30, 24);  // inside the outline ring
        Assert.Equal(1f, edge.W, 3);
        Assert.True(edge.X < 0.05f);
        Assert.Equal(0f, c.GetPixel(30, 27).W, 3);
    }

    [Fact]
    public void LinearAndRadialGradientsReachTheirEndColours()
    {
        var c = new Canvas(101, 20);
        // The gradient runs between the centres of the first and last pixels, so both reach the
        // pure end colours and pixel 50, centred at 50.5, is the exact middle.
        c.FillRect(0, 0, 101, 20, Paint.Linear(new Vector2(0.5f, 0), new Vector2(100.5f, 0), Color.Red, Color.Blue));
        AssertColour(new Vector4(1, 0, 0, 1), c.GetPixel(0, 10));
        AssertColour(new Vector4(0, 0, 1, 1), c.GetPixel(100, 10));
        AssertColour(new Vector4(0.5f, 0, 0.5f, 1), c.GetPixel(50, 10));

        var r = new Canvas(64, 64);
        // Pixel (42, 31) has its centre about 10.5 from the middle, just over half of the radius
        // 20, so its alpha is near 0.48. Pixel (2, 2) lies beyond the radius and takes the
        // transparent end colour.
        r.FillRect(0, 0, 64, 64, Paint.Radial(new Vector2(32, 32), 20f, Color.White, new Color(0, 0, 0, 0)));
        AssertColour(new Vector4(1, 1, 1, 1), r.GetPixel(31, 31), 0.05f);
        Assert.Equal(0f, r.GetPixel(2, 2).W, 4);
        // Fading to transparent keeps the hue: half way is white at half alpha, not grey.
        var mid = r.GetPixel(42, 31);
        Assert.InRange(mid.W, 0.4f, 0.6f);
        Assert.Equal(1f, mid.X, 2);
    }

    [Fact]
    public void GradientsFollowTheTransform()
    {
        var c = new Canvas(64, 64) { transform = Canvas.UnitsUp(0, 64, 64) };  // unit square, y up
        // The gradient points are in the same units as the shape. Row 1 has its centre at y = 1 -
        // 1.5/64, about 0.98, hence nearly white; row 62 is at about 0.02.
        c.FillRect(0, 0, 1, 1, Paint.Linear(new Vector2(0, 0), new Vector2(0, 1), Color.Black, Color.White));
        Assert.True(c.GetPixel(32, 1).X > 0.95f);   // top of the image is y = 1
        Assert.True(c.GetPixel(32, 62).X < 0.05f);
    }

    [Fact]
    public void BlurKeepsTotalAlphaAndSoftensTheEdge()
    {
        var c = new Canvas(80, 80);
        c.FillCircle(new Vector2(40, 40), 12, White);
        double before = c.SumAlpha();
        // The disc sits 28 pixels from the canvas edges, so blurring should spread the alpha
        // without losing it over the side. Pixel (40, 53) starts outside the radius of 12 and can
        // get its alpha from the blur alone.
        c.Blur(6f);
        Assert.Equal(before, c.SumAlpha(), 1);
        Assert.InRange(c.GetPixel(40, 53).W, 0.1f, 0.6f);
        Assert.True(c.GetPixel(40, 40).W > 0.9f);

        var tile = new Canvas(32, 32);
        tile.FillRect(0, 0, 4, 32, White);
        double tileBefore = tile.SumAlpha();
        // The strip touches the left edge, so without wrapping part of its alpha would fall off;
        // with it, column 31 counts as the neighbour of column 0.
        tile.Blur(5f, wrapX: true, wrapY: true);
        Assert.Equal(tileBefore, tile.SumAlpha(), 1);
        Assert.True(tile.GetPremultiplied(31, 5).W > 0.1f);  // spread across the wrapped edge
    }

    [Fact]
    public void GlowIsASoftDiscWithTheGivenCore()
    {
        var c = new Canvas(100, 100);
        // The blur is centred on the radius: alpha is about half at 20 from the centre, gone by
        // 34, and the total stays near the 400 pi of a hard disc.
        c.Glow(new Vector2(50, 50), 20f, 4f, Color.White);
        Assert.True(c.GetPixel(50, 50).W > 0.99f);
        Assert.InRange(c.GetPixel(70, 50).W, 0.4f, 0.6f);   // half way through the blurred edge
        Assert.True(c.GetPixel(84, 50).W < 0.01f);
        Assert.InRange(c.SumAlpha(), Math.PI * 400 * 0.97, Math.PI * 400 * 1.03);
    }

    [Fact]
    public void BlendModesCombineAsNamed()
    {
        var c = new Canvas(10, 10);
        c.FillRect(0, 0, 5, 10, Paint.Solid(Color.White));
        // Atop keeps the alpha already there and mixes colour by the source's alpha: white under
        // black at 128/255 becomes about 0.5.
        c.FillRect(0, 0, 10, 10, Paint.Solid(new Color(0, 0, 0, 128)), CanvasBlend.Atop);
        Assert.Equal(0f, c.GetPixel(8, 5).W, 4);             // atop: nothing where nothing was
        Assert.InRange(c.GetPixel(2, 5).X, 0.45f, 0.55f);     // darkened where the shape was
        Assert.Equal(1f, c.GetPixel(2, 5).W, 4);
        // Erase takes alpha away, and the paint's colour plays no part in what is checked.
        c.FillRect(0, 0, 2, 10, Paint.Solid(Color.White), CanvasBlend.Erase);
        Assert.Equal(0f, c.GetPixel(1, 5).W, 4);
    }

    [Fact]
    public void TextureIsStraightAlphaWithBledColour()
    {
        var c = new Canvas(8, 8);
        c.FillRect(0, 0, 4, 8, Paint.Solid(new Color(255, 0, 0, 128)));
        var t = c.ToTexture("t");
        // Four bytes per pixel, rows from the top: row 3, column 1 starts at byte 100 with red,
        // and alpha is at offset 3.
        int i = (3 * 8 + 1) * 4;
        Assert.Equal(255, t.pixels[i]);
        Assert.InRange(t.pixels[i + 3], 127, 129);
        // Filtering straight-alpha textures mixes in the colour of transparent neighbours, so the
        // red must carry over the edge or the shape would get a dark fringe.
        int outside = (3 * 8 + 4) * 4;          // first transparent column takes the colour
        Assert.Equal(0, t.pixels[outside + 3]);
        Assert.Equal(255, t.pixels[outside]);
        Assert.Equal(0, t.pixels[outside + 1]);
        int far = (3 * 8 + 7) * 4;
        Assert.Equal(0, t.pixels[far + 3]);
    }

    [Fact]
    public void DitherKeepsTheEndsExact()
    {
        var c = new Canvas(16, 4);
        c.FillRect(0, 0, 8, 4, Paint.Solid(Color.White));
        c.FillRect(8, 0, 8, 4, Paint.Solid(Color.Black));
        // Dither noise must not push pure 0 or 255 off its value, or flat white, flat black and
        // full opacity would turn speckled.
        var t = c.ToTexture(dither: true);
        for (int x = 0; x < 16; x++)
        {
            Assert.Equal(x < 8 ? 255 : 0, t.pixels[x * 4]);
            Assert.Equal(255, t.pixels[x * 4 + 3]);
        }
    }

    [Fact]
    public void DownsampleAveragesBlocks()
    {
        var c = new Canvas(8, 8);
        // One opaque pixel in a 2 x 2 block averages to 0.25, and the total alpha falls by the
        // block's area, from 1 to 0.25.
        c.FillRect(0, 0, 1, 1, Paint.Solid(Color.White));
        var d = c.Downsampled(2);
        Assert.Equal(4, d.width);
        Assert.Equal(0.25f, d.GetPremultiplied(0, 0).W, 5);
        Assert.Equal(c.SumAlpha() / 4, d.SumAlpha(), 5);
    }

    /// <summary>
    /// Compares channel by channel with a tolerance, since gradient samples at pixel centres need
    /// not hit the end colours exactly.
    /// </summary>
    static void AssertColour(Vector4 expected, Vector4 actual, float tolerance = 0.02f)
    {
        Assert.InRange(actual.X, expected.X - tolerance, expected.X + tolerance);
        Assert.InRange(actual.Y, expected.Y - tolerance, expected.Y + tolerance);
        Assert.InRange(actual.Z, expected.Z - tolerance, expected.Z + tolerance);
        Assert.InRange(actual.W, expected.W - tolerance, expected.W + tolerance);
    }
}
