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
        // The rider stands behind the open row's tick spot: nothing of the slope, its rider or its coins shows
        // through the card.
        var behind = DesktopRun.Mean(img, 236, 360, 272, 400);
        Assert.True(Math.Abs(behind.r - card.r) < 1.5 && Math.Abs(behind.g - card.g) < 1.5 && Math.Abs(behind.b - card.b) < 1.5,
            $"the world shows through the card: {behind} against {card}");
        var next = DesktopRun.Mean(img, 830, 556, 870, 620);
        Assert.True(Luma(next) < Luma(card) - 80, $"next {next}");
    }

    [OnScreenFact]
    public void The_third_goal_done_announces_the_new_rider_on_a_dark_panel_over_the_whole_card()
    {
        var img = Shot("level-up-character", 330);
        var panel = DesktopRun.Mean(img, 200, 160, 300, 240);
        Assert.True(Luma(panel) < 80, $"panel {panel}");
        var name = DesktopRun.Mean(img, 585, 342, 695, 380);
        Assert.True(Luma(name) > Luma(panel) + 40, $"name {name} on {panel}");
        // The new rider's portrait: a picture inside Oskel's amber rim, not a flat disc.
        int colours = BadgeScreenTests.ColoursInside(img, 640, 248, 65);
        Assert.True(colours > 25, $"portrait: only {colours} colours inside");
        var rim = BadgeScreenTests.Rim(img, 640, 248, 65);
        Assert.True(rim.r > rim.b + 80 && rim.g > rim.b + 30, $"portrait rim {rim}");
        // No band of the light level card below the panel: its foot is as dark as its head, across the card.
        foreach (var (x0, x1) in new[] { (200, 260), (520, 760), (1020, 1080) })
        {
            var foot = DesktopRun.Mean(img, x0, 645, x1, 665);
            Assert.True(Luma(foot) < 80, $"foot of the card at {x0}-{x1}: {foot}");
        }
        // One row of answers on the panel: the new rider in amber on the left, Next on the right with a light rim
        // that reads on the dark panel; nothing else between them.
        var ride = DesktopRun.Mean(img, 230, 550, 490, 564);
        Assert.True(ride.r > ride.b + 80 && Luma(ride) > 140, $"ride now {ride}");
        var nextRim = DesktopRun.Mean(img, 780, 543, 1060, 545);
        Assert.True(Luma(nextRim) > Luma(panel) + 30, $"next rim {nextRim} on {panel}");
        var between = DesktopRun.Mean(img, 540, 560, 740, 615);
        Assert.True(Math.Abs(Luma(between) - Luma(panel)) < 8, $"between the answers {between} on {panel}");
    }
}
