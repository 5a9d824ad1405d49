using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;

namespace Tevo.World;

/// <summary>The game's own kinds of authored values (ranges of the core types) on top of the engine's
/// <see cref="DataReader"/>, with its plain reads under the names the world's readers use.</summary>
public static class WorldDataReader
{
    public static bool Has(JsonElement obj, string name) => DataReader.Has(obj, name);

    public static float Float(JsonElement obj, string name, float fallback, string where) => DataReader.Float(obj, name, fallback, where);

    public static string String(JsonElement obj, string name, string fallback, string where) => DataReader.String(obj, name, fallback, where);

    public static Vector2 Vector2(JsonElement obj, string name, Vector2 fallback, string where) => DataReader.Vector2(obj, name, fallback, where);

    public static Vector3 Vector3(JsonElement obj, string name, Vector3 fallback, string where) => DataReader.Vector3(obj, name, fallback, where);

    public static Color Color(JsonElement obj, string name, Color fallback, string where) => DataReader.Color(obj, name, fallback, where);

    public static bool TryParseColor(string? text, out Color color) => DataReader.TryParseColor(text, out color);

    public static T Enum<T>(JsonElement obj, string name, T fallback, string where) where T : struct, System.Enum =>
        DataReader.Enum(obj, name, fallback, where);

    static bool Number(JsonElement v, out float f) => DataReader.IsNumber(v, out f) && MathF.Abs(f) <= DataReader.SaneLimit;

    static bool Numbers(JsonElement v, Span<float> into)
    {
        if (!DataReader.IsNumbers(v, into)) return false;
        foreach (float f in into)
            if (!(MathF.Abs(f) <= DataReader.SaneLimit)) return false;
        return true;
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
        DataReader.Warn(where, v, $"'{name}' is neither a number nor {{\"min\": number, \"range\": number}}; using {fallback.min} + {fallback.range}");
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
        DataReader.Warn(where, v, $"'{name}' is neither [x, y] nor {{\"min\": [x, y], \"range\": [x, y]}}; using the default");
        return fallback;
    }

    /// <summary>{ "min": a, "max": b } or [a, b]; with <paramref name="rising"/> the minimum may not be above the maximum
    /// (a pair such as a slowing time scale runs downwards).</summary>
    public static MinMaxFloat MinMaxFloat(JsonElement obj, string name, MinMaxFloat fallback, string where, bool rising = false)
    {
        DataReader.MinMax(obj, name, fallback.min, fallback.max, where, out float min, out float max, rising);
        return new MinMaxFloat(min, max);
    }

    public static bool Array(JsonElement obj, string name, string where, out JsonElement.ArrayEnumerator items) =>
        DataReader.Array(obj, name, where, out items);
}
