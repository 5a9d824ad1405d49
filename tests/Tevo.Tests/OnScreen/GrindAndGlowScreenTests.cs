using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The grind scene (a row of bunting poles the rider is dropped onto) and the ride scene with the hover board
/// running, in real windows started side by side: the rail under a grinding rider, and the hover's glow on it.</summary>
[Collection(OwnProcess.Prefix + "grind and glow")]
public class GrindAndGlowScreenTests
{
    const int GrindFrame = 390, HoverFrame = 300;

    static readonly GameShots grind = new("grind", [GrindFrame], dir => ["--scene", "grind", "--seed", "7", "--data-dir", dir]);
    static readonly GameShots hover = new("hover", [HoverFrame], dir => ["--scene", "ride", "--seed", "7", "--power-up", "Hover", "--data-dir", dir]);

    static readonly GameShots plain = new("plain", [HoverFrame], dir => ["--scene", "ride", "--seed", "7", "--data-dir", dir]);

    static GrindAndGlowScreenTests() => GameShots.StartTogether(grind, hover, plain);

    /// <summary>The frame's picture and where the scene says the rider is (rows counted downwards).</summary>
    static (ImageResult img, int rx, int ry) Rider(GameShots shots, string tag, int frame)
    {
        var run = shots.result;
        Assert.DoesNotContain("Exception", run.stdout);
        var img = run.Shot(frame);
        var m = Regex.Match(run.stdout, $@"\[{tag}\] rider on screen at (-?\d+) (-?\d+) at frame {frame}\b");
        Assert.True(m.Success, $"the scene did not say where the rider is at frame {frame}:\n" + run.stdout);
        int rx = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int ry = img.Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return (img, rx, ry);
    }

    static (int r, int g, int b) At(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    [OnScreenFact]
    public void A_grinding_rider_rides_a_dark_rail_strung_through_the_picture()
    {
        var run = grind.result;
        var g = Regex.Match(run.stdout, @"\[Grind\] rider grinding at frame (\d+)");
        Assert.True(g.Success, "the rider never grinds:\n" + run.stdout);
        Assert.InRange(int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture), 300, GrindFrame);
        var (img, rx, ry) = Rider(grind, "Grind", GrindFrame);
        // Left and right of the rider, beyond its own dark coat, the rail crosses nearly every column near its feet.
        int columns = 0, crossed = 0;
        foreach (int x in Enumerable.Range(rx - 90, 60).Concat(Enumerable.Range(rx + 30, 60)))
        {
            if (x < 0 || x >= img.Width) continue;
            columns++;
            for (int y = Math.Max(0, ry - 40); y < Math.Min(img.Height, ry + 70); y++)
            {
                var (r, gr, b) = At(img, x, y);
                if (r < 110 && gr < 110 && b < 120) { crossed++; break; }
            }
        }
        Assert.True(crossed > columns * 7 / 10, $"the rail crosses {crossed} of {columns} columns beside the rider at ({rx}, {ry})");
    }

    /// <summary>Pixels close around the rider in the hover's cyan: far more green and blue than red.</summary>
    static int Cyan(ImageResult img, int rx, int ry)
    {
        int n = 0;
        for (int y = Math.Max(0, ry - 24); y < Math.Min(img.Height, ry + 24); y++)
            for (int x = Math.Max(0, rx - 24); x < Math.Min(img.Width, rx + 24); x++)
            {
                var (r, g, b) = At(img, x, y);
                if (g - r > 75 && b - r > 90 && g > 140) n++;
            }
        return n;
    }

    [OnScreenFact]
    public void The_hover_board_lights_the_rider_in_its_cyan()
    {
        var (img, rx, ry) = Rider(hover, "Ride", HoverFrame);
        var (plainImg, px, py) = Rider(plain, "Ride", HoverFrame);
        int lit = Cyan(img, rx, ry), own = Cyan(plainImg, px, py);
        Assert.True(lit > 150 && lit > 4 * own, $"cyan pixels around the hovering rider {lit}, around the plain rider {own}");
    }
}
