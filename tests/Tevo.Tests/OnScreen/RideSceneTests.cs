using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The ride scene of seed 7 in a real window, one start pictured at the frames the checks look at. The rider
/// is found where the scene says the camera shows it, so a dark icon or bird elsewhere does not count as the rider.</summary>
[Collection(OwnProcess.Prefix + "ride scene")]
public class RideSceneTests
{
    /// <summary>The rider on the snow, and just after it has taken a row of coins.</summary>
    const int RideFrame = 300, CoinsFrame = 365;

    static readonly GameShots ride = new("ride", [RideFrame, CoinsFrame], dir => ["--scene", "ride", "--seed", "7", "--data-dir", dir]);

    static bool Dark(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return img.Data[i] < 80 && img.Data[i + 1] < 80 && img.Data[i + 2] < 110;
    }

    /// <summary>The picture of the frame, where the camera shows the rider (the picture's rows run downwards), and the
    /// box of the rider's dark coat: the dark pixels near that point only.</summary>
    static (ImageResult img, int rx, int ry) RiderPoint(int frame)
    {
        var run = ride.result;
        Assert.DoesNotContain("Exception", run.stdout);
        var img = run.Shot(frame);
        var m = Regex.Match(run.stdout, $@"\[Ride\] rider on screen at (-?\d+) (-?\d+) at frame {frame}\b");
        Assert.True(m.Success, $"the scene did not say where the rider is at frame {frame}:\n" + run.stdout);
        int rx = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int ry = img.Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(rx, 0, img.Width - 1);
        Assert.InRange(ry, 0, img.Height - 1);
        return (img, rx, ry);
    }

    static (ImageResult img, int rx, int ry, (int minX, int minY, int maxX, int maxY) coat) Rider(int frame)
    {
        var (img, rx, ry) = RiderPoint(frame);
        const int half = 40;
        int n = 0, minX = img.Width, maxX = -1, minY = img.Height, maxY = -1;
        for (int y = Math.Max(0, ry - half); y < Math.Min(img.Height, ry + half); y++)
            for (int x = Math.Max(0, rx - half); x < Math.Min(img.Width, rx + half); x++)
                if (Dark(img, x, y))
                {
                    n++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        Assert.True(n > 80, $"no rider at ({rx}, {ry}) in frame {frame}: {n} dark pixels around it");
        return (img, rx, ry, (minX, minY, maxX, maxY));
    }

    [OnScreenFact]
    public void The_ride_scene_shows_the_rider_on_the_snow_framed_by_the_camera()
    {
        Assert.DoesNotContain("fell through terrain", ride.result.stdout);
        var (img, rx, ry, coat) = Rider(RideFrame);
        int w = img.Width, h = img.Height;
        // The camera keeps the rider in the left part of the picture, as it frames the slope ahead.
        Assert.InRange(rx, w / 20, w / 2);
        Assert.InRange(ry, h / 10, h * 9 / 10);
        // On the snow: bright snow just below the rider's feet.
        var below = DesktopRun.Mean(img, rx - 20, Math.Min(h - 8, coat.maxY + 6), rx + 20, Math.Min(h, coat.maxY + 26));
        Assert.True(below.r > 190 && below.g > 200 && below.b > 215, $"no snow under the rider at ({rx}, {ry}): {below}");
        var sky = DesktopRun.Mean(img, 0, 0, w, h / 8);
        Assert.True(sky.b > sky.r + 60, $"the top of the picture is not sky: {sky}");
    }

    /// <summary>Just after the rider has taken a row of coins each has left a golden sparkle on the line the rider
    /// came down, behind it, where no coin is left. The rider glows gold meanwhile, so it is found by where the scene
    /// says it is rather than by its dark coat.</summary>
    [OnScreenFact]
    public void Coins_taken_leave_a_golden_sparkle_behind_the_rider()
    {
        var (img, rx, ry) = RiderPoint(CoinsFrame);
        int w = img.Width, h = img.Height;
        int gold = 0;
        for (int y = Math.Max(0, ry - 150); y < Math.Min(h, ry + 30); y++)
            for (int x = Math.Max(0, rx - 220); x < rx - 20; x++)
            {
                int i = (y * w + x) * 4;
                int red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
                if (red > 200 && green is > 150 and < 240 && blue < 150 && red - blue > 90) gold++;
            }
        Assert.True(gold > 100, $"{gold} golden pixels behind the rider at ({rx}, {ry})");
    }
}
