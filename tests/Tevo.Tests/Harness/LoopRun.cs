using System.Text.Json;

namespace Tevo.Tests;

/// <summary>What the tests that play the loop from outside share: the scripted run into a crash, a seeded profile
/// and the saved profile read back.</summary>
static class LoopRun
{
    /// <summary>The intro skipped, a run started at 5 s, a jump at 9 s and a flip held from 9.6 s, too late to come round,
    /// until 13 s: it lands badly.</summary>
    public const string CrashScript = """
        3s key down Space
        3.1s key up Space
        5s key down Space
        5.1s key up Space
        9s key down Space
        9.1s key up Space
        9.6s key down Space
        13s key up Space

        """;

    /// <summary>A profile with the tutorial done, plus the given members of "values" (JSON, comma-separated).</summary>
    public static void SeedProfile(string dataDir, string extraValues = "")
    {
        Directory.CreateDirectory(dataDir);
        string extra = extraValues.Length > 0 ? ",\n  " + extraValues : "";
        File.WriteAllText(Path.Combine(dataDir, "preferences.json"),
            "{ \"format\": 1, \"values\": {\n  \"Save.StatProfile\": {\"int\": 1},\n  \"Save.StatProfile.tutorialComplete\": {\"int\": 1}"
            + extra + " } }\n");
    }

    /// <summary>The whole-number entries of the saved preferences.</summary>
    public static Dictionary<string, int> Profile(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
            if (p.Value.TryGetProperty("int", out var i)) values[p.Name] = i.GetInt32();
        return values;
    }
}
