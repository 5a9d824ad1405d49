using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The in-run display's dark clock disc, goal bars and pause button against the sky at noon and at midnight:
/// at every hour either their dark backing or their light rim stands off the sky.</summary>
[Collection(OwnProcess.Prefix + "display at noon and midnight")]
public class HudNightScreenTests
{
    /// <summary>Frame 600 is 10 s in: the run is 5 s old, its goal bars are up and the rider is in the air.</summary>
    const int Frame = 600;

    static GameShots Run(int clock) => new($"hud-{clock}", [Frame], dir =>
    {
        var data = Path.Combine(dir, "data");
        LoopRun.SeedProfile(data);
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, LoopRun.CrashScript);
        return ["--seed", "7", "--clock", clock.ToString(), "--data-dir", data, "--input-script", script];
    });

    readonly record struct Rgb(double r, double g, double b)
    {
        public double luma => 0.2126 * r + 0.7152 * g + 0.0722 * b;
        public double From(Rgb o) => Math.Sqrt((r - o.r) * (r - o.r) + (g - o.g) * (g - o.g) + (b - o.b) * (b - o.b));
        public override string ToString() => $"({r:0}, {g:0}, {b:0})";
    }

    sealed class Sum
    {
        double r, g, b;
        int n;
        public void Add(ImageResult img, int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            r += img.Data[i]; g += img.Data[i + 1]; b += img.Data[i + 2];
            n++;
        }
        public Rgb mean => new(r / n, g / n, b / n);
    }

    /// <summary>Mean colour of a ring around a centre, between two radii.</summary>
    static Rgb Ring(ImageResult img, int cx, int cy, double r0, double r1)
    {
        var s = new Sum();
        for (int a = 0; a < 360; a += 4)
            for (double r = r0; r <= r1; r += 0.5)
            {
                double t = a * Math.PI / 180;
                s.Add(img, (int)Math.Round(cx + r * Math.Cos(t)), (int)Math.Round(cy + r * Math.Sin(t)));
            }
        return s.mean;
    }

    static Rgb Rect(ImageResult img, int x0, int y0, int x1, int y1)
    {
        var s = new Sum();
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) s.Add(img, x, y);
        return s.mean;
    }

    /// <summary>Backing (disc or bar), rim around it and the sky beside it, for the clock, the pause button and the
    /// first goal bar, at 1280x720. A round sprite's disc fills about 0.92 of its box.</summary>
    static (string what, Rgb backing, Rgb rim, Rgb sky)[] Parts(ImageResult img) =>
    [
        ("clock", Ring(img, 70, 60, 8, 30), Ring(img, 70, 60, 34, 35.5), Rect(img, 20, 104, 120, 116)),
        ("pause button", Ring(img, 1224, 172, 14, 22), Ring(img, 1224, 172, 25.5, 27.5), Rect(img, 1180, 210, 1268, 222)),
        ("goal bar", Rect(img, 480, 138, 560, 142), Rect(img, 470, 133, 560, 135), Rect(img, 470, 118, 560, 124)),
    ];

    [OnScreenFact]
    public void The_clock_goal_bars_and_pause_button_stand_off_the_sky_at_noon_and_at_midnight()
    {
        GameShots noonRun = Run(0), nightRun = Run(180);
        GameShots.StartTogether(noonRun, nightRun);
        var (noon, noonShot) = (noonRun.Shot(Frame), noonRun.result.ShotFile(Frame));
        foreach (var (what, backing, rim, sky) in Parts(noon))
            Assert.True(backing.From(sky) > 60 && backing.luma < sky.luma, $"{what} at noon: backing {backing} on sky {sky} (rim {rim}) in {noonShot}");
        var (night, nightShot) = (nightRun.Shot(Frame), nightRun.result.ShotFile(Frame));
        foreach (var (what, backing, rim, sky) in Parts(night))
        {
            Assert.True(rim.From(sky) > 60 && rim.luma > sky.luma + 30, $"{what} at midnight: rim {rim} on sky {sky} (backing {backing}) in {nightShot}");
        }
    }
}
