using Tevo.Engine.Storage;

namespace Tevo.Desktop;

/// <summary>Where preferences, logs and saves live. The profile is always the one in the chosen folder: when that
/// folder cannot be written, or another copy of the game holds it, the profile is read from it and the session is kept
/// in memory (only the log goes to a temporary folder), so the player never sees someone else's progress.</summary>
public static class DataFolder
{
    public sealed record Choice(string path, bool writable, string logFile, bool rotateLog, string? cannotSave, DataFolderLock? folderLock);

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tevo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "tevo");
    }

    /// <summary>A folder for what may be lost (the log, the sound cache) when the data folder cannot take it.</summary>
    public static string Scratch() => Path.Combine(Path.GetTempPath(), "tevo-" + Environment.UserName);

    /// <summary>Opens the wanted folder (default: <see cref="Default"/>) and takes its lock.</summary>
    public static Choice Open(string? wanted)
    {
        var path = Path.GetFullPath(wanted ?? Default());
        if (!DataFiles.CanWrite(path, out string problem))
            return new Choice(path, false, Path.Combine(Scratch(), "tevo.log"), false, $"the data folder {path} cannot be written ({problem})", null);
        var held = DataFolderLock.TryTake(path, out problem);
        if (held is null)
            return new Choice(path, true, Path.Combine(path, "tevo.log"), false, $"{problem} ({path})", null);
        return new Choice(path, true, Path.Combine(path, "tevo.log"), true, null, held);
    }
}
