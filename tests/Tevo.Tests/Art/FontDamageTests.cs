/*
 * Damages a shipped font in several ways and checks that the fault is named and the next font
 * takes over. Damages pairs the name of a damage with a piece of the expected message, and Damage
 * turns that name into bytes, using Find to locate tables. The same pairs drive two tests: one
 * asks FontFileCheck directly, the other loads a damaged file through both UIFont and Font.
 */
using System.Buffers.Binary;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.UI;

namespace Tevo.Tests.Art;

/// <summary>A damaged font is refused by our own check before the rasteriser reads it, with the file named, and the
/// next font of the chain draws the text.</summary>
public class FontDamageTests
{
    static string Fonts => Path.Combine(AppContext.BaseDirectory, "data", "fonts");

    static byte[] Shipped() => File.ReadAllBytes(Path.Combine(Fonts, "NotoSans-Regular.ttf"));

    /// <summary>The file offset of a table record and of its table.</summary>
    static (int record, int table) Find(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 12-byte header with 16-byte records: tag at 0, table offset
            // at 8, length at 12. The third record thus starts at 12 + 32 = 44.
            int record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag)
                return (record, (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8)));
        }
        throw new InvalidOperationException(tag);
    }

    /// <summary>
    /// The first string must match a case in Damage; an unknown name would return the font unharmed
    /// and the tests would fail.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "random bytes", "it does not start as a TrueType or OpenType font" },
        { "cut in the directory", "its table directory of " },
        { "cut in half", "its table '" },
        { "no character map", "it has no 'cmap' table" },
        { "character map outside", "its 'cmap' table points outside itself" },
        { "more metrics than given", "its 'hmtx' table is shorter than 'hhea' says" },
        { "glyph past its table", "lies outside the 'glyf' table" },
        { "head cut short", "its 'head' table is too short" },
    };

    static byte[] Damage(string damage)
    {
        // Read afresh for each call, so edits never reach another case.
        var font = Shipped();
        switch (damage)
        {
            case "random bytes":
                var random = new byte[4096];
                // The fixed seed gives the same bytes on each run.
                new Random(7).NextBytes(random);
                return random;
            // 40 bytes hold the header, one full record and 12 bytes of the second.
            case "cut in the directory": return font[..40];
            case "cut in half": return font[..(font.Length / 2)];
            // Only the tag's last letter changes, to 'cmaq'; the table is still there but cannot
            // be found by name.
            case "no character map": font[Find(font, "cmap").record + 3] = (byte)'q'; break;
            // Byte 8 of 'cmap' is the offset of its first subtable, here sent far past the table's
            // end.
            case "character map outside": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Find(font, "cmap").table + 8), 0x00FFFF00); break;
            // Byte 34 of 'hhea' counts the full metrics in 'hmtx'. At 4 bytes each, 65535 of them
            // need 262140 bytes.
            case "more metrics than given": BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(Find(font, "hhea").table + 34), 0xFFFF); break;
            case "glyph past its table":
                // The second glyph's start, in whichever offset size the file uses.
                int loca = Find(font, "loca").table;
                // A nonzero value at byte 50 of 'head' means 4-byte offsets in 'loca'. Short ones
                // are stored halved, so 0xFFF0 stands for byte 131040.
                bool longOffsets = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(Find(font, "head").table + 50)) != 0;
                if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4), 0x7FFFFFF0);
                else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2), 0xFFF0);
                break;
            // Changes the length in the directory record, not the data; a full 'head' table has 54
            // bytes.
            case "head cut short": BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Find(font, "head").record + 12), 20); break;
        }
        return font;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_with_its_fault(string damage, string fault)
    {
        Assert.False(FontFileCheck.TryCheck(Damage(damage), out string problem));
        Assert.Contains(fault, problem);
    }

    [Fact]
    public void Every_shipped_font_passes()
    {
        foreach (var file in Directory.GetFiles(Fonts, "*.ttf"))
            Assert.True(FontFileCheck.TryCheck(File.ReadAllBytes(file), out string problem), $"{Path.GetFileName(file)}: {problem}");
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void The_interface_font_skips_a_damaged_face_and_draws_with_the_next(string damage, string fault)
    {
        using var world = new TestWorld();
        string bad = Path.Combine(world.dataDir, "Damaged.ttf");
        File.WriteAllBytes(bad, Damage(damage));
        var font = UIFont.Load(bad, Path.Combine(Fonts, "NotoSans-Bold.ttf"));
        Assert.True(font.GetGlyph('A', 24, out var glyph));
        Assert.True(glyph.advance > 0);
        font.GetLineMetrics(24, out float ascent, out _, out _);
        Assert.True(ascent > 10f);
        // Must come before Font.Load below, which logs an error of its own for the same file. A
        // single entry also shows that the second font loaded without one.
        var error = Assert.Single(Log.Recent(), e => e.Level == LogLevel.Error);
        Assert.StartsWith($"[UI] The font {bad} is damaged (", error.Text);
        Assert.Contains(fault, error.Text);

        var chain = Font.Load("Test", bad, Path.Combine(Fonts, "NotoSans-Bold.ttf"));
        // The damaged file is left out of the chain rather than kept as an empty entry.
        Assert.Equal([Path.Combine(Fonts, "NotoSans-Bold.ttf")], chain!.files);
        Assert.True(TestWorld.Logged($"[Fonts] The font {bad} is damaged", LogLevel.Error));
    }
}
