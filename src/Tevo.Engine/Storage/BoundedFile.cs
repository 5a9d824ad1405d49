using System.Runtime.InteropServices;
using System.Text;

namespace Tevo.Engine.Storage;

/// <summary>Reads whole files that come from outside the program. Only regular files are opened: a pipe would block
/// for ever and a device such as /dev/zero never ends. Reading stops past a cap, because a size on disk can lie.</summary>
public static partial class BoundedFile
{
    public enum Kind { Missing, Regular, Folder, Other, Unknown, Link }

    /// <summary>The bytes of <paramref name="path"/>, or false and why not (a short clause such as "it is a folder, not a file").</summary>
    public static bool TryRead(string path, FileCap cap, out byte[] bytes, out string problem)
    {
        bytes = [];
        problem = "";
        switch (KindOf(path))
        {
            case Kind.Missing:
                problem = "it does not exist";
                return false;
            case Kind.Folder:
                problem = "it is a folder, not a file";
                return false;
            case Kind.Other:
                problem = "it is not a regular file (a pipe, device or socket)";
                return false;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long hint = fs.CanSeek ? fs.Length : 0;
            if (hint > cap.bytes)
            {
                problem = TooLarge(cap);
                return false;
            }
            var buffer = new byte[Math.Max(hint + 1, 4096)];
            int filled = 0;
            while (true)
            {
                if (filled == buffer.Length)
                {
                    if (buffer.Length > cap.bytes)
                    {
                        problem = TooLarge(cap);
                        return false;
                    }
                    Array.Resize(ref buffer, (int)Math.Min(cap.bytes + 1, (long)buffer.Length * 2));
                }
                int n = fs.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            if (filled > cap.bytes)
            {
                problem = TooLarge(cap);
                return false;
            }
            Array.Resize(ref buffer, filled);
            bytes = buffer;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "it does not exist" : e.Message;
            return false;
        }
    }

    /// <summary>The text of a file as UTF-8 (a leading byte order mark dropped).</summary>
    public static bool TryReadText(string path, FileCap cap, out string text, out string problem)
    {
        text = "";
        if (!TryRead(path, cap, out var bytes, out problem)) return false;
        int skip = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        text = new UTF8Encoding(false).GetString(bytes, skip, bytes.Length - skip);
        return true;
    }

    static string TooLarge(FileCap cap) => $"it is larger than the {cap.name} cap of {cap.Describe()}";

    /// <summary>What lies at <paramref name="path"/>, links followed.</summary>
    public static Kind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux())
        {
            var kind = StatxKind(path, follow: true);
            if (kind != Kind.Unknown) return kind;
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    /// <summary>What lies at <paramref name="path"/> itself: a symbolic link is <see cref="Kind.Link"/>, whatever it points to.</summary>
    public static Kind EntryKindOf(string path)
    {
        if (string.IsNullOrEmpty(path)) return Kind.Missing;
        if (OperatingSystem.IsLinux())
        {
            var kind = StatxKind(path, follow: false);
            if (kind != Kind.Unknown) return kind;
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget is not null) return Kind.Link;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        return KindOf(path);
    }

    /// <summary>The owner of <paramref name="path"/> itself (a link is not followed), or null where it cannot be told.</summary>
    internal static uint? OwnerOf(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        Span<byte> record = stackalloc byte[256];
        if (Statx(path, follow: false, StatxType | StatxUid, record) != 0) return null;
        return BitConverter.ToUInt32(record[UidOffset..]);
    }

    const int AtFdCwd = -100;
    const int NoFollow = 0x100;
    const int EmptyPath = 0x1000;
    const uint StatxType = 0x1;
    const uint StatxUid = 0x8;
    const int UidOffset = 20;
    const int ModeOffset = 28;
    const int FileTypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int FolderType = 0x4000;
    const int LinkType = 0xA000;
    const int NoSuchFile = 2;
    const int NotAFolder = 20;

    /// <summary>What an open file descriptor refers to (Linux; <see cref="Kind.Unknown"/> elsewhere).</summary>
    internal static Kind KindOfOpen(int fd)
    {
        if (!OperatingSystem.IsLinux()) return Kind.Unknown;
        Span<byte> record = stackalloc byte[256];
        if (Statx(fd, "", EmptyPath, StatxType, record) != 0) return Kind.Unknown;
        return TypeOf(record);
    }

    static int Statx(string path, bool follow, uint mask, Span<byte> record) => Statx(AtFdCwd, path, follow ? 0 : NoFollow, mask, record);

    static int Statx(int dirfd, string path, int flags, uint mask, Span<byte> record)
    {
        // statx's record has one layout on every Linux architecture, unlike stat's.
        try
        {
            unsafe
            {
                fixed (byte* p = record)
                    return Native.statx(dirfd, path, flags, mask, p) == 0 ? 0 : Marshal.GetLastPInvokeError();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    static Kind StatxKind(string path, bool follow)
    {
        Span<byte> record = stackalloc byte[256];
        int errno = Statx(path, follow, StatxType, record);
        if (errno != 0) return errno is NoSuchFile or NotAFolder ? Kind.Missing : Kind.Unknown;
        return TypeOf(record);
    }

    static Kind TypeOf(ReadOnlySpan<byte> record)
    {
        int type = (record[ModeOffset] | record[ModeOffset + 1] << 8) & FileTypeMask;
        return type switch
        {
            RegularType => Kind.Regular,
            FolderType => Kind.Folder,
            LinkType => Kind.Link,
            _ => Kind.Other,
        };
    }

    static unsafe partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* record);
    }
}
