using System.Globalization;
using System.Text.Json;
using Tevo.Core;

namespace Tevo.World;

/// <summary>Reads the values of the world's and the cameras' data files. A missing member gives the fallback
/// quietly; a member of the wrong kind gives the fallback with a warning that names the file and the member.</summary>
public static class WorldDataReader
{
    public static bool Has(JsonElement obj, string name) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public static float Float(JsonElement obj, string name, float fallback, string where) =>
        GameData.Float(obj, name, fallback, float.MinValue, float.MaxValue, where);

    public static string String(JsonElement obj, string name, string fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        if (v.ValueKind == JsonValueKind.String) return v.GetString() ?? fallback;
        Log.Warning($"[GameData] {where}: '{name}' is not text; using \"{fallback}\"");
        return fallback;
    }

    static bool Number(JsonElement v, out float f)
    {
        f = 0f;
        return v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out f) && float.IsFinite(f);
    }

    /// <summary>A list of numbers of the given length.</summary>
    static bool Numbers(JsonElement v, Span<float> into)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != into.Length) return false;
        int i = 0;
        foreach (var e in v.EnumerateArray())
            if (!Number(e, out into[i++])) return false;
        return true;
    }

    /// <summary>[x, y].</summary>
    public static Vector2 Vector2(JsonElement obj, string name, Vector2 fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        Span<float> f = stackalloc float[2];
        if (Numbers(obj.GetProperty(name), f)) return new Vector2(f[0], f[1]);
        Log.Warning($"[GameData] {where}: '{name}' is not a list of two numbers; using ({fallback.X}, {fallback.Y})");
        return fallback;
    }

    /// <summary>[x, y, z].</summary>
    public static Vector3 Vector3(JsonElement obj, string name, Vector3 fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        Span<float> f = stackalloc float[3];
        if (Numbers(obj.GetProperty(name), f)) return new Vector3(f[0], f[1], f[2]);
        Log.Warning($"[GameData] {where}: '{name}' is not a list of three numbers; using ({fallback.X}, {fallback.Y}, {fallback.Z})");
        return fallback;
    }

    /// <summary>A colour as "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Color(JsonElement obj, string name, Color fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        if (v.ValueKind == JsonValueKind.String && TryParseColor(v.GetString(), out var c)) return c;
        Log.Warning($"[GameData] {where}: '{name}' is not a colour \"#rrggbb\" or \"#rrggbbaa\"; using {fallback}");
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
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        if (v.ValueKind == JsonValueKind.String && System.Enum.TryParse(v.GetString(), true, out T named) && System.Enum.IsDefined(named))
            return named;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && System.Enum.IsDefined(typeof(T), n))
            return (T)(object)n;
        Log.Warning($"[GameData] {where}: '{name}' = {v} is not one of {string.Join(", ", System.Enum.GetNames<T>())}; using {fallback}");
        return fallback;
    }

    /// <summary>A range: a plain number (no range), or { "min": a, "range": b } (range optional, "useRange" optional).</summary>
    public static MinRangeFloat MinRangeFloat(JsonElement obj, string name, MinRangeFloat fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        if (Number(v, out float single)) return new MinRangeFloat(false, single, 0f);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("min", out var min) && Number(min, out float lo))
        {
            float range = 0f;
            bool ok = !v.TryGetProperty("range", out var r) || Number(r, out range);
            bool use = v.TryGetProperty("useRange", out var u) ? u.ValueKind == JsonValueKind.True : range != 0f;
            if (ok) return new MinRangeFloat(use, lo, range);
        }
        Log.Warning($"[GameData] {where}: '{name}' is neither a number nor {{\"min\": number, \"range\": number}}; using {fallback.min} + {fallback.range}");
        return fallback;
    }

    /// <summary>A range of two numbers: [x, y] (no range), or { "min": [x, y], "range": [x, y] }.</summary>
    public static MinRangeVector2 MinRangeVector2(JsonElement obj, string name, MinRangeVector2 fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        Span<float> a = stackalloc float[2];
        Span<float> b = stackalloc float[2];
        if (Numbers(v, a)) return new MinRangeVector2(false, new Vector2(a[0], a[1]), Microsoft.Xna.Framework.Vector2.Zero);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("min", out var min) && Numbers(min, a))
        {
            b.Clear();
            bool ok = !v.TryGetProperty("range", out var r) || Numbers(r, b);
            bool use = v.TryGetProperty("useRange", out var u) ? u.ValueKind == JsonValueKind.True : b[0] != 0f || b[1] != 0f;
            if (ok) return new MinRangeVector2(use, new Vector2(a[0], a[1]), new Vector2(b[0], b[1]));
        }
        Log.Warning($"[GameData] {where}: '{name}' is neither [x, y] nor {{\"min\": [x, y], \"range\": [x, y]}}; using the default");
        return fallback;
    }

    /// <summary>{ "min": a, "max": b } or [a, b].</summary>
    public static MinMaxFloat MinMaxFloat(JsonElement obj, string name, MinMaxFloat fallback, string where)
    {
        if (!Has(obj, name)) return fallback;
        var v = obj.GetProperty(name);
        Span<float> a = stackalloc float[2];
        if (Numbers(v, a)) return new MinMaxFloat(a[0], a[1]);
        if (v.ValueKind == JsonValueKind.Object && v.TryGetProperty("min", out var lo) && v.TryGetProperty("max", out var hi) &&
            Number(lo, out float l) && Number(hi, out float h))
            return new MinMaxFloat(l, h);
        Log.Warning($"[GameData] {where}: '{name}' is neither [min, max] nor {{\"min\": a, \"max\": b}}; using {fallback.min} to {fallback.max}");
        return fallback;
    }

    /// <summary>The elements of a list member; none (with a warning) when it is something else.</summary>
    public static bool Array(JsonElement obj, string name, string where, out JsonElement.ArrayEnumerator items)
    {
        items = default;
        if (!Has(obj, name)) return false;
        var v = obj.GetProperty(name);
        if (v.ValueKind == JsonValueKind.Array)
        {
            items = v.EnumerateArray();
            return true;
        }
        Log.Warning($"[GameData] {where}: '{name}' is not a list; ignored");
        return false;
    }
}
