namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "goal flag on screen")]
public class GoalFlagScreenTests
{
    /// <summary>A profile with every goal level done opens on the title slope with the goal flag standing right of the
    /// start bar: a grey pole rising from the snow with the red pennant at its top.</summary>
    [OnScreenFact]
    public void The_title_slope_shows_the_goal_flag_for_a_profile_with_every_level_done()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-goalflag-").FullName;
        LoopRun.SeedProfile(dir, "\"Save.StatProfile.currentGoalLevel\": {\"int\": 60}");
        var shot = Path.Combine(dir, "title.png");
        var r = DesktopRun.Run(["--scene", "title", "--seed", "7", "--clock", "30", "--frames", "30", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(shot);
        int red = 0, minX = img.Width, minY = img.Height, maxY = 0;
        for (int y = 360; y < 600; y++)
            for (int x = 930; x < img.Width; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (img.Data[i] > 170 && img.Data[i + 1] < 110 && img.Data[i + 2] < 110)
                {
                    red++;
                    minX = Math.Min(minX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        Assert.True(red > 300, $"{red} red pixels of a pennant right of the start bar in {shot}");
        // The pole: a dark grey column just left of the pennant, reaching from its top down to the snow.
        int poleX = -1;
        for (int x = minX - 12; x <= minX + 2 && poleX < 0; x++)
        {
            int run = 0;
            for (int y = minY; y < Math.Min(img.Height, minY + 160); y++)
            {
                int i = (y * img.Width + x) * 4;
                int rr = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                if (rr < 140 && g < 140 && b < 160 && Math.Abs(rr - g) < 30) run++;
            }
            if (run > 100) poleX = x;
        }
        Assert.True(poleX >= 0, $"no pole beside the pennant at x {minX}, y {minY}-{maxY} in {shot}");
    }
}
