using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>The title slope's llamas and birds in a real window: one run pictures the title (llamas standing and
/// sitting on the snow, three birds on the snow right of the rider) and, two seconds after the drag to Zen, the same
/// slope with the birds up in the sky and the llamas sitting.</summary>
[Collection(OwnProcess.Prefix + "title creatures on screen")]
public class TitleCreaturesScreenTests
{
    const int TitleFrame = 199, ZenFrame = 320;

    static readonly GameShots title = new("title-creatures", [TitleFrame, ZenFrame], dir =>
    {
        LoopRun.SeedProfile(dir);
        var script = Path.Combine(dir, "zen.txt");
        File.WriteAllText(script, $"{TitleFrame + 1} key down Right\n{TitleFrame + 5} key up Right\n");
        return ["--scene", "title", "--seed", "7", "--clock", "30", "--data-dir", dir, "--input-script", script];
    });

    static int Count(ImageResult img, int x0, int x1, int y0, int y1, Func<int, int, int, bool> test)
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

    // The birds are drawn near black-blue; nothing else on a day slope is that dark.
    static bool Bird(int r, int g, int b) => r < 75 && g < 75 && b < 95;

    // The tinted wool is warm; snow, sky, trees and houses are cool or grey.
    static bool Wool(int r, int g, int b) => r - b > 40 && r > 90;

    static int LlamaPixels(ImageResult img) =>
        Count(img, 0, img.Width, 480, 640, Wool) - Count(img, 460, 540, 520, 610, Wool);

    [OnScreenFact]
    public void The_title_slope_shows_llamas_and_birds_and_the_drag_to_zen_sends_the_birds_up_and_sits_the_llamas()
    {
        var run = title.result;
        Assert.DoesNotContain("Exception", run.stdout);
        var before = run.Shot(TitleFrame);
        var after = run.Shot(ZenFrame);
        int onSnow = Count(before, 780, 940, 558, 600, Bird);
        int inSky = Count(before, 0, before.Width, 0, 360, Bird);
        Assert.True(onSnow > 40, $"{onSnow} bird pixels on the snow right of the rider in {run.ShotFile(TitleFrame)}");
        Assert.True(inSky < 10, $"{inSky} bird pixels in the sky of the title in {run.ShotFile(TitleFrame)}");
        int wool = LlamaPixels(before);
        Assert.True(wool > 600, $"{wool} llama pixels on the title slope in {run.ShotFile(TitleFrame)}");

        int leftOnSnow = Count(after, 780, 940, 558, 600, Bird);
        int flown = Count(after, 0, after.Width, 0, 360, Bird);
        Assert.True(leftOnSnow < 10, $"{leftOnSnow} bird pixels still on the snow in {run.ShotFile(ZenFrame)}");
        Assert.True(flown > 40, $"{flown} bird pixels in the sky in {run.ShotFile(ZenFrame)}");
        int sitting = LlamaPixels(after);
        Assert.True(sitting > 400, $"{sitting} llama pixels after the drag in {run.ShotFile(ZenFrame)}");
    }
}
