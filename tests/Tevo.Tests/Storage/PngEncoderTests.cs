/*
 * Checks the PNG files that PngEncoder makes, in two ways. ReadChunks walks the chunks and checks
 * their CRCs, then Unfilter unpacks the pixel data and undoes the row filters; after that
 * StbImageSharp decodes the same bytes on its own. The second decoder matters because Unfilter
 * borrows Paeth from PngEncoder, so an error there could cancel out in the first check. Picture
 * supplies the pixels, four bytes each in RGBA order, row by row.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;
using Tevo.Engine.Drawing;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

public sealed class PngEncoderTests
{
    static byte[] Picture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // The Max keeps a picture one pixel wide from dividing by zero; its only column
                // gets 0.
                px[i] = (byte)(x * 255 / Math.Max(1, w - 1));
                px[i + 1] = (byte)(y * 255 / Math.Max(1, h - 1));
                px[i + 2] = (byte)((x * 31 + y * 17) & 0xFF);
                // Every third column is opaque and the others vary by row. The cast keeps the low
                // byte, so row 30 gives 250 and row 31 gives 257, stored as 1.
                px[i + 3] = (byte)(x % 3 == 0 ? 255 : 40 + y * 7);
            }
        return px;
    }

    [Fact]
    public void Crc_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 3)]
    [InlineData(200, 120)]
    public void Output_is_a_valid_png_that_decodes_to_the_same_pixels(int w, int h)
    {
        var rgba = Picture(w, h);
        byte[] png = PngEncoder.Encode(w, h, rgba);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = ReadChunks(png);
        Assert.Equal("IHDR", chunks[0].type);
        Assert.Equal("IEND", chunks[^1].type);
        var ihdr = chunks[0].data;
        Assert.Equal(13, ihdr.Length);
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Eight bits per channel, colour type 6 (RGBA), then the standard compression and filter
        // methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        // Our own reading of the stream, and an independent decoder.
        Assert.Equal(rgba, Unfilter(chunks, w, h));
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(w, decoded.Width);
        Assert.Equal(h, decoded.Height);
        Assert.Equal(rgba, decoded.Data);
    }

    [Fact]
    public void A_texture_is_written_to_a_file()
    {
        using var dir = new TempFolder();
        var tex = new Texture(3, 2, Picture(3, 2));
        string path = dir["shots/tevoscore.png"];
        Assert.True(PngEncoder.WriteFile(path, tex));
        var decoded = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(tex.pixels, decoded.Data);
    }

    /// <summary>
    /// Sixteen pixels need 64 bytes. Assert.Throws accepts exactly ArgumentException, not a type
    /// derived from it.
    /// </summary>
    [Fact]
    public void A_buffer_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(4, 4, new byte[10]));

    static List<(string type, byte[] data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        // Skips the 8-byte signature. Each chunk then takes 12 bytes besides its data: length,
        // type and CRC. The 13-byte IHDR fills 25 bytes, so the next chunk starts at 33.
        int p = 8;
        while (p < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(p));
            string type = System.Text.Encoding.ASCII.GetString(png, p + 4, 4);
            var data = png.AsSpan(p + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(p + 8 + len));
            // The CRC covers the type and the data but not the length.
            Assert.Equal(Crc32.Compute(png.AsSpan(p + 4, 4 + len)), crc);
            list.Add((type, data));
            p += 12 + len;
        }
        Assert.Equal(png.Length, p);
        return list;
    }

    static byte[] Unfilter(List<(string type, byte[] data)> chunks, int w, int h)
    {
        using var idat = new MemoryStream();
        // The IDAT chunks together hold one zlib stream, so they are joined before unpacking.
        foreach (var c in chunks) if (c.type == "IDAT") idat.Write(c.data);
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * 4;
        // Each row has one filter byte in front: 7 by 5 pixels give (28 + 1) * 5 = 145 bytes.
        Assert.Equal((stride + 1) * h, bytes.Length);
        var outp = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            byte f = bytes[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = bytes[y * (stride + 1) + 1 + i];
                // Left, upper and upper-left neighbours, one pixel being four bytes; those outside
                // the picture count as zero. They come from the restored output, so rows and bytes
                // must be handled in order.
                int a = i >= 4 ? outp[y * stride + i - 4] : 0;
                int b = y > 0 ? outp[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? outp[(y - 1) * stride + i - 4] : 0;
                int pred = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, 4 => PngEncoder.Paeth(a, b, c), _ => throw new InvalidDataException("filter") };
                // The sum wraps at 256, as the filters require: 250 plus a prediction of 10 gives
                // 4.
                outp[y * stride + i] = (byte)(x + pred);
            }
        }
        return outp;
    }
}
