using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;
using System.Text;
using Tevo.Engine.Loop;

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

    public static bool TryRead(string folder, string id, string key, SoundRecipe recipe, [NotNullWhen(true)] out SoundClip? clip)
    {
        clip = null;
        string path = PathOf(folder, id);
        try
        {
            if (!File.Exists(path)) return false;
            var data = File.ReadAllBytes(path);
            var tag = magic;
            int headerBytes = tag.Length + KeyBytes + 4 * 3;
            if (data.Length < headerBytes || !data.AsSpan(0, tag.Length).SequenceEqual(tag)) return false;
            if (!data.AsSpan(tag.Length, KeyBytes).SequenceEqual(Convert.FromHexString(key))) return false;
            int at = tag.Length + KeyBytes;
            int sampleRate = BitConverter.ToInt32(data, at);
            int channels = BitConverter.ToInt32(data, at + 4);
            int count = BitConverter.ToInt32(data, at + 8);
            if (sampleRate <= 0 || channels is not (1 or 2) || count <= 0 || count % channels != 0 || data.Length != headerBytes + count * 2) return false;
            var samples = new short[count];
            Buffer.BlockCopy(data, headerBytes, samples, 0, count * 2);
            clip = new SoundClip(id, samples, sampleRate, channels, recipe.Loop, recipe.Volume, recipe.Category);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }

    /// <summary>Deletes cached clips of ids the table no longer has, and temporary files a crash left behind.</summary>
    public static void Prune(string folder, IReadOnlyList<string> ids)
    {
        try
        {
            if (!Directory.Exists(folder)) return;
            var keep = new HashSet<string>(StringComparer.Ordinal);
            foreach (var id in ids) keep.Add(Path.GetFileName(PathOf(folder, id)));
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (name.EndsWith(".tmp", StringComparison.Ordinal) || (name.EndsWith(".pcm", StringComparison.Ordinal) && !keep.Contains(name)))
                    File.Delete(file);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a clip behind.</summary>
    public static void Write(string folder, string id, string key, SoundClip clip)
    {
        string path = PathOf(folder, id);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var w = new BinaryWriter(file))
            {
                w.Write(magic);
                w.Write(Convert.FromHexString(key));
                w.Write(clip.sampleRate);
                w.Write(clip.channels);
                w.Write(clip.samples.Length);
                var bytes = new byte[clip.samples.Length * 2];
                Buffer.BlockCopy(clip.samples, 0, bytes, 0, bytes.Length);
                w.Write(bytes);
            }
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            if (Interlocked.Exchange(ref warnedWrite, 1) == 0)
                Log.Warning($"[Audio] Cannot keep made sounds in {folder}: {e.Message}; they are made again next time");
        }
    }
}
