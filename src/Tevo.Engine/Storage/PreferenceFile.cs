using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tevo.Engine.Storage;

/// <summary>The text of preferences.json: one member per key under "values", each an object that names
/// its type, e.g. <c>"Audio.musicVolume": {"float": 1.5}</c>. Floats are written in their shortest exact form;
/// NaN and the infinities as strings.</summary>
public static class PreferenceFile
{
    public const int FormatVersion = 1;

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public static byte[] Serialize(IReadOnlyDictionary<string, PreferenceValue> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var sb = new StringBuilder(64 + keys.Count * 48);
        sb.Append("{\n  \"format\": ").Append(FormatVersion).Append(",\n  \"values\": {");
        for (int i = 0; i < keys.Count; i++)
        {
            var v = values[keys[i]];
            sb.Append(i == 0 ? "\n    " : ",\n    ");
            AppendString(sb, keys[i]);
            sb.Append(": {");
            switch (v.type)
            {
                case PreferenceType.Int:
                    sb.Append("\"int\": ").Append(v.intValue.ToString(CultureInfo.InvariantCulture));
                    break;
                case PreferenceType.Float:
                    sb.Append("\"float\": ").Append(FloatText(v.floatValue));
                    break;
                default:
                    sb.Append("\"string\": ");
                    AppendString(sb, v.stringValue!);
                    break;
            }
            sb.Append('}');
        }
        sb.Append(keys.Count == 0 ? "}\n}\n" : "\n  }\n}\n");
        return new UTF8Encoding(false).GetBytes(sb.ToString());
    }

    /// <summary>Reads the file text. False with a reason when it is not a preference file at all; single entries
    /// that make no sense are skipped, listed in <paramref name="warnings"/> and their keys (where readable) put in
    /// <paramref name="badKeys"/>: such a file is damaged even though the rest of it reads.
    /// <paramref name="duplicateKeys"/> gets each key that appears more than once (the last one is used).</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, PreferenceValue> values, out string error, List<string>? warnings = null,
        HashSet<string>? badKeys = null, List<string>? duplicateKeys = null)
    {
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        error = "";
        // Some editors put a byte order mark in front of a file they save.
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        if (bytes.IsEmpty)
        {
            error = "the file is empty";
            return false;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the top level is not an object";
                return false;
            }
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out int version))
            {
                error = "the \"format\" number is missing";
                return false;
            }
            if (version != FormatVersion)
            {
                error = $"format {version} is not known (this build reads {FormatVersion})";
                return false;
            }
            if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            {
                error = "the \"values\" object is missing";
                return false;
            }
            var seen = new Dictionary<string, bool>(StringComparer.Ordinal);
            foreach (var member in list.EnumerateObject())
            {
                string key;
                try { key = member.Name; }
                catch (InvalidOperationException) { warnings?.Add("a key that is not valid text was skipped"); continue; }
                Take(key, member.Value, values, seen, warnings, badKeys, duplicateKeys);
            }
        }
        return true;
    }

    static void Take(string key, JsonElement element, Dictionary<string, PreferenceValue> values, Dictionary<string, bool> seen, List<string>? warnings,
        HashSet<string>? badKeys, List<string>? duplicateKeys)
    {
        // The value says whether the key has been reported as a duplicate yet.
        if (seen.TryGetValue(key, out bool reported))
        {
            if (!reported)
            {
                duplicateKeys?.Add(key);
                seen[key] = true;
            }
        }
        else seen[key] = false;
        if (TryReadValue(element, out var value, out string why))
        {
            values[key] = value;
            // A later good copy mends an earlier bad one.
            badKeys?.Remove(key);
        }
        else
        {
            // The last copy wins, even a bad one: what was read before it is not what the file says.
            values.Remove(key);
            warnings?.Add($"key '{key}' skipped: {why}");
            badKeys?.Add(key);
        }
    }

    /// <summary>The entries of a file that breaks off or turns to garbage part way, up to the first one that does not
    /// read whole. Only a file that starts as this program writes it (the known format number before the values) gives
    /// any; an entry counts only once its closing brace is read, so a number cut short is never taken.</summary>
    /// <returns>How many entries were read; <paramref name="brokenAt"/> is the byte where reading stopped.</returns>
    public static int Salvage(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> values, out long brokenAt, List<string>? warnings = null,
        HashSet<string>? badKeys = null, List<string>? duplicateKeys = null)
    {
        values.Clear();
        brokenAt = 0;
        if (bytes.StartsWith(Utf8Bom)) bytes = bytes[Utf8Bom.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 8 });
        var seen = new Dictionary<string, bool>(StringComparer.Ordinal);
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            bool formatKnown = false;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString() ?? "";
                if (!reader.Read()) break;
                if (name == "format")
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int version) || version != FormatVersion) return 0;
                    formatKnown = true;
                    continue;
                }
                if (name != "values")
                {
                    reader.Skip();
                    continue;
                }
                if (!formatKnown || reader.TokenType != JsonTokenType.StartObject) return 0;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString() ?? "";
                    if (!reader.Read()) break;
                    using var entry = JsonDocument.ParseValue(ref reader);
                    Take(key, entry.RootElement, values, seen, warnings, badKeys, duplicateKeys);
                    brokenAt = reader.BytesConsumed;
                }
                return values.Count;
            }
        }
        catch (JsonException)
        {
        }
        catch (InvalidOperationException)
        {
        }
        return values.Count;
    }

    static bool TryReadValue(JsonElement e, out PreferenceValue value, out string why)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = "its value is not an object such as {\"int\": 1}";
            return false;
        }
        int members = 0;
        JsonProperty only = default;
        foreach (var p in e.EnumerateObject())
        {
            members++;
            only = p;
        }
        if (members != 1)
        {
            why = "its object must have exactly one member: int, float or string";
            return false;
        }
        var v = only.Value;
        switch (only.Name)
        {
            case "int":
                if (v.ValueKind == JsonValueKind.Number && int.TryParse(v.GetRawText(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i))
                {
                    value = PreferenceValue.Of(i);
                    why = "";
                    return true;
                }
                why = "\"int\" must be a whole number from -2147483648 to 2147483647";
                return false;
            case "float":
                if (TryReadFloat(v, out float f))
                {
                    value = PreferenceValue.Of(f);
                    why = "";
                    return true;
                }
                why = "\"float\" must be a number, \"NaN\", \"Infinity\" or \"-Infinity\"";
                return false;
            case "string":
                if (v.ValueKind == JsonValueKind.String)
                {
                    try
                    {
                        value = PreferenceValue.Of(v.GetString()!);
                        why = "";
                        return true;
                    }
                    catch (InvalidOperationException) { }
                }
                why = "\"string\" must be text";
                return false;
            default:
                why = $"unknown type \"{only.Name}\"";
                return false;
        }
    }

    static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind == JsonValueKind.Number)
            return float.TryParse(v.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture, out f);
        if (v.ValueKind != JsonValueKind.String) return false;
        string s = v.GetString() ?? "";
        switch (s)
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
        }
        // A NaN with a payload other than the usual one keeps its exact bits.
        if (s.StartsWith("NaN:0x", StringComparison.Ordinal)
            && uint.TryParse(s.AsSpan(6), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
        {
            f = BitConverter.UInt32BitsToSingle(bits);
            return float.IsNaN(f);
        }
        return false;
    }

    static string FloatText(float f)
    {
        if (float.IsNaN(f))
        {
            uint bits = BitConverter.SingleToUInt32Bits(f);
            return bits == BitConverter.SingleToUInt32Bits(float.NaN) ? "\"NaN\"" : $"\"NaN:0x{bits:X8}\"";
        }
        if (float.IsPositiveInfinity(f)) return "\"Infinity\"";
        if (float.IsNegativeInfinity(f)) return "\"-Infinity\"";
        // "R" is the shortest text that parses back to the same bits (and keeps -0).
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    static void AppendString(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20 || c == '\u2028' || c == '\u2029' || c == '\u007f') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
