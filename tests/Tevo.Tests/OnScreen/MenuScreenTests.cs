namespace Tevo.Tests.OnScreen;

/// <summary>The menus in a real window: the pause's sidebar beside the settings page (also at 800x600), the title's
/// menu on its goals page with the titles strip, and the rider cards.</summary>
[Collection(OwnProcess.Prefix + "menus on screen")]
public class MenuScreenTests
{
    static GameShots Scene(string scene, int frame, int width = 1280, int height = 720) =>
        new(scene, [frame], dir => ["--data-dir", Path.Combine(dir, "data"), "--scene", scene, "--window", $"{width}x{height}"], width: width, height: height);

    static readonly GameShots pause = Scene("pause-menu", 200);
    static readonly GameShots pauseSmall = Scene("pause-menu", 200, 800, 600);
    static readonly GameShots menu = Scene("menu", 120);
    static readonly GameShots cards = Scene("characters", 120);

    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    [OnScreenFact]
    public void The_pause_shows_its_sidebar_with_resume_beside_the_settings_page()
    {
        foreach (var (shots, w, h) in new[] { (pause, 1280, 720), (pauseSmall, 800, 600) })
        {
            var img = shots.Shot(200);
            string file = shots.result.ShotFile(200);
            Assert.Equal(w, img.Width);
            // The left third is the dark sidebar; the pages beside it let the paused slope show through.
            var side = DesktopRun.Mean(img, w / 60, h * 2 / 3, w / 3 - w / 60, h - 10);
            var pages = DesktopRun.Mean(img, w * 2 / 3, h * 5 / 6, w - 20, h - 10);
            Assert.True(Luma(side) + 25 < Luma(pages), $"sidebar {side} vs pages {pages} in {file}");
            // Resume: a green button in the middle of the sidebar.
            var resume = DesktopRun.Mean(img, w / 6 - 60, h / 2 - 12, w / 6 + 60, h / 2 + 12);
            Assert.True(resume.g > resume.r + 40 && resume.g > resume.b + 20, $"resume {resume} in {file}");
        }
        var big = pause.Shot(200);
        // The sound slider's filled part is light blue, the rest of its track grey.
        var fill = DesktopRun.Mean(big, 870, 150, 990, 165);
        var track = DesktopRun.Mean(big, 1030, 150, 1140, 165);
        Assert.True(fill.b > fill.r + 60 && Luma(fill) > Luma(track) + 50, $"slider {fill} / {track} in {pause.result.ShotFile(200)}");
        // The current page's title reads bright over the centre of the pages; its neighbour is faded.
        var title = DesktopRun.Mean(big, 800, 50, 900, 70);
        var next = DesktopRun.Mean(big, 1000, 50, 1120, 70);
        Assert.True(Luma(title) > Luma(next) + 40, $"title {title} vs next {next}");
    }

    [OnScreenFact]
    public void The_title_menu_opens_on_the_goals_of_the_level()
    {
        var img = menu.Shot(120);
        string file = menu.result.ShotFile(120);
        var goals = DesktopRun.Mean(img, 600, 45, 680, 70);
        var settings = DesktopRun.Mean(img, 400, 45, 480, 70);
        Assert.True(Luma(goals) > Luma(settings) + 40, $"goals title {goals} vs settings {settings} in {file}");
        // Three goal rows: the first and third on a band, each with light text on it.
        int light = 0;
        for (int y = 130; y < 150; y++)
            for (int x = 300; x < 600; x++)
            {
                int i = (y * img.Width + x) * 4;
                if (0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2] > 200) light++;
            }
        Assert.True(light > 40, $"the first goal's text has {light} light pixels in {file}");
        // The back button in the top left corner instead of a sidebar.
        var back = DesktopRun.Mean(img, 40, 30, 220, 80);
        var below = DesktopRun.Mean(img, 40, 330, 220, 380);
        Assert.True(Luma(back) < Luma(below), $"back {back} vs {below}");
    }

    [OnScreenFact]
    public void The_rider_cards_show_the_current_rider_in_the_middle_and_a_locked_one_dark()
    {
        var img = cards.Shot(120);
        string file = cards.result.ShotFile(120);
        // Tevo's portrait has its red rim in the middle card; Selka's, locked at the first level, is tinted dark.
        var rim = DesktopRun.Mean(img, 545, 270, 557, 330);
        Assert.True(rim.r > rim.g + 40, $"Tevo's rim {rim} in {file}");
        var tevo = DesktopRun.Mean(img, 600, 250, 680, 330);
        var selka = DesktopRun.Mean(img, 950, 250, 1010, 330);
        Assert.True(Luma(selka) + 40 < Luma(tevo), $"Selka {selka} vs Tevo {tevo} in {file}");
    }
}
