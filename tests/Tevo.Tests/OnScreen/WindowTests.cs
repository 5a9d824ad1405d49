namespace Tevo.Tests.OnScreen;

public class WindowTests
{
    [OnScreenFact]
    public void The_window_draws_and_writes_a_screenshot()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-shot-").FullName;
        var shot = Path.Combine(dir, "frame.png");
        var r = DesktopRun.Run(new[] { "--scene", "engine-demo", "--frames", "30", "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.True(File.Exists(shot), r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(shot);
        Assert.Equal(1280, img.Width);
        Assert.Equal(720, img.Height);
        Assert.True(DesktopRun.DistinctColours(img) > 10, "the picture is flat");
        Assert.True(File.Exists(Path.Combine(dir, "tevo.log")));
    }
}
