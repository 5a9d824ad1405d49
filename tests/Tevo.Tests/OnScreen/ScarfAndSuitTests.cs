using StbImageSharp;

namespace Tevo.Tests.OnScreen;

/// <summary>A run from the title with the wingsuit owned, at the top boost level, under the noon and the midnight
/// sky: the long scarf stands out from either sky, and W opens the charged suit.</summary>
[Collection(OwnProcess.Prefix + "scarf and suit")]
public class ScarfAndSuitTests
{
    /// <summary>Riding with the full scarf; then flying, W having been pressed at frame 230.</summary>
    const int ScarfFrame = 200, FlightFrame = 262;

    const string Script = """
        90 key down Space
        94 key up Space
        230 key down W
        232 key up W
        246 key down Space
        300 key up Space
        """;

    static GameShots Shots(string name, string clock) => new(name, [ScarfFrame, FlightFrame], dir =>
    {
        // A profile that owns the suit and has seen its first lessons.
        File.WriteAllText(Path.Combine(dir, "preferences.json"), """
            {"format": 1, "values": {"Save.StatProfile": {"int": 1}, "Save.StatProfile.wingsuit": {"int": 1},
             "Save.StatProfile.tutorialComplete": {"int": 1}, "Save.StatProfile.wingsuitTutorialComplete": {"int": 1}}}
            """);
        File.WriteAllText(Path.Combine(dir, "input.txt"), Script);
        return ["--scene", "title", "--seed", "7", "--clock", clock, "--boost", "12", "--data-dir", dir, "--input-script", Path.Combine(dir, "input.txt")];
    });

    static readonly GameShots noon = Shots("scarf-noon", "0");
    static readonly GameShots night = Shots("scarf-night", "180");

    static bool ScarfRed(byte[] d, int i) => d[i] > 190 && d[i + 1] < 90 && d[i + 2] < 90;

    /// <summary>The scarf's pixels (strong red: the hat and gloves are far smaller) and their mean colour.</summary>
    static (int count, (double r, double g, double b) mean) Scarf(ImageResult img)
    {
        int n = 0;
        double r = 0, g = 0, b = 0;
        for (int i = 0; i < img.Width * img.Height * 4; i += 4)
            if (ScarfRed(img.Data, i))
            {
                n++;
                r += img.Data[i];
                g += img.Data[i + 1];
                b += img.Data[i + 2];
            }
        return n == 0 ? (0, (0, 0, 0)) : (n, (r / n, g / n, b / n));
    }

    [OnScreenFact]
    public void At_noon_the_full_scarf_stands_out_from_the_sky_and_W_opens_the_charged_suit() => Check(noon, "noon");

    [OnScreenFact]
    public void At_midnight_the_full_scarf_stands_out_from_the_sky_and_W_opens_the_charged_suit() => Check(night, "midnight");

    static void Check(GameShots shots, string sky)
    {
        var run = shots.result;
        Assert.DoesNotContain("Exception", run.stdout);
        var img = run.Shot(ScarfFrame);
        var (count, scarf) = Scarf(img);
        Assert.True(count > 250, $"the scarf at the top level shows {count} red pixels at {sky}");
        var top = DesktopRun.Mean(img, 0, 0, img.Width, img.Height / 8);
        double apart = Math.Abs(scarf.r - top.r) + Math.Abs(scarf.g - top.g) + Math.Abs(scarf.b - top.b);
        Assert.True(apart > 200, $"the scarf {scarf} is too close to the {sky} sky {top}");

        Assert.Contains("[Player] the wingsuit opens", run.stdout);
        var (flying, _) = Scarf(run.Shot(FlightFrame));
        Assert.True(flying > 100, $"the scarf is lost in flight: {flying} red pixels");
    }
}
