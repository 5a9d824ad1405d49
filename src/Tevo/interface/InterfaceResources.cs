using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.UI;
using Tevo.Presentation.Art;

namespace Tevo.Interface;

/// <summary>The interface atlases and fonts by resource path: "AssetPackages/{mode}/Atlases/{name}/{name}Atlas{mode}"
/// for an atlas and "AssetPackages/{mode}/Atlases/Fonts/{name}/{name}Atlas{mode}" for a font, with the mode "HD" or
/// "UD". An atlas is drawn at the mode's size (UD twice HD's, each sprite the same size on screen); a font is a chain
/// of font files, its script's face first, rasterised at the pixel size shown, so both modes share one.</summary>
public static class InterfaceResources
{
    /// <summary>The interface skin (panels, buttons, discs) with the riders' badges beside it.</summary>
    public const string SkinAtlas = "Interface";

    static readonly Dictionary<string, string[]> fontFiles = new(StringComparer.Ordinal);
    // Fonts that are the interface's own (the references themselves): no second copy of them is loaded.
    static readonly HashSet<string> interfaceFonts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UIFont> loadedFonts = new(StringComparer.Ordinal);
    static readonly Dictionary<string, UIAtlas> loadedAtlases = new(StringComparer.Ordinal);

    /// <summary>The reference atlas widgets name for an atlas of the resource paths; none for a name not drawn with.</summary>
    public static UIAtlas? ReferenceAtlas(string name) => name == SkinAtlas ? UIDefaultSkin.Atlas : null;

    /// <summary>Reads the font chains of data/interface/atlases.json: each font's regular and bold files, in order.</summary>
    public static void Configure(JsonElement? settings, string file)
    {
        if (settings is not { } s || !s.TryGetProperty("fonts", out var list) || list.ValueKind != JsonValueKind.Array) return;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n) || n.GetString() is not { Length: > 0 } name) continue;
            fontFiles[name] = Files(e, "regular", name, file);
            var bold = Files(e, "bold", name, file);
            fontFiles[name + AtlasSwitcher.BoldSuffix] = bold.Length > 0 ? bold : fontFiles[name];
            if (e.TryGetProperty("interfaceFont", out var own) && own.ValueKind == JsonValueKind.True) interfaceFonts.Add(name);
        }
    }

    static string[] Files(JsonElement e, string member, string font, string file)
    {
        var files = new List<string>();
        if (e.TryGetProperty(member, out var a) && a.ValueKind == JsonValueKind.Array)
            foreach (var f in a.EnumerateArray())
            {
                // Only files of the fonts folder: a name cannot lead elsewhere.
                if (f.ValueKind == JsonValueKind.String && f.GetString() is { Length: > 0 } fn && fn == System.IO.Path.GetFileName(fn)) files.Add(fn);
                else Log.Warning($"[AtlasSwitcher] {file}: the {member} files of the font {font} must be file names of data/fonts; one is left out");
            }
        return files.ToArray();
    }

    /// <summary>The atlas or font at a resource path, made on first request; none when the path names neither.</summary>
    public static object? Load(string path)
    {
        if (!TrySplit(path, out bool font, out string name, out string mode)) return null;
        if (font)
        {
            if (loadedFonts.TryGetValue(name, out var f)) return f;
            if (interfaceFonts.Contains(name)) return UIFont.defaultFont;
            if (name.EndsWith(AtlasSwitcher.BoldSuffix, StringComparison.Ordinal) && interfaceFonts.Contains(name[..^AtlasSwitcher.BoldSuffix.Length]))
                return UIFont.defaultBoldFont;
            if (!fontFiles.TryGetValue(name, out var files) || files.Length == 0) return null;
            var paths = new List<string>();
            foreach (var file in files)
                if (UIFont.FindDataFile(System.IO.Path.Combine("fonts", file)) is { } p) paths.Add(p);
            if (paths.Count == 0) return null;
            // A bold face packs its glyphs beside its regular twin, so a screen of both is one draw.
            bool bold = name.EndsWith(AtlasSwitcher.BoldSuffix, StringComparison.Ordinal) &&
                loadedFonts.TryGetValue(name[..^AtlasSwitcher.BoldSuffix.Length], out var twin);
            f = bold && loadedFonts.TryGetValue(name[..^AtlasSwitcher.BoldSuffix.Length], out twin)
                ? UIFont.LoadBeside(twin!, paths[0], paths.Skip(1).ToArray())
                : UIFont.Load(paths[0], paths.Skip(1).ToArray());
            loadedFonts[name] = f;
            return f;
        }
        string key = mode + "/" + name;
        if (loadedAtlases.TryGetValue(key, out var atlas)) return atlas;
        if (ReferenceAtlas(name) is not { } reference) return null;
        atlas = UIDefaultSkin.Create(mode == TextureRegistryWords.UD ? 2 : 1);
        // The badges and other pictures of their own textures go with the skin whichever its size.
        foreach (var sprite in reference.spriteNames)
            if (reference.GetSprite(sprite) is { texturePath: not null } own && atlas.GetSprite(sprite) == null) atlas.AddSprite(own);
        loadedAtlases[key] = atlas;
        return atlas;
    }

    static class TextureRegistryWords
    {
        public const string UD = Engine.Drawing.Art.TextureRegistry.UD;
        public const string HD = Engine.Drawing.Art.TextureRegistry.HD;
    }

    /// <summary>Reads "AssetPackages/{mode}/Atlases/[Fonts/]{name}/{name}Atlas{mode}".</summary>
    static bool TrySplit(string path, out bool font, out string name, out string mode)
    {
        font = false;
        name = mode = "";
        var parts = path.Split('/');
        if (parts.Length is < 5 or > 6 || parts[0] != "AssetPackages" || parts[2] != "Atlases") return false;
        mode = parts[1];
        if (mode is not (TextureRegistryWords.HD or TextureRegistryWords.UD)) return false;
        font = parts.Length == 6;
        if (font && parts[3] != "Fonts") return false;
        name = parts[^2];
        return name.Length > 0 && parts[^1] == name + "Atlas" + mode;
    }

    /// <summary>Lets go of a replaced atlas: its texture is freed and the next request draws it again.</summary>
    public static void Release(UIAtlas atlas)
    {
        string? key = null;
        foreach (var (k, a) in loadedAtlases)
            if (ReferenceEquals(a, atlas)) { key = k; break; }
        if (key == null) return;
        loadedAtlases.Remove(key);
        if (atlas.texture != null) EngineObject.Destroy(atlas.texture);
    }

    /// <summary>Lets go of a replaced font: its glyph picture is freed once no loaded font packs into it.</summary>
    public static void Release(UIFont font)
    {
        string? key = null;
        foreach (var (k, f) in loadedFonts)
            if (ReferenceEquals(f, font)) { key = k; break; }
        if (key == null) return;
        loadedFonts.Remove(key);
        foreach (var f in loadedFonts.Values)
            if (ReferenceEquals(f.texture, font.texture)) return;
        EngineObject.Destroy(font.texture);
    }

    /// <summary>Whether a font or atlas is still held for its path (not released).</summary>
    public static bool IsLoaded(object resource) =>
        resource is UIFont f ? loadedFonts.ContainsValue(f) : resource is UIAtlas a && loadedAtlases.ContainsValue(a);

    public static void ResetProcessState()
    {
        fontFiles.Clear();
        interfaceFonts.Clear();
        loadedFonts.Clear();
        loadedAtlases.Clear();
    }
}
