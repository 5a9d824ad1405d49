using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A TrueType font (with fallback faces for scripts it lacks) rasterised on demand at exact pixel sizes into one
/// atlas texture in main memory, so text measures the same headless and on screen.</summary>
public sealed class UIFont : EngineObject
{
    const int MaxAtlas = 4096;

    readonly List<IFontSource?> sources = new();
    readonly List<string> sourcePaths = new();
    // Each face's size asked for a pixel size: faces whose line is taller in ems (Arabic's, for its marks) are drawn
    // larger, so that every script of a text has the same em as the interface's Latin face.
    readonly List<float> sourceScale = new();

    /// <summary>The interface's Latin face's line height in ems: a pixel size asks for this line height of it, and
    /// for the same em of every other face.</summary>
    public const float ReferenceLineHeightInEms = 1.362f;
    readonly Dictionary<long, UIGlyph> glyphs = new();
    /// <summary>Glyphs measured at sizes a label only tried: metrics without a place in the atlas.</summary>
    readonly Dictionary<long, UIGlyph> measured = new();
    readonly Dictionary<int, (float ascent, float descent, float lineHeight)> metrics = new();
    readonly GlyphAtlas atlas;
    // The atlas version the glyph places above were packed under.
    int glyphsOf;
    byte[] bitmap = new byte[64 * 64];

    public Texture texture => atlas.texture;
    /// <summary>Raised when the atlas was rebuilt: every glyph moved, so text must be laid out again.</summary>
    public int atlasVersion => atlas.version;

    /// <summary>The picture glyphs are packed into; fonts that share one draw their text together.</summary>
    sealed class GlyphAtlas(string name, int size)
    {
        public readonly Texture texture = new(size, size, name + " atlas");
        public int penX = 1, penY = 1, rowHeight, version;
    }

    /// <summary>Another font that stands in for this one (a switch of the font by language or resolution).</summary>
    public UIFont? replacement;

    static UIFont? defaultRegular, defaultBold;
    // The interface's regular and bold faces pack into one picture, so a screen's text is one draw, not one a face.
    static GlyphAtlas? defaultAtlas;
    static bool warnedMissing;

    UIFont(string name, int atlasSize) : this(name, new GlyphAtlas(name, atlasSize)) { }

    UIFont(string name, GlyphAtlas atlas)
    {
        this.name = name;
        this.atlas = atlas;
    }

    /// <summary>The font itself, or the one its replacement chain ends at.</summary>
    public UIFont resolved
    {
        get
        {
            var f = this;
            for (int i = 0; i < 8 && f.replacement != null; i++) f = f.replacement;
            return f;
        }
    }

    /// <summary>Loads a font file; the fallbacks are opened only when a character is missing from the faces before them.
    /// A missing or broken file is logged and replaced by the fixed stand-in.</summary>
    public static UIFont Load(string path, params string[] fallbackPaths) => Load(path, null, fallbackPaths);

    /// <summary>Loads a font whose glyphs go into the atlas of another, so text in either is drawn together.</summary>
    public static UIFont LoadBeside(UIFont atlasOf, string path, params string[] fallbackPaths) => Load(path, atlasOf.atlas, fallbackPaths);

    static UIFont Load(string path, GlyphAtlas? shared, string[] fallbackPaths)
    {
        string name = Path.GetFileNameWithoutExtension(path);
        var font = shared != null ? new UIFont(name, shared) : new UIFont(name, 512);
        font.sourcePaths.Add(path);
        font.sources.Add(null);
        font.sourceScale.Add(1f);
        foreach (var f in fallbackPaths) { font.sourcePaths.Add(f); font.sources.Add(null); font.sourceScale.Add(1f); }
        // A face that cannot be used gives its place, and the line metrics, to the next one.
        while (font.sources.Count > 0 && font.Source(0) == null)
        {
            font.sources.RemoveAt(0);
            font.sourcePaths.RemoveAt(0);
            font.sourceScale.RemoveAt(0);
        }
        if (font.sources.Count == 0)
        {
            font.sourcePaths.Add("");
            font.sources.Add(new FixedFontSource());
            font.sourceScale.Add(1f);
        }
        return font;
    }

    /// <summary>A font of fixed proportions: advance half the size, line height 1.25 times it, glyphs solid boxes.</summary>
    public static UIFont CreateFixed(string name = "Fixed")
    {
        var font = new UIFont(name, 256);
        font.sourcePaths.Add("");
        font.sources.Add(new FixedFontSource());
        font.sourceScale.Add(1f);
        return font;
    }

    /// <summary>The interface font: Noto Sans with Arabic, Devanagari and CJK fallbacks from data/fonts.</summary>
    public static UIFont defaultFont
    {
        get => defaultRegular ??= LoadDefault("NotoSans-Regular.ttf", "NotoSansArabic-Regular.ttf", "NotoSansDevanagari-Regular.ttf");
        set => defaultRegular = value;
    }

    public static UIFont defaultBoldFont
    {
        get => defaultBold ??= LoadDefault("NotoSans-Bold.ttf", "NotoSansArabic-Bold.ttf", "NotoSansDevanagari-Bold.ttf");
        set => defaultBold = value;
    }

    static UIFont LoadDefault(string primary, string arabic, string devanagari)
    {
        var p = FindDataFile(Path.Combine("fonts", primary));
        if (p == null)
        {
            if (!warnedMissing) Log.Warning($"[UI] font {primary} not found under the data folder; text uses a plain stand-in");
            warnedMissing = true;
            return CreateFixed(primary);
        }
        var fallbacks = new List<string>();
        foreach (var f in new[] { arabic, devanagari, "WenQuanYiMicroHei.ttf" })
            if (FindDataFile(Path.Combine("fonts", f)) is { } fp) fallbacks.Add(fp);
        return Load(p, defaultAtlas ??= new GlyphAtlas("Interface text", 512), fallbacks.ToArray());
    }

    /// <summary>A shipped data file: under <see cref="Application.dataFolder"/>, else in a data folder above the program (a build tree).</summary>
    public static string? FindDataFile(string relative)
    {
        var direct = Path.Combine(Application.dataFolder, relative);
        if (File.Exists(direct)) return direct;
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        for (int i = 0; i < 8 && dir != null; i++, dir = dir.Parent)
        {
            var p = Path.Combine(dir.FullName, "data", relative);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    internal static void ResetCaches() { }

    IFontSource? Source(int index)
    {
        if (sources[index] != null) return sources[index];
        var path = sourcePaths[index];
        // Refused once already: told once.
        if (path.Length == 0) return null;
        try
        {
            if (!Storage.BoundedFile.TryRead(path, Storage.FileCap.Font, out var data, out string problem)) throw new IOException(problem);
            if (!Drawing.FontFileCheck.TryCheck(data, out problem))
            {
                Log.Error($"[UI] The font {path} is damaged ({problem}); it is skipped and the next font of the chain is used");
                sourcePaths[index] = "";
                return null;
            }
            sources[index] = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(data);
            float ems = Drawing.FontFileCheck.LineHeightInEms(data);
            sourceScale[index] = ems > 0 ? ems / ReferenceLineHeightInEms : 1f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            Log.Warning($"[UI] cannot read font {path}: {e.Message}");
            sourcePaths[index] = "";
            return null;
        }
        return sources[index];
    }

    /// <summary>Ascent (above the baseline, positive), descent (below, positive) and line height in pixels.</summary>
    public void GetLineMetrics(int pixelSize, out float ascent, out float descent, out float lineHeight)
    {
        if (!metrics.TryGetValue(pixelSize, out var m))
        {
            var s = Source(0) ?? new FixedFontSource();
            s.GetMetricsForSize(pixelSize * sourceScale[0], out int a, out int d, out int lh);
            m = (a, Math.Abs(d), Math.Max(lh, a + Math.Abs(d)));
            metrics[pixelSize] = m;
        }
        ascent = m.ascent;
        descent = m.descent;
        lineHeight = m.lineHeight;
    }

    /// <summary>The size and advance of a character's glyph at a pixel size, without drawing it into the atlas (its
    /// texture coordinates are unset unless it was drawn before): enough to lay text out at sizes it is only tried at.</summary>
    public bool GetGlyphMetrics(int codepoint, int pixelSize, out UIGlyph glyph)
    {
        Current();
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out glyph) || measured.TryGetValue(key, out glyph)) return glyph.glyphId >= 0;
        Find(codepoint, pixelSize, out glyph);
        measured[key] = glyph;
        return glyph.glyphId >= 0;
    }

    /// <summary>The face that has the character and the glyph's metrics in it; none when no face has it.</summary>
    IFontSource? Find(int codepoint, int pixelSize, out UIGlyph glyph)
    {
        glyph = default;
        glyph.glyphId = -1;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = Source(i);
            if (s == null) continue;
            int? id = s.GetGlyphId(codepoint);
            if (id == null || (id.Value == 0 && codepoint != 0)) continue;
            s.GetGlyphMetrics(id.Value, pixelSize * sourceScale[i], out int adv, out int x0, out int y0, out int x1, out int y1);
            glyph.advance = adv;
            glyph.x0 = x0; glyph.y0 = y0; glyph.x1 = x1; glyph.y1 = y1;
            glyph.source = i;
            glyph.glyphId = id.Value;
            return s;
        }
        return null;
    }

    /// <summary>The glyph of a character at a pixel size, rasterised into the atlas the first time it is asked for.
    /// False when no face has the character.</summary>
    public bool GetGlyph(int codepoint, int pixelSize, out UIGlyph glyph)
    {
        Current();
        long key = ((long)pixelSize << 32) | (uint)codepoint;
        if (glyphs.TryGetValue(key, out glyph)) return glyph.glyphId >= 0;
        var s = Find(codepoint, pixelSize, out glyph);
        if (s != null && glyph.hasBitmap && !Pack(s, ref glyph, pixelSize)) return GetGlyph(codepoint, pixelSize, out glyph);
        glyphs[key] = glyph;
        return glyph.glyphId >= 0;
    }

    public float GetKerning(in UIGlyph previous, in UIGlyph next, int pixelSize)
    {
        if (previous.source != next.source || previous.glyphId < 0 || next.glyphId < 0) return 0;
        var s = sources[next.source];
        return s?.GetGlyphKernAdvance(previous.glyphId, next.glyphId, pixelSize * sourceScale[next.source]) ?? 0;
    }

    /// <summary>Forgets the glyph places of an atlas another font sharing it has since started again.</summary>
    void Current()
    {
        if (glyphsOf == atlas.version) return;
        glyphs.Clear();
        measured.Clear();
        glyphsOf = atlas.version;
    }

    // Shelf packing with a pixel of air around each glyph so filtering never bleeds a neighbour in.
    bool Pack(IFontSource s, ref UIGlyph g, int pixelSize)
    {
        int w = g.x1 - g.x0, h = g.y1 - g.y0;
        var texture = atlas.texture;
        int size = texture.width;
        ref int penX = ref atlas.penX, penY = ref atlas.penY, rowHeight = ref atlas.rowHeight;
        if (w + 2 > size || h + 2 > size) { g.x1 = g.x0; g.y1 = g.y0; return true; }
        if (penX + w + 1 > size) { penX = 1; penY += rowHeight + 1; rowHeight = 0; }
        if (penY + h + 1 > size)
        {
            if (size >= MaxAtlas)
            {
                Log.Warning($"[UI] font atlas of {name} is full; starting it again");
                Rebuild(size);
            }
            else Rebuild(size * 2);
            return false;
        }
        if (bitmap.Length < w * h) bitmap = new byte[w * h * 2];
        Array.Clear(bitmap, 0, w * h);
        s.RasterizeGlyphBitmap(g.glyphId, pixelSize * sourceScale[g.source], bitmap, 0, w, h, w);
        var px = texture.pixels;
        for (int y = 0; y < h; y++)
        {
            int row = ((penY + y) * size + penX) * 4;
            for (int x = 0; x < w; x++)
            {
                int o = row + x * 4;
                px[o] = 255; px[o + 1] = 255; px[o + 2] = 255; px[o + 3] = bitmap[y * w + x];
            }
        }
        g.u0 = (float)penX / size;
        g.v0 = (float)penY / size;
        g.u1 = (float)(penX + w) / size;
        g.v1 = (float)(penY + h) / size;
        penX += w + 1;
        rowHeight = Math.Max(rowHeight, h);
        texture.MarkChanged();
        return true;
    }

    void Rebuild(int newSize)
    {
        atlas.texture.Resize(newSize, newSize);
        atlas.penX = atlas.penY = 1;
        atlas.rowHeight = 0;
        atlas.version++;
        Current();
    }
}
