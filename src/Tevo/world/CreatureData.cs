using System.Text.Json;
using Tevo.Core;

namespace Tevo.World;

/// <summary>The creatures' authored data (data/world/creatures.json): one section per creature ("elder", and the
/// sections of the llamas and the birds), each read by its own reader. A missing or malformed file is logged and the
/// creatures keep their defaults.</summary>
public static class CreatureData
{
    public const string DataFile = "world/creatures.json";

    /// <summary>The whole file, or none (logged) when it cannot be read.</summary>
    public static JsonElement? Read(string file = DataFile) => GameData.ReadJson(file);

    /// <summary>One section of the file; false (with a warning naming it when it is not an object) when absent.</summary>
    public static bool Section(JsonElement root, string name, string file, out JsonElement section)
    {
        section = default;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(name, out var value)) return false;
        if (value.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[Creatures] {file}: '{name}' is not an object; its defaults are used");
            return false;
        }
        section = value;
        return true;
    }
}
