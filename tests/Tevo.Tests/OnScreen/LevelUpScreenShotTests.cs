namespace Tevo.Tests.OnScreen;

/// <summary>The level screen in a real window: a run at level 4 ending with two goals done, and one that completes
/// the level and announces the rider it unlocks.</summary>
[Collection(OwnProcess.Prefix + "level screen")]
public class LevelUpScreenShotTests
{
    static StbImageSharp.ImageResult Shot(string scene, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("tevo-levelup-").FullName;
        var file = Path.Combine(dir, scene + ".png");
        var r = DesktopRun.Run(["--frames", frames.ToString(), "--screenshot", file, "--data-dir", Path.Combine(dir, "data"), "--scene", scene]);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        return DesktopRun.LoadPng(file);
    }

    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    [OnScreenFact]
    public void Two_goals_done_show_ticked_rows_two_dark_stars_and_the_way_on()
    {
        var img = Shot("level-up", 260);
        var card = DesktopRun.Mean(img, 600, 220, 680, 240);
        Assert.True(Luma(card) > 225, $"card {card}");
        var done = DesktopRun.Mean(img, 556, 168, 584, 188);
        var open = DesktopRun.Mean(img, 696, 168, 724, 188);
        Assert.True(Luma(done) < 90 && Luma(open) > Luma(done) + 80, $"stars {done} {open}");
        // The ticks of the first and third rows are green; the open second row has none.
        foreach (int y in new[] { 268, 448 })
        {
            var tick = DesktopRun.Mean(img, 230, y, 262, y + 22);
            Assert.True(tick.g > tick.r + 25, $"tick at {y}: {tick}");
        }
        var none = DesktopRun.Mean(img, 230, 358, 262, 380);
        Assert.True(Luma(none) > 200, $"no tick on the open row: {none}");
        var next = DesktopRun.Mean(img, 830, 556, 870, 620);
        Assert.True(Luma(next) < Luma(card) - 80, $"next {next}");
    }

    [OnScreenFact]
    public void The_third_goal_done_announces_the_new_rider_on_a_dark_panel()
    {
        var img = Shot("level-up-character", 330);
        var panel = DesktopRun.Mean(img, 200, 160, 300, 240);
        Assert.True(Luma(panel) < 80, $"panel {panel}");
        var name = DesktopRun.Mean(img, 585, 322, 695, 360);
        Assert.True(Luma(name) > Luma(panel) + 40, $"name {name} on {panel}");
        // The new rider's portrait: a picture inside Oskel's amber rim, not a flat disc.
        int colours = BadgeScreenTests.ColoursInside(img, 640, 232, 65);
        Assert.True(colours > 25, $"portrait: only {colours} colours inside");
        var rim = BadgeScreenTests.Rim(img, 640, 232, 65);
        Assert.True(rim.r > rim.b + 80 && rim.g > rim.b + 30, $"portrait rim {rim}");
    }
}
