using System.Text.Json;

namespace Tevo.Core;

/// <summary>The authored manager list of the root manager, read from data/core/managers.json:
/// <c>{ "managers": [ { "template": "TimeManager", "platforms": ["ALL"] }, ... ] }</c>, in creation order.
/// "platforms" is a whole-number mask or a list of platform names and defaults to ALL.</summary>
public static class ManagerList
{
    public const string File = "core/managers.json";

    public static ManagerTemplate[] Load()
    {
        var root = GameData.ReadJson(File);
        if (root is null) return [];
        if (root.Value.ValueKind != JsonValueKind.Object || !root.Value.TryGetProperty("managers", out var list) ||
            list.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"[GameManager] {File} has no \"managers\" list; no managers are spawned");
            return [];
        }
        var result = new List<ManagerTemplate>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            index++;
            string? name = entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("template", out var t) &&
                           t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            if (string.IsNullOrEmpty(name))
            {
                Log.Warning($"[GameManager] {File}: entry {index} names no template; skipped");
                continue;
            }
            var template = TemplateRegistry.Build(name);
            if (template is null)
            {
                Log.Warning($"[GameManager] {File}: unknown manager template '{name}'; skipped");
                continue;
            }
            result.Add(new ManagerTemplate { template = template, platforms = ReadPlatforms(entry, name) });
        }
        return result.ToArray();
    }

    static Platform ReadPlatforms(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty("platforms", out var p)) return Platform.ALL;
        if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out int mask)) return (Platform)mask;
        if (p.ValueKind == JsonValueKind.Array)
        {
            Platform combined = 0;
            foreach (var item in p.EnumerateArray())
            {
                if (item.ValueKind == JsonValueKind.String && Enum.TryParse(item.GetString(), false, out Platform one) &&
                    Enum.IsDefined(one))
                    combined |= one;
                else
                    Log.Warning($"[GameManager] {File}: '{item}' in the platforms of '{name}' is not a platform; ignored");
            }
            return combined;
        }
        Log.Warning($"[GameManager] {File}: the platforms of '{name}' are neither a mask nor a list; using ALL");
        return Platform.ALL;
    }
}
