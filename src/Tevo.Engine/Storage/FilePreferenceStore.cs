using System.Globalization;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Storage;

/// <summary>The player's preferences in one file, <c>preferences.json</c> in the data folder. Each save writes a complete
/// new file atomically and keeps the previous one as <c>preferences.json.bak</c>. A file that cannot be read as
/// preferences is moved aside as <c>preferences.json.corrupt-&lt;time&gt;</c> and the backup is used. A file that reads
/// but holds entries that do not is damaged too: a copy is kept aside, those entries come from the backup, and the
/// next save leaves the backup alone, so a damaged copy never replaces a clean one.</summary>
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

    /// <summary>Entries of the loaded file that could not be read (0 for a clean file).</summary>
    public int damagedEntries { get; private set; }

    /// <summary>Why progress cannot be saved in this session (the folder cannot be written, or another copy of the game
    /// holds it), or null when saves reach the disk. The values are then kept in memory only.</summary>
    public string? cannotSave { get; }

    bool keepBackup;
    bool toldCannotSave;

    public FilePreferenceStore(string dataFolder) : this(dataFolder, null) { }

    /// <param name="cannotSave">When set, the store reads the folder but never writes to it, for this reason.</param>
    public FilePreferenceStore(string dataFolder, string? cannotSave)
    {
        folder = Path.GetFullPath(dataFolder);
        path = Path.Combine(folder, FileName);
        backupPath = path + BackupSuffix;
        this.cannotSave = cannotSave;
        Load();
    }

    bool readOnly => cannotSave is not null;

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public void Load()
    {
        if (!readOnly)
        {
            DataFiles.EnsureFolder(folder);
            RemoveLeftovers();
        }
        damagedEntries = 0;
        keepBackup = false;

        var main = ReadOne(path, "preferences");
        if (main.state == FileState.Read)
        {
            Take(main.values!, PreferenceSource.File, rewrite: false);
            return;
        }

        var backup = ReadOne(backupPath, "backup preferences");
        if (main.state == FileState.Damaged)
        {
            damagedEntries = main.badKeys!.Count;
            // The file on disk is newer than the backup: keep every entry of it that reads, take the rest from the backup.
            var merged = main.values!;
            int restored = 0;
            if (backup.values is not null)
                foreach (var key in main.badKeys)
                    if (backup.values.TryGetValue(key, out var older))
                    {
                        merged[key] = older;
                        restored++;
                    }
            string kept = readOnly ? "" : $"; a copy is kept as '{Path.GetFileName(CopyAside(path))}'";
            Log.Error($"[Preferences] {FileName} is damaged: {damagedEntries} entries cannot be read{kept}; " +
                      (backup.values is null ? "no backup to take them from" : $"{restored} of them taken from the backup"));
            keepBackup = true;
            Take(merged, PreferenceSource.File, rewrite: true);
            return;
        }

        if (backup.values is not null)
        {
            if (main.state == FileState.Missing)
                Log.Warning($"[Preferences] {FileName} is missing; using the backup {FileName}{BackupSuffix}");
            else
                Log.Error($"[Preferences] using the backup {FileName}{BackupSuffix}");
            // The damaged main file may still be there when it could not be moved aside.
            keepBackup = main.state == FileState.Bad;
            damagedEntries = backup.badKeys?.Count ?? 0;
            Take(backup.values, PreferenceSource.Backup, rewrite: true);
            return;
        }

        if (main.state == FileState.Missing && backup.state == FileState.Missing)
        {
            Take(new Dictionary<string, PreferenceValue>(), PreferenceSource.None, rewrite: false);
            return;
        }
        Log.Error("[Preferences] no readable preferences; starting with none");
        keepBackup = true;
        Take(new Dictionary<string, PreferenceValue>(), PreferenceSource.None, rewrite: false);
    }

    /// <summary>Writes the file when anything changed since the last load or save.</summary>
    public override bool Save()
    {
        if (readOnly)
        {
            if (dirty && !toldCannotSave)
            {
                toldCannotSave = true;
                string text = $"[Preferences] progress cannot be saved: {cannotSave}; this session is kept in memory only";
                Log.Error(text);
                if (!Log.ToConsole) Console.Error.WriteLine(text);
            }
            return !dirty;
        }
        if (!dirty && File.Exists(path)) return true;
        byte[] bytes = PreferenceFile.Serialize(Values);
        // A backup made from a damaged file would replace the only clean copy.
        bool protect = keepBackup && File.Exists(backupPath);
        if (!AtomicFile.Write(path, bytes, protect ? null : backupPath))
        {
            Log.Error($"[Preferences] save failed; the values are kept in memory and the file on disk is unchanged");
            return false;
        }
        keepBackup = false;
        dirty = false;
        return true;
    }

    void Take(Dictionary<string, PreferenceValue> values, PreferenceSource source, bool rewrite)
    {
        ReplaceAll(values);
        loadedFrom = source;
        // After falling back or mending, write the main file again at the next save even if nothing else changes.
        dirty = rewrite;
    }

    enum FileState { Missing, Read, Damaged, Bad }

    readonly record struct ReadResult(FileState state, Dictionary<string, PreferenceValue>? values, HashSet<string>? badKeys);

    ReadResult ReadOne(string file, string what)
    {
        if (!BoundedFile.TryRead(file, FileCap.Preferences, out var bytes, out string problem))
        {
            if (BoundedFile.KindOf(file) == BoundedFile.Kind.Missing) return new(FileState.Missing, null, null);
            string moved = readOnly ? file : Quarantine(file);
            Log.Error($"[Preferences] cannot read {what} '{file}': {problem}" + (moved != file ? $"; moved aside as '{moved}'" : ""));
            return new(FileState.Bad, null, null);
        }
        var warnings = new List<string>();
        var badKeys = new HashSet<string>(StringComparer.Ordinal);
        if (!PreferenceFile.TryParse(bytes, out var values, out string error, warnings, badKeys))
        {
            string moved = readOnly ? file : Quarantine(file);
            Log.Error($"[Preferences] {what} '{file}' is damaged ({error})" + (moved != file ? $"; moved aside as '{moved}'" : ""));
            return new(FileState.Bad, null, null);
        }
        foreach (var w in warnings) Log.Warning($"[Preferences] {Path.GetFileName(file)}: {w}");
        return new(warnings.Count > 0 ? FileState.Damaged : FileState.Read, values, badKeys);
    }

    string CorruptName(string file)
    {
        string stamp = utcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = file + CorruptInfix + stamp;
        for (int n = 1; Path.Exists(target) && n < 1000; n++) target = file + CorruptInfix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>Keeps a copy of a damaged file for inspection and leaves it in place. Returns the copy's name, or the
    /// file's own when no copy could be made.</summary>
    string CopyAside(string file)
    {
        string target = CorruptName(file);
        try
        {
            File.Copy(file, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Preferences] cannot keep a copy of '{file}': {e.Message}");
            return file;
        }
    }

    /// <summary>Moves a damaged file out of the way, keeping it for inspection. Returns the new name (or the old one when it could not move).</summary>
    string Quarantine(string file)
    {
        string target = CorruptName(file);
        try
        {
            // A folder in the file's place would make every save fail.
            if (Directory.Exists(file)) Directory.Move(file, target);
            else File.Move(file, target);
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
