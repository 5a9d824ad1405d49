using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Localisation;

namespace Tevo.Interface;

/// <summary>Chooses the interface height from a list of device heights, the resolution of the interface atlases from
/// the screen's pixel height (HD up to 768 pixels, UD above), and the font of the current language; each is switched
/// through the replacement of the reference every widget draws with. What was replaced is let go a frame later.</summary>
public sealed class AtlasSwitcher : Singleton<AtlasSwitcher>
{
    public enum ResolutionMode { None = 0, HD = 1, UD = 2 }

    /// <summary>An atlas switched by resolution: its name in the resource path and the reference widgets draw with.</summary>
    public sealed class Atlases
    {
        public string atlasName = "";
        public UIAtlas? referenceAtlas;
    }

    /// <summary>A font and the text columns (languages) drawn with it.</summary>
    public sealed class Fonts
    {
        public string name = "";
        public List<string> languages = new();
        public string includedCharacters = "";
    }

    /// <summary>Atlases of full resource paths swapped in on some platforms at start.</summary>
    public sealed class PlatformAtlas
    {
        public Platform platform = Platform.ALL;
        public List<Atlases> atlases = new();
    }

    public const string DataFile = "interface/atlases.json";
    /// <summary>The bold face of a font is found under its name with this after it.</summary>
    public const string BoldSuffix = "Bold";

    public int MinHeightUD = 768;
    public List<int> deviceHeights = new();
    public int tvHeight;
    public bool languageChanged;
    public ResolutionMode previousResolutionMode = ResolutionMode.None;
    ResolutionMode resolutionMode = ResolutionMode.None;
    /// <summary>The font every label refers to; its bold twin is switched beside it.</summary>
    public UIFont? globalFontReference;
    public UIFont? globalBoldFontReference;
    public string fontPath = "AssetPackages/{1}/Atlases/Fonts/{0}/{0}Atlas{1}";
    public string atlasPath = "AssetPackages/{1}/Atlases/{0}/{0}Atlas{1}";
    public List<Fonts> fonts = new();
    public List<Atlases> atlases = new();
    public List<PlatformAtlas> platformAtlases = new();
    public readonly List<UIAtlas> unusedAtlases = new();
    public readonly List<UIFont> unusedFonts = new();

    /// <summary>What a resource path holds (an atlas or a font), or none; the interface's own pictures and fonts by
    /// default.</summary>
    public static Func<string, object?> resources = InterfaceResources.Load;

    /// <summary>The UI root whose height is chosen; the interface's by default.</summary>
    public UIRoot? uiRoot;

    // Every reference this process switched, so a fresh one starts from the references themselves.
    static readonly HashSet<UIFont> switchedFonts = new();
    static readonly HashSet<UIAtlas> switchedAtlases = new();

    public ResolutionMode currentResolutionMode
    {
        get => resolutionMode;
        set => ChangeResolution(value);
    }

    public override void Awake()
    {
        base.Awake();
        fontStep = language => SetFontLanguage(language);
        LocalisationManager.fontStep = fontStep;
    }

    Action<string>? fontStep;

    public override void OnDestroy()
    {
        if (ReferenceEquals(LocalisationManager.fontStep, fontStep)) LocalisationManager.fontStep = null;
    }

    public override void Start()
    {
        previousResolutionMode = ResolutionMode.None;
        float h = Screen.height;
        AutoDetectUIHeight(h);
        AutoDetectResolution(h);
        foreach (var entry in platformAtlases)
        {
            if (!PlatformManager.IncludesCurrentPlatform(entry.platform)) continue;
            foreach (var a in entry.atlases)
                if (resources(a.atlasName) is UIAtlas loaded) Swap(a, loaded);
        }
    }

    /// <summary>The last device height not above the screen's, or the first when all are above.</summary>
    public void AutoDetectUIHeight(float screenHeight)
    {
        if (deviceHeights.Count == 0) return;
        int result = deviceHeights[0];
        foreach (int h in deviceHeights)
            if (h <= screenHeight) result = h;
        var root = RootOf();
        if (root != null && root.manualHeight != result) root.manualHeight = result;
    }

    UIRoot? RootOf()
    {
        if (uiRoot.Alive()) return uiRoot;
        var gui = GUIManager.Instance;
        return gui.Alive() && gui.uiRoot.Alive() ? gui.uiRoot : null;
    }

    public void AutoDetectResolution(float screenHeight) =>
        ChangeResolution(screenHeight <= MinHeightUD ? ResolutionMode.HD : ResolutionMode.UD);

    /// <summary>Loads the mode's atlases and the current language's font at it; the mode already loaded does nothing.</summary>
    public void ChangeResolution(ResolutionMode mode)
    {
        if (mode == previousResolutionMode) return;
        previousResolutionMode = mode;
        resolutionMode = mode;
        if (mode == ResolutionMode.None) return;
        SetFontLanguage(Localization.language, mode);
        foreach (var entry in atlases)
        {
            string path = Path(atlasPath, entry.atlasName, mode);
            if (resources(path) is not UIAtlas loaded)
            {
                Log.Error("Atlas not found at path " + path, this);
                continue;
            }
            Swap(entry, loaded);
        }
    }

    void Swap(Atlases entry, UIAtlas loaded)
    {
        var reference = entry.referenceAtlas;
        if (reference == null || ReferenceEquals(reference.replacement, loaded)) return;
        if (reference.replacement != null) unusedAtlases.Add(reference.replacement);
        reference.replacement = loaded;
        switchedAtlases.Add(reference);
    }

    public void SetFontLanguage(string language) => SetFontLanguage(language, currentResolutionMode);

    /// <summary>Switches the labels' font to the first font listing the language; a language no font lists keeps the
    /// font it has.</summary>
    public void SetFontLanguage(string language, ResolutionMode mode)
    {
        Fonts? entry = null;
        foreach (var f in fonts)
            if (f.languages.Contains(language)) { entry = f; break; }
        if (entry == null) return;
        // Before the first resolution is chosen, the HD path stands for the font (both modes share one).
        var m = mode == ResolutionMode.None ? ResolutionMode.HD : mode;
        string path = Path(fontPath, entry.name, m);
        if (resources(path) is not UIFont loaded)
        {
            Log.Error("Font atlas not found at path " + path, this);
            return;
        }
        SwapFont(globalFontReference, loaded);
        if (resources(Path(fontPath, entry.name + BoldSuffix, m)) is UIFont bold) SwapFont(globalBoldFontReference, bold);
        languageChanged = true;
    }

    void SwapFont(UIFont? reference, UIFont loaded)
    {
        if (reference == null) return;
        var current = reference.replacement;
        // The reference standing for itself needs no replacement.
        var wanted = ReferenceEquals(loaded, reference) ? null : loaded;
        if (ReferenceEquals(current, wanted)) return;
        if (current != null) unusedFonts.Add(current);
        reference.replacement = wanted;
        switchedFonts.Add(reference);
    }

    public static string Path(string pattern, string name, ResolutionMode mode) =>
        pattern.Replace("{0}", name, StringComparison.Ordinal).Replace("{1}", mode.ToString(), StringComparison.Ordinal);

    public override void LateUpdate()
    {
        if (unusedAtlases.Count > 0 || unusedFonts.Count > 0) ReleaseUnused();
        if (languageChanged)
        {
            languageChanged = false;
            var state = GameStateManager.currentGameState;
            if (state is GameState.Pause or GameState.Menu)
            {
                if (menuInitialise != null) menuInitialise();
                else if (GameStateManager.Instance is { } states && states.currentScreen.Alive())
                    states.currentScreen!.gameObject.SendMessage("Initialise", null, SendMessageOptions.DontRequireReceiver);
            }
        }
        if (resolutionMode != previousResolutionMode) ChangeResolution(resolutionMode);
    }

    /// <summary>Builds the menu again after its font changed; none tells the shown screen's controller to "Initialise".</summary>
    public static Action? menuInitialise;

    /// <summary>Lets go of the replaced atlases and fonts that no widget draws with any more. One that a widget (shown
    /// or hidden) still names stays, and is looked at again every frame until it goes.</summary>
    void ReleaseUnused()
    {
        var (usedAtlases, usedFonts) = InUse();
        for (int i = unusedAtlases.Count - 1; i >= 0; i--)
        {
            var a = unusedAtlases[i];
            if (IsCurrent(a) || usedAtlases.Contains(a)) continue;
            unusedAtlases.RemoveAt(i);
            InterfaceResources.Release(a);
        }
        for (int i = unusedFonts.Count - 1; i >= 0; i--)
        {
            var f = unusedFonts[i];
            if (IsCurrent(f) || usedFonts.Contains(f)) continue;
            unusedFonts.RemoveAt(i);
            InterfaceResources.Release(f);
        }
    }

    bool IsCurrent(UIAtlas a)
    {
        foreach (var e in atlases)
            if (e.referenceAtlas != null && ReferenceEquals(e.referenceAtlas.resolved, a)) return true;
        return false;
    }

    bool IsCurrent(UIFont f) =>
        globalFontReference != null && ReferenceEquals(globalFontReference.resolved, f) ||
        globalBoldFontReference != null && ReferenceEquals(globalBoldFontReference.resolved, f);

    /// <summary>The atlases and fonts that widgets of the loaded scenes name themselves, active or not.</summary>
    static (HashSet<UIAtlas>, HashSet<UIFont>) InUse()
    {
        var a = new HashSet<UIAtlas>();
        var f = new HashSet<UIFont>();
        foreach (var sprite in FindObjectsByType<UISprite>(true))
            if (sprite.atlas != null) { a.Add(sprite.atlas); a.Add(sprite.atlas.resolved); }
        foreach (var label in FindObjectsByType<UILabel>(true))
            if (label.font != null) { f.Add(label.font); f.Add(label.font.resolved); }
        return (a, f);
    }

    /// <summary>Applies data/interface/atlases.json to a switcher template.</summary>
    public void Configure(JsonElement? settings)
    {
        globalFontReference = UIFont.defaultFont;
        globalBoldFontReference = UIFont.defaultBoldFont;
        if (settings is not { } s || s.ValueKind != JsonValueKind.Object) return;
        MinHeightUD = GameData.Int(s, nameof(MinHeightUD), MinHeightUD, 1, 100000, DataFile);
        if (s.TryGetProperty(nameof(deviceHeights), out var heights) && heights.ValueKind == JsonValueKind.Array)
            foreach (var h in heights.EnumerateArray())
                if (h.ValueKind == JsonValueKind.Number && h.TryGetInt32(out int v) && v is > 0 and <= 100000) deviceHeights.Add(v);
                else Log.Warning($"[AtlasSwitcher] {DataFile}: a device height must be a whole number of 1 to 100000; it is left out");
        if (s.TryGetProperty(nameof(atlases), out var list) && list.ValueKind == JsonValueKind.Array)
            foreach (var e in list.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } name && InterfaceResources.ReferenceAtlas(name) is { } reference)
                    atlases.Add(new Atlases { atlasName = name, referenceAtlas = reference });
                else Log.Warning($"[AtlasSwitcher] {DataFile}: an atlas entry names no atlas the interface draws with; it is left out");
        if (s.TryGetProperty(nameof(fonts), out var fl) && fl.ValueKind == JsonValueKind.Array)
            foreach (var e in fl.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.GetString() is not { Length: > 0 } fontName) continue;
                var entry = new Fonts { name = fontName };
                if (e.TryGetProperty("languages", out var langs) && langs.ValueKind == JsonValueKind.Array)
                    foreach (var l in langs.EnumerateArray())
                        if (l.ValueKind == JsonValueKind.String && l.GetString() is { Length: > 0 } lang) entry.languages.Add(lang);
                fonts.Add(entry);
            }
    }

    /// <summary>Puts every switched reference back to standing for itself (a fresh process, tests).</summary>
    public static void ResetProcessState()
    {
        foreach (var f in switchedFonts) f.replacement = null;
        foreach (var a in switchedAtlases) a.replacement = null;
        switchedFonts.Clear();
        switchedAtlases.Clear();
        resources = InterfaceResources.Load;
        menuInitialise = null;
        InterfaceResources.ResetProcessState();
    }
}
