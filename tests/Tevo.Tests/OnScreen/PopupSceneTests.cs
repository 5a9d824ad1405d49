namespace Tevo.Tests.OnScreen;

/// <summary>The popup scene in a real window: three dark bubbles over the title, each with its arrow where the
/// anchor is.</summary>
public class PopupSceneTests
{
    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    [OnScreenFact]
    public void Three_bubbles_show_with_their_arrows_toward_the_corner_the_rider_and_past_the_right_edge()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-popups-").FullName;
        var file = Path.Combine(dir, "popups.png");
        var r = DesktopRun.Run(["--frames", "300", "--screenshot", file, "--data-dir", Path.Combine(dir, "data"), "--scene", "popups"]);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(file);

        // The corner bubble: a dark box in the top-left, clear of the edges, on a bright sky, its arrow pointing up.
        var corner = DesktopRun.Mean(img, 36, 136, 90, 148);
        var sky = DesktopRun.Mean(img, 400, 40, 460, 60);
        Assert.True(Luma(corner) < 60 && Luma(sky) > Luma(corner) + 60, $"corner box {corner} on sky {sky}");
        Assert.True(Luma(DesktopRun.Mean(img, 10, 10, 26, 26)) > Luma(corner) + 60, "the corner itself stays free");
        var upArrow = DesktopRun.Mean(img, 176, 24, 184, 29);
        Assert.True(Luma(upArrow) < Luma(sky) - 60, $"corner arrow {upArrow}");

        // The rider's bubble above the slope, its arrow below the box pointing down.
        var riderBox = DesktopRun.Mean(img, 372, 478, 420, 492);
        Assert.True(Luma(riderBox) < 60, $"rider box {riderBox}");
        var downArrow = DesktopRun.Mean(img, 490, 498, 500, 503);
        Assert.True(Luma(downArrow) < 80, $"rider arrow {downArrow}");

        // Past the right edge the box has slid inside the screen and the arrow points right from its side.
        var edgeBox = DesktopRun.Mean(img, 1016, 440, 1040, 456);
        var beside = DesktopRun.Mean(img, 1040, 480, 1080, 500);
        Assert.True(Luma(edgeBox) < Luma(beside) - 60, $"edge box {edgeBox} beside {beside}");
        var rightArrow = DesktopRun.Mean(img, 1251, 399, 1254, 407);
        var belowArrow = DesktopRun.Mean(img, 1251, 470, 1254, 478);
        Assert.True(Luma(rightArrow) < Luma(belowArrow) - 60, $"edge arrow {rightArrow} below it {belowArrow}");
        Assert.True(Luma(DesktopRun.Mean(img, 1262, 380, 1278, 420)) > Luma(edgeBox) + 60, "the screen's edge stays free");
    }
}
