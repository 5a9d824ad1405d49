using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Rider;

/// <summary>The whole game headless on the opening slope: an ordinary jump, the button held on to turn the board.</summary>
[Collection(OwnProcess.Prefix + "flips on the real slope")]
public class RealSlopeFlipTests
{
    [Theory]
    // Seconds the jump press is held; each turns the board once round and lands it.
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    [InlineData(1.2f)]
    public void A_jump_held_on_the_opening_slope_lands_a_back_flip(float hold)
    {
        using var dir = new Tevo.Tests.Core.TempFolder();
        LoopRun.SeedProfile(dir.path);
        string release = (9f + hold).ToString("0.0#", System.Globalization.CultureInfo.InvariantCulture);
        File.WriteAllText(dir["run.txt"], $"""
            3s key down Space
            3.1s key up Space
            5s key down Space
            5.1s key up Space
            9s key down Space
            {release}s key up Space

            """);
        var r = DesktopRun.Run(["--headless", "--seed", "5", "--input-script", dir["run.txt"], "--frames", "780", "--data-dir", dir.path], 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var p = LoopRun.Profile(dir.path);
        Assert.Equal(1, p["Save.StatProfile.flipsLanded"]);
        Assert.Equal(0, p.GetValueOrDefault("Save.StatProfile.badLandings"));
    }
}
