using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Presentation;

[Collection(OwnProcess.Prefix + "sprites scene")]
public class SpritesOnScreenTests
{
    static double Luma(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return 0.299 * img.Data[i] + 0.587 * img.Data[i + 1] + 0.114 * img.Data[i + 2];
    }

    /// <summary>Mean absolute difference of neighbouring pixels' brightness: high for sharp pictures.</summary>
    static double HighFrequencyEnergy(ImageResult img)
    {
        double sum = 0;
        long n = 0;
        for (int y = 0; y < img.Height - 1; y++)
            for (int x = 0; x < img.Width - 1; x++)
            {
                double l = Luma(img, x, y);
                sum += Math.Abs(Luma(img, x + 1, y) - l) + Math.Abs(Luma(img, x, y + 1) - l);
                n++;
            }
        return sum / n;
    }

    static int CountDarker(ImageResult img, int cx, int cy, int half, double below)
    {
        int count = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(img.Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(img.Width, cx + half); x++)
                if (Luma(img, x, y) < below) count++;
        return count;
    }

    static GameShots Scene(string scene, int[] frames, params string[] more) =>
        new(scene + string.Concat(more), frames, dir => ["--scene", scene, "--seed", "7", "--data-dir", dir, .. more]);

    /// <summary>The sprite scene at the frame it logs its draw calls and where its paused twin has stopped; that twin once blurred.</summary>
    static readonly GameShots sprites = Scene("sprites", [120, 241]);
    static readonly GameShots paused = Scene("sprites-paused", [330]);

    static GameShots.Run Ran(GameShots game)
    {
        var run = game.result;
        Assert.DoesNotContain("Exception", run.stdout);
        return run;
    }

    [OnScreenFact]
    public void The_riders_sheet_is_one_draw_call_and_its_shadow_lies_on_the_snow()
    {
        var run = Ran(sprites);
        string log = run.stdout;
        var img = run.Shot(120);
        Assert.Contains("[Sprites] sheet 0 'Rider': 2 sprites in 1 draw calls", log);
        Assert.Contains("[Sprites] sheet 2 'Rider Shadows': 2 sprites in 1 draw calls", log);
        // The showcase's three llamas and the title slope's four llamas and four birds.
        Assert.Contains("[Sprites] sheet 3 'Creatures': 11 sprites in 1 draw calls", log);
        var m = Regex.Match(log, @"rider on screen at (\d+) (\d+), its shadow at (\d+) (\d+)");
        Assert.True(m.Success, log);
        int rx = int.Parse(m.Groups[1].Value), ry = img.Height - int.Parse(m.Groups[2].Value);
        int sx = int.Parse(m.Groups[3].Value), sy = img.Height - int.Parse(m.Groups[4].Value);
        Assert.InRange(rx, 20, img.Width - 20);
        Assert.InRange(ry, 20, img.Height - 20);
        // The rider's dark coat is there...
        Assert.True(CountDarker(img, rx, ry, 14, 90) > 20, $"no rider near {rx},{ry}");
        // ...and below it, on the snow, a shadow darker than the snow around it but not as dark as the coat.
        Assert.True(sy > ry, "the shadow is not below the rider");
        int shaded = 0, lit = 0;
        for (int y = sy - 6; y <= sy + 6; y++)
            for (int x = sx - 8; x <= sx + 8; x++)
            {
                double l = Luma(img, x, y);
                if (l > 120 && l < 205) shaded++;
            }
        for (int y = sy + 40; y <= sy + 52; y++)
            for (int x = sx - 8; x <= sx + 8; x++)
                if (Luma(img, x, y) > 215) lit++;
        Assert.True(shaded > 20, $"no shadow near {sx},{sy}: {shaded} shaded pixels");
        Assert.True(lit > 150, "the snow below the shadow is not bright");
    }

    /// <summary>Where the rider is on screen, from the camera's projection of its position that the scene logs (the
    /// picture's rows run downwards), and where the foot of its shadow is.</summary>
    static ((int x, int y) rider, (int x, int y) shadow) Rider(string log, ImageResult img)
    {
        var m = Regex.Match(log, @"rider on screen at (\d+) (\d+), its shadow at (\d+) (\d+)");
        Assert.True(m.Success, log);
        int G(int i) => int.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return ((G(1), img.Height - G(2)), (G(3), img.Height - G(4)));
    }

    /// <summary>The mean column of the grey shadow pixels (darker than the snow, without the colour of the board or
    /// the coat) in a band around the foot of the rider's shadow.</summary>
    static double ShadowColumn(ImageResult img, (int x, int y) foot)
    {
        double sum = 0;
        int n = 0;
        for (int y = foot.y - 6; y <= foot.y + 10; y++)
            for (int x = foot.x - 36; x <= foot.x + 36; x++)
            {
                int i = (y * img.Width + x) * 4;
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                double l = Luma(img, x, y);
                if (l > 120 && l < 205 && Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) < 40)
                {
                    sum += x;
                    n++;
                }
            }
        Assert.True(n > 20, $"no shadow near {foot}: {n} grey pixels");
        return sum / n;
    }

    /// <summary>The sun rises behind the rider and sets ahead of it, so the same scene's shadows lean forwards in the
    /// morning and backwards in the evening.</summary>
    [OnScreenFact]
    public void Morning_and_evening_shadows_lean_opposite_ways_away_from_the_sun()
    {
        GameShots morningRun = Scene("sprites", [200], "--clock", "300", "--weather", "Clear"),
            eveningRun = Scene("sprites", [200], "--clock", "60", "--weather", "Clear");
        GameShots.StartTogether(morningRun, eveningRun);
        var (morningLog, morning) = (Ran(morningRun).stdout, morningRun.Shot(200));
        var (eveningLog, evening) = (Ran(eveningRun).stdout, eveningRun.Shot(200));
        var (rider, foot) = Rider(morningLog, morning);
        Assert.Equal(rider, Rider(eveningLog, evening).rider);
        // One window for both pictures, under the rider.
        var band = (rider.x, foot.y);
        double early = ShadowColumn(morning, band), late = ShadowColumn(evening, band);
        Assert.True(early - late > 4, $"the morning shadow's middle is at x {early:0.0} and the evening's at {late:0.0}, rider at {rider}");
    }

    [OnScreenFact]
    public void A_paused_and_blurred_backdrop_keeps_the_scene_but_loses_its_fine_detail()
    {
        var sharp = Ran(sprites).Shot(241);
        var blurred = Ran(paused).Shot(330);
        double e1 = HighFrequencyEnergy(sharp), e2 = HighFrequencyEnergy(blurred);
        Assert.True(e2 < e1 * 0.45, $"blurred energy {e2:F3} is not well below the sharp frame's {e1:F3}");
        // Still the same scene: sky above, snow below, not an empty picture.
        var sky = DesktopRun.Mean(blurred, 0, 0, blurred.Width, blurred.Height / 6);
        Assert.True(sky.b > sky.r + 60, $"the blurred sky is not blue: {sky}");
        var ground = DesktopRun.Mean(blurred, 0, blurred.Height * 5 / 6, blurred.Width, blurred.Height);
        Assert.True(ground.r > 150 && ground.b > 180, $"the blurred snow is gone: {ground}");
        Assert.True(DesktopRun.DistinctColours(blurred) > 20, "the blurred picture is flat");
    }
}
