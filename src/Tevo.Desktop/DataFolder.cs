using Tevo.Engine.Storage;

namespace Tevo.Desktop;

/// <summary>Where preferences, logs and saves live. The profile is always the one in the chosen folder: when that
/// folder cannot be written, or another copy of the game holds it, the profile is read from it and the session is kept
/// in memory (only the log goes to a temporary folder), so the player never sees someone else's progress.</summary>
public static class DataFolder
{
    /// <param name="logFile">Null when there is no safe place for one: messages then go to the console only.</param>
    /// <param name="scratch">The private scratch folder when the data folder cannot be written and one could be had.</param>
    /// <param name="warnings">What was found in the way and moved aside, for the log once it is open.</param>
    public sealed record Choice(string path, bool writable, string? logFile, bool rotateLog, string? cannotSave, DataFolderLock? folderLock,
        string? scratch = null, IReadOnlyList<string>? warnings = null);

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tevo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "tevo");
    }

    /// <summary>Where what may be lost (the log, the sound cache) goes when the data folder cannot take it. Its name is
    /// easy to guess in a shared folder, so it is used only as this user's own private folder.</summary>
    public static string ScratchPath() => Path.Combine(Path.GetTempPath(), "tevo-" + Environment.UserName);

    /// <summary>The scratch folder, made private when missing, or null (and why) when another user or a link holds the name.</summary>
    public static string? Scratch(out string problem, string? path = null)
    {
        path ??= ScratchPath();
        return DataFiles.PrivateFolder(path, out problem) ? path : null;
    }

    /// <summary>Opens the wanted folder (default: <see cref="Default"/>) and takes its lock.</summary>
    /// <param name="scratchPath">Where the scratch folder is looked for (default: <see cref="ScratchPath"/>); tests move it.</param>
    public static Choice Open(string? wanted, string? scratchPath = null)
    {
        var path = Path.GetFullPath(wanted ?? Default());
        var warnings = new List<string>();
        if (!DataFiles.CanWrite(path, out string problem))
        {
            string? scratch = Scratch(out string scratchProblem, scratchPath);
            if (scratch is null) warnings.Add($"[Storage] no log file and no sound cache this session: {scratchProblem}");
            return new Choice(path, false, scratch is null ? null : Path.Combine(scratch, "tevo.log"), false,
                $"the data folder {path} cannot be written ({problem})", null, scratch, warnings);
        }
        var held = DataFolderLock.TryTake(path, out problem, warnings);
        if (held is null)
            return new Choice(path, true, Path.Combine(path, "tevo.log"), false, $"{problem} ({path})", null, null, warnings);
        return new Choice(path, true, Path.Combine(path, "tevo.log"), true, null, held, null, warnings);
    }
}
