using System.Globalization;
using System.Text;

namespace Tevo.Engine.Storage;

/// <summary>One copy of the game at a time may write a data folder: the holder keeps <c>tevo.lock</c> open with an
/// exclusive lock, which the system drops when the process ends, however it ends.</summary>
public sealed class DataFolderLock : IDisposable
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
    /// folder cannot be written).</summary>
    public static DataFolderLock? TryTake(string folder, out string problem)
    {
        problem = "";
        string file = Path.Combine(folder, FileName);
        FileStream? fs = null;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows: either way a second
            // open fails while this one lives.
            fs = new FileStream(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fs?.Dispose();
            problem = $"cannot lock it ({e.Message})";
            return null;
        }
    }

    const int WouldBlock = 11;
    const int SharingViolation = unchecked((int)0x80070020);

    static bool IsHeldElsewhere(IOException e) => e.HResult is WouldBlock or SharingViolation;

    public void Dispose() => stream.Dispose();
}
