/*
 * Checks that the generated sprite sheets are laid out as frame-number lookups expect, that cells
 * hold a picture, and that figures keep off cell borders. The constructor resets the process-wide
 * TextureRegistry and hands it the standard art, so the sheets under test come through the same
 * Get and GetAtlas calls a user of the registry makes; Dispose resets it again. AssertReadingOrder
 * compares neighbouring cell rectangles, while Coverage and BorderAlpha read the alpha bytes of
 * the texture. The remaining tests check head and neck anchors and the seams of repeating
 * backgrounds.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;

namespace Tevo.Tests.Art;

/// <summary>The sheets must agree with how sprite components pick cells: frame 0 top left, frames along rows,
/// lower-left UV of a cell = grid lower-left + (column x cell width, (rows - 1 - row) x cell height).</summary>
public class SheetLayoutTests : IDisposable
{
    public SheetLayoutTests()
    {
        TextureRegistry.Reset();
        TextureRegistry.UseStandardArt(ArtLibrary.RegisterAll);
    }

    public void Dispose() => TextureRegistry.Reset();

    /// <summary>Frames of one grid in reading order: each starts right of the one before on its row, or a row lower at
    /// the grid's left edge; all cells the same size, none overlapping.</summary>
    static void AssertReadingOrder(IReadOnlyList<AtlasRegion> frames, string what)
    {
        // The list must not be empty; its first cell sets the size and the left edge that later
        // cells are held to.
        var first = frames[0];
        for (int i = 1; i < frames.Count; i++)
        {
            var a = frames[i - 1].Pixels;
            var b = frames[i].Pixels;
            Assert.True(b.Size == first.Pixels.Size, $"{what} frame {i} is {b.Size}, not {first.Pixels.Size}");
            // Right and Bottom are exclusive in Rectangle, so equality means the cells touch with
            // neither gap nor overlap: a cell at X 0 of width 128 must be followed by one at X
            // 128.
            bool sameRowNext = b.Y == a.Y && b.X == a.Right;
            bool nextRowStart = b.Y == a.Bottom && b.X == first.Pixels.X;
            Assert.True(sameRowNext || nextRowStart, $"{what} frame {i} at {b.Location} does not follow frame {i - 1} at {a.Location}");
        }
    }

    [Fact]
    public void CharacterGridsAreInReadingOrderAndDrawn()
    {
        var look = CharacterLook.All[0];
        var atlas = TextureRegistry.GetAtlas($"AssetPackages/UD/Player/{look.name}ColourUD")!;
        var glow = TextureRegistry.GetAtlas($"AssetPackages/UD/Player/{look.name}GlowUD")!;
        // The name list gives the frame numbers, so its order has to match the order of cells on
        // the sheet.
        var body = CharacterSheet.BodyFrames.Select(n => atlas["Body/" + n]).ToList();
        AssertReadingOrder(body, "body");
        foreach (var region in body)
        {
            Assert.True(Coverage(atlas.texture, region.Pixels) > 0.02, $"{region.Name} is drawn");
            // The glow cell is looked up by name in its own atlas because the two sheets may
            // differ in pixel size. Coverage is an average, so the values still compare.
            Assert.True(Coverage(glow.texture, glow[region.Name].Pixels) >= Coverage(atlas.texture, region.Pixels), $"glow covers {region.Name}");
        }
        var heads = CharacterSheet.HeadFrames.Select(n => atlas["Head/" + n]).ToList();
        AssertReadingOrder(heads, "head");
        // The first seven heads must show a picture; the order check above takes in the whole
        // list.
        foreach (var region in heads.Take(7)) Assert.True(Coverage(atlas.texture, region.Pixels) > 0.02, $"{region.Name} is drawn");
    }

    [Fact]
    public void FiguresStayInsideTheirCells()
    {
        // The outermost ring of every body and head cell stays clear, so neighbouring cells never bleed.
        foreach (var look in CharacterLook.All)
        {
            var t = TextureRegistry.Get($"AssetPackages/UD/Player/{look.name}ColourUD");
            // BorderAlpha adds whole byte values, so comparing with exactly 0 is sound and one
            // faint pixel on the border fails the test.
            for (int f = 0; f < 12; f++) Assert.True(BorderAlpha(t, CharacterSheet.BodyCellPixels(f)) == 0, $"{look.name} body frame {f}");
            for (int f = 0; f < 8; f++) Assert.True(BorderAlpha(t, CharacterSheet.HeadCellPixels(f)) == 0, $"{look.name} head frame {f}");
        }
    }

    [Fact]
    public void AnchorsLieOnTheBodyAndFollowThePose()
    {
        foreach (var look in CharacterLook.All)
        {
            // Frames 0 to 10. Both anchors must stay close together in each pose, so that head and
            // scarf move as one with the body.
            for (int f = 0; f < 11; f++)
            {
                var head = CharacterSheet.HeadPosition(look, f);
                var neck = CharacterSheet.ScarfPosition(look, f);
                Assert.InRange(head.X, -1f, 1f);
                Assert.InRange(head.Y, -1f, 1f);
                Assert.True(Vector2.Distance(head, neck) < 0.3f);
            }
            // Crouching lowers the head; the wingsuit carries it forward.
            Assert.True(CharacterSheet.HeadPosition(look, 1).Y < CharacterSheet.HeadPosition(look, 0).Y);
            Assert.True(CharacterSheet.HeadPosition(look, 10).X > 0.3f);
        }
    }

    [Fact]
    public void CreatureGridsAreInReadingOrderAndDrawn()
    {
        var atlas = TextureRegistry.GetAtlas("AssetPackages/UD/Textures/CreaturesUD")!;
        // Just the first thirteen llama frames form the grid checked here; frames after them are
        // not held to this order.
        var llamas = CreatureSheet.LlamaFrames.Take(13).Select(n => atlas["Llama/" + n]).ToList();
        AssertReadingOrder(llamas, "llama");
        foreach (var region in llamas) Assert.True(Coverage(atlas.texture, region.Pixels) > 0.05, region.Name);
        var birds = CreatureSheet.BirdFrames.Select(n => atlas["Bird/" + n]).ToList();
        AssertReadingOrder(birds, "bird");
        foreach (var region in birds) Assert.True(Coverage(atlas.texture, region.Pixels) > 0.03, region.Name);
    }

    [Fact]
    public void TilingTexturesMeetThemselvesAtTheSeam()
    {
        foreach (var name in new[] { "SnowStripes", "MountainsFar", "MountainsMid", "MountainsNear", "Hills", "TreeLine" })
        {
            var t = TextureRegistry.Get($"AssetPackages/UD/Textures/{name}UD");
            Assert.Equal(WrapMode.Repeat, t.wrapMode);
            // Alpha of the first and last columns agree row by row (the silhouette continues across the seam).
            double diff = 0;
            // Alpha bytes widen to int before subtracting, so the difference may be negative and
            // needs Abs. The limit of 24 out of 255 allows a mean step of about 9 percent per row,
            // enough for a sloping silhouette.
            for (int y = 0; y < t.height; y++)
                diff += Math.Abs(t.pixels[(y * t.width) * 4 + 3] - t.pixels[(y * t.width + t.width - 1) * 4 + 3]);
            Assert.True(diff / t.height < 24, $"{name} seam differs by {diff / t.height:0.0} on average");
        }
    }

    /// <summary>
    /// Mean alpha of a cell from 0 to 1, so a cell half filled with opaque pixels gives 0.5 at
    /// whatever resolution. The rectangle must not be empty, as the sum is divided by its area.
    /// </summary>
    static double Coverage(Texture t, Rectangle r)
    {
        double sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
                sum += t.pixels[(y * t.width + x) * 4 + 3] / 255.0;
        return sum / (r.Width * r.Height);
    }

    /// <summary>
    /// Sums alpha along the outermost pixels of the cell. Corners are counted twice, which does not
    /// matter because callers test for zero; the - 1 is there because Bottom and Right lie one past
    /// the last pixel.
    /// </summary>
    static double BorderAlpha(Texture t, Rectangle r)
    {
        double sum = 0;
        for (int x = r.Left; x < r.Right; x++) sum += t.pixels[(r.Top * t.width + x) * 4 + 3] + t.pixels[((r.Bottom - 1) * t.width + x) * 4 + 3];
        for (int y = r.Top; y < r.Bottom; y++) sum += t.pixels[(y * t.width + r.Left) * 4 + 3] + t.pixels[(y * t.width + r.Right - 1) * 4 + 3];
        return sum;
    }
}
