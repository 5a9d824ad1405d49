/*
 * Turns raw RGBA pixels into a complete PNG in memory: the signature, then an IHDR, a single IDAT
 * holding the rows, and an IEND. Compress tries the five filters on each row through Filter and
 * streams the winner into zlib, and WriteChunk frames each part with its length and checksum.
 * WriteFile passes the finished bytes to AtomicFile, so a picture that fails to encode never
 * touches the disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>Encodes an RGBA picture (8 bits per channel, rows top to bottom) as a PNG file.</summary>
public static class PngEncoder
{
    static readonly byte[] signature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };

    public static byte[] Encode(Texture texture) => Encode(texture.width, texture.height, texture.pixels);

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level = CompressionLevel.Optimal)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "picture size must be positive");
        // Computed as long so a huge width cannot wrap and match a small buffer. A span's length
        // is an int, so passing the check also means the int row offsets in Compress cannot
        // overflow.
        long stride = (long)width * 4;
        if (rgba.Length != stride * height) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));

        using var output = new MemoryStream();
        output.Write(signature);

        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // colour type: RGBA
        ihdr[10] = 0; // deflate
        ihdr[11] = 0; // adaptive filtering
        ihdr[12] = 0; // not interlaced
        WriteChunk(output, "IHDR", ihdr);

        WriteChunk(output, "IDAT", Compress(width, height, rgba, level));
        WriteChunk(output, "IEND", ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    /// <summary>Encodes and writes atomically. False (logged) on failure.</summary>
    public static bool WriteFile(string path, Texture texture)
    {
        byte[] png;
        // The out-of-range exception for a bad size derives from ArgumentException, so both checks
        // in Encode end here.
        try { png = Encode(texture); }
        catch (ArgumentException e)
        {
            Log.Error($"[Storage] cannot encode '{path}': {e.Message}");
            return false;
        }
        return AtomicFile.Write(path, png);
    }

    static byte[] Compress(int width, int height, ReadOnlySpan<byte> rgba, CompressionLevel level)
    {
        int stride = width * 4;
        var filtered = new byte[stride + 1];
        var best = new byte[stride + 1];
        using var compressed = new MemoryStream();
        // The inner block disposes the zlib stream before ToArray, which flushes its last data and
        // checksum; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, level, leaveOpen: true))
        {
            for (int y = 0; y < height; y++)
            {
                var row = rgba.Slice(y * stride, stride);
                var prev = y == 0 ? ReadOnlySpan<byte>.Empty : rgba.Slice((y - 1) * stride, stride);
                long bestScore = long.MaxValue;
                // The usual heuristic: the filter whose output bytes, taken as signed, sum smallest.
                for (byte f = 0; f <= 4; f++)
                {
                    filtered[0] = f;
                    long score = Filter(f, row, prev, filtered.AsSpan(1));
                    // Strictly less, so a tie keeps the lower filter number: an all-zero row stays
                    // with filter 0.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        filtered.CopyTo(best, 0);
                    }
                }
                z.Write(best);
            }
        }
        return compressed.ToArray();
    }

    /// <summary>
    /// Predicts from the unfiltered left (a), upper (b) and upper-left (c) bytes, four bytes per
    /// pixel; neighbours outside the picture count as 0.
    /// </summary>
    static long Filter(byte type, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prev, Span<byte> into)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= 4 ? row[i - 4] : 0;
            int b = prev.IsEmpty ? 0 : prev[i];
            int c = i >= 4 && !prev.IsEmpty ? prev[i - 4] : 0;
            int x = row[i];
            int v = type switch
            {
                0 => x,
                1 => x - a,
                2 => x - b,
                3 => x - ((a + b) >> 1),
                _ => x - Paeth(a, b, c),
            };
            // Keeps the difference modulo 256: 10 - 250 = -240 is stored as 16. In the score, a
            // byte of 250 counts as 6.
            byte o = (byte)v;
            into[i] = o;
            score += o < 128 ? o : 256 - o;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c: for 10, 20, 15 the estimate is 15, so c. Ties must
    /// go a, b, c, as decoders repeat this choice.
    /// </summary>
    internal static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        // The checksum covers the type and data but not the length, so it starts at head[4..].
        uint crc = Crc32.Append(Crc32.Compute(head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }
}
