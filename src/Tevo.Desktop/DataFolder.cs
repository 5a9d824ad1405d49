using Tevo.Engine.Loop;

namespace Tevo.Desktop;

/// <summary>Where preferences, logs and saves live; falls back to a temporary folder when that cannot be written.</summary>
public static class DataFolder
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "tevo");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "tevo");
    }

    /// <summary>The folder to use, and a warning when the wanted one was not usable.</summary>
    public static (string path, string? warning) Resolve(string? wanted)
    {
        var path = Path.GetFullPath(wanted ?? Default());
        if (Writable(path)) return (path, null);
        var fallback = Path.Combine(Path.GetTempPath(), "tevo-" + Environment.UserName);
        if (!Writable(fallback)) fallback = Directory.CreateTempSubdirectory("tevo-").FullName;
        return (fallback, $"Data folder {path} cannot be written; using {fallback} for this session");
    }

    static bool Writable(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test-" + Environment.ProcessId);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }
}
