using Tevo.Tests.OnScreen;

namespace Tevo.Tests.RunFlow;

/// <summary>The whole game headless, played with a pad alone that was plugged in before the game started.</summary>
[Collection(OwnProcess.Prefix + "pad at launch")]
public class PadAtLaunchTests
{
    [Fact]
    public void A_pad_found_during_the_splash_skips_the_intro_starts_the_run_and_jumps()
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        LoopRun.SeedProfile(dir.path);
        File.WriteAllText(dir["pad.txt"], """
            0.1s pad attach Gamepad
            3s pad button down Action1
            3.1s pad button up Action1
            5s pad button down Action1
            5.1s pad button up Action1
            9s pad button down Action1
            9.1s pad button up Action1
            11s pad button down Action1
            11.1s pad button up Action1

            """);
        var r = DesktopRun.Run(["--headless", "--seed", "5", "--input-script", dir["pad.txt"], "--frames", "780", "--data-dir", dir.path], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var log = File.ReadAllText(dir["tevo.log"]);
        Assert.Contains("[GameStateManager] TitleScreen -> Gameplay", log);
        // The run start's own jump off the sitting start, and the two presses in the run.
        Assert.Equal(3, LoopRun.Profile(dir.path).GetValueOrDefault("Save.StatProfile.timesJumped"));
    }

    [Fact]
    public void With_a_pad_alone_a_crashed_run_leads_through_its_screens_back_to_the_title()
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        LoopRun.SeedProfile(dir.path);
        // No jumps: the rider rides into the first rock; then Next, and the end of the run's way back to the top.
        File.WriteAllText(dir["pad.txt"], """
            0.2s pad attach Gamepad
            3s pad button down Action1
            3.1s pad button up Action1
            5s pad button down Action1
            5.1s pad button up Action1
            18s pad button down Action1
            18.1s pad button up Action1
            22s pad button down Action1
            22.1s pad button up Action1

            """);
        var r = DesktopRun.Run(["--headless", "--seed", "5", "--input-script", dir["pad.txt"], "--frames", "1620", "--data-dir", dir.path], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var log = File.ReadAllText(dir["tevo.log"]);
        Assert.Contains("[MovementSnowboard] Game over message: rock", log);
        Assert.Contains("[GameStateManager] GameOver -> EndOfRun", log);
        // The title comes again with the scene made anew.
        Assert.Contains("[GameStateManager] None -> TitleScreen", log);
    }
}
