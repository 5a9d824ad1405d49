using System.Globalization;
using System.Text;
using Tevo.Core;
using Tevo.Engine.Services;
using Tevo.Engine.UI;

namespace Tevo.Localisation;

/// <summary>The game's texts by key, one column per language. A key without a text shows as itself; an empty cell
/// falls back to the first column. Under the touch and controller schemes a key's " Mobile" or " Controller" row wins
/// over the plain one.</summary>
public static class Localization
{
    public const string arabic = "Arabic";
    /// <summary>The column whose texts get the Devanagari fix.</summary>
    public const string hindi = "Hindi";
    public const string LanguagePreference = "Language";
    public const string DefaultLanguage = "English";
    public const string TableFolder = "text";
    public const string MainTable = "Localization";

    static readonly List<string> columns = new();
    static readonly Dictionary<string, string[]> dictionary = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> replacement = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> oldFormat = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> mobileKeys = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> controllerKeys = new(StringComparer.Ordinal);
    static int currentIndex = -1;
    static string? currentName;
    static bool hasBeenSet;
    static readonly StringBuilder fixBuilder = new(64);

    /// <summary>Loads the tables when a lookup finds none loaded; the localisation manager's table list by default.</summary>
    public static Action? loader;

    /// <summary>Shapes right-to-left text for a left-to-right renderer; none leaves the text as it is.</summary>
    public static Func<string, string>? rightToLeftShaper = ArabicShaper.Shape;
    static readonly Dictionary<string, string> hindiFixed = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> arabicFixed = new(StringComparer.Ordinal);
    static Func<string, string>? arabicShaperOfCache;

    /// <summary>The column names of the loaded tables, in table order.</summary>
    public static IReadOnlyList<string> knownLanguages => columns;

    /// <summary>The column that lookups read. Setting another name selects that column, remembers it and makes every
    /// shown text look itself up again.</summary>
    public static string language
    {
        get
        {
            EnsureSelected();
            return currentName ?? DefaultLanguage;
        }
        set
        {
            if (string.IsNullOrEmpty(value) || value == currentName && hasBeenSet) return;
            if (columns.Count == 0) Load();
            currentName = value;
            currentIndex = -1;
            hasBeenSet = true;
            Preferences.store.SetString(LanguagePreference, value);
            Install();
            UILocalization.NotifyLanguageChanged();
        }
    }

    /// <summary>Makes the interface toolkit look its text keys up here.</summary>
    public static void Install() => UILocalization.resolver ??= Resolve;

    static readonly Func<string, string?> Resolve = static key => Get(key);

    /// <summary>The key's text in the current language, the key itself when there is none, none for an empty key.</summary>
    public static string? Get(string? key, bool warnIfMissing = true, bool fix = true)
    {
        if (string.IsNullOrEmpty(key)) return null;
        EnsureSelected();
        if (columns.Count == 0)
        {
            Log.Error("No localization data present");
            return null;
        }
        ResolveIndex();

        string? variant = VariantKey(key);
        if (variant != null)
        {
            if (replacement.TryGetValue(variant, out var r)) return ArabicHindiFix(r, fix);
            if (dictionary.TryGetValue(variant, out var row) && currentIndex >= 0 && currentIndex < row.Length)
                return ArabicHindiFix(row[currentIndex], fix);
            if (oldFormat.TryGetValue(variant, out var o)) return ArabicHindiFix(o, fix);
        }

        if (replacement.TryGetValue(key, out var text)) return ArabicHindiFix(text, fix);
        if (dictionary.TryGetValue(key, out var cells))
        {
            string cell = currentIndex < cells.Length ? cells[currentIndex] : cells[0];
            if (cell.Length == 0) cell = cells[0];
            return ArabicHindiFix(cell, fix);
        }
        if (oldFormat.TryGetValue(key, out var old)) return ArabicHindiFix(old, fix);
        return key;
    }

    /// <summary>The text of <paramref name="key"/> when the table has it, else of <paramref name="fallback"/>.</summary>
    public static string? Get(string key, string fallback) => Get(Has(key) ? key : fallback, false, true);

    /// <summary>The key, or its variant for the current control scheme, has a text.</summary>
    public static bool Has(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        string? variant = VariantKey(key);
        if (variant != null && HasExact(variant)) return true;
        return HasExact(key);
    }

    static bool HasExact(string key) =>
        replacement.ContainsKey(key) || currentIndex >= 0 && dictionary.ContainsKey(key) || oldFormat.ContainsKey(key);

    /// <summary>The table holds the key (or its " Mobile" row).</summary>
    public static bool Exists(string? key)
    {
        if (string.IsNullOrEmpty(key)) return false;
        EnsureSelected();
        string mobile = MobileKey(key);
        return dictionary.ContainsKey(mobile) || dictionary.ContainsKey(key) || oldFormat.ContainsKey(mobile) || oldFormat.ContainsKey(key);
    }

    /// <summary>Sets a text at run time that wins over the tables.</summary>
    public static void Set(string key, string text) => replacement[key] = text;

    /// <summary>Adds a single-language table of key and text.</summary>
    public static void SetOldFormat(string key, string text) => oldFormat[key] = text;

    /// <summary>Merges a CSV table: a row replaces the row of the same key. A table whose first row cannot be read is
    /// refused with an error and leaves the texts as they were.</summary>
    public static bool LoadCsv(string text, string? name) => LoadCsv(text, name, name);

    /// <param name="file">How problems name the table: its file, where it came from one.</param>
    static bool LoadCsv(string text, string? name, string? file)
    {
        var problems = new List<string>();
        var rows = LocalizationCsv.Parse(text ?? "", problems);
        string where = file ?? "the text table";
        foreach (var problem in problems) Log.Error($"[Localization] {where}: {problem}");
        if (rows.Count == 0 || rows[0].Length == 0 || rows[0][0] != "KEY")
        {
            Log.Error(name != null ? "Unable to parse " + name + " as a CSV file" : "Unable to parse the specified data as a CSV file");
            return false;
        }
        var header = rows[0];
        if (header.Length < 2) return false;
        // Map this table's columns onto the known ones; a new language adds a column.
        var map = new int[header.Length - 1];
        for (int c = 1; c < header.Length; c++)
        {
            int at = columns.IndexOf(header[c]);
            if (at < 0)
            {
                columns.Add(header[c]);
                at = columns.Count - 1;
            }
            map[c - 1] = at;
        }
        for (int r = 1; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length < 2 || row[0].Length == 0) continue;
            int width = 0;
            for (int c = 1; c < row.Length && c - 1 < map.Length; c++) width = Math.Max(width, map[c - 1] + 1);
            var cells = new string[width];
            for (int i = 0; i < cells.Length; i++) cells[i] = "";
            bool cut = false;
            for (int c = 1; c < row.Length && c - 1 < map.Length; c++)
            {
                string cell = row[c];
                if (cell.Length > Engine.UI.UILabel.MaxTextLength)
                {
                    cell = Engine.UI.UILabel.Cut(cell);
                    cut = true;
                }
                cells[map[c - 1]] = cell;
            }
            RefuseUnlikePlaceholders(row[0], cells, where);
            // Once per key, whichever languages were too long.
            if (cut) Log.Warning($"[Localization] {where}: the text of \"{Engine.UI.UILabel.Cut(row[0])}\" is longer than {Engine.UI.UILabel.MaxTextLength} characters and is cut there");
            dictionary[row[0]] = cells;
        }
        currentIndex = -1;
        return true;
    }

    /// <summary>A translation whose placeholders or braces differ from the first column's would throw or show the wrong
    /// number when formatted: it is left empty, so the first column's text shows, with an error naming key and language.</summary>
    static void RefuseUnlikePlaceholders(string key, string[] cells, string where)
    {
        if (cells.Length < 2) return;
        string english = Braces(cells[0]);
        for (int c = 1; c < cells.Length; c++)
        {
            if (cells[c].Length == 0) continue;
            string other = Braces(cells[c]);
            if (other == english) continue;
            Log.Error($"[Localization] {where}: the {columns[c]} text of \"{Engine.UI.UILabel.Cut(key)}\" has the placeholders or braces \"{other}\" " +
                $"where the {columns[0]} text has \"{english}\"; the {columns[0]} text is shown");
            cells[c] = "";
        }
    }

    /// <summary>A cell's placeholders in order of their number, then any other brace, as one comparable text.</summary>
    static string Braces(string cell)
    {
        if (cell.IndexOf('{') < 0 && cell.IndexOf('}') < 0) return "";
        var found = new List<string>();
        var loose = new StringBuilder();
        for (int i = 0; i < cell.Length; i++)
        {
            int len = cell[i] == '{' ? ArabicShaper.PlaceholderLength(cell, i) : 0;
            if (len > 0)
            {
                found.Add(cell.Substring(i, len));
                i += len - 1;
            }
            else if (cell[i] is '{' or '}') loose.Append(cell[i]);
        }
        found.Sort(StringComparer.Ordinal);
        return string.Concat(found) + loose;
    }

    /// <summary>Reads a table file under the data folder's text folder; false (logged) when it cannot be read.</summary>
    public static bool LoadFile(string fileName)
    {
        string path = GameData.Path(Path.Combine(TableFolder, fileName));
        if (!Engine.Storage.BoundedFile.TryReadText(path, Engine.Storage.FileCap.DataFile, out string text, out string problem))
        {
            Log.Error($"[Localization] Cannot read the text table {fileName}: {problem}");
            return false;
        }
        return LoadCsv(text, Path.GetFileNameWithoutExtension(fileName), TableFolder + "/" + fileName);
    }

    static void Load()
    {
        if (loader != null) loader();
        else LoadFile(MainTable + ".csv");
    }

    static void EnsureSelected()
    {
        if (hasBeenSet && columns.Count > 0) return;
        if (columns.Count == 0) Load();
        if (!hasBeenSet)
        {
            currentName = Preferences.store.GetString(LanguagePreference, DefaultLanguage);
            if (string.IsNullOrEmpty(currentName)) currentName = DefaultLanguage;
            currentIndex = -1;
            hasBeenSet = columns.Count > 0;
            Install();
        }
    }

    static void ResolveIndex()
    {
        if (currentIndex >= 0) return;
        currentIndex = currentName == null ? -1 : columns.IndexOf(currentName);
        if (currentIndex < 0)
        {
            Log.Warning("Language not found: " + currentName);
            currentIndex = 0;
            currentName = columns[0];
        }
    }

    static string? VariantKey(string key) => UICamera.currentScheme switch
    {
        UICamera.ControlScheme.Touch => MobileKey(key),
        UICamera.ControlScheme.Controller => Cached(controllerKeys, key, " Controller"),
        _ => null,
    };

    static string MobileKey(string key) => Cached(mobileKeys, key, " Mobile");

    static string Cached(Dictionary<string, string> cache, string key, string suffix)
    {
        if (!cache.TryGetValue(key, out var v))
        {
            v = key + suffix;
            if (cache.Count < 4096) cache[key] = v;
        }
        return v;
    }

    /// <summary>With Arabic selected, every "{0}" to "{9}" gets a blank on each side and the text is shaped right
    /// to left; with Hindi, the vowel sign I is put where a renderer without Indic shaping draws it; otherwise the
    /// text is returned as it is.</summary>
    public static string ArabicHindiFix(string val, bool fix)
    {
        if (!fix || string.IsNullOrEmpty(val)) return val;
        if (currentName == hindi) return HindiFix(val);
        if (currentName != arabic) return val;
        var shaper = rightToLeftShaper;
        if (arabicFixed.TryGetValue(val, out var shaped) && ReferenceEquals(shaper, arabicShaperOfCache)) return shaped;
        fixBuilder.Clear();
        for (int i = 0; i < val.Length; i++)
        {
            if (val[i] == '{' && i + 2 < val.Length && char.IsAsciiDigit(val[i + 1]) && val[i + 2] == '}')
            {
                fixBuilder.Append(' ').Append(val, i, 3).Append(' ');
                i += 2;
            }
            else fixBuilder.Append(val[i]);
        }
        string padded = fixBuilder.ToString();
        shaped = shaper != null ? shaper(padded) : padded;
        // Looked up on every display: the padded and shaped text is kept for the next time.
        if (!ReferenceEquals(shaper, arabicShaperOfCache) || arabicFixed.Count >= 4096) arabicFixed.Clear();
        arabicShaperOfCache = shaper;
        arabicFixed[val] = shaped;
        return shaped;
    }

    static string HindiFix(string val)
    {
        if (val.IndexOf('\u093F') < 0) return val;
        if (hindiFixed.TryGetValue(val, out var done)) return done;
        done = LocalisationManager.FixHindi(val);
        if (hindiFixed.Count >= 4096) hindiFixed.Clear();
        hindiFixed[val] = done;
        return done;
    }

    /// <summary>Forgets every table, the selection and the hooks (a fresh process, tests).</summary>
    public static void ResetProcessState()
    {
        columns.Clear();
        dictionary.Clear();
        replacement.Clear();
        oldFormat.Clear();
        mobileKeys.Clear();
        controllerKeys.Clear();
        currentIndex = -1;
        currentName = null;
        hasBeenSet = false;
        loader = null;
        rightToLeftShaper = ArabicShaper.Shape;
        hindiFixed.Clear();
        arabicFixed.Clear();
        arabicShaperOfCache = null;
        ArabicShaper.ResetProcessState();
    }

    /// <summary>Forgets the selection so that the next lookup takes the stored language again.</summary>
    internal static void ClearSelection()
    {
        hasBeenSet = false;
        currentIndex = -1;
    }

    /// <summary>A number as players read it in the current language: group separators, no decimals.</summary>
    public static string Number(long value) => value.ToString("n0", LocalisationManager.currentCulture);
}
