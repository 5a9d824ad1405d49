using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>File operations the game may do in its data folder.</summary>
public static partial class DataFiles
{
    public const string AsideInfix = ".moved-";

    /// <summary>The name something in the way at <paramref name="path"/> is moved to: <c>NAME.moved-&lt;UTC time&gt;</c>, numbered when taken.</summary>
    public static string AsideName(string path)
    {
        string stamp = FilePreferenceStore.utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + AsideInfix + stamp;
        // A dangling link counts as taken too: renaming onto it would drop it.
        for (int n = 1; n < 1000 && BoundedFile.EntryKindOf(target) != BoundedFile.Kind.Missing; n++)
            target = path + AsideInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Renames whatever is at <paramref name="path"/> (a link, folder, pipe or device where a file of ours belongs)
    /// out of the way. A rename moves a link itself, never what it points to. Returns the new name, or null and why not.</summary>
    public static string? MoveAside(string path, out string problem)
    {
        problem = "";
        string target = AsideName(path);
        try
        {
            if (OperatingSystem.IsLinux() && Rename(path, target, out int errno) is { } renamed)
            {
                if (renamed) return target;
                problem = Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
            var kind = BoundedFile.EntryKindOf(path);
            if (kind == BoundedFile.Kind.Folder) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The system's rename, which moves a link itself whatever it points to; null where it cannot be called.</summary>
    static bool? Rename(string from, string to, out int errno)
    {
        errno = 0;
        try
        {
            if (Native.rename(from, to) == 0) return true;
            errno = Marshal.GetLastPInvokeError();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>What a thing of this kind is called in a message.</summary>
    public static string Describe(BoundedFile.Kind kind) => kind switch
    {
        BoundedFile.Kind.Link => "a symbolic link",
        BoundedFile.Kind.Folder => "a folder",
        BoundedFile.Kind.Other => "a pipe, device or socket",
        _ => "not a regular file",
    };

    /// <summary>Makes <paramref name="path"/> hold either nothing or a regular file (a real folder when <paramref name="folder"/>):
    /// anything else there is moved aside, and the warning that says so is returned (null when nothing was in the way).</summary>
    public static string? ClearWay(string path, string what, string tag = "[Storage]", bool folder = false)
    {
        var kind = BoundedFile.EntryKindOf(path);
        if (kind is BoundedFile.Kind.Missing or BoundedFile.Kind.Unknown) return null;
        if (kind == (folder ? BoundedFile.Kind.Folder : BoundedFile.Kind.Regular)) return null;
        string? moved = MoveAside(path, out string problem);
        string should = folder ? "a folder" : "a file";
        return moved is null
            ? $"{tag} {what} '{path}' is {Describe(kind)}, not {should}, and cannot be moved aside: {problem}"
            : $"{tag} {what} '{path}' was {Describe(kind)}, not {should}; moved aside as '{Path.GetFileName(moved)}'";
    }

    /// <summary>True when <paramref name="path"/> is a real folder (not a link) that this user owns and only this user
    /// may enter, made so when missing; else false and why not. For a folder in a shared place such as /tmp.</summary>
    public static bool PrivateFolder(string path, out string problem)
    {
        problem = "";
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        try
        {
            if (BoundedFile.EntryKindOf(path) == BoundedFile.Kind.Missing)
            {
                if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
                else Directory.CreateDirectory(path, OwnerOnly);
            }
            var kind = BoundedFile.EntryKindOf(path);
            if (kind != BoundedFile.Kind.Folder)
            {
                problem = $"'{path}' is {Describe(kind)}, not a folder of ours";
                return false;
            }
            if (OperatingSystem.IsWindows()) return true;
            uint? owner = BoundedFile.OwnerOf(path);
            uint me = EffectiveUser();
            if (owner is null || owner != me)
            {
                problem = owner is null ? $"the owner of '{path}' cannot be told" : $"'{path}' belongs to another user";
                return false;
            }
            if ((File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException
                                   or DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    static uint EffectiveUser() => Native.geteuid();

    const int ReadWrite = 0x2;
    const int WriteOnly = 0x1;
    const int CreateFlag = 0x40;
    const int Exclusive = 0x80;
    const int NonBlocking = 0x800;
    const int NoFollowFlag = 0x20000;
    const int CloseOnExec = 0x80000;
    const int RegularMode = 0b110_100_100;
    internal const int LoopErrno = 40;
    /// <summary>Our own code for "opened, but not a regular file".</summary>
    internal const int NotRegularErrno = -2;

    /// <summary>Opens a regular file of the data folder for writing, creating it when missing, never through a symbolic
    /// link and never blocking on a pipe. Null and the system's error number when it cannot (40 for a link).
    /// <paramref name="exclusive"/> creates a new file only.</summary>
    internal static SafeFileHandle? OpenNoFollow(string path, bool readWrite, bool exclusive, out int errno)
    {
        errno = 0;
        int flags = (readWrite ? ReadWrite : WriteOnly) | CreateFlag | NoFollowFlag | NonBlocking | CloseOnExec | (exclusive ? Exclusive : 0);
        int fd;
        try { fd = Native.open(path, flags, RegularMode); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            errno = -1;
            return null;
        }
        if (fd < 0)
        {
            errno = Marshal.GetLastPInvokeError();
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // O_NOFOLLOW stops a link, but a pipe or device opens: only a regular file is ours to write.
        if (BoundedFile.KindOfOpen(fd) is not (BoundedFile.Kind.Regular or BoundedFile.Kind.Unknown))
        {
            handle.Dispose();
            errno = NotRegularErrno;
            return null;
        }
        return handle;
    }

    static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags, int mode);

        [LibraryImport("libc")]
        internal static partial uint geteuid();

        [LibraryImport("libc", EntryPoint = "rename", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int rename(string from, string to);
    }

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
