using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Engine.Drawing.Art;

/// <summary>Made pictures on disk, so later starts skip the drawing. One file per generator holds the hash of the art
/// code's version and the generator's paths it was made from; other code, another set of paths or a damaged file
/// simply means the pictures are drawn again. Safe to delete.</summary>
internal static class TextureCache
{
    const int KeyBytes = 32;
    const string Extension = ".tex";
    /// <summary>No picture is larger than this on a side.</summary>
    const int MaxSide = 8192;
    static int warnedWrite, warnedFolder;

    internal static void Reset()
    {
        warnedWrite = 0;
        warnedFolder = 0;
    }

    static byte[] Magic => Encoding.ASCII.GetBytes(Application.cacheTag + "TEX1");

    /// <summary>The version of the code that draws: a new build of it makes every cached picture stale.</summary>
    public static string ArtVersion(Action? standardArt)
    {
        var sb = new StringBuilder();
        sb.Append(typeof(TextureCache).Module.ModuleVersionId.ToString("N"));
        if (standardArt != null) sb.Append('|').Append(standardArt.Method.Module.ModuleVersionId.ToString("N"));
        return sb.ToString();
    }

    public static byte[] Key(string artVersion, IReadOnlyList<string> paths) =>
        SHA256.HashData(Encoding.UTF8.GetBytes(artVersion + "|" + string.Join('\n', paths)));

    public static string FileNameOf(IReadOnlyList<string> paths)
    {
        uint hash = 2166136261;
        foreach (var p in paths)
            foreach (char c in p) hash = (hash ^ c) * 16777619;
        var name = new StringBuilder();
        foreach (char c in TextureRegistry.LastPart(paths[0]))
            name.Append(char.IsAsciiLetterOrDigit(c) ? c : '_');
        return $"{name}-{hash:x8}{Extension}";
    }

    static readonly object folderGate = new();

    /// <summary>The folder to use, made when missing; a link, a file or a pipe in its place is moved aside first, so
    /// no other folder's files are ever written or deleted. Null (with one warning) when it cannot be had: the cache
    /// is only a saving, so the pictures are then drawn every time.</summary>
    public static string? Usable(string folder)
    {
        // The generators ask side by side; only one of them may move something aside.
        lock (folderGate)
        {
            try
            {
                if (DataFiles.ClearWay(folder, "the texture cache folder", "[Art]", folder: true) is { } said) Log.Warning(said);
                if (BoundedFile.EntryKindOf(folder) == BoundedFile.Kind.Missing) Directory.CreateDirectory(folder);
                if (BoundedFile.EntryKindOf(folder) == BoundedFile.Kind.Folder) return folder;
                WarnFolder(folder, "something that is not a folder stays in its place");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                WarnFolder(folder, e.Message);
                return null;
            }
        }
    }

    static void WarnFolder(string folder, string why)
    {
        if (Interlocked.Exchange(ref warnedFolder, 1) == 0)
            Log.Warning($"[Art] Cannot keep made pictures in {folder}: {why}; they are drawn again at every start");
    }

    /// <summary>The atlases of one generator, or null when the file is missing, stale, a link, not a plain file or
    /// damaged in any way.</summary>
    public static Dictionary<string, Atlas>? TryRead(string folder, IReadOnlyList<string> paths, byte[] key)
    {
        string path = Path.Combine(folder, FileNameOf(paths));
        try
        {
            var kind = BoundedFile.EntryKindOf(path);
            if (kind == BoundedFile.Kind.Missing) return null;
            if (kind != BoundedFile.Kind.Regular)
            {
                if (DataFiles.ClearWay(path, "the cached picture", "[Art]") is { } said) Log.Warning(said);
                return null;
            }
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16, FileOptions.SequentialScan);
            if (fs.Length > FileCap.TextureCache.bytes) return null;
            using var r = new BinaryReader(fs, Encoding.UTF8, leaveOpen: true);
            var magic = Magic;
            if (!r.ReadBytes(magic.Length).AsSpan().SequenceEqual(magic)) return null;
            if (!r.ReadBytes(KeyBytes).AsSpan().SequenceEqual(key)) return null;
            int count = r.ReadInt32();
            if (count != paths.Count) return null;
            var result = new Dictionary<string, Atlas>(StringComparer.Ordinal);
            long left = fs.Length;
            for (int i = 0; i < count; i++)
            {
                string p = r.ReadString();
                if (p != paths[i]) return null;
                string name = r.ReadString();
                int w = r.ReadInt32(), h = r.ReadInt32();
                byte filter = r.ReadByte(), wrap = r.ReadByte();
                bool mipmaps = r.ReadBoolean();
                if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || filter > (byte)FilterMode.Bilinear || wrap > (byte)WrapMode.Repeat) return null;
                int regionCount = r.ReadInt32();
                if (regionCount < 0 || regionCount > 100_000) return null;
                var regions = new List<AtlasRegion>(regionCount);
                for (int k = 0; k < regionCount; k++)
                {
                    string rn = r.ReadString();
                    var px = new Rectangle(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                    var uv0 = new Vector2(r.ReadSingle(), r.ReadSingle());
                    var uvSize = new Vector2(r.ReadSingle(), r.ReadSingle());
                    regions.Add(new AtlasRegion(rn, px, uv0, uvSize));
                }
                int bytes = w * h * 4;
                if (fs.Length - fs.Position < bytes) return null;
                var pixels = new byte[bytes];
                fs.ReadExactly(pixels);
                var texture = new Texture(w, h, pixels, name) { filterMode = (FilterMode)filter, wrapMode = (WrapMode)wrap, mipmaps = mipmaps };
                result[p] = new Atlas(texture, regions);
            }
            // Trailing bytes mean a file of some other making.
            return fs.Position == left ? result : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or NotSupportedException or FormatException)
        {
            return null;
        }
    }

    /// <summary>Writes atomically, so a crash never leaves half a file behind.</summary>
    public static void Write(string folder, IReadOnlyList<string> paths, byte[] key, IReadOnlyDictionary<string, Atlas> atlases)
    {
        var header = new MemoryStream();
        var w = new BinaryWriter(header, Encoding.UTF8);
        w.Write(Magic);
        w.Write(key);
        w.Write(paths.Count);
        long pixelBytes = 0;
        foreach (var p in paths)
        {
            if (!atlases.TryGetValue(p, out var atlas)) return;
            pixelBytes += atlas.texture.pixels.Length;
        }
        if (pixelBytes > FileCap.TextureCache.bytes) return;
        // Header blocks and pixels follow each other per texture; the header parts are small, so they are laid out first.
        var parts = new List<(byte[] head, byte[] pixels)>(paths.Count);
        foreach (var p in paths)
        {
            var atlas = atlases[p];
            var t = atlas.texture;
            var block = new MemoryStream();
            var b = new BinaryWriter(block, Encoding.UTF8);
            b.Write(p);
            b.Write(t.name);
            b.Write(t.width);
            b.Write(t.height);
            b.Write((byte)t.filterMode);
            b.Write((byte)t.wrapMode);
            b.Write(t.mipmaps);
            b.Write(atlas.regions.Count);
            foreach (var region in atlas.regions.Values)
            {
                b.Write(region.Name);
                b.Write(region.Pixels.X); b.Write(region.Pixels.Y); b.Write(region.Pixels.Width); b.Write(region.Pixels.Height);
                b.Write(region.LowerLeftUV.X); b.Write(region.LowerLeftUV.Y);
                b.Write(region.UVDimensions.X); b.Write(region.UVDimensions.Y);
            }
            b.Flush();
            parts.Add((block.ToArray(), t.pixels));
        }
        w.Flush();
        long total = header.Length;
        foreach (var (head, pixels) in parts) total += head.Length + pixels.Length;
        if (total > FileCap.TextureCache.bytes) return;
        var buffer = ArrayPool<byte>.Shared.Rent((int)total);
        try
        {
            int at = 0;
            header.GetBuffer().AsSpan(0, (int)header.Length).CopyTo(buffer);
            at += (int)header.Length;
            foreach (var (head, pixels) in parts)
            {
                head.CopyTo(buffer, at);
                at += head.Length;
                pixels.CopyTo(buffer, at);
                at += pixels.Length;
            }
            if (AtomicFile.TryWrite(Path.Combine(folder, FileNameOf(paths)), buffer.AsSpan(0, at), out string? failure)) return;
            if (Interlocked.Exchange(ref warnedWrite, 1) == 0)
                Log.Warning($"[Art] Cannot keep made pictures in {folder}: {failure}; they are drawn again next time");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>Deletes files no generator has any more, and temporary files a crash left behind. Only regular files
    /// go; anything else by such a name is moved aside.</summary>
    public static void Prune(string folder, HashSet<string> keep)
    {
        try
        {
            if (BoundedFile.EntryKindOf(folder) != BoundedFile.Kind.Folder) return;
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                string name = Path.GetFileName(file);
                if (!name.EndsWith(".tmp", StringComparison.Ordinal) && !(name.EndsWith(Extension, StringComparison.Ordinal) && !keep.Contains(name))) continue;
                if (BoundedFile.EntryKindOf(file) == BoundedFile.Kind.Regular) File.Delete(file);
                else if (DataFiles.ClearWay(file, "a cached picture", "[Art]") is { } said) Log.Warning(said);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
