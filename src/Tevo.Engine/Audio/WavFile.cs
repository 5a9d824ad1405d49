/*
 * Builds the whole WAV image in memory, a 44-byte header followed by the clip's samples in their
 * stored order.
 */
namespace Tevo.Engine.Audio;

/// <summary>Writes a clip as a 16-bit PCM RIFF file.</summary>
internal static class WavFile
{
    public static byte[] Encode(SoundClip clip)
    {
        int dataBytes = clip.samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var ms = new MemoryStream(bytes);
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Counts what follows this field, so the first 8 of the 44 header bytes are left out: 4
        // samples give 8 data bytes and 44 here.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.channels);
        w.Write(clip.sampleRate);
        w.Write(clip.sampleRate * clip.channels * 2);
        w.Write((short)(clip.channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (short s in clip.samples) w.Write(s);
        return bytes;
    }
}
