using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The creatures scene by day and by night in a real window: the Elder asleep in its valley, chasing the
/// ghost rider and swinging its stick, each pictured where the scene says the camera shows it.</summary>
[Collection(OwnProcess.Prefix + "creatures scene")]
public class CreaturesSceneTests
{
    const int AsleepFrame = 150, ChaseFrame = 420, SwingFrame = 500;

    static GameShots Run(string name, string clock) =>
        new(name, [AsleepFrame, ChaseFrame, SwingFrame], dir => ["--scene", "creatures", "--seed", "3", "--clock", clock, "--data-dir", dir]);

    static readonly GameShots day = Run("creatures-day", "0");
    static readonly GameShots night = Run("creatures-night", "180");

    static int Frame(string stdout, string what)
    {
        var m = Regex.Match(stdout, $@"\[Creatures\] Elder {what} at frame (\d+)");
        Assert.True(m.Success, $"the scene never logged '{what}':\n{stdout}");
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>The Elder's cloak and llama are drawn in neutral greys; the sky, the snow (both bluish), the trees and
    /// the rider's coat are not.</summary>
    static int ElderPixels(ImageResult img, int cx, int cy, int half)
    {
        int n = 0;
        for (int y = Math.Max(0, cy - half); y < Math.Min(img.Height, cy + half); y++)
            for (int x = Math.Max(0, cx - half); x < Math.Min(img.Width, cx + half); x++)
            {
                int i = (y * img.Width + x) * 4;
                int r = img.Data[i], g = img.Data[i + 1], b = img.Data[i + 2];
                int hi = Math.Max(r, Math.Max(g, b)), lo = Math.Min(r, Math.Min(g, b));
                if (hi - lo < 25 && b - r < 25 && hi > 25 && hi < 245) n++;
            }
        return n;
    }

    static int Seen(GameShots shots, int frame)
    {
        var run = shots.result;
        Assert.DoesNotContain("Exception", run.stdout);
        var m = Regex.Match(run.stdout, $@"\[Creatures\] Elder on screen at (-?\d+) (-?\d+) at frame {frame}\b");
        Assert.True(m.Success, $"the scene did not say where the Elder is at frame {frame}:\n{run.stdout}");
        var img = run.Shot(frame);
        int x = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        int y = img.Height - int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(x, 0, img.Width - 1);
        Assert.InRange(y, 0, img.Height - 1);
        return ElderPixels(img, x, y, 30);
    }

    [OnScreenFact]
    public void By_day_the_Elder_sleeps_then_chases_and_swings_where_the_camera_shows_it() => Check("day", day);

    [OnScreenFact]
    public void By_night_the_Elder_sleeps_then_chases_and_swings_where_the_camera_shows_it() => Check("night", night);

    static void Check(string clock, GameShots shots)
    {
        GameShots.StartTogether(day, night);
        var log = shots.result.stdout;
        int asleep = Frame(log, "sleeping"), woken = Frame(log, "alarmed"), chasing = Frame(log, "chasing"), swing = Frame(log, "swings");
        // Asleep when first pictured, woken by the rider passing, chasing once out of view, swinging once in reach.
        Assert.True(asleep < AsleepFrame && AsleepFrame < woken, $"asleep {asleep}, woken {woken}");
        Assert.True(woken < chasing && chasing < ChaseFrame, $"woken {woken}, chasing {chasing}");
        Assert.InRange(swing, ChaseFrame, SwingFrame - 1);
        Assert.True(SwingFrame - swing < 48, "the pictured frame is after the swing");
        foreach (int frame in new[] { AsleepFrame, ChaseFrame, SwingFrame })
        {
            int n = Seen(shots, frame);
            Assert.True(n > 200, $"{clock}, frame {frame}: {n} of the Elder's grey pixels where it is");
        }
    }
}
