using System.Globalization;
using System.Text.RegularExpressions;

namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "ride scene")]
public class RideSceneTests
{
    const int Frame = 300;

    static readonly GameShots ride = new("ride", [Frame], dir => ["--scene", "ride", "--seed", "7", "--data-dir", dir]);

    static bool Dark(StbImageSharp.ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return img.Data[i] < 80 && img.Data[i + 1] < 80 && img.Data[i + 2] < 110;
    }

    [OnScreenFact]
    public void The_ride_scene_shows_the_rider_on_the_snow_framed_by_the_camera()
    {
        var run = ride.result;
        Assert.DoesNotContain("Exception", run.stdout);
        Assert.DoesNotContain("fell through terrain", run.stdout);
        var img = run.Shot(Frame);
        int w = img.Width, h = img.Height;
        // Where the camera shows the rider in this frame, as the scene works it out (from the lower left).
        var m = Regex.Match(run.stdout, $@"\[Ride\] rider on screen at (-?\d+) (-?\d+) at frame {Frame}\b");
        Assert.True(m.Success, "the scene did not say where the rider is:\n" + run.stdout);
        int rx = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int ry = h - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        // The camera keeps the rider in the left part of the picture, as it frames the slope ahead.
        Assert.InRange(rx, w / 20, w / 2);
        Assert.InRange(ry, h / 10, h * 9 / 10);
        // The rider's dark coat is drawn there, and only the pixels around that point are looked at.
        const int half = 40;
        int n = 0, lowest = -1;
        for (int y = ry - half; y < ry + half; y++)
            for (int x = rx - half; x < rx + half; x++)
                if (Dark(img, x, y))
                {
                    n++;
                    lowest = Math.Max(lowest, y);
                }
        Assert.True(n > 80, $"no rider at ({rx}, {ry}): {n} dark pixels around it");
        // On the snow: bright snow just below the rider's feet.
        var below = DesktopRun.Mean(img, rx - 20, Math.Min(h - 8, lowest + 6), rx + 20, Math.Min(h, lowest + 26));
        Assert.True(below.r > 190 && below.g > 200 && below.b > 215, $"no snow under the rider at ({rx}, {ry}): {below}");
        var sky = DesktopRun.Mean(img, 0, 0, w, h / 8);
        Assert.True(sky.b > sky.r + 60, $"the top of the picture is not sky: {sky}");
    }
}
