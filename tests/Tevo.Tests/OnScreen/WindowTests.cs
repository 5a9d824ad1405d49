namespace Tevo.Tests.OnScreen;

[Collection(OwnProcess.Prefix + "window")]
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

    /// <summary>The slanted top edge of the snow on the title, right of the start bar: with multisampling most columns
    /// have a pixel between the snow and what lies behind it; without, the edge is a staircase of whole pixels.</summary>
    [OnScreenFact]
    public void Edges_are_smoothed_where_the_device_offers_multisampling()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-aa-").FullName;
        var shot = Path.Combine(dir, "title.png");
        var r = DesktopRun.Run(["--scene", "title", "--seed", "7", "--clock", "30", "--frames", "30", "--screenshot", shot, "--data-dir", dir]);
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(shot);
        double Luma(int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            return 0.2126 * img.Data[i] + 0.7152 * img.Data[i + 1] + 0.0722 * img.Data[i + 2];
        }
        bool Snow(int x, int y)
        {
            int i = (y * img.Width + x) * 4;
            return Math.Min(img.Data[i], Math.Min(img.Data[i + 1], img.Data[i + 2])) >= 235;
        }
        int columns = 0, blended = 0;
        for (int x = 960; x < 1270; x++)
        {
            int y = 560;
            while (y < 700 && !Snow(x, y)) y++;
            if (y >= 700 || y < 563) continue;
            columns++;
            if (Luma(x, y - 3) + 8 < Luma(x, y - 1) && Luma(x, y - 1) < Luma(x, y) - 8) blended++;
        }
        Assert.True(columns > 200, $"the snow's edge was found in {columns} columns of {shot}");
        // A device that refuses (some software drivers do) is said so in the log and drawn without.
        if (r.stdout.Contains("[Renderer] Drawing without multisampling")) return;
        Assert.Contains("[Renderer] Edges smoothed with", r.stdout);
        Assert.True(blended > columns / 2, $"{blended} of {columns} columns of the snow's edge are smoothed in {shot}");
    }
}
