using System.Runtime.InteropServices;
using System.Text;

namespace Tevo.Engine.Storage;

/// <summary>Reads whole files that come from outside the program. Only regular files are opened: a pipe would block
/// for ever and a device such as /dev/zero never ends. Reading stops past a cap, because a size on disk can lie.</summary>
public static partial class BoundedFile
{
    public enum Kind { Missing, Regular, Folder, Other, Unknown }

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
            var kind = StatxKind(path);
            if (kind != Kind.Unknown) return kind;
        }
        if (Directory.Exists(path)) return Kind.Folder;
        return File.Exists(path) ? Kind.Regular : Kind.Missing;
    }

    const int AtFdCwd = -100;
    const uint StatxType = 0x1;
    const int ModeOffset = 28;
    const int FileTypeMask = 0xF000;
    const int RegularType = 0x8000;
    const int FolderType = 0x4000;
    const int NoSuchFile = 2;
    const int NotAFolder = 20;

    static Kind StatxKind(string path)
    {
        // statx's record has one layout on every Linux architecture, unlike stat's.
        Span<byte> record = stackalloc byte[256];
        int rc;
        try
        {
            unsafe
            {
                fixed (byte* p = record) rc = Native.statx(AtFdCwd, path, 0, StatxType, p);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Kind.Unknown;
        }
        if (rc != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is NoSuchFile or NotAFolder ? Kind.Missing : Kind.Unknown;
        }
        int type = (record[ModeOffset] | record[ModeOffset + 1] << 8) & FileTypeMask;
        return type switch
        {
            RegularType => Kind.Regular,
            FolderType => Kind.Folder,
            _ => Kind.Other,
        };
    }

    static unsafe partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int statx(int dirfd, string path, int flags, uint mask, byte* record);
    }
}
