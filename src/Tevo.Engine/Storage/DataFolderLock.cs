using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>One copy of the game at a time may write a data folder: the holder keeps <c>tevo.lock</c> open with an
/// exclusive lock, which the system drops when the process ends, however it ends. Only a regular file is a lock: a link,
/// folder, pipe or device by that name is moved aside first, so nothing is truncated or written through it.</summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "tevo.lock";

    readonly FileStream stream;

    public string path { get; }

    DataFolderLock(string path, FileStream stream)
    {
        this.path = path;
        this.stream = stream;
    }

    /// <summary>Takes the lock of <paramref name="folder"/>, or returns null and why not (another copy holds it, or the
    /// folder cannot be written). What had to be moved out of the way is said in <paramref name="warnings"/> when given
    /// (the caller logs it once the log is open), else logged at once.</summary>
    public static DataFolderLock? TryTake(string folder, out string problem, List<string>? warnings = null)
    {
        problem = "";
        string file = Path.Combine(folder, FileName);
        if (DataFiles.ClearWay(file, "the lock file") is { } said)
        {
            if (warnings is null) Log.Warning(said);
            else warnings.Add(said);
        }
        FileStream? fs = null;
        try
        {
            fs = OpenLocked(file, out bool heldElsewhere);
            if (fs is null)
            {
                problem = heldElsewhere ? "another copy of the game is using this data folder" : $"cannot lock it ('{file}' is not a regular file)";
                return null;
            }
            fs.SetLength(0);
            fs.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            fs.Flush();
            return new DataFolderLock(file, fs);
        }
        catch (IOException e) when (fs is null && IsHeldElsewhere(e))
        {
            problem = "another copy of the game is using this data folder";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            fs?.Dispose();
            problem = $"cannot lock it ({e.Message})";
            return null;
        }
    }

    const int LockExclusive = 2;
    const int LockNoWait = 4;

    static FileStream? OpenLocked(string file, out bool heldElsewhere)
    {
        heldElsewhere = false;
        if (OperatingSystem.IsLinux())
        {
            var handle = DataFiles.OpenNoFollow(file, readWrite: true, exclusive: false, out int errno);
            if (handle is null && errno is DataFiles.LoopErrno or DataFiles.NotRegularErrno) return null;
            if (handle is not null)
            {
                // The same lock the runtime takes for an unshared open, so every build of the game sees it.
                int rc;
                try { rc = Native.flock((int)handle.DangerousGetHandle(), LockExclusive | LockNoWait); }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { rc = 0; }
                if (rc != 0)
                {
                    int lockErrno = Marshal.GetLastPInvokeError();
                    handle.Dispose();
                    if (lockErrno == WouldBlock)
                    {
                        heldElsewhere = true;
                        return null;
                    }
                    throw new IOException($"{Marshal.GetPInvokeErrorMessage(lockErrno)}: '{file}'", lockErrno);
                }
                return new FileStream(handle, FileAccess.ReadWrite, 1);
            }
            if (errno > 0) throw new IOException($"{Marshal.GetPInvokeErrorMessage(errno)}: '{file}'", errno);
        }
        // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows: either way a second
        // open fails while this one lives.
        return new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
    }

    const int WouldBlock = 11;
    const int SharingViolation = unchecked((int)0x80070020);

    static bool IsHeldElsewhere(IOException e) => e.HResult is WouldBlock or SharingViolation;

    public void Dispose() => stream.Dispose();

    static partial class Native
    {
        [LibraryImport("libc", SetLastError = true)]
        internal static partial int flock(int fd, int operation);
    }
}
