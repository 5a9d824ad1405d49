namespace Tevo.Tests.OnScreen;

/// <summary>The workshop in a real window on a profile of 1,100 coins that owns the wingsuit and two of its five
/// upgrades: the wingsuit complete, its upgrade short of coins, the llama horn affordable; then the horn bought with
/// the mouse: the question, the thanks, and the page after OK.</summary>
[Collection(OwnProcess.Prefix + "workshop")]
public class ShopScreenShotTests
{
    const int Modules = 150, Question = 230, Thanks = 330, After = 400;

    static readonly GameShots run = new("workshop", [Modules, Question, Thanks, After], dir =>
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "preferences.json"), """
            {"format": 1, "values": {"Save.StatProfile": {"int": 1}, "Save.StatProfile.coins": {"int": 1100},
             "Save.StatProfile.tutorialComplete": {"int": 1}, "Save.StatProfile.wingsuit": {"int": 1}, "Save.StatProfile.wingsuitLevel": {"int": 2}}}
            """);
        var script = Path.Combine(dir, "buy.txt");
        File.WriteAllText(script, """
            160 pointer move 1020 569
            175 pointer down 1020 569 left
            177 pointer up 1020 569 left
            240 pointer move 820 500
            250 pointer down 820 500 left
            252 pointer up 820 500 left
            335 pointer move 640 500
            345 pointer down 640 500 left
            347 pointer up 640 500 left
            """);
        return ["--scene", "shop", "--data-dir", data, "--input-script", script];
    });

    static double Luma((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    // The middle of each of the first three buttons, from the top.
    static readonly int[] buttonY = [249, 409, 569];

    [OnScreenFact]
    public void Complete_short_and_affordable_modules_differ_by_their_buttons_and_badges_and_each_has_its_picture()
    {
        var img = run.Shot(Modules);
        var complete = DesktopRun.Mean(img, 910, buttonY[0] + 22, 1130, buttonY[0] + 38);
        var shortOf = DesktopRun.Mean(img, 910, buttonY[1] + 22, 1130, buttonY[1] + 38);
        var affordable = DesktopRun.Mean(img, 910, buttonY[2] + 22, 1130, buttonY[2] + 30);
        Assert.True(Luma(affordable) < Luma(shortOf) - 40, $"affordable {affordable} against short {shortOf}");
        Assert.True(Luma(shortOf) < Luma(complete) + 25, $"short {shortOf} against complete {complete}");
        // The badges: green over the affordable one, orange over the short one.
        var ready = DesktopRun.Mean(img, 990, 493, 1050, 513);
        var need = DesktopRun.Mean(img, 950, 333, 1090, 353);
        Assert.True(ready.g > ready.r + 10, $"ready badge {ready}");
        Assert.True(need.r > need.b + 15, $"short badge {need}");
        // Each row shows a drawn picture, not a flat disc.
        foreach (int y in new[] { 235, 395, 555 })
            Assert.True(BadgeScreenTests.ColoursInside(img, 198, y, 55) > 25, $"picture at {y}");
        // The coin balance at the bottom right is on a dark button.
        Assert.True(Luma(DesktopRun.Mean(img, 970, 630, 1020, 690)) < 110);
    }

    [OnScreenFact]
    public void A_click_on_buy_asks_a_question_on_a_light_dialog_and_yes_thanks_then_OK_closes_it()
    {
        var modules = run.Shot(Modules);
        var question = run.Shot(Question);
        var thanks = run.Shot(Thanks);
        var after = run.Shot(After);
        // The dialog's box covers the middle of the screen, light; behind it the page fades, its dark back button
        // taking on the slope's light.
        foreach (var img in new[] { question, thanks })
        {
            Assert.True(Luma(DesktopRun.Mean(img, 300, 200, 360, 230)) > 220, "dialog box");
            Assert.True(Luma(DesktopRun.Mean(img, 60, 640, 100, 680)) > Luma(DesktopRun.Mean(modules, 60, 640, 100, 680)) + 40, "faded back button");
        }
        // The question shows two buttons, the thanks one.
        Assert.True(Luma(DesktopRun.Mean(question, 700, 480, 940, 520)) < 140, "confirm button");
        Assert.True(Luma(DesktopRun.Mean(question, 480, 480, 560, 520)) < 200, "decline button");
        Assert.True(Luma(DesktopRun.Mean(thanks, 560, 480, 720, 520)) < 140, "OK button");
        Assert.True(Luma(DesktopRun.Mean(thanks, 330, 480, 400, 520)) > 220, "no decline button on the thanks");
        // After OK the dialog is gone and the horn's button shows it owned: no longer dark.
        // The gap between the first two tiles shows the dimmed slope again, not the box.
        Assert.True(Luma(DesktopRun.Mean(after, 400, 312, 800, 317)) < 200, "dialog still up");
        var horn = DesktopRun.Mean(after, 910, buttonY[2] + 22, 1130, buttonY[2] + 30);
        Assert.True(Luma(horn) > Luma(DesktopRun.Mean(modules, 910, buttonY[2] + 22, 1130, buttonY[2] + 30)) + 40, $"horn button after {horn}");
    }
}
