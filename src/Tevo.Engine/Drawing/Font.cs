using FontStashSharp;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>A chain of TrueType fonts: a character missing from one is taken from the next. Measuring works without
/// a GPU; the renderer rasterises glyphs into its own atlas when the text is drawn.</summary>
public sealed class Font : EngineObject
{
    static Font? regular, bold;

    internal readonly FontSystem system;
    readonly List<string> loaded = new();

    public IReadOnlyList<string> files => loaded;

    Font(string name)
    {
        this.name = name;
        system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
    }

    /// <summary>Loads the files (plain names looked up by <see cref="FontLibrary"/>, or full paths). A missing or broken
    /// file is logged and skipped; with none usable the answer is null.</summary>
    public static Font? Load(string name, params string[] fileNames)
    {
        var f = new Font(name);
        foreach (var fn in fileNames)
        {
            var path = Path.IsPathRooted(fn) ? fn : FontLibrary.Find(fn);
            if (path == null || !File.Exists(path)) { Log.Warning($"[Fonts] Font file {fn} not found"); continue; }
            try
            {
                if (!Storage.BoundedFile.TryRead(path, Storage.FileCap.Font, out var bytes, out string problem))
                {
                    Log.Warning($"[Fonts] Could not read font {path}: {problem}");
                    continue;
                }
                if (!FontFileCheck.TryCheck(bytes, out problem))
                {
                    Log.Error($"[Fonts] The font {path} is damaged ({problem}); it is skipped and the next font of the chain is used");
                    continue;
                }
                f.system.AddFont(bytes);
                f.loaded.Add(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                Log.Warning($"[Fonts] Could not read font {path}: {e.Message}");
            }
        }
        if (f.loaded.Count == 0)
        {
            Log.Error($"[Fonts] No font of '{name}' could be loaded");
            return null;
        }
        return f;
    }

    /// <summary>The interface's regular font chain, loaded on first use (null only when no font exists at all).</summary>
    public static Font? defaultFont => regular ??= Load("Regular", FontLibrary.RegularChain);

    public static Font? boldFont => bold ??= Load("Bold", FontLibrary.BoldChain) ?? defaultFont;

    /// <summary>The glyphs at a size, as a renderer draws them.</summary>
    public DynamicSpriteFont At(float size) => system.GetFont(Math.Clamp(size, 1f, 512f));

    /// <summary>Width and height of the text at a size in pixels (several lines when it holds line breaks).</summary>
    public Vector2 MeasureString(string text, float size, float characterSpacing = 0f, float lineSpacing = 0f)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, LineHeight(size));
        return At(size).MeasureString(text, null, characterSpacing, lineSpacing);
    }

    public float LineHeight(float size) => At(size).LineHeight;
}
