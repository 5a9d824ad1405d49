using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Engine.Audio;

/// <summary>Made clips on disk, so later starts skip the synthesis. A file holds the hash of the recipe it was made from;
/// a changed recipe, a new synthesiser or a damaged file simply means the clip is made again.</summary>
internal static class PcmCache
{
    static byte[] magic => Encoding.ASCII.GetBytes(Application.cacheTag);
    const int KeyBytes = 32;
    static int warnedWrite;

    internal static void Reset() => warnedWrite = 0;

    public static string Key(string recipeJson, int sampleRate)
    {
        var bytes = Encoding.UTF8.GetBytes($"{Synth.Version}|{sampleRate}|{recipeJson}");
        return Convert.ToHexString(SHA256.HashData(bytes));
    }

    static string PathOf(string folder, string id) =>
        Path.Combine(folder, $"{SoundBank.FileNameOf(id)}-{Synth.StableHash(id):x8}.pcm");

    public static bool TryRead(string folder, string id, string key, SoundRecipe recipe, [NotNullWhen(true)] out SoundClip? clip, bool withSamples = true)
    {
        clip = null;
        string path = PathOf(folder, id);
        try
        {
            var kind = BoundedFile.EntryKindOf(path);
            if (kind == BoundedFile.Kind.Missing) return false;
            if (kind != BoundedFile.Kind.Regular)
            {
                if (DataFiles.ClearWay(path, "the cached sound", "[Audio]") is { } said) Log.Warning(said);
                return false;
            }
            // The samples are read straight into the clip: no second copy of a long piece of music.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = file.Length;
            if (length > Storage.FileCap.SoundCache.bytes) return false;
            var tag = magic;
            int headerBytes = tag.Length + KeyBytes + 4 * 3;
            if (length < headerBytes) return false;
            var header = new byte[headerBytes];
            file.ReadExactly(header);
            if (!header.AsSpan(0, tag.Length).SequenceEqual(tag)) return false;
            if (!header.AsSpan(tag.Length, KeyBytes).SequenceEqual(Convert.FromHexString(key))) return false;
            int at = tag.Length + KeyBytes;
            int sampleRate = BitConverter.ToInt32(header, at);
            int channels = BitConverter.ToInt32(header, at + 4);
            int count = BitConverter.ToInt32(header, at + 8);
            if (sampleRate <= 0 || channels is not (1 or 2) || count <= 0 || count % channels != 0 || length != headerBytes + (long)count * 2) return false;
            if (!withSamples)
            {
                clip = new SoundClip(id, count / channels, sampleRate, channels, recipe.Loop, recipe.Volume, recipe.Category);
                return true;
            }
            var samples = new short[count];
            file.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
            clip = new SoundClip(id, samples, sampleRate, channels, recipe.Loop, recipe.Volume, recipe.Category);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or EndOfStreamException)
        {
            clip = null;
            return false;
        }
    }

    /// <summary>The cache folder when it is a real folder (made when missing) or nothing is there; a link or a file in
    /// its place is moved aside first, so no other folder's files are ever written or deleted. Null when it stays in the way.</summary>
    public static string? Usable(string folder)
    {
        if (DataFiles.ClearWay(folder, "the sound cache folder", "[Audio]", folder: true) is { } said) Log.Warning(said);
        var kind = BoundedFile.EntryKindOf(folder);
        return kind is BoundedFile.Kind.Missing or BoundedFile.Kind.Folder or BoundedFile.Kind.Unknown ? folder : null;
    }

    /// <summary>Deletes cached clips of ids the table no longer has, and temporary files a crash left behind. Only
    /// regular files go; anything else by such a name is moved aside.</summary>
    public static void Prune(string folder, IReadOnlyList<string> ids)
    {
        try
        {
            if (BoundedFile.EntryKindOf(folder) != BoundedFile.Kind.Folder) return;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in ids) keep.Add(Path.GetFileName(PathOf(folder, id)));
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (!name.EndsWith(".tmp", StringComparison.Ordinal) && !(name.EndsWith(".pcm", StringComparison.Ordinal) && !keep.Contains(name))) continue;
                if (BoundedFile.EntryKindOf(file) == BoundedFile.Kind.Regular) File.Delete(file);
                else if (DataFiles.ClearWay(file, "a cached sound", "[Audio]") is { } said) Log.Warning(said);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes atomically, so a crash never leaves half a clip behind.</summary>
    public static void Write(string folder, string id, string key, SoundClip clip)
    {
        var tag = magic;
        var keyBytes = Convert.FromHexString(key);
        var bytes = new byte[tag.Length + keyBytes.Length + 4 * 3 + clip.samples.Length * 2];
        int at = 0;
        tag.CopyTo(bytes, at); at += tag.Length;
        keyBytes.CopyTo(bytes, at); at += keyBytes.Length;
        BitConverter.TryWriteBytes(bytes.AsSpan(at), clip.sampleRate); at += 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(at), clip.channels); at += 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(at), clip.samples.Length); at += 4;
        Buffer.BlockCopy(clip.samples, 0, bytes, at, clip.samples.Length * 2);
        if (AtomicFile.TryWrite(PathOf(folder, id), bytes, out string? failure)) return;
        if (Interlocked.Exchange(ref warnedWrite, 1) == 0)
            Log.Warning($"[Audio] Cannot keep made sounds in {folder}: {failure}; they are made again next time");
    }
}
