using System.Text.Json;
using Tevo.Engine.Data;

namespace Tevo.Core;

/// <summary>The shipped data folder and the JSON files in it, read through the engine's <see cref="DataReader"/>. A
/// missing or malformed file is logged and the caller goes on with its defaults.</summary>
public static class GameData
{
    static string? foundByWalking;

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

    /// <summary>The root of a JSON file under the data folder, or none (logged) when the file is missing or malformed.</summary>
    public static JsonElement? ReadJson(string relative) => ObjectOnly(DataReader.ReadFile(Path(relative), relative), relative);

    /// <summary>Every authored table is an object at the top; anything else would be read as all defaults in silence.</summary>
    static JsonElement? ObjectOnly(JsonElement? root, string relative)
    {
        if (root is not { } r || r.ValueKind == JsonValueKind.Object) return root;
        string kind = r.ValueKind switch
        {
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "text",
            JsonValueKind.Number => "a number",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            _ => "null",
        };
        Log.Error($"[Data] {relative}: {DataReader.Location(r)}the top level is {kind}, not an object; using defaults");
        return null;
    }

    /// <summary>A number of an object, checked against its range (see <see cref="DataReader"/>).</summary>
    public static float Float(JsonElement obj, string name, float fallback, float min, float max, string file) =>
        DataReader.Float(obj, name, fallback, min, max, file);

    public static int Int(JsonElement obj, string name, int fallback, int min, int max, string file) =>
        DataReader.Int(obj, name, fallback, min, max, file);

    public static bool Bool(JsonElement obj, string name, bool fallback, string file) => DataReader.Bool(obj, name, fallback, file);
}
