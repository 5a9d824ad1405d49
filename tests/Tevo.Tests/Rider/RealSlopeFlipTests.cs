using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Rider;

/// <summary>The whole game headless on the opening slope: an ordinary jump, the button held on to turn the board.</summary>
[Collection(OwnProcess.Prefix + "flips on the real slope")]
public class RealSlopeFlipTests
{
    [Theory]
    // Seconds the jump press is held, and what the landing counts: a short hold turns the board too little to be a
    // flip and lands it flat; a long one is still turning at the snow.
    [InlineData(0.4f, 0, 0)]
    [InlineData(0.8f, 1, 0)]
    [InlineData(1.0f, 1, 0)]
    [InlineData(1.2f, 1, 0)]
    [InlineData(1.8f, 0, 1)]
    public void A_jump_held_on_the_opening_slope_lands_a_back_flip_over_a_window_of_holds(float hold, int flipsLanded, int badLandings)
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
        Assert.Equal((flipsLanded, badLandings),
            (p.GetValueOrDefault("Save.StatProfile.flipsLanded"), p.GetValueOrDefault("Save.StatProfile.badLandings")));
    }
}
