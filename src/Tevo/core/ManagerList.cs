/*
 * Turns the authored JSON list into the ordered ManagerTemplate entries that are later spawned.
 * Load checks the file's shape and passes its "managers" array to Read, which builds each named
 * template through TemplateRegistry, so the builders must be registered first. A bad entry is only
 * skipped, but a file that yields no entry at all is replaced whole by the list embedded in the
 * assembly, which goes through the same Read.
 */
using System.Text.Json;

namespace Tevo.Core;

/// <summary>The authored manager list of the root manager, read from data/core/managers.json:
/// <c>{ "managers": [ { "template": "TimeManager", "platforms": ["ALL"] }, ... ] }</c>, in creation order.
/// "platforms" is a whole-number mask or a list of platform names and defaults to ALL.</summary>
public static class ManagerList
{
    public const string File = "core/managers.json";

    /// <summary>The name of the shipped copy of the file built into the game: used whole when the file on disk cannot be,
    /// since without its managers the profile would never be loaded or saved.</summary>
    public const string BuiltInResource = "Tevo.core.managers.json";

    /// <summary>The template names of the built-in list, in creation order.</summary>
    public static string[] BuiltIn
    {
        // Parses the embedded list anew on each get and returns a fresh array, empty when the
        // resource is missing. Names are not checked against the registry.
        get
        {
            var names = new List<string>();
            if (BuiltInList() is { } list)
                foreach (var entry in list.EnumerateArray())
                    if (entry.TryGetProperty("template", out var t) && t.GetString() is { } name) names.Add(name);
            return names.ToArray();
        }
    }

    /// <summary>
    /// One usable entry is enough to keep the file's list; managers it leaves out are not filled in
    /// from the built-in one.
    /// </summary>
    public static ManagerTemplate[] Load()
    {
        var root = GameData.ReadJson(File);
        if (root is null) return UseBuiltIn("cannot be read");
        if (root.Value.ValueKind != JsonValueKind.Object)
            return UseBuiltIn($"has {KindName(root.Value.ValueKind)} at the top level, not an object");
        if (!root.Value.TryGetProperty("managers", out var list) || list.ValueKind != JsonValueKind.Array)
            return UseBuiltIn("has no \"managers\" list");
        var result = Read(list);
        if (result.Length == 0) return UseBuiltIn("names no manager that can be made");
        return result;
    }

    static JsonElement? BuiltInList()
    {
        using var stream = typeof(ManagerList).Assembly.GetManifestResourceStream(BuiltInResource);
        if (stream is null) return null;
        using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // The clone outlives the document, which is disposed on return; without it callers would
        // enumerate a disposed element.
        return doc.RootElement.TryGetProperty("managers", out var list) && list.ValueKind == JsonValueKind.Array ? list.Clone() : null;
    }

    static ManagerTemplate[] Read(JsonElement list)
    {
        var result = new List<ManagerTemplate>();
        int index = 0;
        foreach (var entry in list.EnumerateArray())
        {
            // Counted before any check, so the number in a warning is the entry's 1-based place in
            // the file, skipped entries included.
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
            // The platforms are only recorded here; Spawn tests them, so an entry for another
            // platform still has its template built and counts towards a non-empty result.
            result.Add(new ManagerTemplate { template = template, platforms = ReadPlatforms(entry, name) });
        }
        return result.ToArray();
    }

    /// <summary>
    /// Returns an empty array when the embedded list is missing too, so callers must accept no
    /// managers.
    /// </summary>
    static ManagerTemplate[] UseBuiltIn(string why)
    {
        Log.Error($"[GameManager] {File} {why}; spawning the built-in managers");
        return BuiltInList() is { } list ? Read(list) : [];
    }

    static string KindName(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    static Platform ReadPlatforms(JsonElement entry, string name)
    {
        if (!entry.TryGetProperty("platforms", out var p)) return Platform.ALL;
        // The mask is cast unchecked: 6 means ANDROID and STANDALONE. A fraction or a number
        // beyond int range falls through to the warning and ALL.
        if (p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out int mask)) return (Platform)mask;
        if (p.ValueKind == JsonValueKind.Array)
        {
            // Starts with no bits, so an empty list, or one with no valid name, gives 0 and the
            // entry is spawned nowhere, unlike a missing property, which gives ALL.
            Platform combined = 0;
            foreach (var item in p.EnumerateArray())
            {
                // Names are case-sensitive. TryParse also accepts numeric text, so IsDefined is
                // needed to reject values no member has: "2" passes as ANDROID, "3" is ignored.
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
