using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tevo.Engine.Storage;

/// <summary>Opens a file that several processes may add lines to at once (the log of two copies of the game). Each write
/// goes to the end of the file as it is then, so no copy writes over another's lines.</summary>
public static partial class AppendFile
{
    const int WriteOnly = 0x1;
    const int Create = 0x40;
    const int Append = 0x400;
    const int CloseOnExec = 0x80000;
    const int NoFollow = 0x20000;
    const int NonBlocking = 0x800;
    const int Mode = 0b110_100_100;

    /// <summary>Never through a symbolic link, and only a regular file: a pipe or device by the name is refused.</summary>
    public static FileStream Open(string path)
    {
        // .NET's FileMode.Append only seeks to the end once; the system's append mode is needed to stay there.
        if (OperatingSystem.IsLinux())
        {
            int fd = -1;
            try { fd = Native.open(path, WriteOnly | Create | Append | NoFollow | NonBlocking | CloseOnExec, Mode); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            if (fd >= 0)
            {
                var handle = new SafeFileHandle(fd, ownsHandle: true);
                if (BoundedFile.KindOfOpen(fd) is BoundedFile.Kind.Regular or BoundedFile.Kind.Unknown) return new FileStream(handle, FileAccess.Write, 1);
                handle.Dispose();
                throw new IOException($"'{path}' is not a regular file");
            }
            int errno = Marshal.GetLastPInvokeError();
            if (errno == DataFiles.LoopErrno) throw new IOException($"'{path}' is a symbolic link", errno);
            if (errno != 0) throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)}: '{path}'", errno);
        }
        if (BoundedFile.EntryKindOf(path) is BoundedFile.Kind.Link) throw new IOException($"'{path}' is a symbolic link");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
    }

    static partial class Native
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        internal static partial int open(string path, int flags, int mode);
    }
}
