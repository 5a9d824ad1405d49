using System.Text.Json;

namespace Tevo.Core;

/// <summary>The shipped data folder and the JSON files in it. A missing or malformed file is logged and the caller
/// goes on with its defaults.</summary>
public static class GameData
{
    static string? foundByWalking;

    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder that holds the tuning tables: the one beside the executable, else the nearest data/ above it
    /// (a build that has not copied its data yet).</summary>
    public static string Folder
    {
        get
        {
            if (Directory.Exists(Application.dataFolder)) return Application.dataFolder;
            return foundByWalking ??= WalkUp() ?? Application.dataFolder;
        }
    }

    public static string Path(string relative) => System.IO.Path.Combine(Folder, relative);

    static string? WalkUp()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>The root of a JSON file under the data folder, or none when the file is missing or malformed.</summary>
    public static JsonElement? ReadJson(string relative)
    {
        var path = Path(relative);
        if (!Engine.Storage.BoundedFile.TryReadText(path, Engine.Storage.FileCap.DataFile, out string text, out string problem))
        {
            Log.Error($"[GameData] Cannot read {relative} ({path}): {problem}; using defaults");
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, options);
            return ObjectOnly(doc.RootElement.Clone(), relative);
        }
        catch (JsonException e)
        {
            long line = (e.LineNumber ?? 0) + 1;
            long position = (e.BytePositionInLine ?? 0) + 1;
            Log.Error($"[GameData] {relative}: Error on line {line}, position {position}: {e.Message}; using defaults");
            return null;
        }
    }

    /// <summary>Every authored table is an object at the top; anything else would be read as all defaults in silence.</summary>
    static JsonElement? ObjectOnly(JsonElement root, string relative)
    {
        if (root.ValueKind == JsonValueKind.Object) return root;
        string kind = root.ValueKind switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        };
        Log.Error($"[GameData] {relative}: Error on line 1, position 1: the top level is {kind}, not an object; using defaults");
        return null;
    }

    /// <summary>A number of an object, checked against its range; the fallback (with a warning) when it is absent
    /// as something else, or out of range.</summary>
    public static float Float(JsonElement obj, string name, float fallback, float min, float max, string file)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
        {
            Log.Warning($"[GameData] {file}: '{name}' is not a number; using {fallback}");
            return fallback;
        }
        if (f < min || f > max)
        {
            Log.Warning($"[GameData] {file}: '{name}' = {f} is outside {min} to {max}; using {fallback}");
            return fallback;
        }
        return f;
    }

    public static int Int(JsonElement obj, string name, int fallback, int min, int max, string file)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i))
        {
            Log.Warning($"[GameData] {file}: '{name}' is not a whole number; using {fallback}");
            return fallback;
        }
        if (i < min || i > max)
        {
            Log.Warning($"[GameData] {file}: '{name}' = {i} is outside {min} to {max}; using {fallback}");
            return fallback;
        }
        return i;
    }

    public static bool Bool(JsonElement obj, string name, bool fallback, string file)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.True) return true;
        if (v.ValueKind == JsonValueKind.False) return false;
        Log.Warning($"[GameData] {file}: '{name}' is not true or false; using {fallback}");
        return fallback;
    }
}
