/*
 * Keeps preferences in one ordinal dictionary in memory and tracks whether it differs from what
 * was last stored. The setters meet in Put, which repairs the key, ignores an unchanged value and
 * marks the store dirty. The typed getters return a value only when its kind matches, and
 * otherwise ask TryMendKind before using the caller's default. A subclass loads through
 * ReplaceAll, reads Values to write them in Save, and clears dirty itself, since nothing here sets
 * it to false.
 */
using System.Text;
using Tevo.Engine.Loop;
using Tevo.Engine.Services;

namespace Tevo.Engine.Storage;

/// <summary>The values in memory; subclasses decide what <see cref="Save"/> does.</summary>
public abstract class PreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    /// <summary>Something changed since the last load or successful save.</summary>
    public bool dirty { get; protected set; }

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (key is null || !values.TryGetValue(key, out var v)) return defaultValue;
        if (v.type == PreferenceType.Int) return v.intValue;
        // Kinds are not converted: a key holding float 1.5 read as an int gives the default unless
        // an override supplies an int, and the stored float stays unless that override calls Mend.
        return TryMendKind(key, v, PreferenceType.Int, out var m) ? m.intValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (key is null || !values.TryGetValue(key, out var v)) return defaultValue;
        if (v.type == PreferenceType.Float) return v.floatValue;
        return TryMendKind(key, v, PreferenceType.Float, out var m) ? m.floatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        if (key is null || !values.TryGetValue(key, out var v)) return defaultValue;
        if (v.type == PreferenceType.String) return v.stringValue!;
        return TryMendKind(key, v, PreferenceType.String, out var m) ? m.stringValue! : defaultValue;
    }

    /// <summary>A value was read as another kind than it holds. A store that knows an older copy may give that one's
    /// value of the <paramref name="wanted"/> kind (and keep it); otherwise the caller's default is used.</summary>
    protected virtual bool TryMendKind(string key, PreferenceValue found, PreferenceType wanted, out PreferenceValue mended)
    {
        mended = default;
        return false;
    }

    /// <summary>Replaces one value with a mended one; the next save writes it.</summary>
    protected void Mend(string key, PreferenceValue value)
    {
        // Goes past Put, so the key and text are stored as given, with no surrogate repair, and
        // dirty is set even when the value is equal.
        values[key] = value;
        dirty = true;
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            Log.Warning($"[Preferences] null string for key '{key}' stored as empty");
            value = "";
        }
        Put(key, PreferenceValue.Of(Wellformed(value, key, "value")));
    }

    public bool HasKey(string key) => key is not null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        // Removing a key that is not there leaves dirty alone, so it causes no needless save.
        if (key is not null && values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    public void GetKeys(List<string> into)
    {
        int start = into.Count;
        foreach (var k in values.Keys) into.Add(k);
        // Sorts only the names just appended; what the caller already had in the list keeps its
        // place and order.
        into.Sort(start, into.Count - start, StringComparer.Ordinal);
    }

    public bool TryGet(string key, out PreferenceValue value)
    {
        if (key is null) { value = default; return false; }
        return values.TryGetValue(key, out value);
    }

    public abstract bool Save();

    /// <summary>
    /// A live view, not a copy: later sets and deletes show through it.
    /// </summary>
    protected IReadOnlyDictionary<string, PreferenceValue> Values => values;

    /// <summary>Replaces everything without marking the store dirty (a load).</summary>
    protected void ReplaceAll(Dictionary<string, PreferenceValue> loaded)
    {
        // Copies the entries, so the caller's dictionary is not shared. dirty keeps its old state,
        // so a load that drops unsaved changes has to reset it.
        values.Clear();
        foreach (var kv in loaded) values[kv.Key] = kv.Value;
    }

    void Put(string key, PreferenceValue value)
    {
        if (key is null)
        {
            Log.Warning("[Preferences] a value with no key was not stored");
            return;
        }
        // Repaired before the lookup, so the comparison and the write below use the same key.
        key = Wellformed(key, key, "key");
        // Equality includes the kind: int 1 over int 1 changes nothing, but float 1 over int 1
        // replaces it and marks the store dirty.
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        dirty = true;
    }

    /// <summary>The file is UTF-8, which cannot carry an unpaired surrogate; fix it now so memory and disk agree.</summary>
    static string Wellformed(string s, string key, string what)
    {
        foreach (var c in s)
        {
            if (!char.IsSurrogate(c)) continue;
            var fixedText = FixSurrogates(s);
            // FixSurrogates returns the same instance when each pair is whole, so a different
            // reference means something was replaced. One call covers the whole string, hence the
            // break below.
            if (!ReferenceEquals(fixedText, s))
            {
                Log.Warning($"[Preferences] {what} of key '{FixSurrogates(key)}' has an unpaired surrogate; stored with U+FFFD in its place");
                return fixedText;
            }
            break;
        }
        return s;
    }

    static string FixSurrogates(string s)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            bool ok = !char.IsSurrogate(c) || (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]));
            if (ok && char.IsHighSurrogate(c))
            {
                sb?.Append(c).Append(s[i + 1]);
                // Steps over the low half of a good pair; judged alone on the next turn it would
                // be replaced.
                i++;
                continue;
            }
            if (!ok)
            {
                sb ??= new StringBuilder(s, 0, i, s.Length);
                sb.Append('\uFFFD');
                continue;
            }
            sb?.Append(c);
        }
        return sb?.ToString() ?? s;
    }
}
