using System.Text;

namespace Tevo.Tests.OnScreen;

/// <summary>A profile that has grown too large to be saved: a whole run is played, its saves are refused, the file on
/// disk stays as it was, and the title the rider comes back to says that progress is not being kept.</summary>
[Collection(OwnProcess.Prefix + "save notice")]
public class SaveNoticeScreenTests
{
    /// <summary>The crash of the loop run, "Next" on the crash message, then "Back to the top" on the end of the run.</summary>
    const string Script = LoopRun.CrashScript + """
        17.5s pointer move 640 518
        17.6s pointer down 640 518 left
        17.7s pointer up 640 518 left
        21s pointer move 640 585
        21.1s pointer down 640 585 left
        21.2s pointer up 640 585 left
        """;

    // The notice is drawn in a warm amber that nothing else on the title comes near.
    static bool Amber(byte r, byte g, byte b) => r > 225 && g is > 185 and < 235 && b is > 120 and < 190 && r - b > 50;

    [OnScreenFact]
    public void After_a_run_whose_saves_were_refused_the_title_says_progress_is_not_kept_and_the_file_is_unchanged()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-notice-").FullName;
        var data = Path.Combine(dir, "data");
        // A line separator takes 3 bytes in the file but 6 when written back escaped: the next save would pass the cap.
        LoopRun.SeedProfile(data, "\"Player.notes\": {\"string\": \"" + new string('\u2028', 1_350_000) + "\"}");
        string prefs = Path.Combine(data, "preferences.json");
        byte[] before = File.ReadAllBytes(prefs);
        Assert.True(before.Length < 4 * 1024 * 1024);
        var script = Path.Combine(dir, "loop.txt");
        File.WriteAllText(script, Script);
        var shot = Path.Combine(dir, "title-again.png");

        var r = DesktopRun.Run(["--seed", "7", "--data-dir", data, "--input-script", script, "--frames", "1650", "--screenshot", shot], 180);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);

        string log = File.ReadAllText(Path.Combine(data, "tevo.log"), Encoding.UTF8);
        Assert.Contains("[Preferences] save refused", log);
        Assert.Equal(before, File.ReadAllBytes(prefs));
        Assert.False(File.Exists(prefs + ".bak"));

        var img = DesktopRun.LoadPng(shot);
        int amber = 0;
        for (int y = 305; y < 345; y++)
            for (int x = 290; x < 990; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (Amber(img.Data[i], img.Data[i + 1], img.Data[i + 2])) amber++;
            }
        Assert.True(amber > 300, $"the notice has {amber} amber pixels in {shot}");
    }
}
