namespace Tevo.Tests.OnScreen;

/// <summary>The riders' badges and the helmet icon where the screens show them, in a real window: a run played with
/// real key presses that ends in a bad landing, seen on the continue offer and the end of the run (frames of the
/// whole-loop run), and on the helmet panel of a rider who has helmets. Each badge must be a picture in its rim, not
/// the flat disc the layouts fall back to.</summary>
[Collection(OwnProcess.Prefix + "badges on screen")]
public class BadgeScreenTests
{
    /// <summary>A rider with two helmets: the intro skipped, a run started, a held flip that lands badly.</summary>
    static readonly GameShots helmetRun = new("badge-helmet", [900], dir =>
    {
        var data = Path.Combine(dir, "data");
        LoopRun.SeedProfile(data, "\"Save.StatProfile.helmets\": {\"int\": 2}");
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, LoopRun.CrashScript);
        return ["--seed", "7", "--input-script", script, "--data-dir", data];
    });

    /// <summary>Distinct colours (4 bits a channel) inside three quarters of the disc's radius: a flat disc has one or
    /// two, a portrait dozens.</summary>
    internal static int ColoursInside(StbImageSharp.ImageResult img, int cx, int cy, int radius)
    {
        var set = new HashSet<int>();
        int inner = radius * 3 / 4;
        for (int y = cy - inner; y <= cy + inner; y += 2)
            for (int x = cx - inner; x <= cx + inner; x += 2)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > inner * inner) continue;
                int i = (y * img.Width + x) * 4;
                set.Add((img.Data[i] >> 4) << 8 | (img.Data[i + 1] >> 4) << 4 | img.Data[i + 2] >> 4);
            }
        return set.Count;
    }

    /// <summary>The mean colour of the rim at the disc's left and right, at 93 % of its radius.</summary>
    internal static (double r, double g, double b) Rim(StbImageSharp.ImageResult img, int cx, int cy, int radius)
    {
        int at = radius * 93 / 100;
        var left = DesktopRun.Mean(img, cx - at - 1, cy - 3, cx - at + 1, cy + 3);
        var right = DesktopRun.Mean(img, cx + at - 1, cy - 3, cx + at + 1, cy + 3);
        return ((left.r + right.r) / 2, (left.g + right.g) / 2, (left.b + right.b) / 2);
    }

    static void AssertBadge(StbImageSharp.ImageResult img, int cx, int cy, int radius, Func<(double r, double g, double b), bool> rimColour, string what)
    {
        int colours = ColoursInside(img, cx, cy, radius);
        Assert.True(colours > 25, $"{what}: only {colours} colours inside, a flat disc");
        var rim = Rim(img, cx, cy, radius);
        Assert.True(rimColour(rim), $"{what}: rim {rim}");
    }

    // Tevo's rim is red; the helmet icon's rim is blue.
    static bool Red((double r, double g, double b) c) => c.r > c.g + 60 && c.r > c.b + 60;
    static bool Blue((double r, double g, double b) c) => c.b > c.r + 40;

    [OnScreenFact]
    public void The_continue_offer_shows_the_riders_badge()
    {
        var img = WholeLoopScreenTests.Game.Shot(WholeLoopScreenTests.BadgeOfferFrame);
        AssertBadge(img, 640, 255, 48, Red, "offer");
    }

    [OnScreenFact]
    public void The_helmet_panel_shows_the_helmet_icon()
    {
        var img = helmetRun.Shot(900);
        AssertBadge(img, 640, 297, 48, Blue, "helmet");
    }

    [OnScreenFact]
    public void The_end_of_the_run_shows_the_riders_badge()
    {
        var img = WholeLoopScreenTests.Game.Shot(WholeLoopScreenTests.BadgeEndFrame);
        AssertBadge(img, 360, 110, 42, Red, "end of run");
    }
}
