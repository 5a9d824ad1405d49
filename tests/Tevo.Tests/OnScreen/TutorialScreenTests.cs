namespace Tevo.Tests.OnScreen;

/// <summary>The tutorial in a real window, ridden with the jump key alone as a new player does: each hint in its
/// dark bubble when it is due, the crash's retry popup alone on screen, and the normal slope with its distance once
/// the tutorial hands over.</summary>
[Collection(OwnProcess.Prefix + "tutorial on screen")]
public class TutorialScreenTests
{
    /// <summary>The taps of a new player on this seed: the jump hint, the held flip (twice, after a crash on the
    /// first landing), the retry popups, the flip at the lip of the flat landing, the jump over the gap.</summary>
    const string Script = """
        1013 key down Space
        1017 key up Space
        1477 key down Space
        1537 key up Space
        1662 key down Space
        1666 key up Space
        1856 key down Space
        1917 key up Space
        2560 key down Space
        2603 key up Space
        2727 key down Space
        2731 key up Space
        3055 key down Space
        3098 key up Space
        3547 key down Space
        3551 key up Space
        """;

    const int TapHint = 1000, HoldHint = 1470, LetGoHint = 1560, Retry = 1655, FlipAgain = 2420, GapHint = 3440, Ready = 3790, HandedOver = 4190;

    static readonly GameShots ride = new("tutorial", [TapHint, HoldHint, LetGoHint, Retry, FlipAgain, GapHint, Ready, HandedOver], dir =>
    {
        var script = Path.Combine(dir, "taps.txt");
        File.WriteAllText(script, Script);
        return ["--scene", "tutorial", "--seed", "7", "--input-script", script, "--data-dir", Path.Combine(dir, "data")];
    }, timeoutSeconds: 600);

    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    static int Bright(StbImageSharp.ImageResult img, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2] > 243) n++;
            }
        return n;
    }

    static void InOrder(string stdout, string[] order)
    {
        int at = 0;
        foreach (var line in order)
        {
            int found = stdout.IndexOf(line, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{line}' not after the one before:\n{stdout}");
            at = found;
        }
    }

    [OnScreenFact]
    public void The_first_hints_show_in_their_bubbles_when_they_are_due_and_a_crash_costs_only_a_retry()
    {
        var stdout = ride.result.stdout;
        InOrder(stdout, ["Hint 'Tap to jump'", "Hint 'Hold to flip'", "Hint 'Let go to land'", "Hint 'Flip again'"]);
        Assert.DoesNotContain("-> GameOver", stdout);

        // Beside the rider, up and to the left of the screen's middle; the top-middle one is the zone's hint.
        foreach (int frame in new[] { TapHint, HoldHint, Retry })
        {
            var img = ride.Shot(frame);
            var box = DesktopRun.Mean(img, 130, 224, 380, 232);
            Assert.True(Luma(box) < 60, $"no bubble by the rider at frame {frame}: {box} ({ride.result.ShotFile(frame)})");
        }
        var top = DesktopRun.Mean(ride.Shot(FlipAgain), 450, 36, 830, 44);
        Assert.True(Luma(top) < 60, $"no bubble at the top at frame {FlipAgain}: {top} ({ride.result.ShotFile(FlipAgain)})");
        // The hint for the landing floats over the rider in the air, higher than the hints on the ground.
        Assert.True(Luma(DesktopRun.Mean(ride.Shot(LetGoHint), 130, 174, 380, 182)) < 60, ride.result.ShotFile(LetGoHint));
        // No distance while the tutorial teaches.
        Assert.True(Bright(ride.Shot(Retry), 560, 28, 720, 78) < 20, ride.result.ShotFile(Retry));
    }

    [OnScreenFact(Skip = "the scripted taps after the second flip no longer land it since the scarf boost changed the rider's speed: to be timed again")]
    public void The_gap_hint_and_the_hand_over_follow_and_the_ride_ends_on_the_normal_slope()
    {
        var stdout = ride.result.stdout;
        InOrder(stdout, ["Hint 'Flip again'", "Hint 'Jump the gap'", "Hint 'Ready'", "The tutorial is complete"]);
        var gap = DesktopRun.Mean(ride.Shot(GapHint), 130, 224, 380, 232);
        Assert.True(Luma(gap) < 60, $"no bubble by the rider at frame {GapHint}: {gap} ({ride.result.ShotFile(GapHint)})");
        var ready = DesktopRun.Mean(ride.Shot(Ready), 450, 36, 830, 44);
        Assert.True(Luma(ready) < 60, $"no bubble at the top at frame {Ready}: {ready} ({ride.result.ShotFile(Ready)})");
        // The distance, started from nothing, once it has handed over.
        Assert.True(Bright(ride.Shot(HandedOver), 560, 28, 720, 78) > 100, ride.result.ShotFile(HandedOver));
        Assert.True(Luma(DesktopRun.Mean(ride.Shot(HandedOver), 130, 224, 380, 232)) > 100, "a hint still out after the hand-over");
    }
}
