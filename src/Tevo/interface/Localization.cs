namespace Tevo.Interface;

/// <summary>The game's texts by key in the current language. A key without a text shows as itself.</summary>
public static class Localization
{
    static readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    /// <summary>The column lookups read.</summary>
    public static string language = "English";

    /// <summary>The text of <paramref name="key"/>, or the key itself when the table has none; none for an empty key.</summary>
    public static string? Get(string key, bool warnIfMissing = true, bool fix = true)
    {
        if (string.IsNullOrEmpty(key)) return null;
        return texts.TryGetValue(key, out var text) ? text : key;
    }

    public static bool Exists(string key) => key is not null && texts.ContainsKey(key);

    /// <summary>Replaces the current language's texts (the text table loader, tests).</summary>
    public static void SetTexts(IEnumerable<KeyValuePair<string, string>> entries)
    {
        texts.Clear();
        foreach (var e in entries) texts[e.Key] = e.Value;
    }
}
