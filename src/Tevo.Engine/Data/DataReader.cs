using System.Globalization;
using System.Text.Json;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Data;

/// <summary>Reads authored data: parses a file (comments and trailing commas allowed) and reads its members, each
/// checked for its kind and range. A missing member gives the fallback quietly; a malformed file, or a member of the
/// wrong kind or out of range, gives the fallback with a message naming the file, the line and position, and the
/// member: "[Data] {where}: Error on line N, position M: ...". Nothing here throws.</summary>
public static class DataReader
{
    /// <summary>How many parsed files are remembered for placing a value on its line.</summary>
    const int RememberedSources = 64;

    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The largest size of a number read without a range of its own (positions, sizes, offsets). Nothing the
    /// game authors comes near it; beyond it a float has lost its fractions and the frame maths its meaning.</summary>
    public const float SaneLimit = 1e6f;

    static readonly List<DataSource> sources = new();
    static readonly object gate = new();

    /// <summary>The root of a data file, or none (logged) when it cannot be read or is malformed. <paramref name="name"/>
    /// is how messages name the file.</summary>
    public static JsonElement? ReadFile(string path, string name)
    {
        // Only a plain file of a sane size: a pipe would block the start for ever and a device never ends.
        if (!Storage.BoundedFile.TryRead(path, Storage.FileCap.DataFile, out var bytes, out string problem))
        {
            Log.Error($"[Data] Cannot read {name} ({path}): {problem}; using defaults");
            return null;
        }
        return Parse(bytes, name);
    }

    /// <summary>The root of data given as text (see <see cref="ReadFile"/>).</summary>
    public static JsonElement? Parse(string text, string name) => Parse(System.Text.Encoding.UTF8.GetBytes(text), name);

    public static JsonElement? Parse(byte[] utf8, string name)
    {
        int start = utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF ? 3 : 0;
        var source = new DataSource(name, start == 0 ? utf8 : utf8[start..]);
        try
        {
            // Not disposed: the document reads the source's bytes, where each value can be placed for a message.
            var doc = JsonDocument.Parse(source.memory, options);
            Remember(source);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            Log.Error($"[Data] {name}: {Storage.JsonLocator.Describe(e, source.memory.Span)}; using defaults");
            return null;
        }
    }

    static void Remember(DataSource source)
    {
        lock (gate)
        {
            if (sources.Count >= RememberedSources) sources.RemoveAt(0);
            sources.Add(source);
        }
    }

    internal static void Reset()
    {
        lock (gate) sources.Clear();
    }

    /// <summary>"Error on line N, position M: " for a value of a remembered file, else nothing.</summary>
    public static string Location(JsonElement value)
    {
        lock (gate)
        {
            for (int i = sources.Count - 1; i >= 0; i--)
                if (sources[i].TryLocate(value, out int line, out int position)) return $"Error on line {line}, position {position}: ";
        }
        return "";
    }

    /// <summary>Logs a fault of <paramref name="value"/> (a member or an entry of <paramref name="where"/>) as a warning.</summary>
    public static void Warn(string where, JsonElement value, string fault) => Log.Warning($"[Data] {where}: {Location(value)}{fault}");

    /// <summary>The member, present and not null.</summary>
    public static bool Has(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    static bool TryMember(JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        return obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out value) && value.ValueKind != JsonValueKind.Null;
    }

    static bool CheckRange<T>(string name, T min, T max, string where) where T : IComparable<T>
    {
        if (min.CompareTo(max) <= 0) return true;
        Log.Error($"[Data] {where}: '{name}' is read with a range from {min} to {max}, whose minimum is above its maximum");
        return false;
    }

    public static bool IsNumber(JsonElement v, out float f)
    {
        f = 0f;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Float(JsonElement obj, string name, float fallback, float min, float max, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (!IsNumber(v, out float f))
        {
            Warn(where, v, $"'{name}' is not a number; using {fallback}");
            return fallback;
        }
        if (!CheckRange(name, min, max, where)) return fallback;
        if (f < min || f > max)
        {
            Warn(where, v, $"'{name}' = {f} is outside {min} to {max}; using {fallback}");
            return fallback;
        }
        return f;
    }

    /// <summary>A number within <see cref="SaneLimit"/> either way.</summary>
    public static float Float(JsonElement obj, string name, float fallback, string where) =>
        Float(obj, name, fallback, -SaneLimit, SaneLimit, where);

    static bool Sane(ReadOnlySpan<float> values)
    {
        foreach (float f in values)
            if (!(MathF.Abs(f) <= SaneLimit)) return false;
        return true;
    }

    static string Beyond(string name) => $"'{name}' has a part beyond {SaneLimit.ToString(CultureInfo.InvariantCulture)} either way";

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int Int(JsonElement obj, string name, int fallback, int min, int max, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            Warn(where, v, $"'{name}' is not a whole number; using {fallback}");
            return fallback;
        }
        if (!CheckRange(name, min, max, where)) return fallback;
        if (i < min || i > max)
        {
            Warn(where, v, $"'{name}' = {i} is outside {min} to {max}; using {fallback}");
            return fallback;
        }
        return i;
    }

    public static bool Bool(JsonElement obj, string name, bool fallback, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Warn(where, v, $"'{name}' is not true or false; using {fallback}");
        return fallback;
    }

    public static string String(JsonElement obj, string name, string fallback, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Warn(where, v, $"'{name}' is not text; using \"{fallback}\"");
        return fallback;
    }

    /// <summary>A list of numbers of the given length.</summary>
    public static bool IsNumbers(JsonElement v, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != into.Length) return false;
        int i = 0;
        foreach (var e in v.EnumerateArray())
            if (!IsNumber(e, out into[i++])) return false;
        return true;
    }

    /// <summary>[x, y].</summary>
    public static Vector2 Vector2(JsonElement obj, string name, Vector2 fallback, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        Span<float> f = stackalloc float[2];
        if (IsNumbers(v, f))
        {
            if (Sane(f)) return new Vector2(f[0], f[1]);
            Warn(where, v, $"{Beyond(name)}; using ({fallback.X}, {fallback.Y})");
            return fallback;
        }
        Warn(where, v, $"'{name}' is not a list of two numbers; using ({fallback.X}, {fallback.Y})");
        return fallback;
    }

    /// <summary>[x, y, z].</summary>
    public static Vector3 Vector3(JsonElement obj, string name, Vector3 fallback, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        Span<float> f = stackalloc float[3];
        if (IsNumbers(v, f))
        {
            if (Sane(f)) return new Vector3(f[0], f[1], f[2]);
            Warn(where, v, $"{Beyond(name)}; using ({fallback.X}, {fallback.Y}, {fallback.Z})");
            return fallback;
        }
        Warn(where, v, $"'{name}' is not a list of three numbers; using ({fallback.X}, {fallback.Y}, {fallback.Z})");
        return fallback;
    }

    /// <summary>A colour as "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Color(JsonElement obj, string name, Color fallback, string where)
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && TryParseColor(v.GetString(), out var c)) return c;
        Warn(where, v, $"'{name}' is not a colour \"#rrggbb\" or \"#rrggbbaa\"; using {fallback}");
        return fallback;
    }

    public static bool TryParseColor(string? text, out Color color)
    {
        color = default;
        if (text == null || text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 7) v = v << 8 | 0xFF;
        color = new Color((int)(v >> 24 & 0xFF), (int)(v >> 16 & 0xFF), (int)(v >> 8 & 0xFF), (int)(v & 0xFF));
        return true;
    }

    /// <summary>An enum by its name (case-insensitive) or its number.</summary>
    public static T Enum<T>(JsonElement obj, string name, T fallback, string where) where T : struct, System.Enum
    {
        if (!TryMember(obj, name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), true, out T named) && System.Enum.IsDefined(named))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(T), n))
            return (T)(object)n;
        Warn(where, v, $"'{name}' = {v} is not one of {string.Join(", ", System.Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }

    /// <summary>A pair of numbers, [min, max] or { "min": a, "max": b }; with <paramref name="rising"/>, one whose minimum
    /// is not above its maximum (some pairs run from a start to an end either way).</summary>
    public static bool MinMax(JsonElement obj, string name, float fallbackMin, float fallbackMax, string where, out float min, out float max,
        bool rising = true)
    {
        min = fallbackMin;
        max = fallbackMax;
        if (!TryMember(obj, name, out var v)) return false;
        Span<float> a = stackalloc float[2];
        bool read = false;
        if (IsNumbers(v, a)) { min = a[0]; max = a[1]; read = true; }
        else if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("min", out var lo) && v.TryGetProperty("max", out var hi) &&
                 IsNumber(lo, out min) && IsNumber(hi, out max))
            read = true;
        if (!read)
        {
            Warn(where, v, $"'{name}' is neither [min, max] nor {{\"min\": a, \"max\": b}}; using {fallbackMin} to {fallbackMax}");
            (min, max) = (fallbackMin, fallbackMax);
            return false;
        }
        if (!Sane([min, max]))
        {
            Warn(where, v, $"{Beyond(name)}; using {fallbackMin} to {fallbackMax}");
            (min, max) = (fallbackMin, fallbackMax);
            return false;
        }
        if (rising && min > max)
        {
            Warn(where, v, $"'{name}' has its minimum {min} above its maximum {max}; using {fallbackMin} to {fallbackMax}");
            (min, max) = (fallbackMin, fallbackMax);
            return false;
        }
        return true;
    }

    /// <summary>An object member; none (with a warning) when it is something else.</summary>
    public static bool Object(JsonElement obj, string name, string where, out JsonElement value)
    {
        if (!TryMember(obj, name, out value)) return false;
        if (value.ValueKind == JsonValueKind.Object) return true;
        Warn(where, value, $"'{name}' is not an object; ignored");
        return false;
    }

    /// <summary>The elements of a list member; none (with a warning) when it is something else.</summary>
    public static bool Array(JsonElement obj, string name, string where, out JsonElement.ArrayEnumerator items)
    {
        items = default;
        if (!TryMember(obj, name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Array)
        {
            items = v.EnumerateArray();
            return true;
        }
        Warn(where, v, $"'{name}' is not a list; ignored");
        return false;
    }

    /// <summary>The texts of a list member; entries that are not text are left out with a warning.</summary>
    public static List<string> Strings(JsonElement obj, string name, string where)
    {
        var list = new List<string>();
        if (!Array(obj, name, where, out var items)) return list;
        int i = 0;
        foreach (var item in items)
        {
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString()!);
            else Warn(where, item, $"entry {i} of '{name}' is not text; left out");
            i++;
        }
        return list;
    }
}
