using System.Text;
using Tevo.Engine.UI;

namespace Tevo.Localisation;

/// <summary>Arabic for a renderer that draws each character as it comes, left to right: every letter takes the
/// presentation form its neighbours ask for (lam and alef become one), vowel marks are dropped, and the line is put
/// in display order. Placeholders ("{0}", "{1:n0}"), numbers and Latin words keep their own order, so the text can
/// still be formatted and a number reads as written.</summary>
public static class ArabicShaper
{
    // Isolated, final, initial and medial forms; 0 where a letter has none (it joins only to the letter before it).
    static readonly Dictionary<char, (char iso, char fin, char ini, char med)> forms = Build();

    const int CacheLimit = 4096;
    static readonly Dictionary<string, string> cache = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> easternCache = new(StringComparer.Ordinal);

    static Dictionary<char, (char, char, char, char)> Build()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        void Right(char letter, char iso) => d[letter] = (iso, (char)(iso + 1), '\0', '\0');
        void Dual(char letter, char iso) => d[letter] = (iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        d['\u0621'] = ('\uFE80', '\0', '\0', '\0');
        Right('\u0622', '\uFE81');
        Right('\u0623', '\uFE83');
        Right('\u0624', '\uFE85');
        Right('\u0625', '\uFE87');
        Dual('\u0626', '\uFE89');
        Right('\u0627', '\uFE8D');
        Dual('\u0628', '\uFE8F');
        Right('\u0629', '\uFE93');
        Dual('\u062A', '\uFE95');
        Dual('\u062B', '\uFE99');
        Dual('\u062C', '\uFE9D');
        Dual('\u062D', '\uFEA1');
        Dual('\u062E', '\uFEA5');
        Right('\u062F', '\uFEA9');
        Right('\u0630', '\uFEAB');
        Right('\u0631', '\uFEAD');
        Right('\u0632', '\uFEAF');
        Dual('\u0633', '\uFEB1');
        Dual('\u0634', '\uFEB5');
        Dual('\u0635', '\uFEB9');
        Dual('\u0636', '\uFEBD');
        Dual('\u0637', '\uFEC1');
        Dual('\u0638', '\uFEC5');
        Dual('\u0639', '\uFEC9');
        Dual('\u063A', '\uFECD');
        Dual('\u0641', '\uFED1');
        Dual('\u0642', '\uFED5');
        Dual('\u0643', '\uFED9');
        Dual('\u0644', '\uFEDD');
        Dual('\u0645', '\uFEE1');
        Dual('\u0646', '\uFEE5');
        Dual('\u0647', '\uFEE9');
        Right('\u0648', '\uFEED');
        Right('\u0649', '\uFEEF');
        Dual('\u064A', '\uFEF1');
        return d;
    }

    const char Lam = '\u0644';
    const char Tatweel = '\u0640';

    /// <summary>Lam followed by an alef: the isolated form of their ligature, else 0.</summary>
    static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    /// <summary>Vowel marks and other signs written over or under a letter: not drawn.</summary>
    public static bool IsMark(char ch) => ch is >= '\u064B' and <= '\u065F' or '\u0670' or >= '\u06D6' and <= '\u06ED';

    static bool JoinsForward(char ch) => ch == Tatweel || forms.TryGetValue(ch, out var f) && f.ini != '\0';
    static bool Joins(char ch) => ch == Tatweel || forms.ContainsKey(ch);

    /// <summary>The text shaped and in display order; the same text gives the same string object from a cache.</summary>
    public static string Shape(string text) => Shape(text, false);

    /// <summary>As <see cref="Shape(string)"/>, with <paramref name="easternDigits"/> writing 0-9 as Arabic-Indic digits.</summary>
    public static string Shape(string text, bool easternDigits)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var c = easternDigits ? easternCache : cache;
        if (c.TryGetValue(text, out var done)) return done;
        string shaped;
        if (text.IndexOf('\n') < 0) shaped = Order(Join(text, easternDigits));
        else
        {
            // Each line on its own: the lines stay in their order, top to bottom.
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++) lines[i] = Order(Join(lines[i], easternDigits));
            shaped = string.Join('\n', lines);
        }
        if (c.Count >= CacheLimit) c.Clear();
        c[text] = shaped;
        return shaped;
    }

    /// <summary>Letters in their joined forms, still in reading order, marks dropped.</summary>
    public static string Join(string text, bool easternDigits = false)
    {
        var letters = new StringBuilder(text.Length);
        foreach (char ch in text)
            if (!IsMark(ch)) letters.Append(easternDigits && ch is >= '0' and <= '9' ? (char)(ch - '0' + 0x0660) : ch);
        var sb = new StringBuilder(letters.Length);
        for (int i = 0; i < letters.Length; i++)
        {
            char ch = letters[i];
            if (!forms.TryGetValue(ch, out var f)) { sb.Append(ch); continue; }
            bool joinsBefore = i > 0 && JoinsForward(letters[i - 1]);
            if (ch == Lam && i + 1 < letters.Length && LamAlef(letters[i + 1]) is var lig && lig != '\0')
            {
                sb.Append(joinsBefore ? (char)(lig + 1) : lig);
                i++;
                continue;
            }
            bool joinsAfter = f.ini != '\0' && i + 1 < letters.Length && Joins(letters[i + 1]);
            char form = (joinsBefore && f.fin != '\0', joinsAfter) switch
            {
                (true, true) => f.med,
                (true, false) => f.fin,
                (false, true) => f.ini,
                _ => f.iso,
            };
            sb.Append(form);
        }
        return sb.ToString();
    }

    /// <summary>Reading order to display order, with placeholders whole and in their own order.</summary>
    public static string Order(string text)
    {
        // Units: one character, or one placeholder such as "{0}" or "{1:n0}".
        var starts = new List<int>(text.Length);
        var lengths = new List<int>(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int len = PlaceholderLength(text, i);
            if (len == 0) len = char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            starts.Add(i);
            lengths.Add(len);
            i += len;
        }
        int n = starts.Count;
        var cps = new int[n];
        var strong = new sbyte[n];
        for (int u = 0; u < n; u++) cps[u] = lengths[u] == 1 ? text[starts[u]] : char.ConvertToUtf32(text, starts[u]);
        RightToLeftText.Strengths(cps, strong);
        for (int u = 0; u < n; u++)
            if (text[starts[u]] == '{' && lengths[u] > 1) strong[u] = 1;
        var order = new int[n];
        RightToLeftText.Order(strong, order);
        var sb = new StringBuilder(text.Length);
        foreach (int u in order)
        {
            if (lengths[u] > 1 || strong[u] == 1) sb.Append(text, starts[u], lengths[u]);
            else sb.Append((char)RightToLeftText.Mirror(text[starts[u]]));
        }
        return sb.ToString();
    }

    /// <summary>The length of a placeholder starting at <paramref name="i"/> ("{" digits, an optional ":format", "}"), or 0.</summary>
    public static int PlaceholderLength(string text, int i)
    {
        if (text[i] != '{') return 0;
        int j = i + 1;
        while (j < text.Length && char.IsAsciiDigit(text[j])) j++;
        if (j == i + 1) return 0;
        if (j < text.Length && (text[j] == ':' || text[j] == ','))
            while (j < text.Length && text[j] != '}' && text[j] != '{') j++;
        return j < text.Length && text[j] == '}' ? j - i + 1 : 0;
    }

    /// <summary>Forgets the shaped texts (a fresh process, tests).</summary>
    public static void ResetProcessState()
    {
        cache.Clear();
        easternCache.Clear();
    }
}
