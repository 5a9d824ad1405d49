namespace Tevo.Tests.OnScreen;

/// <summary>The interface in a real window: the splash and the opening fade, the title with its start control, a confirm dialog,
/// and a chain of score messages before and after it is banked.</summary>
[Collection(OwnProcess.Prefix + "interface on screen")]
public class InterfaceScreenTests
{
    static GameShots Scene(string? scene, params int[] frames) =>
        new(scene ?? "opening", frames, dir => scene == null ? ["--data-dir", Path.Combine(dir, "data")] : ["--data-dir", Path.Combine(dir, "data"), "--scene", scene]);

    static readonly GameShots opening = Scene(null, 12, 300);
    static readonly GameShots title = Scene("title", 60);
    static readonly GameShots dialog = Scene("dialog", 100);
    static readonly GameShots scoreMessages = Scene("score-messages", 130, 200);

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

    [OnScreenFact]
    public void The_game_opens_on_the_splash_title_on_black_and_fades_into_the_intro_after_the_load()
    {
        var a = opening.Shot(12);
        var b = opening.Shot(300);
        string early = opening.result.ShotFile(12), late = opening.result.ShotFile(300);
        Assert.Contains("[Tevo] Starting scene Splash", opening.result.stdout);
        Assert.True(Luma(DesktopRun.Mean(a, 0, 0, a.Width, a.Height)) < 12, "not black at 0.2 s");
        // The splash's name rises out of its mask in the middle of the black.
        int name = 0;
        for (int y = 320; y < 400; y++)
            for (int x = 540; x < 740; x++)
            {
                int i = (y * a.Width + x) * 4;
                if (0.2126 * a.Data[i] + 0.7152 * a.Data[i + 1] + 0.0722 * a.Data[i + 2] > 90) name++;
            }
        Assert.True(name > 300, $"the splash's name has {name} light pixels at 0.2 s in {early}");
        // After the splash's fades, the load and the fade from black: the intro looks down through the haze from high
        // above the slope, light and blue, nothing of the black left.
        var whole = DesktopRun.Mean(b, 0, 0, b.Width, b.Height);
        Assert.True(Luma(whole) > 150 && whole.b > whole.r + 30, $"intro {whole} at 5 s in {late}");
    }

    [OnScreenFact]
    public void The_title_screen_shows_its_name_and_start_control()
    {
        var img = title.Shot(60);
        // The start control: a dark translucent bar across the middle, over the mountains, with light text in it.
        var bar = DesktopRun.Mean(img, 380, 390, 440, 450);
        var sky = DesktopRun.Mean(img, 0, 0, 200, 40);
        Assert.True(Luma(bar) < Luma(sky) - 20, $"start bar {bar} vs sky {sky}");
        var text = DesktopRun.Mean(img, 460, 410, 820, 430);
        Assert.True(Luma(text) > Luma(bar) + 8, $"start text {text} on {bar}");
        // The name: white letters high in the sky (the sun and clouds drift, so the sky beside them is no steady reference).
        var name = DesktopRun.Mean(img, 560, 140, 720, 200);
        Assert.True(Luma(name) > Luma(sky) + 25, $"title {name} against sky {sky}");
    }

    [OnScreenFact]
    public void A_confirm_dialog_shows_a_light_box_with_two_buttons()
    {
        var img = dialog.Shot(100);
        var box = DesktopRun.Mean(img, 600, 380, 680, 420);
        Assert.True(Luma(box) > 225, $"box {box}");
        var cancel = DesktopRun.Mean(img, 310, 470, 340, 530);
        var confirm = DesktopRun.Mean(img, 940, 470, 970, 530);
        Assert.True(Luma(cancel) < 170 && Luma(confirm) < 90, $"buttons {cancel} {confirm}");
    }

    [OnScreenFact]
    public void Score_messages_stack_then_the_banked_total_replaces_them()
    {
        var a = scoreMessages.Shot(130);
        var b = scoreMessages.Shot(200);
        // White text is brighter than anything of the slope behind it: count such pixels.
        Assert.True(Bright(a, 1080, 205, 1220, 285) > 150, "no chain rows");
        Assert.True(Bright(a, 1100, 310, 1220, 345) > 100, "no chain total under the rows");
        Assert.True(Bright(b, 1080, 205, 1220, 270) < 20, "rows left behind after banking");
        Assert.True(Bright(b, 1130, 278, 1220, 308) > 80, "no banked total slid up");
        Assert.True(Bright(b, 1100, 310, 1220, 345) < 20, "the total stayed where it was");
    }
}
