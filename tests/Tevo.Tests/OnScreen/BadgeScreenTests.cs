namespace Tevo.Tests.OnScreen;

/// <summary>The riders' badges and the helmet icon where the screens show them, in a real window: a run played with
/// real key presses that ends in a bad landing, seen on the continue offer, the helmet panel and the end of the run.
/// Each badge must be a picture in its rim, not the flat disc the layouts fall back to.</summary>
public class BadgeScreenTests
{
    /// <summary>The intro skipped, a run started, a held flip that lands badly.</summary>
    const string Script = """
        3s key down Space
        3.1s key up Space
        5s key down Space
        5.1s key up Space
        9s key down Space
        9.1s key up Space
        9.3s key down Space
        13s key up Space
        """;

    static StbImageSharp.ImageResult Shot(string profileValues, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("tevo-badge-").FullName;
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), $$"""
            { "format": 1, "values": {
              "Save.StatProfile": {"int": 1},
              "Save.StatProfile.tutorialComplete": {"int": 1},
              {{profileValues}} } }
            """);
        var script = Path.Combine(dir, "run.txt");
        File.WriteAllText(script, Script);
        var file = Path.Combine(dir, "shot.png");
        var r = DesktopRun.Run(["--seed", "7", "--input-script", script, "--frames", frames.ToString(), "--screenshot", file, "--data-dir", data], 180);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        return DesktopRun.LoadPng(file);
    }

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
        var img = Shot("\"Save.StatProfile.badLandings\": {\"int\": 3}", 900);
        AssertBadge(img, 640, 255, 48, Red, "offer");
    }

    [OnScreenFact]
    public void The_helmet_panel_shows_the_helmet_icon()
    {
        var img = Shot("\"Save.StatProfile.helmets\": {\"int\": 2}", 900);
        AssertBadge(img, 640, 297, 48, Blue, "helmet");
    }

    [OnScreenFact]
    public void The_end_of_the_run_shows_the_riders_badge()
    {
        var img = Shot("\"Save.StatProfile.badLandings\": {\"int\": 3}", 1300);
        AssertBadge(img, 360, 110, 42, Red, "end of run");
    }
}
