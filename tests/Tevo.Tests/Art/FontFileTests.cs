/*
 * Checks the TrueType files in data/fonts: that they parse and hold glyphs for sample text in
 * their scripts, and that the README and licence files account for them. Both tests find the
 * folder through FontFolder. The glyph test works from its listed rows, while the licence test
 * scans the folder, so a newly added font gets a licence check at once but a glyph check only
 * after a row is added.
 */
using StbTrueTypeSharp;

namespace Tevo.Tests.Art;

/// <summary>The shipped fonts load and cover the scripts of the languages the game offers.</summary>
public class FontFileTests
{
    static string FontFolder()
    {
        // Tests run from the build output folder, so this climbs parent by parent until data/fonts
        // exists beneath one; running out of parents leaves null, which fails the assert.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !Directory.Exists(Path.Combine(dir.FullName, "data", "fonts"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "data", "fonts");
    }

    [Theory]
    [InlineData("NotoSans-Regular.ttf", "Tevo 1,234.5 Ünd ñ Привет мир")]
    [InlineData("NotoSans-Bold.ttf", "Tevo Ünd Привет")]
    [InlineData("NotoSansArabic-Regular.ttf", "مرحبا بالعالم")]
    [InlineData("NotoSansArabic-Bold.ttf", "مرحبا")]
    [InlineData("NotoSansDevanagari-Regular.ttf", "नमस्ते दुनिया")]
    [InlineData("NotoSansDevanagari-Bold.ttf", "नमस्ते")]
    [InlineData("WenQuanYiMicroHei.ttf", "你好世界 こんにちは カタカナ 안녕하세요 한국어")]
    public void FontLoadsAndHasGlyphsForItsScript(string file, string sample)
    {
        var bytes = File.ReadAllBytes(Path.Combine(FontFolder(), file));
        var info = StbTrueType.CreateFont(bytes, 0);
        Assert.NotNull(info);
        foreach (var rune in sample.EnumerateRunes())
        {
            if (rune.Value == ' ') continue;
            // Glyph index 0 is TrueType's missing-glyph entry, so non-zero means the font maps
            // this code point.
            Assert.True(StbTrueType.stbtt_FindGlyphIndex(info, rune.Value) != 0, $"{file} lacks U+{rune.Value:X4}");
        }
    }

    [Fact]
    public void EveryFontHasItsLicenceBesideIt()
    {
        var folder = FontFolder();
        var readme = File.ReadAllText(Path.Combine(folder, "README"));
        foreach (var font in Directory.GetFiles(folder, "*.ttf"))
        {
            string name = Path.GetFileName(font);
            Assert.Contains(name, readme);
            // Noto fonts share one licence file; another font needs its own, as
            // WenQuanYiMicroHei.ttf needs WenQuanYiMicroHei-LICENSE.txt.
            string licence = name.StartsWith("Noto", StringComparison.Ordinal) ? "Noto-LICENSE.txt" : Path.GetFileNameWithoutExtension(name) + "-LICENSE.txt";
            Assert.True(File.Exists(Path.Combine(folder, licence)), $"{licence} for {name}");
        }
    }
}
