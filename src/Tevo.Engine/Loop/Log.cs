using System.Text;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Loop;

public enum LogLevel { Info, Warning, Error }

/// <summary>One logger for the whole process: the text exactly as given, to standard output and to the log file the host opens.</summary>
public static class Log
{
    public readonly record struct Entry(LogLevel Level, string Text, string? Context);

    static readonly object gate = new();
    static StreamWriter? file;
    static readonly List<Entry> recent = new();
    static readonly List<Action<Entry>> listeners = new();

    /// <summary>Keep the last lines in memory so tests and the developer overlay can read them.</summary>
    public static int RecentCapacity { get; set; } = 4096;
    public static bool ToConsole { get; set; } = true;

    public static void Info(string text, EngineObject? context = null) => Write(LogLevel.Info, text, context);
    public static void Warning(string text, EngineObject? context = null) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, EngineObject? context = null) => Write(LogLevel.Error, text, context);

    public static void Exception(Exception e, EngineObject? context = null) =>
        Write(LogLevel.Error, e.ToString(), context);

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                Console.Error.WriteLine($"cannot open log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate) { file?.Dispose(); file = null; }
    }

    public static void AddListener(Action<Entry> listener) { lock (gate) listeners.Add(listener); }
    public static void RemoveListener(Action<Entry> listener) { lock (gate) listeners.Remove(listener); }

    /// <summary>A copy of the recent lines, oldest first.</summary>
    public static List<Entry> Recent()
    {
        lock (gate) return new List<Entry>(recent);
    }

    public static void ClearRecent() { lock (gate) recent.Clear(); }

    public static bool Contains(string text, LogLevel? level = null)
    {
        lock (gate)
        {
            foreach (var e in recent)
                if ((level == null || e.Level == level) && e.Text.Contains(text, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    static void Write(LogLevel level, string text, EngineObject? context)
    {
        string? ctx = context is null ? null : context.name;
        var entry = new Entry(level, text, ctx);
        Action<Entry>[]? toCall = null;
        lock (gate)
        {
            if (recent.Count >= RecentCapacity) recent.RemoveRange(0, recent.Count - RecentCapacity + 1);
            recent.Add(entry);
            if (ToConsole)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(text);
                else Console.Error.WriteLine(text);
            }
            try { file?.WriteLine(text); }
            catch (IOException) { file = null; }
            if (listeners.Count > 0) toCall = listeners.ToArray();
        }
        if (toCall != null) foreach (var l in toCall) l(entry);
    }
}
