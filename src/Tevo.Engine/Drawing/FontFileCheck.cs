/*
 * Decides from the bytes alone whether a font's tables lie where its directory says, and reads a
 * line height from the same tables. TryCheck goes from the header to the table directory and then
 * into the tables, each step relying on the bounds proved by the one before, so the order of the
 * tests matters. It stops at the first problem, which Fail passes out as text for a log.
 * LineHeightInEms does its own, smaller bounds tests and answers 0 instead of a reason.
 */
using System.Buffers.Binary;

namespace Tevo.Engine.Drawing;

/// <summary>Checks a font file before the rasteriser sees it. The rasteriser trusts the file's own offsets and reads
/// through raw pointers, so a damaged or truncated font would crash the process rather than fail: here every table
/// record must lie inside the file, the tables it reads must exist and be long enough for what it reads of them, and
/// the glyph offsets and the character map must point inside their tables.</summary>
public static class FontFileCheck
{
    /// <summary>True when the file can be handed to the rasteriser; else the first problem found.</summary>
    public static bool TryCheck(ReadOnlySpan<byte> data, out string problem)
    {
        problem = "";
        // 12 bytes are the fixed header before the table records, so the reads of the tag and
        // table count stay inside.
        if (data.Length < 12) return Fail("it is too short to be a font", out problem);
        uint tag = U32(data, 0);
        int start = 0;
        // A collection keeps its font count at byte 8 and the first font's offset at 12; only that
        // first font is checked. The offset is compared as a long, so a value beyond int is
        // refused before the cast.
        if (tag == Tag("ttcf"))
        {
            if (data.Length < 16 || U32(data, 8) == 0) return Fail("it is a font collection without fonts", out problem);
            long first = U32(data, 12);
            if (first > data.Length - 12) return Fail("its first font lies past the end of the file", out problem);
            start = (int)first;
            tag = U32(data, start);
        }
        bool cff = tag == Tag("OTTO");
        if (tag != 0x00010000 && tag != Tag("true") && !cff) return Fail("it does not start as a TrueType or OpenType font", out problem);

        int count = U16(data, start + 4);
        // Header plus 16 bytes per table: 10 tables in a plain font end at byte 172.
        long directoryEnd = start + 12L + 16L * count;
        if (count == 0 || directoryEnd > data.Length) return Fail($"its table directory of {count} tables runs past the end of the file", out problem);

        // wanted and names share their indices, and offset -1 marks a table not yet found. The
        // longest list has 7 names, so 8 slots are enough.
        Span<(uint tag, int offset, int length)> wanted = stackalloc (uint, int, int)[8];
        string[] names = cff ? ["cmap", "head", "hhea", "hmtx", "maxp", "CFF "] : ["cmap", "head", "hhea", "hmtx", "maxp", "loca", "glyf"];
        for (int n = 0; n < names.Length; n++) wanted[n] = (Tag(names[n]), -1, 0);
        for (int i = 0; i < count; i++)
        {
            int record = start + 12 + 16 * i;
            uint t = U32(data, record);
            long offset = U32(data, record + 8), length = U32(data, record + 12);
            // Both values are longs, so their sum cannot wrap round. Passing this test also proves
            // that they fit the int casts below.
            if (offset + length > data.Length)
                return Fail($"its table '{TagText(t)}' lies past the end of the file", out problem);
            // The first record of a tag counts; a later duplicate is ignored because the offset is
            // no longer negative.
            for (int n = 0; n < names.Length; n++)
                if (wanted[n].tag == t && wanted[n].offset < 0) wanted[n] = (t, (int)offset, (int)length);
        }
        for (int n = 0; n < names.Length; n++)
            if (wanted[n].offset < 0) return Fail($"it has no '{names[n]}' table", out problem);

        var cmap = wanted[0];
        var head = wanted[1];
        var hhea = wanted[2];
        var hmtx = wanted[3];
        var maxp = wanted[4];
        // These minimum lengths cover the fixed positions read below: 'head' at 50, 'hhea' at 34
        // and 'maxp' at 4, two bytes each.
        if (head.length < 54) return Fail("its 'head' table is too short", out problem);
        if (hhea.length < 36) return Fail("its 'hhea' table is too short", out problem);
        if (maxp.length < 6) return Fail("its 'maxp' table is too short", out problem);
        int glyphs = U16(data, maxp.offset + 4);
        int metrics = U16(data, hhea.offset + 34);
        // Each full metric takes 4 bytes, so 200 of them need a table of at least 800.
        if (metrics == 0 || 4L * metrics > hmtx.length) return Fail("its 'hmtx' table is shorter than 'hhea' says", out problem);
        if (!CheckCmap(data, cmap.offset, cmap.length)) return Fail("its 'cmap' table points outside itself", out problem);
        // Fonts with CFF outlines have no 'loca' or 'glyf' table, so the remaining checks do not
        // apply.
        if (cff) return true;

        var loca = wanted[5];
        var glyf = wanted[6];
        bool longOffsets = U16(data, head.offset + 50) != 0;
        // There is one entry more than glyphs, marking the end of the last one: 500 glyphs need
        // 1002 bytes with short offsets, 2004 with long ones.
        long locaBytes = (glyphs + 1L) * (longOffsets ? 4 : 2);
        if (locaBytes > loca.length) return Fail("its 'loca' table is shorter than its glyph count", out problem);
        long previous = 0;
        for (int g = 0; g <= glyphs; g++)
        {
            // Short entries hold half the offset, hence the doubling. Offsets may repeat (an empty
            // glyph) but not fall: 0, 120, 100 fails at entry 2.
            long at = longOffsets ? U32(data, loca.offset + 4 * g) : 2L * U16(data, loca.offset + 2 * g);
            if (at < previous || at > glyf.length) return Fail($"its glyph {g} lies outside the 'glyf' table", out problem);
            previous = at;
        }
        return true;
    }

    /// <summary>Every encoding record, and the subtable it names, inside the table.</summary>
    static bool CheckCmap(ReadOnlySpan<byte> data, int offset, int length)
    {
        if (length < 4) return false;
        int records = U16(data, offset + 2);
        if (4L + 8L * records > length) return false;
        for (int i = 0; i < records; i++)
        {
            long sub = U32(data, offset + 4 + 8 * i + 4);
            // Eight bytes are enough to read the format and its length field, whether that is 16
            // bits at 2 or 32 bits at 4.
            if (sub + 8 > length) return false;
            int at = offset + (int)sub;
            int format = U16(data, at);
            // A format not listed counts as 8 bytes, so only its start is checked to lie inside
            // the table.
            long size = format switch
            {
                0 or 2 or 4 or 6 => U16(data, at + 2),
                8 or 10 or 12 or 13 => U32(data, at + 4),
                _ => 8,
            };
            if (size < 8 || sub + size > length) return false;
        }
        return true;
    }

    /// <summary>A checked font's line height (ascent to descent, as its 'hhea' table gives them) in ems; 0 where the
    /// tables do not say.</summary>
    public static float LineHeightInEms(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return 0;
        // The offset is capped at int.MaxValue so that the cast cannot turn negative; the next
        // line then refuses it.
        int start = U32(data, 0) == Tag("ttcf") && data.Length >= 16 ? (int)Math.Min(U32(data, 12), int.MaxValue) : 0;
        if (start > data.Length - 12) return 0;
        int count = U16(data, start + 4);
        int head = -1, hhea = -1;
        // The condition asks for record i to fit whole: 12 bytes of header plus 16 for each record
        // up to and including it.
        for (int i = 0; i < count && start + 28 + 16 * i <= data.Length; i++)
        {
            int record = start + 12 + 16 * i;
            uint t = U32(data, record);
            long offset = U32(data, record + 8);
            if (t == Tag("head") && offset + 54 <= data.Length) head = (int)offset;
            if (t == Tag("hhea") && offset + 36 <= data.Length) hhea = (int)offset;
        }
        if (head < 0 || hhea < 0) return 0;
        int unitsPerEm = U16(data, head + 18);
        // Both are signed, and the descent is usually negative, so subtracting it adds: 1900 and
        // -500 at 2048 units per em give 2400 / 2048, about 1.17.
        short ascent = (short)U16(data, hhea + 4), descent = (short)U16(data, hhea + 6);
        return unitsPerEm is >= 16 and <= 16384 && ascent > descent ? (ascent - descent) / (float)unitsPerEm : 0;
    }

    /// <summary>
    /// Returns false so that a caller can set the reason and leave in one statement.
    /// </summary>
    static bool Fail(string why, out string problem)
    {
        problem = why;
        return false;
    }

    /// <summary>
    /// Packs four characters with the first one highest, matching what U32 reads from the file:
    /// "head" gives 0x68656164. Shorter tags need padding, as in "CFF ".
    /// </summary>
    static uint Tag(string t) => (uint)t[0] << 24 | (uint)t[1] << 16 | (uint)t[2] << 8 | t[3];

    /// <summary>
    /// A damaged tag may hold any bytes; those outside printable ASCII become '?' to keep the
    /// message readable.
    /// </summary>
    static string TagText(uint t)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++)
        {
            char ch = (char)(t >> (24 - 8 * i) & 0xFF);
            c[i] = ch is >= ' ' and <= '~' ? ch : '?';
        }
        return new string(c);
    }

    /// <summary>
    /// Font files store numbers high byte first. Slice throws when the position is out of range, so
    /// callers test the length beforehand.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));
}
