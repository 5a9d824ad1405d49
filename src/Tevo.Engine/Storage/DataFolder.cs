using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>Where the player's files live: the folder the host was given, else $XDG_DATA_HOME/tevo, else ~/.local/share/tevo.</summary>
public static class DataFolder
{
    public const string AppFolderName = "tevo";

    public static string Default()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base directory spec says a relative value is to be ignored.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppFolderName);
        if (string.IsNullOrEmpty(home)) return Path.GetFullPath(AppFolderName);
        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>The given folder (e.g. from --data-dir) or the default, as a full path, created when missing.
    /// Null (logged) when it cannot be made.</summary>
    public static string? Resolve(string? given = null)
    {
        string path = string.IsNullOrWhiteSpace(given) ? Default() : given;
        return DataFiles.EnsureFolder(path) ? Path.GetFullPath(path) : null;
    }
}
