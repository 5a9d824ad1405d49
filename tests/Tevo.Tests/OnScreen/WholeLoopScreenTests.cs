using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The whole loop in a real window, seen as a player sees it: the title, a run with its display, a crash with
/// the continue offer running down, the end of the run and the title again: one start of the game, pictured at the
/// frame of each screen.</summary>
[Collection(OwnProcess.Prefix + "whole loop on screen")]
public class WholeLoopScreenTests
{
    /// <summary>The intro skipped, a run started, a held flip that lands badly; the offer is left to run out (it shows
    /// from about frame 630 for 5 s) and "Back to the top" is clicked on the end of the run.</summary>
    const string Script = LoopRun.CrashScript + """
        17.5s pointer move 640 585
        17.6s pointer down 640 585 left
        17.7s pointer up 640 585 left
        """;

    const int TitleFrame = 240, RunFrame = 480, OfferFrame = 780, EndFrame = 1000, BackFrame = 1300;

    /// <summary>Frames the badge tests look at in the same run: the offer near its end, and the end of the run.</summary>
    internal const int BadgeOfferFrame = 900, BadgeEndFrame = EndFrame;

    /// <summary>The one start of the loop every test here (and the badge tests) looks at.</summary>
    internal static readonly GameShots Game = new("loop", [TitleFrame, RunFrame, OfferFrame, BadgeOfferFrame, EndFrame, BackFrame], dir =>
    {
        var data = Path.Combine(dir, "data");
        // A rider who has finished the tutorial and crashed three times before is offered the continue.
        LoopRun.SeedProfile(data, "\"Save.StatProfile.badLandings\": {\"int\": 3}");
        var script = Path.Combine(dir, "loop.txt");
        File.WriteAllText(script, Script);
        return ["--seed", "7", "--data-dir", data, "--input-script", script];
    });

    sealed record Stage(ImageResult img, string dataDir, string log, string shot);

    static Stage Play(int frame)
    {
        var run = Game.result;
        var data = Path.Combine(run.dir, "data");
        return new Stage(run.Shot(frame), data, File.ReadAllText(Path.Combine(data, "tevo.log")), run.ShotFile(frame));
    }

    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    /// <summary>How many pixels of the rectangle pass the test.</summary>
    static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (test(img.Data[i], img.Data[i + 1], img.Data[i + 2])) n++;
            }
        return n;
    }

    // Text drawn straight onto the sky is pure white; the sky and the clouds never come near it.
    static bool White(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) >= 240;

    static bool Bright(byte r, byte g, byte b) => Math.Min(r, Math.Min(g, b)) >= 200;

    static bool Yellow(byte r, byte g, byte b) => r > 200 && g > 150 && b < 120;

    static bool YellowAt(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return Yellow(img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>The title word and the dark start bar are there, and none of the in-run display is.</summary>
    static void AssertTitle(Stage s)
    {
        int title = Count(s.img, 540, 135, 740, 215, White);
        Assert.True(title > 2000, $"the title word has {title} white pixels in {s.shot}");
        var bar = DesktopRun.Mean(s.img, 370, 384, 910, 456);
        var snow = DesktopRun.Mean(s.img, 300, 640, 940, 710);
        Assert.True(Luma(bar) < Luma(snow) - 80, $"start bar {bar} on snow {snow} in {s.shot}");
        int distance = Count(s.img, 560, 25, 720, 80, White);
        int coin = Count(s.img, 1138, 48, 1162, 72, Yellow);
        Assert.True(distance < 20 && coin < 20, $"the in-run display shows on the title (distance {distance}, coin {coin}) in {s.shot}");
    }


    [OnScreenFact]
    public void The_title_shows_before_the_run()
    {
        AssertTitle(Play(TitleFrame));
    }

    [OnScreenFact]
    public void The_run_shows_the_clock_distance_score_and_coins_at_the_top()
    {
        var s = Play(RunFrame);
        var img = s.img;
        int clockText = Count(img, 115, 45, 215, 75, White);
        int distance = Count(img, 560, 25, 720, 80, White);
        int score = Count(img, 620, 85, 660, 115, White);
        int coin = Count(img, 1138, 48, 1162, 72, Yellow);
        int coins = Count(img, 1170, 43, 1194, 77, White);
        Assert.True(clockText > 60 && distance > 250 && score > 15 && coin > 300 && coins > 40,
            $"clock text {clockText}, distance {distance}, score {score}, coin {coin}, coin count {coins} in {s.shot}");
        // The clock's face is a dark disc on the sky.
        var face = DesktopRun.Mean(img, 44, 34, 96, 86);
        var sky = DesktopRun.Mean(img, 230, 20, 270, 40);
        Assert.True(Luma(face) < Luma(sky) - 15, $"clock face {face} on sky {sky} in {s.shot}");
        // Nothing covers the slope in the middle.
        Assert.True(Luma(DesktopRun.Mean(img, 440, 250, 840, 330)) > 120, $"the middle is dark in {s.shot}");
    }

    [OnScreenFact]
    public void A_crash_offers_the_continue_on_a_dark_card_with_its_timer_running_down()
    {
        var s = Play(OfferFrame);
        var img = s.img;
        Assert.Contains("[GUIGameOver] GameOver!", s.log);
        var card = DesktopRun.Mean(img, 340, 190, 560, 330);
        Assert.True(Luma(card) < 60, $"card {card} in {s.shot}");
        int message = Count(img, 440, 350, 840, 385, White);
        Assert.True(message > 500, $"the offer's message has {message} white pixels in {s.shot}");
        var keepRiding = DesktopRun.Mean(img, 450, 466, 830, 526);
        Assert.True(keepRiding.g > keepRiding.r + 40 && keepRiding.g > keepRiding.b + 30, $"keep riding {keepRiding} in {s.shot}");

        // The bar, 520 wide, drains from the right: about half of the 5 s have gone, and what has gone shows the
        // grey back.
        const int left = 380, width = 520, row = 436;
        int end = left;
        while (end < left + width && YellowAt(img, end, row)) end++;
        double fill = (end - left) / (double)width;
        Assert.True(fill > 0.3 && fill < 0.7, $"timer bar {fill:0.00} full in {s.shot}");
        Assert.False(YellowAt(img, left - 4, row), $"the bar starts before {left} in {s.shot}");
        var back = DesktopRun.Mean(img, end + 10, row - 4, left + width - 4, row + 4);
        Assert.True(Math.Abs(back.r - back.b) < 30 && Luma(back) > Luma(card) + 15, $"timer back {back} in {s.shot}");
        int yellowAfter = Count(img, end + 10, row - 4, left + width, row + 4, Yellow);
        Assert.Equal(0, yellowAfter);
    }

    [OnScreenFact]
    public void The_offer_run_out_ends_the_run_with_its_card_the_best_combo_and_the_high_score_badge()
    {
        var s = Play(EndFrame);
        var img = s.img;
        var card = DesktopRun.Mean(img, 300, 200, 480, 260);
        Assert.True(Luma(card) < 80, $"card {card} in {s.shot}");
        int title = Count(img, 540, 85, 740, 130, Bright);
        int combo = Count(img, 540, 160, 740, 192, Yellow);
        int stats = Count(img, 540, 225, 740, 410, Bright);
        Assert.True(title > 400 && combo > 150 && stats > 1000, $"title {title}, best combo {combo}, stat lines {stats} in {s.shot}");
        var badge = DesktopRun.Mean(img, 460, 452, 820, 498);
        Assert.True(badge.r > 150 && badge.r > badge.g + 60, $"high-score badge {badge} in {s.shot}");
        var backButton = DesktopRun.Mean(img, 440, 553, 840, 617);
        Assert.True(backButton.g > backButton.r + 40, $"back button {backButton} in {s.shot}");
        // The offer has gone.
        Assert.Equal(0, Count(img, 380, 432, 440, 440, Yellow));
    }

    [OnScreenFact]
    public void Back_to_the_top_returns_to_the_title_with_the_run_folded_into_the_saved_profile()
    {
        var s = Play(BackFrame);
        AssertTitle(s);
        var badge = DesktopRun.Mean(s.img, 460, 452, 820, 498);
        Assert.False(badge.r > badge.g + 60, $"the high-score badge still shows in {s.shot}");

        var p = LoopRun.Profile(s.dataDir);
        Assert.Equal(4, p["Save.StatProfile.badLandings"]);
        Assert.True(p["Save.StatProfile.metersTravelled"] > 0, "the run's distance was not folded in");
        Assert.Equal(p["Save.StatProfile.metersTravelled"], p["Save.StatProfile.bestDistance"]);
        Assert.True(p["Save.StatProfile.bestTotalScore"] > 0, "the run's total score was not kept as the best");
        Assert.True(p["Save.StatProfile.totalPlayTime"] > 0);
    }
}
