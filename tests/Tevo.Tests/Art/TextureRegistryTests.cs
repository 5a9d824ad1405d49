/*
 * Checks the lookup side of TextureRegistry with the real standard art: sizes, resolution pairs,
 * placeholders, caching, custom generators, named regions and the release of pixel memory. Paths
 * name a resolution twice, as folder and as suffix, and HD pictures are half the size of their UD
 * counterparts. The registry and the log are process-wide, so the constructor resets the registry,
 * registers the art and clears the log before a test runs. WarningsAbout counts logged warnings,
 * and SampleUv reads a texel the way sprites address it. Dispose undoes the one setting a test
 * changes.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Loop;
using Tevo.Presentation.Art;

namespace Tevo.Tests.Art;

public class TextureRegistryTests : IDisposable
{
    public TextureRegistryTests()
    {
        TextureRegistry.Reset();
        TextureRegistry.UseStandardArt(ArtLibrary.RegisterAll);
        Log.ClearRecent();
    }

    public void Dispose()
    {
        // One test turns this static flag off and may fail before restoring it, so it is set back
        // here for the tests that follow.
        TextureRegistry.keepMadePixels = true;
        TextureRegistry.Reset();
    }

    /// <summary>
    /// Counts warnings whose text contains the given path, so unrelated entries do not disturb the
    /// result.
    /// </summary>
    static int WarningsAbout(string text) => Log.Recent().Count(e => e.Level == LogLevel.Warning && e.Text.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData("AssetPackages/UD/Textures/SnowStripesUD", 512, 512)]
    [InlineData("AssetPackages/HD/Textures/SnowStripesHD", 256, 256)]
    [InlineData("AssetPackages/UD/Textures/MountainsFarUD", 1024, 256)]
    [InlineData("AssetPackages/HD/Textures/MountainsFarHD", 512, 128)]
    [InlineData("AssetPackages/UD/Textures/CreaturesUD", 1024, 512)]
    [InlineData("AssetPackages/HD/Textures/SunHD", 128, 128)]
    [InlineData("AssetPackages/UD/Textures/SnowSharedUD", 64, 64)]
    public void KnownPathsGiveTexturesOfTheirSize(string path, int width, int height)
    {
        var t = TextureRegistry.Get(path);
        Assert.False(TextureRegistry.IsPlaceholder(t));
        Assert.Equal(width, t.width);
        Assert.Equal(height, t.height);
        Assert.Equal(width * height * 4, t.pixels.Length);
        // The texture takes the part of the path after the last slash as its name, for example
        // SnowStripesUD.
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], t.name);
        Assert.Equal(0, WarningsAbout(path));
    }

    [Fact]
    public void EveryCharacterHasColourAndGlowSheetsInBothSets()
    {
        foreach (var look in CharacterLook.All)
        {
            // UD sheets are 1024 wide and HD 512, which makes the glow sheets 512 and 256.
            foreach (var (res, size) in new[] { ("UD", 1024), ("HD", 512) })
            {
                var colour = TextureRegistry.Get($"AssetPackages/{res}/Player/{look.name}Colour{res}");
                var glow = TextureRegistry.Get($"AssetPackages/{res}/Player/{look.name}Glow{res}");
                Assert.False(TextureRegistry.IsPlaceholder(colour));
                Assert.False(TextureRegistry.IsPlaceholder(glow));
                Assert.Equal(size, colour.width);
                Assert.Equal(size / 2, glow.width);  // soft, so half the size with the same layout
            }
        }
        // Names and order are both fixed here, so adding or moving a character means updating this
        // list.
        Assert.Equal(new[] { "Tevo", "Selka", "Oskel", "Wenna", "Quenby", "Brisco" }, CharacterLook.All.Select(l => l.name));
    }

    [Fact]
    public void HdIsTheUdPictureAtHalfSize()
    {
        var ud = Canvas.FromTexture(TextureRegistry.Get("AssetPackages/UD/Textures/MountainsMidUD"));
        var hd = Canvas.FromTexture(TextureRegistry.Get("AssetPackages/HD/Textures/MountainsMidHD"));
        var halved = ud.Downsampled(2);
        double diff = 0;
        // Starting at 3 and stepping by 4 visits the alpha values alone. Their mean difference
        // must stay below 0.01, which leaves room for rounding to bytes in both textures.
        for (int i = 3; i < hd.pixels.Length; i += 4) diff += Math.Abs(hd.pixels[i] - halved.pixels[i]);
        Assert.True(diff / (hd.width * hd.height) < 0.01, "same coverage at half size");
        Assert.Equal(WrapMode.Repeat, TextureRegistry.Get("AssetPackages/HD/Textures/MountainsMidHD").wrapMode);
    }

    [Fact]
    public void UnknownPathGivesThePlaceholderAndOneWarning()
    {
        const string path = "AssetPackages/UD/Textures/NoSuchThingUD";
        var a = TextureRegistry.Get(path);
        // Asking twice must give the same placeholder object and no second warning, or a path
        // requested each frame would flood the log.
        var b = TextureRegistry.Get(path);
        Assert.True(TextureRegistry.IsPlaceholder(a));
        Assert.Same(a, b);
        Assert.Equal(16, a.width);
        Assert.Equal(1, WarningsAbout(path));
        // Magenta and dark squares.
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, a.pixels[..4]);
        // These lookups report absence through their return values, so the warning count has to
        // stay at 1 after them.
        Assert.False(TextureRegistry.TryGet(path, out _));
        Assert.False(TextureRegistry.Contains(path));
        Assert.Null(TextureRegistry.GetAtlas(path));
        Assert.Equal(1, WarningsAbout(path));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("AssetPackages/XD/Textures/SnowStripesXD")]
    [InlineData("AssetPackages/UD/Textures/SnowStripesHD")]
    [InlineData("assetpackages/ud/textures/snowstripesud")]
    public void MalformedPathsAreUnknown(string? path)
    {
        // Null, an empty path, an unknown resolution, a folder that disagrees with the suffix, and
        // wrong letter case all end in the placeholder with one warning; matching is
        // case-sensitive.
        Assert.True(TextureRegistry.IsPlaceholder(TextureRegistry.Get(path)));
        Assert.Single(Log.Recent(), e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void TexturesAreCachedUntilReleased()
    {
        const string path = "AssetPackages/UD/Textures/SunUD";
        var first = TextureRegistry.Get(path);
        Assert.Same(first, TextureRegistry.Get(path));
        // Releasing by object or by path makes the registry forget the texture, so the next Get
        // builds a new one. The array held by first stays readable for the comparison.
        TextureRegistry.Release(first);
        var rebuilt = TextureRegistry.Get(path);
        Assert.NotSame(first, rebuilt);
        Assert.Equal(first.pixels, rebuilt.pixels);   // generation is deterministic
        TextureRegistry.Release(path);
        Assert.NotSame(rebuilt, TextureRegistry.Get(path));
    }

    [Fact]
    public void GeneratorsCanBeAddedAndAFailingOneIsLogged()
    {
        // {0} stands for the name and {1} for the resolution. The 8-pixel canvas serves as the UD
        // picture, and the HD one of 4 pixels is derived from it.
        TextureRegistry.RegisterScaled("Test/{1}/{0}{1}", "Square", () =>
        {
            var c = new Canvas(8, 8);
            c.Clear(Color.Red);
            return c;
        });
        Assert.Equal(8, TextureRegistry.Get("Test/UD/SquareUD").width);
        Assert.Equal(4, TextureRegistry.Get("Test/HD/SquareHD").width);

        // Register takes the path literally. The exception must not reach the caller of Get: it
        // becomes a placeholder and an error entry carrying its message.
        TextureRegistry.Register("Test/Broken", () => throw new InvalidOperationException("no paint"));
        Assert.True(TextureRegistry.IsPlaceholder(TextureRegistry.Get("Test/Broken")));
        Assert.True(Log.Contains("no paint", LogLevel.Error));
    }

    [Fact]
    public void SheetsCarryTheirNamedRegions()
    {
        var items = TextureRegistry.GetAtlas("AssetPackages/UD/Textures/ItemsUD")!;
        foreach (var name in new[] { "Rock0", "Pine1", "House0", "House0Lit", "Flag3", "Coin", "SuperCoin", "Magnet", "FirePit", "Flame2", "Sign" })
            Assert.True(items.TryGetRegion(name, out _), name);
        var itemsHd = TextureRegistry.GetAtlas("AssetPackages/HD/Textures/ItemsHD")!;
        // UVs are fractions of the sheet, so they agree between resolutions while pixel widths
        // halve. Code holding UVs can therefore switch sets without recalculating.
        Assert.Equal(items["Coin"].LowerLeftUV, itemsHd["Coin"].LowerLeftUV);
        Assert.Equal(items["Coin"].Pixels.Width / 2, itemsHd["Coin"].Pixels.Width);

        var creatures = TextureRegistry.GetAtlas("AssetPackages/UD/Textures/CreaturesUD")!;
        Assert.True(creatures.TryGetRegion("Llama/Sit", out _));
        Assert.True(creatures.TryGetRegion("Bird/Rest", out _));
        Assert.True(creatures.TryGetRegion("Elder/Stick", out _));

        var shared = TextureRegistry.GetAtlas("AssetPackages/UD/Textures/SnowSharedUD")!;
        // On the 64-pixel texture these UVs hit columns 44 and 57 of row 19, so the two snow
        // colours must lie side by side at those places.
        Assert.Equal(ArtPalette.Snow, SampleUv(shared.texture, 0.7f, 0.7f));
        Assert.Equal(ArtPalette.SnowForeground, SampleUv(shared.texture, 0.9f, 0.7f));
    }

    [Fact]
    public void ShadowTextureIsSolidWhereItemShadowsSample()
    {
        var t = TextureRegistry.Get("AssetPackages/UD/Textures/ShadowUD");
        // This point close to the bottom edge must be opaque white, so that tinting it gives the
        // plain tint colour.
        Assert.Equal(Color.White, SampleUv(t, 0.375f, 0.01f));
    }

    [Fact]
    public void BuildAllAnswersEveryRegisteredPath()
    {
        TextureRegistry.BuildAll();
        var paths = TextureRegistry.paths;
        Assert.Contains("AssetPackages/UD/Player/BriscoGlowUD", paths);
        // Walks the registry's own path list, so newly registered art is covered without touching
        // this test.
        Assert.All(paths, p => Assert.False(TextureRegistry.IsPlaceholder(TextureRegistry.Get(p)), p));
        // A generator that fails or warns while building leaves an entry above Info, even if its
        // picture looks usable.
        Assert.Equal(0, Log.Recent().Count(e => e.Level != LogLevel.Info));
        // Both resolution words for every name.
        Assert.Equal(paths.Count(p => p.EndsWith("UD", StringComparison.Ordinal)), paths.Count(p => p.EndsWith("HD", StringComparison.Ordinal)));
    }

    [Fact]
    public void AReleasedPictureIsMadeAgainTheSameWhileAChangedOrOwnOneIsKept()
    {
        const string path = "AssetPackages/HD/Textures/MountainsMidHD";
        var t = TextureRegistry.Get(path);
        // A copy is needed because the pixels are altered in place further down, and before must
        // keep the generated values.
        var before = (byte[])t.pixels.Clone();
        Assert.True(t.ReleasePixels());
        // This check has to come before pixels is read: reading makes the picture again, after
        // which pixelsHeld is true.
        Assert.False(t.pixelsHeld);
        Assert.Equal(before, t.pixels);
        Assert.True(t.pixelsHeld);

        // Pixels written by hand are no longer what the generator makes, so they stay.
        t.pixels[0] ^= 0xFF;
        // MarkChanged is what tells the texture of the edit; from then on ReleasePixels refuses,
        // since regenerating would lose the changed byte.
        t.MarkChanged();
        Assert.False(t.ReleasePixels());
        Assert.Equal((byte)(before[0] ^ 0xFF), t.pixels[0]);

        // A texture built by hand has no generator to remake it, so its 4 x 4 x 4 = 64 bytes must
        // stay.
        var own = new Texture(4, 4);
        Assert.False(own.ReleasePixels());
        Assert.Equal(64, own.pixels.Length);
    }

    [Fact]
    public void PicturesMadeWithoutKeepingPixelsHoldNoneYetReadTheSame()
    {
        const string path = "AssetPackages/UD/Textures/SnowStripesUD";
        var kept = (byte[])TextureRegistry.Get(path).pixels.Clone();
        TextureRegistry.Reset();
        // Set after the reset, so that the next Get builds the texture under the new setting
        // instead of returning the one made above.
        TextureRegistry.keepMadePixels = false;
        var t = TextureRegistry.Get(path);
        // Checked before pixels is read, as reading may bring the bytes back into memory.
        Assert.False(t.pixelsHeld);
        Assert.Equal(kept, t.pixels);
        // What a fresh process starts with keeps them again.
        TextureRegistry.ResetProcessState();
        Assert.True(TextureRegistry.keepMadePixels);
    }

    /// <summary>The texel at a UV with v up from the bottom edge, the sprite sheets' convention.</summary>
    static Color SampleUv(Texture t, float u, float v)
    {
        int x = Math.Clamp((int)(u * t.width), 0, t.width - 1);
        // Rows are stored from the top while v counts from the bottom, hence 1 - v. At v = 0 the
        // product equals the height, one past the last row, and the clamp pulls it back.
        int y = Math.Clamp((int)((1f - v) * t.height), 0, t.height - 1);
        int i = (y * t.width + x) * 4;
        return new Color(t.pixels[i], t.pixels[i + 1], t.pixels[i + 2], t.pixels[i + 3]);
    }
}
