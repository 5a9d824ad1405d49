using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;

namespace Tevo.Tests.Art;

/// <summary>The sheets must agree with how sprite components pick cells: frame 0 top left, frames along rows,
/// lower-left UV of a cell = grid lower-left + (column x cell width, (rows - 1 - row) x cell height).</summary>
[Collection(TextureRegistryCollection.Name)]
public class SheetLayoutTests : IDisposable
{
    public SheetLayoutTests()
    {
        TextureRegistry.Reset();
        TextureRegistry.UseStandardArt(ArtLibrary.RegisterAll);
    }

    public void Dispose() => TextureRegistry.Reset();

    static Vector2 CellLowerLeft(Vector2 gridLowerLeft, Vector2 cell, Vector2 grid, int frame)
    {
        int cols = (int)grid.X, rows = (int)grid.Y;
        int c = frame % cols, r = frame / cols;
        return new Vector2(gridLowerLeft.X + c * cell.X, gridLowerLeft.Y + (rows - 1 - r) * cell.Y);
    }

    [Fact]
    public void CharacterGridsMatchTheNamedRegionsAndAreDrawn()
    {
        var look = CharacterLook.All[0];
        var atlas = TextureRegistry.GetAtlas($"AssetPackages/UD/Player/{look.name}ColourUD")!;
        var glow = TextureRegistry.GetAtlas($"AssetPackages/UD/Player/{look.name}GlowUD")!;
        for (int f = 0; f < CharacterSheet.BodyFrames.Length; f++)
        {
            var region = atlas["Body/" + CharacterSheet.BodyFrames[f]];
            var expected = CellLowerLeft(CharacterSheet.BodyLowerLeftUV, CharacterSheet.BodyUvDimensions, CharacterSheet.BodyFrameGrid, f);
            Assert.Equal(expected.X, region.LowerLeftUV.X, 5);
            Assert.Equal(expected.Y, region.LowerLeftUV.Y, 5);
            Assert.True(Coverage(atlas.texture, region.Pixels) > 0.02, $"body frame {f} is drawn");
            Assert.True(Coverage(glow.texture, glow[region.Name].Pixels) >= Coverage(atlas.texture, region.Pixels), $"glow covers frame {f}");
        }
        for (int f = 0; f < 7; f++)
        {
            var region = atlas["Head/" + CharacterSheet.HeadFrames[f]];
            var expected = CellLowerLeft(CharacterSheet.HeadLowerLeftUV, CharacterSheet.HeadUvDimensions, CharacterSheet.HeadFrameGrid, f);
            Assert.Equal(expected.X, region.LowerLeftUV.X, 5);
            Assert.Equal(expected.Y, region.LowerLeftUV.Y, 5);
            Assert.True(Coverage(atlas.texture, region.Pixels) > 0.02, $"head frame {f} is drawn");
        }
    }

    [Fact]
    public void FiguresStayInsideTheirCells()
    {
        // The outermost ring of every body and head cell stays clear, so neighbouring cells never bleed.
        foreach (var look in CharacterLook.All)
        {
            var t = TextureRegistry.Get($"AssetPackages/UD/Player/{look.name}ColourUD");
            for (int f = 0; f < 12; f++) Assert.True(BorderAlpha(t, CharacterSheet.BodyCellPixels(f)) == 0, $"{look.name} body frame {f}");
            for (int f = 0; f < 8; f++) Assert.True(BorderAlpha(t, CharacterSheet.HeadCellPixels(f)) == 0, $"{look.name} head frame {f}");
        }
    }

    [Fact]
    public void AnchorsLieOnTheBodyAndFollowThePose()
    {
        foreach (var look in CharacterLook.All)
        {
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
    public void CreatureGridsMatchTheNamedRegions()
    {
        var atlas = TextureRegistry.GetAtlas("AssetPackages/UD/Textures/CreaturesUD")!;
        for (int f = 0; f <= 12; f++)
        {
            var region = atlas["Llama/" + CreatureSheet.LlamaFrames[f]];
            var expected = CellLowerLeft(CreatureSheet.LlamaLowerLeftUV, CreatureSheet.LlamaUvDimensions, CreatureSheet.LlamaFrameGrid, f);
            Assert.Equal(expected.X, region.LowerLeftUV.X, 5);
            Assert.Equal(expected.Y, region.LowerLeftUV.Y, 5);
            Assert.True(Coverage(atlas.texture, region.Pixels) > 0.05, $"llama frame {f}");
        }
        for (int f = 0; f < CreatureSheet.BirdFrames.Length; f++)
        {
            var region = atlas["Bird/" + CreatureSheet.BirdFrames[f]];
            var expected = CellLowerLeft(CreatureSheet.BirdLowerLeftUV, CreatureSheet.BirdUvDimensions, CreatureSheet.BirdFrameGrid, f);
            Assert.Equal(expected.X, region.LowerLeftUV.X, 5);
            Assert.Equal(expected.Y, region.LowerLeftUV.Y, 5);
            Assert.True(Coverage(atlas.texture, region.Pixels) > 0.03, $"bird frame {f}");
        }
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
            for (int y = 0; y < t.height; y++)
                diff += Math.Abs(t.pixels[(y * t.width) * 4 + 3] - t.pixels[(y * t.width + t.width - 1) * 4 + 3]);
            Assert.True(diff / t.height < 24, $"{name} seam differs by {diff / t.height:0.0} on average");
        }
    }

    static double Coverage(Texture t, Rectangle r)
    {
        double sum = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
                sum += t.pixels[(y * t.width + x) * 4 + 3] / 255.0;
        return sum / (r.Width * r.Height);
    }

    static double BorderAlpha(Texture t, Rectangle r)
    {
        double sum = 0;
        for (int x = r.Left; x < r.Right; x++) sum += t.pixels[(r.Top * t.width + x) * 4 + 3] + t.pixels[((r.Bottom - 1) * t.width + x) * 4 + 3];
        for (int y = r.Top; y < r.Bottom; y++) sum += t.pixels[(y * t.width + r.Left) * 4 + 3] + t.pixels[(y * t.width + r.Right - 1) * 4 + 3];
        return sum;
    }
}
