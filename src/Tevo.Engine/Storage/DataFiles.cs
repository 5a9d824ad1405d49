using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>File operations the game may do in its data folder.</summary>
public static class DataFiles
{
    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>Creates the folder and its parents. False (logged) when that fails.</summary>
    public static bool EnsureFolder(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Storage] cannot create folder '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>True when files can be made, written and removed in <paramref name="path"/> (created when missing);
    /// else false and why not. Permissions alone do not tell: an immutable folder or a read-only mount refuses anyway.</summary>
    public static bool CanWrite(string path, out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                fs.WriteByte(0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>Writes a whole file atomically (see <see cref="AtomicFile"/>).</summary>
    public static bool WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? backupPath = null) =>
        AtomicFile.Write(path, bytes, backupPath);

    /// <summary>The full path of <paramref name="path"/> (relative to <paramref name="root"/>, or absolute) when it lies
    /// strictly inside the root and no folder on the way there is a symbolic link; otherwise null and the reason.</summary>
    public static string? ResolveInside(string root, string path, out string reason)
    {
        reason = "";
        string rootFull, full;
        try
        {
            rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            full = Path.GetFullPath(Path.Combine(rootFull, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            reason = e.Message;
            return null;
        }
        string prefix = rootFull + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, PathComparison) || full.Length == prefix.Length)
        {
            reason = "it is outside the folder";
            return null;
        }
        // A linked folder inside the root could lead anywhere; the last part may be a link, which deleting only unlinks.
        string rest = full.Substring(prefix.Length);
        string[] parts = rest.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        string current = rootFull;
        for (int i = 0; i < parts.Length - 1; i++)
        {
            current = Path.Combine(current, parts[i]);
            var info = new DirectoryInfo(current);
            if (info.LinkTarget is not null)
            {
                reason = $"'{parts[i]}' on the way is a symbolic link";
                return null;
            }
        }
        return full;
    }

    /// <summary>Deletes one file, but only inside <paramref name="root"/> (paths resolved, no ".." escape, no linked folders).
    /// True when the file is gone afterwards; a refusal is a warning in the log.</summary>
    public static bool DeleteInside(string root, string path)
    {
        string? full = ResolveInside(root, path, out string reason);
        if (full is null)
        {
            Log.Warning($"[Storage] refused to delete '{path}': {reason} (only files inside '{root}' may be deleted)");
            return false;
        }
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget is null && Directory.Exists(full))
            {
                Log.Warning($"[Storage] refused to delete '{path}': it is a folder");
                return false;
            }
            if (!info.Exists && info.LinkTarget is null) return true;
            // File.Delete removes a link itself, never what it points to.
            File.Delete(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Storage] cannot delete '{full}': {e.Message}");
            return false;
        }
    }
}
