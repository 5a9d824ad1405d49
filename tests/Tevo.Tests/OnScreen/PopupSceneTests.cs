namespace Tevo.Tests.OnScreen;

/// <summary>The popup scene in a real window: three dark bubbles over a run, each with its arrow where the
/// anchor is.</summary>
[Collection(OwnProcess.Prefix + "popups scene")]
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

        // The corner bubble: a dark box in the bottom-left, clear of the edges, on the snow, its arrow pointing down.
        var corner = DesktopRun.Mean(img, 36, 672, 90, 684);
        var snow = DesktopRun.Mean(img, 420, 690, 480, 710);
        Assert.True(Luma(corner) < 60 && Luma(snow) > Luma(corner) + 60, $"corner box {corner} on snow {snow}");
        Assert.True(Luma(DesktopRun.Mean(img, 8, 700, 24, 716)) > Luma(corner) + 60, "the corner itself stays free");
        var downArrow = DesktopRun.Mean(img, 176, 691, 184, 694);
        Assert.True(Luma(downArrow) < Luma(snow) - 60, $"corner arrow {downArrow}");

        // The rider's bubble above the rider, its arrow below the box pointing down.
        var riderBox = DesktopRun.Mean(img, 134, 288, 180, 300);
        var sky = DesktopRun.Mean(img, 420, 200, 480, 220);
        Assert.True(Luma(riderBox) < 60 && Luma(sky) > Luma(riderBox) + 60, $"rider box {riderBox} on {sky}");
        var riderArrow = DesktopRun.Mean(img, 252, 307, 260, 310);
        Assert.True(Luma(riderArrow) < Luma(sky) - 40, $"rider arrow {riderArrow}");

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
