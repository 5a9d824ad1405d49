namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "lighting on screen")]
public class LightingScreenTests
{
    static GameShots Slope(string clock, string weather) =>
        new("light", [120], dir => ["--scene", "slope", "--seed", "7", "--clock", clock, "--weather", weather, "--data-dir", dir]);

    static (double r, double g, double b) Sky(GameShots game)
    {
        Assert.DoesNotContain("Exception", game.result.stdout);
        var img = game.Shot(120);
        return DesktopRun.Mean(img, 0, 0, img.Width, img.Height / 8);
    }

    [OnScreenFact]
    public void Noon_is_a_deep_blue_sky_midnight_a_dark_navy_one_and_rain_a_grey_one()
    {
        GameShots noonRun = Slope("0", "Clear"), nightRun = Slope("180", "Clear"), rainRun = Slope("0", "Rain");
        GameShots.StartTogether(noonRun, nightRun, rainRun);
        var noon = Sky(noonRun);
        Assert.True(noon.b > 150 && noon.b > noon.r + 80, $"noon is not blue: {noon}");
        var night = Sky(nightRun);
        Assert.True(night.b < 70 && night.b > night.r + 10, $"midnight is not dark navy: {night}");
        var rain = Sky(rainRun);
        Assert.True(Math.Abs(rain.b - rain.r) < 40 && rain.b < noon.b - 30, $"rain is not grey: {rain}");
    }
}
