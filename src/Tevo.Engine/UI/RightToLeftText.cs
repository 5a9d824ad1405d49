namespace Tevo.Engine.UI;

/// <summary>Order of right-to-left text for a renderer that draws left to right. The paragraph runs right to left:
/// right-to-left letters and the neutral characters beside them are reversed (brackets mirrored), while runs of Latin
/// letters and digits, with the separators and signs inside them, keep their order. Applying the order twice gives
/// the text back, so a label can bring a shaped line back to reading order, wrap it and order each line again.</summary>
public static class RightToLeftText
{
    /// <summary>A letter of a right-to-left script (Hebrew, Arabic and their presentation forms); digits are not.</summary>
    public static bool IsRightToLeft(int cp) =>
        cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF
        && !IsDigit(cp) && cp is not (0x061C or 0x066B or 0x066C);

    static bool IsDigit(int cp) => cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9;

    /// <summary>A character that keeps left-to-right order: a letter of a left-to-right script or a digit.</summary>
    public static bool IsLeftToRight(int cp) =>
        IsDigit(cp) || !IsRightToLeft(cp) && (cp < 0x10000 ? char.IsLetter((char)cp) : cp is >= 0x20000 and <= 0x3FFFF);

    /// <summary>Whether the text holds any right-to-left letter.</summary>
    public static bool Contains(ReadOnlySpan<char> text)
    {
        foreach (char ch in text)
            if (IsRightToLeft(ch)) return true;
        return false;
    }

    /// <summary>The bracket seen from the other side; other characters as they are.</summary>
    public static int Mirror(int cp) => cp switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        '‹' => '›',
        '›' => '‹',
        _ => cp,
    };

    /// <summary>Fills <paramref name="order"/> with the display order of units whose direction is given: true keeps
    /// left-to-right order. Neutral units (<paramref name="strong"/> 0) go with their neighbours when both sides are
    /// left to right, else with the paragraph. <paramref name="strong"/>: 1 left to right, -1 right to left, 0 neutral;
    /// it is overwritten with the resolved direction (1 or -1).</summary>
    public static void Order(Span<sbyte> strong, Span<int> order)
    {
        int n = strong.Length;
        // Neutrals: left to right only between two left-to-right units, so the rule reads the same both ways round.
        int i = 0;
        while (i < n)
        {
            if (strong[i] != 0) { i++; continue; }
            int j = i;
            while (j < n && strong[j] == 0) j++;
            sbyte before = i > 0 ? strong[i - 1] : (sbyte)-1;
            sbyte after = j < n ? strong[j] : (sbyte)-1;
            sbyte d = before == 1 && after == 1 ? (sbyte)1 : (sbyte)-1;
            for (int k = i; k < j; k++) strong[k] = d;
            i = j;
        }
        // Reverse everything, then put every left-to-right run back in its own order.
        for (int k = 0; k < n; k++) order[k] = n - 1 - k;
        int s = 0;
        while (s < n)
        {
            if (strong[order[s]] != 1) { s++; continue; }
            int e = s;
            while (e < n && strong[order[e]] == 1) e++;
            order.Slice(s, e - s).Reverse();
            s = e;
        }
    }

    /// <summary>The direction of one character before neutrals are resolved: 1, -1 or 0.</summary>
    public static sbyte Strength(int cp) => IsRightToLeft(cp) ? (sbyte)-1 : IsLeftToRight(cp) ? (sbyte)1 : (sbyte)0;

    /// <summary>Signs that belong to the number beside them ("50%", "-5", "+3").</summary>
    public static bool IsNumberSign(int cp) => cp is '%' or '‰' or '+' or '-' or '−' or '#';

    /// <summary>Directions of a run of characters, with a number's signs joined to it.</summary>
    public static void Strengths(ReadOnlySpan<int> cps, Span<sbyte> strong)
    {
        for (int i = 0; i < cps.Length; i++) strong[i] = Strength(cps[i]);
        for (int i = 0; i < cps.Length; i++)
            if (strong[i] == 0 && IsNumberSign(cps[i]) && (i > 0 && IsDigit(cps[i - 1]) || i + 1 < cps.Length && IsDigit(cps[i + 1])))
                strong[i] = 1;
    }

    /// <summary>A right-to-left text in display order (or back in reading order: the same operation).</summary>
    public static string Reorder(string text)
    {
        if (string.IsNullOrEmpty(text) || !Contains(text)) return text;
        var cps = new List<int>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cps.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else cps.Add(text[i]);
        }
        int n = cps.Count;
        var strong = new sbyte[n];
        var order = new int[n];
        var arr = cps.ToArray();
        Strengths(arr, strong);
        Order(strong, order);
        var sb = new System.Text.StringBuilder(text.Length);
        for (int k = 0; k < n; k++)
        {
            int idx = order[k];
            int cp = strong[idx] == -1 ? Mirror(arr[idx]) : arr[idx];
            if (cp < 0x10000) sb.Append((char)cp);
            else sb.Append(char.ConvertFromUtf32(cp));
        }
        return sb.ToString();
    }
}
