namespace Tevo.Tests.OnScreen;

public class RideSceneTests
{
    [OnScreenFact]
    public void The_ride_scene_shows_the_rider_on_the_snow_framed_by_the_camera()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-ride-").FullName;
        var shot = Path.Combine(dir, "ride.png");
        var r = DesktopRun.Run(new[] { "--scene", "ride", "--seed", "7", "--frames", "300", "--screenshot", shot, "--data-dir", dir }, timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("Exception", r.stdout);
        Assert.DoesNotContain("fell through terrain", r.stdout);
        var img = DesktopRun.LoadPng(shot);
        int w = img.Width, h = img.Height;
        // The rider's dark coat: a small cluster of dark pixels, the only ones in a picture of sky and snow below
        // the display's dark clock disc and pause button.
        int n = 0, minX = w, maxX = 0, minY = h, maxY = 0;
        for (int y = h * 3 / 10; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (img.Data[i] < 80 && img.Data[i + 1] < 80 && img.Data[i + 2] < 110)
                {
                    n++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
        Assert.True(n > 80, $"no rider in the picture ({n} dark pixels)");
        Assert.True(maxX - minX < w / 8 && maxY - minY < h / 5, $"the dark pixels spread over ({minX}, {minY})-({maxX}, {maxY}): not one rider");
        // The camera keeps the rider in the left part of the picture, as it frames the slope ahead.
        Assert.InRange((minX + maxX) / 2, w / 20, w / 2);
        // On the snow: bright snow just below the rider's feet.
        int cx = (minX + maxX) / 2;
        var below = DesktopRun.Mean(img, Math.Max(0, cx - 20), Math.Min(h - 8, maxY + 6), Math.Min(w, cx + 20), Math.Min(h, maxY + 26));
        Assert.True(below.r > 190 && below.g > 200 && below.b > 215, $"no snow under the rider: {below}");
        var sky = DesktopRun.Mean(img, 0, 0, w, h / 8);
        Assert.True(sky.b > sky.r + 60, $"the top of the picture is not sky: {sky}");
    }
}
