using System.Text.Json;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Interface;

[Collection(OwnProcess.Prefix + "whole loop headless")]
public class WholeLoopTests
{
    /// <summary>The intro skipped, a run started, a held flip that lands badly; the offer is then left to run out.</summary>
    const string Script = LoopRun.CrashScript;


    [Fact]
    public void A_crash_with_the_offer_left_to_run_out_ends_the_run_and_folds_it_into_the_saved_profile()
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        // A rider who has crashed three times before is offered the continue.
        LoopRun.SeedProfile(dir.path, "\"Save.StatProfile.badLandings\": {\"int\": 3}");
        File.WriteAllText(dir["run.txt"], Script);
        var r = DesktopRun.Run(["--headless", "--seed", "7", "--input-script", dir["run.txt"], "--frames", "2400", "--data-dir", dir.path], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        string log = File.ReadAllText(dir["tevo.log"]);
        Assert.Contains("[GUIGameOver] GameOver!", log);

        var p = LoopRun.Profile(dir.path);
        Assert.Equal(4, p["Save.StatProfile.badLandings"]);
        Assert.True(p["Save.StatProfile.metersTravelled"] > 0, "the run's distance was not folded in");
        Assert.Equal(p["Save.StatProfile.metersTravelled"], p["Save.StatProfile.bestDistance"]);
        Assert.True(p["Save.StatProfile.bestTotalScore"] > 0, "the run's total score was not kept as the best");
        Assert.True(p["Save.StatProfile.totalPlayTime"] > 0);
    }

    /// <summary>Keys only: the intro skipped, a run and a bad landing, Enter on the game over's next button, Space on
    /// the end of the run's way back to the top, and from the title the same run again, ended with Enter.</summary>
    const string KeysOnlyScript = LoopRun.CrashScript + """
        18s key down Enter
        18.1s key up Enter
        22s key down Space
        22.1s key up Space
        26s key down Space
        26.1s key up Space
        30s key down Space
        30.1s key up Space
        30.6s key down Space
        34s key up Space
        39s key down Enter
        39.1s key up Enter
        """;

    [Fact]
    public void Two_whole_runs_from_the_title_back_to_it_are_played_with_keys_alone()
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        // No crashes before: each game over has only its next button.
        LoopRun.SeedProfile(dir.path);
        File.WriteAllText(dir["run.txt"], KeysOnlyScript);
        var r = DesktopRun.Run(["--headless", "--seed", "7", "--input-script", dir["run.txt"], "--frames", "2520", "--data-dir", dir.path], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);

        var p = LoopRun.Profile(dir.path);
        Assert.Equal(2, p["Save.StatProfile.badLandings"]);
        int best = p["Save.StatProfile.bestDistance"];
        Assert.True(best > 0, "the first run's distance was not folded in");
        // Both runs reached the end of the run: the distances add up beyond the longer one.
        Assert.True(p["Save.StatProfile.metersTravelled"] > best, $"only one run was folded in: {p["Save.StatProfile.metersTravelled"]} m, best {best} m");
    }
}
