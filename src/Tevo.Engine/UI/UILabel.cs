using System.Text;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Text in a widget rectangle. Glyphs are rasterised at the exact pixel size on screen and placed on whole pixels,
/// so text stays sharp. Simple markup: [rrggbb] or [rrggbbaa] starts a colour, [-] ends it, [url=https://...]...[/url] marks
/// a link, [[] is a literal bracket. Anything else in brackets is shown as written.</summary>
public sealed class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent, ClampContent, ResizeFreely, ResizeHeight }
    public enum Alignment { Automatic, Left, Center, Right }
    public enum Effect { None, Shadow }

    const int MaxColorDepth = 8;
    const int MaxTagLength = 512;

    [SerializeField] string textValue = "";
    [SerializeField] UIFont? fontValue;
    [SerializeField] int fontSizeValue = 24;
    [SerializeField] Overflow overflow = Overflow.ShrinkContent;
    [SerializeField] Alignment alignmentValue = Alignment.Automatic;
    [SerializeField] Effect effect = Effect.None;
    [SerializeField] Color effectColorValue = new(0, 0, 0, 64);
    [SerializeField] Vector2 effectDistanceValue = new(1, 1);
    [SerializeField] int spacingXValue, spacingYValue;
    [SerializeField] int maxLines;
    [SerializeField] bool encoding = true;
    [SerializeField] bool bold;

    float builtPpu;
    object? cutFrom;
    int builtAtlasVersion;
    UIFont? builtFont;
    Vector2 printed;
    int finalSize;
    string processed = "";
    // The shown text as characters; a string of it is made only when someone asks for one.
    char[] processedChars = new char[32];
    int processedLength;
    bool processedStale;
    // Text written from characters (numbers that change every few frames): kept here, a string made only on request.
    char[] spanText = Array.Empty<char>();
    int spanLength;
    bool textFromSpan;
    readonly List<string> links = new();
    readonly List<(Vector4 rect, int link)> linkRects = new();

    public string text
    {
        get
        {
            if (textFromSpan)
            {
                textValue = new string(spanText, 0, spanLength);
                textFromSpan = false;
            }
            return textValue;
        }
        set
        {
            value ??= "";
            if (!textFromSpan && value == textValue) return;
            if (textFromSpan && value.AsSpan().SequenceEqual(currentText)) { textValue = value; textFromSpan = false; return; }
            textValue = value;
            textFromSpan = false;
            MarkAsChanged();
        }
    }

    ReadOnlySpan<char> currentText => textFromSpan ? spanText.AsSpan(0, spanLength) : textValue.AsSpan();

    /// <summary>Whether the label holds exactly this text.</summary>
    public bool TextEquals(ReadOnlySpan<char> value) => currentText.SequenceEqual(value);

    /// <summary>Sets the text from characters without making a string of them; the label lays out again only when
    /// the text differs.</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (currentText.SequenceEqual(value)) return;
        if (spanText.Length < value.Length) spanText = new char[Math.Max(value.Length, spanText.Length * 2)];
        value.CopyTo(spanText);
        spanLength = value.Length;
        textFromSpan = true;
        MarkAsChanged();
    }

    /// <summary>The most characters a label shows (markup aside); beyond them the text is cut. The longest the game
    /// writes is a few hundred, and laying out hundreds of thousands would take seconds.</summary>
    public const int MaxTextLength = 2000;

    /// <summary>The text cut to <see cref="MaxTextLength"/> characters of text, never inside a character of two halves.</summary>
    public static string Cut(string text)
    {
        if (text.Length <= MaxTextLength) return text;
        int end = MaxTextLength;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end];
    }

    /// <summary>The font; none uses the interface font (bold or regular).</summary>
    public UIFont? font
    {
        get => fontValue;
        set { if (value == fontValue) return; fontValue = value; MarkAsChanged(); }
    }

    public bool useBold
    {
        get => bold;
        set { if (value == bold) return; bold = value; MarkAsChanged(); }
    }

    /// <summary>Size in UI units.</summary>
    public int fontSize
    {
        get => fontSizeValue;
        set { value = Math.Clamp(value, 1, 512); if (value == fontSizeValue) return; fontSizeValue = value; MarkAsChanged(); }
    }

    public Overflow overflowMethod
    {
        get => overflow;
        set { if (value == overflow) return; overflow = value; MarkAsChanged(); }
    }

    public Alignment alignment
    {
        get => alignmentValue;
        set { if (value == alignmentValue) return; alignmentValue = value; MarkAsChanged(); }
    }

    public Effect effectStyle
    {
        get => effect;
        set { if (value == effect) return; effect = value; MarkAsChanged(); }
    }

    public Color effectColor
    {
        get => effectColorValue;
        set { if (value == effectColorValue) return; effectColorValue = value; MarkAsChanged(); }
    }

    /// <summary>Shadow offset in UI units, right and down.</summary>
    public Vector2 effectDistance
    {
        get => effectDistanceValue;
        set { if (value == effectDistanceValue) return; effectDistanceValue = value; MarkAsChanged(); }
    }

    public int spacingX
    {
        get => spacingXValue;
        set { if (value == spacingXValue) return; spacingXValue = value; MarkAsChanged(); }
    }

    public int spacingY
    {
        get => spacingYValue;
        set { if (value == spacingYValue) return; spacingYValue = value; MarkAsChanged(); }
    }

    /// <summary>At most this many lines (0 = no limit).</summary>
    public int maxLineCount
    {
        get => maxLines;
        set { value = Math.Max(0, value); if (value == maxLines) return; maxLines = value; MarkAsChanged(); }
    }

    /// <summary>Whether markup is read. Switch it off for text from outside (names of other players).</summary>
    public bool supportEncoding
    {
        get => encoding;
        set { if (value == encoding) return; encoding = value; MarkAsChanged(); }
    }

    public UIFont activeFont => (fontValue ?? (bold ? UIFont.defaultBoldFont : UIFont.defaultFont)).resolved;

    public override Texture? mainTexture => activeFont.texture;

    /// <summary>The size of the text as laid out, in UI units.</summary>
    public Vector2 printedSize
    {
        get { ProcessText(); return printed; }
    }

    /// <summary>The text shown after markup is removed and lines are cut, with line breaks where it wraps.</summary>
    public string processedText
    {
        get
        {
            ProcessText();
            if (processedStale)
            {
                processed = new string(processedChars, 0, processedLength);
                processedStale = false;
            }
            return processed;
        }
    }

    /// <summary>The size the text was finally laid out at (smaller than <see cref="fontSize"/> when shrunk).</summary>
    public int finalFontSize
    {
        get { ProcessText(); return finalSize; }
    }

    /// <summary>Lays the text out now when it changed (width, height and printed size are then current).</summary>
    public void ProcessText()
    {
        CheckChanged();
        if (geometryDirty) Rebuild();
    }

    /// <summary>Makes text safe to show literally: brackets can no longer start markup.</summary>
    public static string EscapeMarkup(string s) => s.Replace("[", "[[]", StringComparison.Ordinal);

    public override void MarkAsChanged() => base.MarkAsChanged();

    internal override bool snapToPixels => true;

    internal override void CheckChanged()
    {
        if (geometryDirty) return;
        var f = activeFont;
        if (f != builtFont || f.atlasVersion != builtAtlasVersion || MathF.Abs(PixelsPerUnit() - builtPpu) > 1e-4f) geometryDirty = true;
    }

    float PixelsPerUnit()
    {
        var r = UIRoot.first;
        return r != null ? r.pixelsPerUnit : 1f;
    }

    /// <summary>The link (markup url) under a world position, or none.</summary>
    public string? GetUrlAtPosition(Vector3 world)
    {
        ProcessText();
        if (linkRects.Count == 0) return null;
        var p = transform.InverseTransformPoint(world);
        foreach (var (r, link) in linkRects)
            if (p.X >= r.X && p.X <= r.Z && p.Y >= r.Y && p.Y <= r.W) return links[link];
        return null;
    }

    // ------------------------------------------------------------------ layout

    struct Run
    {
        public int cp;
        public Color color;
        public int link;
        public bool labelColor;
        public UIGlyph glyph;
        public float advance;
    }

    static Run[] runs = new Run[256];
    static int[] lineStart = new int[32], lineEnd = new int[32];
    static float[] lineWidth = new float[32];
    static readonly Color[] colorStack = new Color[MaxColorDepth];
    static readonly StringBuilder sb = new(256);

    int runCount;

    protected override void OnFill(UIGeometry geo)
    {
        var f = activeFont;
        for (int attempt = 0; attempt < 2; attempt++)
        {
            int version = f.atlasVersion;
            geo.Clear();
            Layout(f, geo);
            if (f.atlasVersion == version) break;
        }
        builtFont = f;
        builtAtlasVersion = f.atlasVersion;
    }

    const int MinShrinkSize = 4;
    static float[] baseAdvance = new float[256];

    /// <summary>The lines laid out last fit the widget: height, line count and width.</summary>
    bool Fits(int lines, float lh, float ppu)
    {
        float hUnits = (lines * lh + Math.Max(0, lines - 1) * spacingYValue * ppu) / ppu;
        if (hUnits > height + 0.5f || maxLines > 0 && lines > maxLines) return false;
        for (int i = 0; i < lines; i++) if (lineWidth[i] / ppu > width + 0.5f) return false;
        return true;
    }

    void Layout(UIFont f, UIGeometry geo)
    {
        float ppu = PixelsPerUnit();
        builtPpu = ppu;
        Parse();
        // Right-to-left text comes in display order: it is wrapped in reading order and each line ordered again.
        bool rtl = false;
        for (int i = 0; i < runCount && !rtl; i++) rtl = RightToLeftText.IsRightToLeft(runs[i].cp);
        if (rtl)
        {
            int from = 0;
            for (int i = 0; i <= runCount; i++)
                if (i == runCount || runs[i].cp == '\n') { ReorderRuns(from, i); from = i + 1; }
        }

        bool wrap = overflow != Overflow.ResizeFreely;
        float maxW = wrap ? width : 0;
        int size = fontSizeValue;
        int px = Math.Max(1, (int)MathF.Round(size * ppu));
        bool shrinks = overflow == Overflow.ShrinkContent && size > MinShrinkSize;
        // A text that may shrink is measured before its glyphs are drawn: a long one would draw them all at a size
        // it is not shown at.
        Measure(f, px, ppu, !shrinks);
        f.GetLineMetrics(px, out _, out _, out float lh);
        int lines = Wrap(wrap ? maxW * ppu : 0, px);
        if (shrinks && Fits(lines, lh, ppu)) Measure(f, px, ppu);
        else if (shrinks)
        {
            // Tried size by size, a long text would stall the frame: the size is searched on this size's advances
            // scaled, and only the sizes around the one found are measured.
            if (baseAdvance.Length < runCount) baseAdvance = new float[Math.Max(runCount, baseAdvance.Length * 2)];
            float spacing = spacingXValue * ppu;
            for (int i = 0; i < runCount; i++) baseAdvance[i] = runs[i].advance - spacing;
            int low = MinShrinkSize, high = size - 1, best = MinShrinkSize;
            while (low <= high)
            {
                int mid = (low + high) / 2;
                int midPx = Math.Max(1, (int)MathF.Round(mid * ppu));
                float k = midPx / (float)px;
                for (int i = 0; i < runCount; i++) runs[i].advance = runs[i].cp == '\n' ? 0 : baseAdvance[i] * k + spacing;
                f.GetLineMetrics(midPx, out _, out _, out float midLh);
                if (Fits(Wrap(wrap ? maxW * ppu : 0, midPx), midLh, ppu)) { best = mid; low = mid + 1; }
                else high = mid - 1;
            }
            size = Math.Min(best + 1, fontSizeValue - 1);
            while (true)
            {
                px = Math.Max(1, (int)MathF.Round(size * ppu));
                Measure(f, px, ppu, false);
                f.GetLineMetrics(px, out _, out _, out lh);
                lines = Wrap(wrap ? maxW * ppu : 0, px);
                if (size <= MinShrinkSize || Fits(lines, lh, ppu)) break;
                size--;
            }
            Measure(f, px, ppu);
        }
        finalSize = size;
        if (maxLines > 0 && lines > maxLines) lines = maxLines;
        float lineStep = lh + spacingYValue * ppu;
        if (overflow == Overflow.ClampContent)
        {
            int fit = Math.Max(0, (int)MathF.Floor((height * ppu + spacingYValue * ppu + 0.5f) / Math.Max(1f, lineStep)));
            if (lines > fit) lines = fit;
        }

        if (rtl)
            for (int li = 0; li < lines; li++)
            {
                int e = lineEnd[li];
                while (e > lineStart[li] && runs[e - 1].cp == ' ') e--;
                ReorderRuns(lineStart[li], e);
            }
        // Mirrored brackets need their own glyphs, and neighbours their kerning in display order.
        if (rtl) Measure(f, px, ppu);

        float maxLine = 0;
        for (int i = 0; i < lines; i++) maxLine = MathF.Max(maxLine, lineWidth[i]);
        float textH = lines > 0 ? lines * lh + (lines - 1) * spacingYValue * ppu : 0;
        printed = new Vector2(MathF.Ceiling(maxLine / ppu), MathF.Ceiling(textH / ppu));

        if (overflow == Overflow.ResizeFreely) SetDimensions(Math.Max(minWidth, (int)printed.X), Math.Max(minHeight, (int)printed.Y));
        else if (overflow == Overflow.ResizeHeight) height = Math.Max(minHeight, (int)printed.Y);

        var r = localRect;
        var po = pivotOffset;
        var align = alignmentValue;
        if (align == Alignment.Automatic) align = po.X < 0.25f ? Alignment.Left : po.X > 0.75f ? Alignment.Right : Alignment.Center;
        // Lines of right-to-left text start at the right edge.
        if (rtl && align == Alignment.Left) align = Alignment.Right;
        float topUnits = po.Y > 0.75f ? r.W : po.Y < 0.25f ? r.Y + printed.Y : (r.Y + r.W) * 0.5f + printed.Y * 0.5f;
        // Whole pixels from the label's origin keep glyph edges on the pixel grid.
        float topPx = MathF.Round(topUnits * ppu);
        f.GetLineMetrics(px, out float ascent, out _, out _);

        sb.Clear();
        links.Clear();
        linkRects.Clear();
        CollectLinks();
        var shadow = effect == Effect.Shadow;
        var sdx = MathF.Round(effectDistanceValue.X * ppu) / ppu;
        var sdy = MathF.Round(effectDistanceValue.Y * ppu) / ppu;
        var baseColor = color;
        baseColor.A = 255;

        for (int pass = shadow ? 0 : 1; pass < 2; pass++)
        {
            for (int li = 0; li < lines; li++)
            {
                float lw = lineWidth[li];
                float leftPx = align switch
                {
                    Alignment.Left => r.X * ppu,
                    Alignment.Right => r.Z * ppu - lw,
                    _ => (r.X + r.Z) * 0.5f * ppu - lw * 0.5f,
                };
                leftPx = MathF.Round(leftPx);
                float baseline = topPx - li * lineStep - ascent;
                float pen = 0;
                for (int i = lineStart[li]; i < lineEnd[li]; i++)
                {
                    ref var run = ref runs[i];
                    if (pass == 1) { if (run.cp < 0x10000) sb.Append((char)run.cp); else sb.Append(char.ConvertFromUtf32(run.cp)); }
                    var g = run.glyph;
                    if (g.hasBitmap)
                    {
                        float gx = leftPx + MathF.Round(pen) + g.x0;
                        float x0 = gx / ppu, x1 = (gx + (g.x1 - g.x0)) / ppu;
                        float y1 = (baseline - g.y0) / ppu, y0 = (baseline - g.y1) / ppu;
                        Color c;
                        if (pass == 0)
                        {
                            c = effectColorValue;
                            c.A = (byte)(effectColorValue.A * (run.color.A / 255f));
                            geo.AddQuad(x0 + sdx, y0 - sdy, x1 + sdx, y1 - sdy, g.u0, g.v0, g.u1, g.v1, c);
                        }
                        else
                        {
                            c = run.labelColor ? baseColor : run.color;
                            geo.AddQuad(x0, y0, x1, y1, g.u0, g.v0, g.u1, g.v1, c);
                        }
                    }
                    if (pass == 1 && run.link >= 0)
                    {
                        float lx0 = (leftPx + pen) / ppu, lx1 = (leftPx + pen + run.advance) / ppu;
                        linkRects.Add((new Vector4(lx0, (baseline - (lh - ascent)) / ppu, lx1, (baseline + ascent) / ppu), run.link));
                    }
                    pen += run.advance;
                }
                if (pass == 1 && li < lines - 1) sb.Append('\n');
            }
        }
        processedLength = sb.Length;
        if (processedChars.Length < processedLength) processedChars = new char[Math.Max(processedLength, processedChars.Length * 2)];
        sb.CopyTo(0, processedChars, 0, processedLength);
        processedStale = true;
    }

    static sbyte[] rtlStrong = new sbyte[64];
    static int[] rtlOrder = new int[64], rtlCps = new int[64];
    static Run[] rtlRuns = new Run[64];

    /// <summary>Puts runs start..end in the other order of right-to-left text (display to reading order or back).</summary>
    static void ReorderRuns(int start, int end)
    {
        int n = end - start;
        if (n < 2) return;
        if (rtlOrder.Length < n)
        {
            int size = Math.Max(n, rtlOrder.Length * 2);
            rtlStrong = new sbyte[size];
            rtlOrder = new int[size];
            rtlCps = new int[size];
            rtlRuns = new Run[size];
        }
        for (int i = 0; i < n; i++) rtlCps[i] = runs[start + i].cp;
        RightToLeftText.Strengths(rtlCps.AsSpan(0, n), rtlStrong.AsSpan(0, n));
        RightToLeftText.Order(rtlStrong.AsSpan(0, n), rtlOrder.AsSpan(0, n));
        for (int k = 0; k < n; k++)
        {
            int from = rtlOrder[k];
            rtlRuns[k] = runs[start + from];
            if (rtlStrong[from] == -1) rtlRuns[k].cp = RightToLeftText.Mirror(rtlRuns[k].cp);
        }
        Array.Copy(rtlRuns, 0, runs, start, n);
    }

    void CollectLinks()
    {
        // Link indices were given in parse order; the strings are kept in parseLinks.
        links.AddRange(parseLinks);
    }

    readonly List<string> parseLinks = new();

    void Parse()
    {
        runCount = 0;
        parseLinks.Clear();
        var s = currentText;
        int depth = 0;
        Color current = Color.White;
        bool useLabelColor = true;
        int link = -1;
        for (int i = 0; i < s.Length; i++)
        {
            char ch = s[i];
            if (encoding && ch == '[')
            {
                int found = s[(i + 1)..].IndexOf(']');
                int close = found < 0 ? -1 : i + 1 + found;
                if (close > i && close - i <= MaxTagLength)
                {
                    var tag = s.Slice(i + 1, close - i - 1);
                    if (tag.Length == 1 && tag[0] == '[') { AddRun('[', useLabelColor ? Color.White : current, useLabelColor, link); i = close; continue; }
                    if (tag.Length == 1 && tag[0] == '-')
                    {
                        if (depth > 0) depth--;
                        if (depth == 0) { useLabelColor = true; current = Color.White; }
                        else current = colorStack[depth - 1];
                        i = close;
                        continue;
                    }
                    if ((tag.Length == 6 || tag.Length == 8) && TryHex(tag, out var c))
                    {
                        if (depth < MaxColorDepth) { colorStack[depth++] = c; current = c; useLabelColor = false; }
                        i = close;
                        continue;
                    }
                    if (tag.StartsWith("url=", StringComparison.OrdinalIgnoreCase))
                    {
                        var url = tag[4..].ToString();
                        if (IsSafeUrl(url)) { parseLinks.Add(url); link = parseLinks.Count - 1; }
                        i = close;
                        continue;
                    }
                    if (tag.Equals("/url", StringComparison.OrdinalIgnoreCase)) { link = -1; i = close; continue; }
                }
            }
            // Carriage returns and the direction marks of numbers written for right-to-left text draw nothing.
            if (ch is '\r' or '\u061C' or '\u200E' or '\u200F') continue;
            if (runCount == MaxTextLength)
            {
                // Told once for each text, however often it is laid out.
                object source = textFromSpan ? spanText : textValue;
                if (!ReferenceEquals(source, cutFrom)) Loop.Log.Warning($"[UI] {name}: a text of {s.Length} characters is cut to {MaxTextLength}");
                cutFrom = source;
                break;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { cp = char.ConvertToUtf32(ch, s[i + 1]); i++; }
            AddRun(cp, useLabelColor ? Color.White : current, useLabelColor, link);
        }
    }

    /// <summary>Only web links are followed: text from outside cannot point the player at a file or a program.</summary>
    public static bool IsSafeUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp);

    void AddRun(int cp, Color c, bool labelColor, int link)
    {
        if (runCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
        runs[runCount++] = new Run { cp = cp, color = c, link = link, labelColor = labelColor };
    }

    static bool TryHex(ReadOnlySpan<char> t, out Color c)
    {
        c = Color.White;
        Span<byte> v = stackalloc byte[4];
        v[3] = 255;
        for (int k = 0; k < t.Length / 2; k++)
        {
            int hi = HexDigit(t[k * 2]), lo = HexDigit(t[k * 2 + 1]);
            if (hi < 0 || lo < 0) return false;
            v[k] = (byte)(hi * 16 + lo);
        }
        c = new Color(v[0], v[1], v[2], v[3]);
        return true;
    }

    static int HexDigit(char ch) => ch switch
    {
        >= '0' and <= '9' => ch - '0',
        >= 'a' and <= 'f' => ch - 'a' + 10,
        >= 'A' and <= 'F' => ch - 'A' + 10,
        _ => -1,
    };

    /// <param name="draw">The glyphs are drawn into the font's atlas, for showing; else only measured.</param>
    void Measure(UIFont f, int px, float ppu, bool draw = true)
    {
        UIGlyph prev = default;
        prev.glyphId = -1;
        float spacing = spacingXValue * ppu;
        for (int i = 0; i < runCount; i++)
        {
            ref var run = ref runs[i];
            if (run.cp == '\n') { run.glyph = default; run.glyph.glyphId = -1; run.advance = 0; prev = run.glyph; continue; }
            UIGlyph g;
            bool found = draw ? f.GetGlyph(run.cp, px, out g) || f.GetGlyph('?', px, out g) : f.GetGlyphMetrics(run.cp, px, out g) || f.GetGlyphMetrics('?', px, out g);
            if (!found) { g = default; g.glyphId = -1; }
            float kern = prev.glyphId >= 0 ? f.GetKerning(prev, g, px) : 0;
            run.glyph = g;
            run.advance = g.advance + spacing;
            if (i > 0 && kern != 0) runs[i - 1].advance += kern;
            prev = g;
        }
    }

    // Greedy word wrap; a word longer than the line is broken between characters.
    int Wrap(float maxPx, int px)
    {
        int lines = 0;
        int start = 0;
        float w = 0;
        int lastSpace = -1;
        for (int i = 0; i < runCount; i++)
        {
            int cp = runs[i].cp;
            if (cp == '\n')
            {
                AddLine(ref lines, start, i);
                start = i + 1; w = 0; lastSpace = -1;
                continue;
            }
            if (cp == ' ') lastSpace = i;
            float adv = runs[i].advance;
            if (maxPx > 0 && w + adv > maxPx + 0.5f && i > start && cp != ' ')
            {
                if (lastSpace > start)
                {
                    AddLine(ref lines, start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(ref lines, start, i);
                    start = i;
                }
                lastSpace = -1;
                w = 0;
                for (int k = start; k <= i; k++) w += runs[k].advance;
                continue;
            }
            w += adv;
        }
        if (start < runCount || lines == 0 || (runCount > 0 && runs[runCount - 1].cp == '\n')) AddLine(ref lines, start, runCount);
        if (runCount == 0) lines = 0;
        return lines;
    }

    void AddLine(ref int lines, int start, int end)
    {
        if (lines == lineStart.Length)
        {
            Array.Resize(ref lineStart, lines * 2);
            Array.Resize(ref lineEnd, lines * 2);
            Array.Resize(ref lineWidth, lines * 2);
        }
        // Trailing spaces do not count towards the width.
        int e = end;
        while (e > start && runs[e - 1].cp == ' ') e--;
        float w = 0;
        for (int k = start; k < e; k++) w += runs[k].advance;
        if (e > start) w -= spacingXValue * PixelsPerUnit();
        lineStart[lines] = start;
        lineEnd[lines] = end;
        lineWidth[lines] = MathF.Max(0, w);
        lines++;
    }

    protected override void OnColorChanged() => MarkAsChanged();

    internal override bool bakesColor => true;
}
