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

    /// <summary>Why progress is not reaching the disk now, for the notice on screen: <see cref="cannotSave"/>, or a save
    /// refused for its size, or saves that failed again and again; null once a save succeeds.</summary>
    public string? saveProblem => cannotSave ?? saveTrouble;

    /// <summary>Failed saves in a row before the notice shows; a single one may be a passing hitch.</summary>
    public const int FailuresBeforeNotice = 2;

    bool keepBackup;
    bool toldCannotSave;
    string? saveTrouble;
    int failedSaves;
    /// <summary>Entries as read from the main file, to tell a value of the wrong kind on disk from one set since.</summary>
    Dictionary<string, PreferenceValue> fromMainFile = new(StringComparer.Ordinal);
    Dictionary<string, PreferenceValue>? backupValues;
    bool backupRead;
    bool savedSinceLoad;
    bool copiedAside;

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
        backupValues = null;
        backupRead = false;
        savedSinceLoad = false;
        copiedAside = false;
        fromMainFile = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

        var main = ReadOne(path, "preferences");
        if (main.state == FileState.Read)
        {
            fromMainFile = new Dictionary<string, PreferenceValue>(main.values!, StringComparer.Ordinal);
            Take(main.values!, PreferenceSource.File, rewrite: false);
            return;
        }

        var backup = ReadOne(backupPath, "backup preferences");
        backupValues = backup.values;
        backupRead = true;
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
            copiedAside = true;
            Log.Error($"[Preferences] {FileName} is damaged: {damagedEntries} entries cannot be read{kept}; " +
                      (backup.values is null ? "no backup to take them from" : $"{restored} of them taken from the backup"));
            keepBackup = true;
            fromMainFile = new Dictionary<string, PreferenceValue>(merged, StringComparer.Ordinal);
            Take(merged, PreferenceSource.File, rewrite: true);
            return;
        }

        if (main.state == FileState.Salvaged)
        {
            // What was read before the damage is newer than the backup; the backup fills in the rest.
            var merged = main.values!;
            int read = merged.Count, restored = 0;
            if (backup.values is not null)
                foreach (var (key, older) in backup.values)
                    if (!merged.ContainsKey(key))
                    {
                        merged[key] = older;
                        restored++;
                    }
            damagedEntries = main.badKeys!.Count;
            Log.Error($"[Preferences] {FileName} breaks off or is damaged after byte {main.brokenAt}: the {read} entries before that are kept; " +
                      (backup.values is null ? "there is no backup for the rest" : $"{restored} more taken from the backup"));
            keepBackup = true;
            fromMainFile = new Dictionary<string, PreferenceValue>(merged, StringComparer.Ordinal);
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

    /// <summary>An entry of the main file read as another kind than it holds ({"float": 5000} read as a whole number)
    /// is damaged like one that does not read at all: the backup's value of the right kind is used, and the next save
    /// leaves the backup as it is.</summary>
    protected override bool TryMendKind(string key, PreferenceValue found, PreferenceType wanted, out PreferenceValue mended)
    {
        mended = default;
        // Only what came from the file: a value set since with another kind is the game's own choice.
        if (!fromMainFile.TryGetValue(key, out var loaded) || loaded != found) return false;
        fromMainFile.Remove(key);
        damagedEntries++;
        if (!backupRead)
        {
            backupRead = true;
            backupValues = ReadOne(backupPath, "backup preferences").values;
        }
        bool restored = backupValues is not null && backupValues.TryGetValue(key, out mended) && mended.type == wanted;
        string kept = "";
        if (!copiedAside && !savedSinceLoad && !readOnly)
        {
            copiedAside = true;
            kept = $"; a copy is kept as '{Path.GetFileName(CopyAside(path))}'";
        }
        Log.Error($"[Preferences] {FileName} is damaged: key '{key}' holds {KindName(found.type)} where {KindName(wanted)} is read{kept}; " +
                  (restored ? "its value is taken from the backup" : "no backup value of that kind; the default is used"));
        keepBackup = true;
        if (!restored) return false;
        Mend(key, mended);
        return true;
    }

    static string KindName(PreferenceType type) => type switch
    {
        PreferenceType.Int => "a whole number",
        PreferenceType.Float => "a float",
        _ => "a string",
    };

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
        var cap = FileCap.Preferences;
        if (bytes.Length > cap.bytes)
        {
            // Written, it would be refused at the next start, and its backup after it: keep both as they are.
            saveTrouble = $"the preferences have grown past the {cap.name} cap of {cap.Describe()}";
            Log.Error($"[Preferences] save refused: the file would be {bytes.Length} bytes, larger than the {cap.name} cap of {cap.Describe()}; " +
                      $"the values are kept in memory and {FileName} and its backup on disk are unchanged");
            return false;
        }
        // A backup made from a damaged file would replace the only clean copy.
        bool protect = keepBackup && File.Exists(backupPath);
        if (!AtomicFile.Write(path, bytes, protect ? null : backupPath))
        {
            failedSaves++;
            Log.Error($"[Preferences] save failed; the values are kept in memory and the file on disk is unchanged");
            if (failedSaves >= FailuresBeforeNotice && saveTrouble is null)
            {
                saveTrouble = $"{failedSaves} saves in a row have failed";
                Log.Error($"[Preferences] progress cannot be saved: {saveTrouble}; this session is kept in memory until a save succeeds");
            }
            return false;
        }
        failedSaves = 0;
        saveTrouble = null;
        savedSinceLoad = true;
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

    enum FileState { Missing, Read, Damaged, Salvaged, Bad }

    readonly record struct ReadResult(FileState state, Dictionary<string, PreferenceValue>? values, HashSet<string>? badKeys, long brokenAt = 0);

    /// <summary>Most duplicated keys named one by one; the rest are counted.</summary>
    const int NamedDuplicates = 20;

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
        var duplicates = new List<string>();
        var state = FileState.Read;
        long brokenAt = 0;
        if (!PreferenceFile.TryParse(bytes, out var values, out string error, warnings, badKeys, duplicates))
        {
            warnings.Clear();
            badKeys.Clear();
            duplicates.Clear();
            int kept = PreferenceFile.Salvage(bytes, values, out brokenAt, warnings, badKeys, duplicates);
            string moved = readOnly ? file : Quarantine(file);
            Log.Error($"[Preferences] {what} '{file}' is damaged ({error})" + (moved != file ? $"; moved aside as '{moved}'" : ""));
            if (kept == 0) return new(FileState.Bad, null, null);
            state = FileState.Salvaged;
        }
        string name = Path.GetFileName(file);
        foreach (var w in warnings) Log.Warning($"[Preferences] {name}: {w}");
        for (int i = 0; i < duplicates.Count && i < NamedDuplicates; i++)
            Log.Warning($"[Preferences] {name}: key '{duplicates[i]}' appears more than once; the last one is used");
        if (duplicates.Count > NamedDuplicates)
            Log.Warning($"[Preferences] {name}: and {duplicates.Count - NamedDuplicates} more keys that appear more than once");
        if (state == FileState.Read && warnings.Count > 0) state = FileState.Damaged;
        return new(state, values, badKeys, brokenAt);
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

    /// <summary>Temporary files of a save that was cut short hold nothing the real files lack. Anything else by their
    /// names (a folder, a link, a pipe) would make every save fail, or write where it points: it is moved aside.</summary>
    void RemoveLeftovers()
    {
        foreach (var leftover in new[] { AtomicFile.TempPathFor(path), backupPath + ".tmp" })
        {
            var kind = BoundedFile.EntryKindOf(leftover);
            if (kind == BoundedFile.Kind.Missing) continue;
            if (kind != BoundedFile.Kind.Regular)
            {
                if (DataFiles.ClearWay(leftover, "the temporary preference file", "[Preferences]") is { } said) Log.Warning(said);
                continue;
            }
            try { File.Delete(leftover); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[Preferences] cannot remove '{leftover}': {e.Message}");
            }
        }
    }
}
