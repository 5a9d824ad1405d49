/*
 * Runs the desktop program once on the slope scene with a fixed seed, then judges the picture
 * saved after 900 frames by the average colour of its top and bottom sixths, by its number of
 * distinct colours and by the log written beside it.
 */
namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "slope scene")]
public class SlopeSceneTests
{
    [OnScreenFact]
    public void The_slope_scene_shows_snow_below_and_sky_above_while_the_camera_glides_down()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-slope-").FullName;
        var shot = Path.Combine(dir, "slope.png");
        var r = DesktopRun.Run(new[] { "--scene", "slope", "--seed", "7", "--frames", "900", "--screenshot", shot, "--data-dir", dir }, timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("Exception", r.stdout);
        var img = DesktopRun.LoadPng(shot);
        int w = img.Width, h = img.Height;
        // Averaging a whole strip keeps single details from deciding the result: in a picture 720
        // high it covers rows 0 to 119.
        var sky = DesktopRun.Mean(img, 0, 0, w, h / 6);
        Assert.True(sky.b > sky.r + 60 && sky.b > 150, $"the top of the picture is not sky blue: {sky}");
        var ground = DesktopRun.Mean(img, 0, h * 5 / 6, w, h);
        // The foreground strip is snow in shade: blue-grey, darker than the lit bank.
        Assert.True(ground.r > 90 && ground.g > 110 && ground.b > 160 && ground.b >= ground.r && ground.b - ground.r < 90, $"the bottom of the picture is not snow: {ground}");
        Assert.True(DesktopRun.DistinctColours(img) > 40, "the picture is flat");
        // The log lands in the folder given as --data-dir, next to the screenshot.
        Assert.DoesNotContain("Not enough Keypoints", File.ReadAllText(Path.Combine(dir, "tevo.log")));
    }
}
