/*
 * Runs the items scene once with a fixed seed and judges its screenshot by colour: coin and rock
 * pixels are counted over the whole picture, then two patches of its lowest quarter are compared
 * for the chasm. The log in the run's data folder is checked last.
 */
namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "items scene")]
public class ItemsSceneTests
{
    [OnScreenFact]
    public void A_stretch_of_slope_shows_coins_rocks_and_a_chasm()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-items-").FullName;
        var shot = Path.Combine(dir, "items.png");
        var r = DesktopRun.Run(new[] { "--scene", "items", "--seed", "7", "--frames", "150", "--screenshot", shot, "--data-dir", dir }, timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("Exception", r.stdout);
        var img = DesktopRun.LoadPng(shot);
        int gold = 0, rock = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // Four bytes a pixel: x 10, y 2 in a picture 1280 wide starts at (2 * 1280 + 10) *
                // 4 = 10280.
                int i = (y * img.Width + x) * 4;
                int red = img.Data[i], green = img.Data[i + 1], blue = img.Data[i + 2];
                if (red > 200 && green > 140 && green < 220 && blue < 90) gold++;
                // Rock must be nearly neutral grey: (100, 105, 115) counts, (100, 115, 115) does
                // not.
                if (red is > 70 and < 130 && green is > 70 and < 130 && blue is > 80 and < 145 && Math.Abs(red - green) < 12) rock++;
            }
        Assert.True(gold > 300, $"{gold} coin pixels");
        Assert.True(rock > 300, $"{rock} rock pixels");
        // The chasm: a column near the right whose lower part is the pale pit, not the bright snow beside it.
        var pit = DesktopRun.Mean(img, img.Width - 120, img.Height * 3 / 4, img.Width - 20, img.Height);
        // At 1280x720 this is columns 426-639, against 1160-1259 for the pit, both on rows
        // 540-719.
        var snow = DesktopRun.Mean(img, img.Width / 3, img.Height * 3 / 4, img.Width / 2, img.Height);
        Assert.True(snow.r - pit.r > 25, $"no chasm: snow {snow}, pit {pit}");
        var log = File.ReadAllText(Path.Combine(dir, "tevo.log"));
        Assert.DoesNotContain("[ItemManager]", log);
        Assert.DoesNotContain("[ItemPoolManager]", log);
    }
}
