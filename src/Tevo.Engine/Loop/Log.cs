using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Loop;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logger for the whole process: the text exactly as given, to standard output and to the log file the host opens (tevo.log). In the file
/// each line starts with the UTC time and the level, and each run starts with a line of its own. The file is rotated
/// at <see cref="MaxFileBytes"/> (the last <see cref="KeptFiles"/> kept as tevo.log.1, .2, ...). A text logged again
/// within <see cref="RepeatWindowSeconds"/> is counted rather than written, and the count follows when the window ends,
/// so a value that fails every frame writes two lines a minute, not a line a frame. An interpolated message counts as
/// the same text when only the numbers in it differ (see <see cref="LogText"/>).</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Text, string? Context);

    public const long MaxFileBytes = 4L * 1024 * 1024;
    public const int KeptFiles = 3;
    public const double RepeatWindowSeconds = 30;
    const int MaxTrackedRepeats = 64;

    sealed class Repeat
    {
        /// <summary>The first text of the window, which the count names.</summary>
        public string text = "";
        public LogLevel level;
        public long windowStart;
        public int suppressed;
    }

    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static bool rotateFile;
    static long fileBytes;
    static readonly List<Entry> recent = new();
    static readonly List<Action<Entry>> listeners = new();
    static readonly Dictionary<string, Repeat> repeats = new(StringComparer.Ordinal);
    static readonly List<string> expired = new();
    static readonly StringBuilder line = new(256);

    /// <summary>The clock of the repeat window, in <see cref="Stopwatch"/> ticks; tests move it.</summary>
    internal static Func<long> clock = Stopwatch.GetTimestamp;
    /// <summary>The size at which the file is rotated; tests lower it.</summary>
    internal static long rotateAt = MaxFileBytes;

    /// <summary>Keep the last lines in memory so tests and the developer overlay can read them.</summary>
    public static int RecentCapacity { get; set; } = 4096;
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text, EngineObject? context = null) => Write(LogLevel.Info, text, text, context);
    public static void Warning(string text, EngineObject? context = null) => Write(LogLevel.Warning, text, text, context);
    public static void Error(string text, EngineObject? context = null) => Write(LogLevel.Error, text, text, context);

    /// <summary>As <see cref="Info(string, EngineObject?)"/>; repeats are counted by the text with its numbers left out.</summary>
    public static void Info(ref LogText text, EngineObject? context = null) => Write(LogLevel.Info, ref text, context);
    public static void Warning(ref LogText text, EngineObject? context = null) => Write(LogLevel.Warning, ref text, context);
    public static void Error(ref LogText text, EngineObject? context = null) => Write(LogLevel.Error, ref text, context);

    public static void Exception(Exception e, EngineObject? context = null)
    {
        string text = e.ToString();
        Write(LogLevel.Error, text, text, context);
    }

    static void Write(LogLevel level, ref LogText text, EngineObject? context)
    {
        var (message, template) = text.Finish();
        Write(level, message, template, context);
    }

    /// <summary>Appends to the log file at <paramref name="path"/>, starting with a line for this run. Only the copy of
    /// the game that holds the data folder should <paramref name="rotate"/> it.</summary>
    public static void OpenFile(string path, bool rotate = true)
    {
        var moved = new List<string>();
        lock (gate)
        {
            CloseLocked();
            filePath = path;
            rotateFile = rotate;
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                // The log and its rotations are written, renamed and deleted: never through a link or onto a pipe.
                ClearWays(path, moved);
                if (rotate && File.Exists(path) && new FileInfo(path).Length >= rotateAt) Rotate(path);
                OpenLocked(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"cannot open log file {path}: {e.Message}");
            }
            if (file is not null) WriteFileLine(LogLevel.Info, $"[Log] run started: version {Application.version}, process {Environment.ProcessId}");
        }
        foreach (var m in moved) Warning(m);
    }

    static void ClearWays(string path, List<string>? said)
    {
        for (int n = 0; n <= KeptFiles; n++)
        {
            string name = n == 0 ? path : path + "." + n.ToString(CultureInfo.InvariantCulture);
            if (Storage.DataFiles.ClearWay(name, "the log file", "[Log]") is { } text)
            {
                if (said is null) Console.Error.WriteLine(text);
                else said.Add(text);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) CloseLocked();
    }

    public static void AddListener(Action<Entry> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<Entry> listener) { lock (gate) listeners.Remove(listener); }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public static List<Entry> Recent()
    {
        lock (gate) return new List<Entry>(recent);
    }

    /// <summary>Forgets the recent lines, and which texts were being counted as repeats.</summary>
    public static void ClearRecent()
    {
        lock (gate)
        {
            recent.Clear();
            repeats.Clear();
        }
    }

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
                if ((level == null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    /// <summary>Puts back what tests change and forgets the repeats being counted; the open file stays with the host.</summary>
    internal static void ResetProcessState()
    {
        lock (gate)
        {
            clock = Stopwatch.GetTimestamp;
            rotateAt = MaxFileBytes;
            repeats.Clear();
            expired.Clear();
        }
    }

    /// <summary>Writes the counts of repeats whose window has ended (also done by every call that logs).</summary>
    public static void Flush()
    {
        lock (gate) FlushRepeats(clock(), all: false);
    }

    /// <param name="template">What repeats are counted by: the text itself, or the text with its numbers left out.</param>
    static void Write(LogLevel level, string text, string template, EngineObject? context)
    {
        string? ctx = context is null ? null : context.name;
        var entry = new Entry(level, text, ctx);
        Action<Entry>[]? toCall = null;
        lock (gate)
        {
            if (recent.Count >= RecentCapacity) recent.RemoveRange(0, recent.Count - RecentCapacity + 1);
            recent.Add(entry);
            long now = clock();
            FlushRepeats(now, all: false);
            if (repeats.TryGetValue(template, out var seen))
            {
                seen.suppressed++;
                seen.level = level;
            }
            else
            {
                if (repeats.Count >= MaxTrackedRepeats) FlushRepeats(now, all: true);
                repeats[template] = new Repeat { level = level, windowStart = now, text = text };
                Emit(level, text);
            }
            if (listeners.Count > 0) toCall = listeners.ToArray();
        }
        if (toCall != null) foreach (var l in toCall) l(entry);
    }

    static void Emit(LogLevel level, string text)
    {
        if (ToConsole)
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(text);
            else Console.Error.WriteLine(text);
        }
        WriteFileLine(level, text);
    }

    static void FlushRepeats(long now, bool all)
    {
        if (repeats.Count == 0) return;
        long window = (long)(RepeatWindowSeconds * Stopwatch.Frequency);
        expired.Clear();
        foreach (var (text, r) in repeats)
            if (all || now - r.windowStart >= window) expired.Add(text);
        foreach (var template in expired)
        {
            var r = repeats[template];
            repeats.Remove(template);
            if (r.suppressed > 0) Emit(r.level, RepeatedText(r.suppressed, now - r.windowStart, r.text));
        }
    }

    static string RepeatedText(int count, long ticks, string text)
    {
        double seconds = Math.Max(1, Math.Round(ticks / (double)Stopwatch.Frequency));
        return $"[Log] repeated {count} more times in {seconds.ToString(CultureInfo.InvariantCulture)} s: {text}";
    }

    static void WriteFileLine(LogLevel level, string text)
    {
        if (file is null) return;
        line.Clear();
        line.Append(DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append(' ')
            .Append(level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " }).Append(' ')
            .Append(text).Append('\n');
        try
        {
            // One write per line: with automatic flushing every write call reaches the file on its own.
            file.Write(line.ToString());
            fileBytes += line.Length;
            if (rotateFile && filePath is not null && fileBytes >= rotateAt)
            {
                file.Dispose();
                file = null;
                Rotate(filePath);
                OpenLocked(filePath);
                WriteFileLine(LogLevel.Info, "[Log] continued after rotating the log");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            file = null;
        }
    }

    static void OpenLocked(string path)
    {
        var stream = Storage.AppendFile.Open(path);
        fileBytes = stream.Length;
        // A buffer larger than any line, so each line reaches the file in one write.
        file = new StreamWriter(stream, new UTF8Encoding(false), 64 * 1024) { AutoFlush = true };
    }

    static void CloseLocked()
    {
        FlushRepeats(clock(), all: true);
        file?.Dispose();
        file = null;
        filePath = null;
    }

    /// <summary>tevo.log becomes tevo.log.1, tevo.log.1 becomes .2, ...; the oldest beyond <see cref="KeptFiles"/> goes.</summary>
    static void Rotate(string path)
    {
        ClearWays(path, null);
        try
        {
            string Numbered(int n) => path + "." + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(Numbered(KeptFiles))) File.Delete(Numbered(KeptFiles));
            for (int n = KeptFiles - 1; n >= 1; n--)
                if (File.Exists(Numbered(n))) File.Move(Numbered(n), Numbered(n + 1));
            File.Move(path, Numbered(1));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot rotate log file {path}: {e.Message}");
        }
    }
}
