/*
 * Plays one scripted run twice through DesktopRun, with the same seed but a data folder for each
 * run, and compares what the two leave in their profiles. Play writes the script, starts the run,
 * checks the exit code and the log, and passes the folder to Profile, which reads the saved
 * preferences into a sorted dictionary. Both folders lie under one temporary root that is deleted
 * at the end, whether the comparison holds or not.
 */
using System.Text.Json;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.RunFlow;

[Collection(OwnProcess.Prefix + "same run twice")]
public class SameRunSameProfileTests
{
    /// <summary>A whole run from a first launch: the intro, the title, the start on the jump button into the
    /// tutorial, jumps and held flips, then the game ends.</summary>
    const string Script = """
        # the intro cannot be skipped on a first launch
        15s key down Space
        15.1s key up Space
        17s key down Space
        17.1s key up Space
        18s key down Space
        19.4s key up Space
        21s key down Space
        22.5s key up Space
        24s key down Space
        24.1s key up Space
        24.3s key down Space
        26s key up Space
        # the tutorial holds the jump until its first hint, which waits for a tap
        28.0s key down Space
        28.1s key up Space
        28.7s key down Space
        28.8s key up Space
        29.4s key down Space
        29.5s key up Space
        30.1s key down Space
        30.2s key up Space
        30.8s key down Space
        30.9s key up Space
        31.5s key down Space
        31.6s key up Space
        32.2s key down Space
        32.3s key up Space
        32.9s key down Space
        33.0s key up Space
        33.6s key down Space
        33.7s key up Space
        """;

    /// <summary>Every profile value the game saved, by key.</summary>
    static SortedDictionary<string, string> Profile(string dataDir)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // An entry holding an "int" becomes its plain number, so {"int": 3} reads as "3" and can
        // be parsed below; another kind keeps its raw JSON text.
        foreach (var p in doc.RootElement.GetProperty("values").EnumerateObject())
            if (p.Name.StartsWith("Save.StatProfile", StringComparison.Ordinal))
                values[p.Name] = p.Value.TryGetProperty("int", out var i) ? i.GetInt32().ToString() : p.Value.GetRawText();
        return values;
    }

    static SortedDictionary<string, string> Play(string root, string name, int seed)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        var script = Path.Combine(root, "run.txt");
        File.WriteAllText(script, Script);
        // At 60 frames a second 2100 frames last 35 s, a little over a second more than the last
        // key at 33.7 s.
        var r = DesktopRun.Run(["--headless", "--seed", seed.ToString(), "--input-script", script, "--frames", "2100", "--data-dir", dir], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var log = File.ReadAllText(Path.Combine(dir, "tevo.log"));
        // The log must show that the script was played to its end and the tutorial was built, or
        // equal profiles would prove little.
        Assert.Contains("[Input] input script done", log);
        Assert.Contains("[Tutorial] Zone 'Kicker' built", log);
        return Profile(dir);
    }

    [Fact]
    public void The_same_seed_and_input_script_leave_the_same_profile_after_a_run_twice_in_a_row()
    {
        var root = Path.Combine(Path.GetTempPath(), "tevo-same-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = Play(root, "a", 4242);
            var second = Play(root, "b", 4242);
            // Two barely filled profiles would be equal too, so the key count and the jumps are
            // checked before the comparison.
            Assert.True(first.Count > 70, $"only {first.Count} profile keys were saved");
            Assert.Equal("1", first["Save.StatProfile"]);
            Assert.True(int.Parse(first["Save.StatProfile.timesJumped"]) >= 2, "the run was ridden: " + first["Save.StatProfile.timesJumped"] + " jumps");
            Assert.Equal(first, second);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not replace
            // the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
