/*
 * Runs the game at a fixed seed with a chosen clock and weather, then judges the lighting from
 * screenshot pixels. One test compares the mean colour of the top of the picture across three
 * slope runs, the rain limits being partly relative to the noon result. The other drives a run
 * from the title with scripted keys, first proves that the run is showing, and only then counts
 * star-like points in its sky.
 */
namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "lighting on screen")]
public class LightingScreenTests
{
    /// <summary>
    /// Seed and scene stay fixed, so the runs differ only in clock and weather; clock 0 is noon and
    /// 180 midnight.
    /// </summary>
    static GameShots Slope(string clock, string weather) =>
        new("light", [120], dir => ["--scene", "slope", "--seed", "7", "--clock", clock, "--weather", weather, "--data-dir", dir]);

    /// <summary>
    /// Averages the full-width top eighth of frame 120, after checking that the run printed no
    /// exception.
    /// </summary>
    static (double r, double g, double b) Sky(GameShots game)
    {
        Assert.DoesNotContain("Exception", game.result.stdout);
        var img = game.Shot(120);
        return DesktopRun.Mean(img, 0, 0, img.Width, img.Height / 8);
    }

    [OnScreenFact]
    public void Noon_is_a_deep_blue_sky_midnight_a_dark_navy_one_and_rain_a_grey_one()
    {
        GameShots noonRun = Slope("0", "Clear"), nightRun = Slope("180", "Clear"), rainRun = Slope("0", "Rain");
        GameShots.StartTogether(noonRun, nightRun, rainRun);
        var noon = Sky(noonRun);
        Assert.True(noon.b > 150 && noon.b > noon.r + 80, $"noon is not blue: {noon}");
        var night = Sky(nightRun);
        Assert.True(night.b < 70 && night.b > night.r + 10, $"midnight is not dark navy: {night}");
        var rain = Sky(rainRun);
        // Grey means red and blue lie close together; the blue must also drop against noon, so a
        // noon blue of 180 needs rain below 150.
        Assert.True(Math.Abs(rain.b - rain.r) < 40 && rain.b < noon.b - 30, $"rain is not grey: {rain}");
    }

    /// <summary>From the splash through the skipped intro and the title into a run at midnight: stars shine in the sky
    /// of the run (small points much brighter than the sky 4 px around them), away from the display and the moon.</summary>
    [OnScreenFact]
    public void Stars_shine_at_midnight_in_a_run_started_from_the_title()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-night-").FullName;
        var data = Path.Combine(dir, "data");
        LoopRun.SeedProfile(data);
        var script = Path.Combine(dir, "run.txt");
        // The first Space skips the intro, the second starts the run from the title.
        File.WriteAllText(script, "3s key down Space\n3.1s key up Space\n5s key down Space\n5.1s key up Space\n");
        var shot = Path.Combine(dir, "night.png");
        var r = DesktopRun.Run(["--seed", "7", "--clock", "180", "--weather", "Clear", "--input-script", script, "--frames", "480",
            "--screenshot", shot, "--data-dir", data], timeoutSeconds: 180);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(shot);
        double L(int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            return 0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2];
        }
        // White pixels of the distance display prove a run is on; without this, stars over another
        // screen could pass.
        int distance = 0;
        for (int y = 25; y < 80; y++)
            for (int x = 560; x < 720; x++)
                if (L(x, y) > 240) distance++;
        Assert.True(distance > 250, $"no run: the distance has {distance} white pixels in {shot}");
        (int x0, int y0, int x1, int y1)[] display = [(0, 0, 230, 100), (440, 0, 840, 160), (1120, 30, 1260, 210)];
        int stars = 0;
        for (int y = 4; y < 300; y++)
            for (int x = 4; x < img.Width - 4; x++)
            {
                bool covered = false;
                foreach (var (x0, y0, x1, y1) in display) covered |= x >= x0 && x < x1 && y >= y0 && y < y1;
                double v = L(x, y);
                // The display boxes exclude their right and bottom edges.
                if (covered || v < 70) continue;
                // The brightest of eight points 4 px away; the loops' margins keep these samples
                // inside the picture.
                double ring = Math.Max(Math.Max(Math.Max(L(x - 4, y), L(x + 4, y)), Math.Max(L(x, y - 4), L(x, y + 4))),
                    Math.Max(Math.Max(L(x - 4, y - 4), L(x + 4, y + 4)), Math.Max(L(x - 4, y + 4), L(x + 4, y - 4))));
                bool peak = v >= L(x + 1, y) && v >= L(x - 1, y) && v >= L(x, y + 1) && v >= L(x, y - 1);
                // A pixel of 120 counts only if that ring stays below 85, which rules out broad
                // bright areas. Ties pass as peaks, so equal neighbouring pixels each count.
                if (peak && ring < v - 35) stars++;
            }
        Assert.True(stars >= 5, $"{stars} stars in the night sky of the run in {shot}");
    }
}
