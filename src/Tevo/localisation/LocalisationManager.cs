using System.Globalization;
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Services;

namespace Tevo.Localisation;

/// <summary>Owns the list of supported languages: picks one at start, selects and remembers the player's choice,
/// loads the text tables, sets the number culture and tells listeners.</summary>
public sealed class LocalisationManager : Singleton<LocalisationManager>
{
    /// <summary>One supported language.</summary>
    public sealed class Language
    {
        /// <summary>Identifier, stored as the player's choice.</summary>
        public string name = "";
        /// <summary>The language's name written in itself, shown on its button.</summary>
        public string localisedName = "";
        /// <summary>The device language (two-letter code) that selects this entry.</summary>
        public string systemLanguage = "";
        /// <summary>When set, the entry is only taken for the device language if the preference "language" equals it.</summary>
        public string iosLanguageString = "";
        /// <summary>The text-table column of the language.</summary>
        public string localisationFlag = "";
        /// <summary>Culture name for numbers.</summary>
        public string languageCode = "";
    }

    /// <summary>An extra text table for some platforms.</summary>
    public sealed class PlatformTextAsset
    {
        public Platform platform = Platform.ALL;
        public string textAsset = "";
    }

    public const string DataFile = "text/languages.json";
    public const string ChosenLanguagePreference = "chosenLanguage";
    public const string SystemLanguagePreference = "language";

    /// <summary>A language to start in instead of the detected one (by name, any case), not kept as the choice.</summary>
    public static string? startLanguage;

    /// <summary>Switches the interface font to the one of a text column; the atlas switcher sets it.</summary>
    public static Action<string>? fontStep;

    /// <summary>Raised after every selection.</summary>
    public static event Action<Language>? LanguageChanged;

    /// <summary>The number culture of the current language; numbers shown to the player are formatted "n0" with it.</summary>
    public static CultureInfo currentCulture = CultureInfo.InvariantCulture;

    /// <summary>The device's language as a two-letter code; the system's by default (tests set it).</summary>
    public static Func<string> deviceLanguage = static () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    public bool detectOnStart;
    public List<Language> languages = new();
    public Language? currentLanguage;
    /// <summary>The tables merged at every load, in order; the main table comes first.</summary>
    public List<PlatformTextAsset> platformLocalisations = new();

    public override void Awake()
    {
        base.Awake();
        Localization.loader = RecompilePlatformAssets;
        Localization.Install();
        var store = Preferences.store;
        if (store.HasKey(Localization.LanguagePreference))
        {
            string stored = store.GetString(Localization.LanguagePreference);
            if (Find(stored) == null)
            {
                store.DeleteKey(Localization.LanguagePreference);
                Localization.ClearSelection();
            }
        }
    }

    public override void Start()
    {
        if (languages.Count == 0) return;
        Language language;
        if (!detectOnStart) language = languages[0];
        else if (Preferences.store.HasKey(ChosenLanguagePreference)) language = DetectPreferedLanguage();
        else language = DetectSystemLanguage();
        if (!string.IsNullOrEmpty(startLanguage))
        {
            var asked = languages.Find(l => string.Equals(l.name, startLanguage, StringComparison.OrdinalIgnoreCase));
            if (asked != null) language = asked;
            else Log.Warning($"[LocalisationManager] There is no language \"{startLanguage}\"; the languages are {string.Join(", ", languages.Select(l => l.name))}");
        }
        SetLanguage(language, false);
        RecompilePlatformAssets();
    }

    Language? Find(string name)
    {
        foreach (var l in languages)
            if (l.name == name) return l;
        return null;
    }

    public void SetLanguage(int languageIndex, bool savePreference)
    {
        if (languageIndex < 0 || languageIndex >= languages.Count)
        {
            Log.Warning($"[LocalisationManager] There is no language {languageIndex}", this);
            return;
        }
        SetLanguage(languages[languageIndex], savePreference);
    }

    /// <summary>Selects the language: its text column (the shown texts refresh), its number culture, the remembered
    /// choice, and then the listeners.</summary>
    public void SetLanguage(Language languageToSet, bool savePreference)
    {
        currentLanguage = languageToSet;
        Localization.language = languageToSet.localisationFlag;
        fontStep?.Invoke(languageToSet.localisationFlag);
        currentCulture = Culture(languageToSet.languageCode);
        if (savePreference)
        {
            if (ReferenceEquals(languageToSet, DetectSystemLanguage())) Preferences.store.DeleteKey(ChosenLanguagePreference);
            else Preferences.store.SetString(ChosenLanguagePreference, languageToSet.name);
        }
        LanguageChanged?.Invoke(languageToSet);
    }

    static CultureInfo Culture(string code)
    {
        try
        {
            return string.IsNullOrEmpty(code) ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            Log.Warning($"[LocalisationManager] Unknown culture '{code}': numbers are written the invariant way");
            return CultureInfo.InvariantCulture;
        }
    }

    public void ResetLanguage()
    {
        Preferences.store.DeleteKey(ChosenLanguagePreference);
        SetLanguage(DetectSystemLanguage(), false);
    }

    public Language DetectSystemLanguage()
    {
        string device = deviceLanguage();
        string preferred = Preferences.store.GetString(SystemLanguagePreference);
        foreach (var l in languages)
        {
            if (!string.Equals(l.systemLanguage, device, StringComparison.OrdinalIgnoreCase)) continue;
            if (l.iosLanguageString.Length == 0 || preferred == l.iosLanguageString) return l;
        }
        return languages[0];
    }

    public Language DetectPreferedLanguage()
    {
        string chosen = Preferences.store.GetString(ChosenLanguagePreference);
        return Find(chosen) ?? DetectSystemLanguage();
    }

    /// <summary>Loads the tables of this platform, in order; later rows replace earlier rows of the same key.</summary>
    public void RecompilePlatformAssets()
    {
        Localization.LoadFile(Localization.MainTable + ".csv");
        foreach (var entry in platformLocalisations)
            if (PlatformManager.IncludesCurrentPlatform(entry.platform) && entry.textAsset.Length > 0 && entry.textAsset != Localization.MainTable + ".csv")
                Localization.LoadFile(entry.textAsset);
    }

    /// <summary>Devanagari as the renderer expects it: in every word the vowel sign I swaps with the letter before it.</summary>
    public static string FixHindi(string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var words = text.Split(' ');
        for (int w = 0; w < words.Length; w++)
        {
            string word = words[w];
            if (word.IndexOf('\u093F') < 0) continue;
            var chars = word.ToCharArray();
            for (int p = 1; p < chars.Length; p++)
                if (chars[p] == '\u093F') (chars[p - 1], chars[p]) = (chars[p], chars[p - 1]);
            words[w] = new string(chars);
        }
        return string.Join(' ', words);
    }

    /// <summary>Applies data/text/languages.json to a manager template.</summary>
    public void Configure(JsonElement? settings)
    {
        if (settings is not { } s || s.ValueKind != JsonValueKind.Object)
        {
            languages.Add(new Language { name = "English", localisedName = "English", systemLanguage = "en", localisationFlag = "English", languageCode = "en-US" });
            return;
        }
        detectOnStart = GameData.Bool(s, nameof(detectOnStart), false, DataFile);
        if (s.TryGetProperty("languages", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                var l = new Language
                {
                    name = Text(e, "name"),
                    localisedName = Text(e, "localisedName"),
                    systemLanguage = Text(e, "systemLanguage"),
                    iosLanguageString = Text(e, "iosLanguageString"),
                    localisationFlag = Text(e, "localisationFlag"),
                    languageCode = Text(e, "languageCode"),
                };
                if (l.name.Length == 0 || l.localisationFlag.Length == 0)
                {
                    Log.Warning($"[LocalisationManager] {DataFile}: a language without a name or column is skipped");
                    continue;
                }
                languages.Add(l);
            }
        }
        if (languages.Count == 0)
        {
            Log.Warning($"[LocalisationManager] {DataFile} lists no language; English is used");
            languages.Add(new Language { name = "English", localisedName = "English", systemLanguage = "en", localisationFlag = "English", languageCode = "en-US" });
        }
        if (s.TryGetProperty("tables", out var tables) && tables.ValueKind == JsonValueKind.Array)
            foreach (var t in tables.EnumerateArray())
                if (t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } file)
                    platformLocalisations.Add(new PlatformTextAsset { textAsset = file });
    }

    static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    public static void ResetProcessState()
    {
        LanguageChanged = null;
        fontStep = null;
        startLanguage = null;
        currentCulture = CultureInfo.InvariantCulture;
        deviceLanguage = static () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    }
}
