using System.Runtime.InteropServices;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>Writes a whole file so that a reader, or the next start after a crash, sees either the old bytes
/// or the new ones, never a mix: temporary file in the same folder, flushed to disk, renamed over the old.</summary>
public static partial class AtomicFile
{
    /// <summary>Called at each stage; a test throws from it to stand for a crash at that point.</summary>
    internal static Action<AtomicWriteStage, string>? faultHook;

    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>. When <paramref name="backupPath"/> is given and
    /// the file exists, its previous content is kept there first. Creates the folder. False (logged) on failure, with the old file untouched.</summary>
    public static bool Write(string path, ReadOnlySpan<byte> bytes, string? backupPath = null)
    {
        if (TryWrite(path, bytes, out string? failure, backupPath)) return true;
        Log.Error($"[Storage] {failure}");
        return false;
    }

    /// <summary>As <see cref="Write"/>, but the caller says what a failure means: false with the reason, nothing logged.</summary>
    public static bool TryWrite(string path, ReadOnlySpan<byte> bytes, out string? failure, string? backupPath = null)
    {
        failure = null;
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            failure = $"cannot write '{path}': {e.Message}";
            return false;
        }
        string tmp = TempPathFor(full);
        string? bakTmp = backupPath is null ? null : Path.GetFullPath(backupPath) + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);

            WriteFlushed(tmp, bytes);
            faultHook?.Invoke(AtomicWriteStage.TempWritten, full);

            if (backupPath is not null && File.Exists(full) && KeepBackup(full, bakTmp!, Path.GetFullPath(backupPath)))
                faultHook?.Invoke(AtomicWriteStage.BackupKept, full);

            File.Move(tmp, full, overwrite: true);
            if (!string.IsNullOrEmpty(dir)) FlushFolder(dir);
            faultHook?.Invoke(AtomicWriteStage.Replaced, full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = $"cannot write '{full}': {e.Message}";
            TryDelete(tmp);
            if (bakTmp is not null) TryDelete(bakTmp);
            return false;
        }
    }

    /// <summary>Copy rather than move: the old file must stay in place until the rename, so a crash never leaves none.
    /// An old file that cannot be copied (unreadable) does not stop the save; the older backup then stays.</summary>
    static bool KeepBackup(string full, string bakTmp, string backup)
    {
        try
        {
            // A fresh file rather than File.Copy: a copy keeps the old file's mode, and a read-only one could
            // then never be flushed or replaced.
            CopyFlushed(full, bakTmp);
            File.Move(bakTmp, backup, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Storage] cannot keep the previous '{full}' as '{backup}': {e.Message}");
            TryDelete(bakTmp);
            return false;
        }
    }

    static void WriteFlushed(string path, ReadOnlySpan<byte> bytes)
    {
        ClearTemp(path);
        using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    static void CopyFlushed(string from, string to)
    {
        ClearTemp(to);
        using var input = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        using var output = new FileStream(to, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);
        input.CopyTo(output);
        output.Flush(flushToDisk: true);
    }

    /// <summary>A temporary file is only ever made new (never opened through what is in its place): a leftover file
    /// goes, a link is moved aside. A folder or pipe stays, and the write fails naming it.</summary>
    static void ClearTemp(string tmp)
    {
        switch (BoundedFile.EntryKindOf(tmp))
        {
            case BoundedFile.Kind.Regular:
                File.Delete(tmp);
                break;
            case BoundedFile.Kind.Link:
                if (DataFiles.ClearWay(tmp, "the temporary file") is { } said) Log.Warning(said);
                break;
        }
    }

    static void TryDelete(string path)
    {
        try { if (BoundedFile.EntryKindOf(path) == BoundedFile.Kind.Regular) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the rename itself durable. Best effort: only where the folder can be opened and synced.</summary>
    static void FlushFolder(string dir)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return;
        try
        {
            int fd = Native.open(dir, 0);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int open(string path, int flags);

        [LibraryImport("libc")]
        internal static partial int fsync(int fd);

        [LibraryImport("libc")]
        internal static partial int close(int fd);
    }
}
