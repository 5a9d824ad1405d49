namespace Tevo.Tests.OnScreen;

public class LightingScreenTests
{
    static (double r, double g, double b) Sky(string clock, string weather)
    {
        var dir = Directory.CreateTempSubdirectory("tevo-light-").FullName;
        var shot = Path.Combine(dir, "shot.png");
        var r = DesktopRun.Run(["--scene", "slope", "--seed", "7", "--frames", "120", "--clock", clock, "--weather", weather, "--screenshot", shot, "--data-dir", dir], timeoutSeconds: 240);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.DoesNotContain("Exception", r.stdout);
        var img = DesktopRun.LoadPng(shot);
        return DesktopRun.Mean(img, 0, 0, img.Width, img.Height / 8);
    }

    [OnScreenFact]
    public void Noon_is_a_deep_blue_sky_midnight_a_dark_navy_one_and_rain_a_grey_one()
    {
        var noon = Sky("0", "Clear");
        Assert.True(noon.b > 150 && noon.b > noon.r + 80, $"noon is not blue: {noon}");
        var night = Sky("180", "Clear");
        Assert.True(night.b < 70 && night.b > night.r + 10, $"midnight is not dark navy: {night}");
        var rain = Sky("0", "Rain");
        Assert.True(Math.Abs(rain.b - rain.r) < 40 && rain.b < noon.b - 30, $"rain is not grey: {rain}");
    }
}
