namespace Tevo.Tests.OnScreen;

public class CoinSparkleScreenTests
{
    /// <summary>The ride scene of seed 7 has just taken a row of coins at frame 480: each left a golden sparkle on
    /// the line the rider came down, behind it, where no coin is left.</summary>
    [OnScreenFact]
    public void Coins_taken_leave_a_golden_sparkle_behind_the_rider()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-sparkle-").FullName;
        var shot = Path.Combine(dir, "sparkle.png");
        var r = DesktopRun.Run(new[] { "--scene", "ride", "--seed", "7", "--frames", "480", "--screenshot", shot, "--data-dir", dir }, timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("Exception", r.stdout);
        var img = DesktopRun.LoadPng(shot);
        int w = img.Width, h = img.Height;
        // The rider: the one cluster of dark pixels below the display's dark clock disc and pause button.
        int minX = w, maxX = 0, minY = h, maxY = 0, dark = 0;
        for (int y = h * 3 / 10; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (img.Data[i] < 80 && img.Data[i + 1] < 80 && img.Data[i + 2] < 110)
                {
                    dark++;
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
        Assert.True(dark > 80, $"no rider in the picture ({dark} dark pixels)");
        int gold = 0;
        for (int y = Math.Max(0, minY - 120); y < Math.Min(h, maxY + 10); y++)
            for (int x = Math.Max(0, minX - 200); x < minX; x++)
            {
                int i = (y * w + x) * 4;
                int red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
                if (red > 200 && green is > 150 and < 240 && blue < 150 && red - blue > 90) gold++;
            }
        Assert.True(gold > 100, $"{gold} golden pixels behind the rider at ({minX}, {minY})");
    }
}
