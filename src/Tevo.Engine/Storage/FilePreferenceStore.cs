using System.Globalization;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>The player's preferences in one file, <c>preferences.json</c> in the data folder. Each save writes a complete
/// new file atomically and keeps the previous one as <c>preferences.json.bak</c>. A file that cannot be read as
/// preferences is moved aside as <c>preferences.json.corrupt-&lt;time&gt;</c> and the backup is used.</summary>
public sealed class FilePreferenceStore : PreferenceStore
{
    public const string FileName = "preferences.json";
    public const string BackupSuffix = ".bak";
    public const string CorruptInfix = ".corrupt-";

    /// <summary>The clock that names quarantined files; tests fix it.</summary>
    internal static Func<DateTime> utcNow = () => DateTime.UtcNow;

    public string folder { get; }
    public string path { get; }
    public string backupPath { get; }

    /// <summary>Where the values came from at the last load.</summary>
    public PreferenceSource loadedFrom { get; private set; }

    public FilePreferenceStore(string dataFolder)
    {
        folder = Path.GetFullPath(dataFolder);
        path = Path.Combine(folder, FileName);
        backupPath = path + BackupSuffix;
        Load();
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public void Load()
    {
        DataFiles.EnsureFolder(folder);
        RemoveLeftovers();

        var main = ReadOne(path, "preferences");
        if (main.values is not null)
        {
            Take(main.values, PreferenceSource.File, fromBackup: false);
            return;
        }

        var backup = ReadOne(backupPath, "backup preferences");
        if (backup.values is not null)
        {
            if (main.state == FileState.Missing)
                Log.Warning($"[Preferences] {FileName} is missing; using the backup {FileName}{BackupSuffix}");
            else
                Log.Error($"[Preferences] using the backup {FileName}{BackupSuffix}");
            Take(backup.values, PreferenceSource.Backup, fromBackup: true);
            return;
        }

        if (main.state == FileState.Missing && backup.state == FileState.Missing)
        {
            Take(new Dictionary<string, PreferenceValue>(), PreferenceSource.None, fromBackup: false);
            return;
        }
        Log.Error("[Preferences] no readable preferences; starting with none");
        Take(new Dictionary<string, PreferenceValue>(), PreferenceSource.None, fromBackup: false);
    }

    /// <summary>Writes the file when anything changed since the last load or save.</summary>
    public override bool Save()
    {
        if (!dirty && File.Exists(path)) return true;
        byte[] bytes = PreferenceFile.Serialize(Values);
        if (!AtomicFile.Write(path, bytes, backupPath))
        {
            Log.Error($"[Preferences] save failed; the values are kept in memory and the file on disk is unchanged");
            return false;
        }
        dirty = false;
        return true;
    }

    void Take(Dictionary<string, PreferenceValue> values, PreferenceSource source, bool fromBackup)
    {
        ReplaceAll(values);
        loadedFrom = source;
        // After falling back, write the main file again at the next save even if nothing else changes.
        dirty = fromBackup;
    }

    enum FileState { Missing, Read, Bad }

    (FileState state, Dictionary<string, PreferenceValue>? values) ReadOne(string file, string what)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return (FileState.Missing, null);
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] cannot read {what} '{file}': {e.Message}");
            return (FileState.Bad, null);
        }
        var warnings = new List<string>();
        if (!PreferenceFile.TryParse(bytes, out var values, out string error, warnings))
        {
            string moved = Quarantine(file);
            Log.Error($"[Preferences] {what} '{file}' is damaged ({error}); moved aside as '{moved}'");
            return (FileState.Bad, null);
        }
        foreach (var w in warnings) Log.Warning($"[Preferences] {Path.GetFileName(file)}: {w}");
        return (FileState.Read, values);
    }

    /// <summary>Moves a damaged file out of the way, keeping it for inspection. Returns the new name (or the old one when it could not move).</summary>
    string Quarantine(string file)
    {
        string stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = file + CorruptInfix + stamp;
        for (int n = 1; File.Exists(target) && n < 1000; n++) target = file + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] cannot move '{file}' aside: {e.Message}");
            return file;
        }
    }

    /// <summary>Temporary files of a save that was cut short hold nothing the real files lack.</summary>
    void RemoveLeftovers()
    {
        foreach (var leftover in new[] { AtomicFile.TempPathFor(path), backupPath + ".tmp" })
        {
            try { if (File.Exists(leftover)) File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Preferences] cannot remove '{leftover}': {e.Message}");
            }
        }
    }
}
