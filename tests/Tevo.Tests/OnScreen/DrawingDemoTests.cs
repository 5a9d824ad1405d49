/*
 * Checks the drawing demo in a real window against the same scene stepped in-process: the stepped
 * world supplies the screen points to probe, and the game's screenshot supplies the colours read
 * there. Both must run the same number of frames, or the points may miss the bands.
 */
using Tevo.Desktop.Demo;
using Tevo.Engine.Drawing;

namespace Tevo.Tests.OnScreen;

public class DrawingDemoTests
{
    const int Frames = 30;

    /// <summary>
    /// The weights sum to 1, so the result keeps the 0-255 scale of the channel means, and the
    /// margin of 25 below is in those units.
    /// </summary>
    static double Luminance((double r, double g, double b) c) => 0.2126 * c.r + 0.7152 * c.g + 0.0722 * c.b;

    [OnScreenFact]
    public void The_drawing_demo_shows_layered_hills_with_the_far_ones_fogged_lighter()
    {
        // Where the bands are on screen after the same frames, from the same scene run headless.
        Vector2 near, far;
        using (var w = new TestWorld(DrawingDemo.Build))
        {
            w.Step(Frames);
            (near, far) = DrawingDemo.HillProbes(Camera.main!);
        }
        // A negative X counts as a band without a clear view, which ends the test before the game
        // is started.
        Assert.True(near.X >= 0 && far.X >= 0, $"no clear view of the hill bands: near {near}, far {far}");

        var dir = Directory.CreateTempSubdirectory("tevo-drawing-").FullName;
        var shot = Path.Combine(dir, "demo.png");
        var r = DesktopRun.Run(new[] { "--scene", DrawingDemo.SceneName, "--frames", Frames.ToString(), "--screenshot", shot, "--data-dir", dir });
        Assert.True(r.exitCode == 0, r.stdout + r.stderr);
        Assert.True(File.Exists(shot), r.stdout + r.stderr);
        var img = DesktopRun.LoadPng(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(DesktopRun.DistinctColours(img) > 200, "the picture is flat");

        // Mean leaves out its end edges, so -3 to +4 gives 7 by 7 pixels centred on the probe.
        var nearColour = DesktopRun.Mean(img, (int)near.X - 3, (int)near.Y - 3, (int)near.X + 4, (int)near.Y + 4);
        var farColour = DesktopRun.Mean(img, (int)far.X - 3, (int)far.Y - 3, (int)far.X + 4, (int)far.Y + 4);
        Assert.True(Luminance(farColour) > Luminance(nearColour) + 25,
            $"far hills at {far} {farColour} are not lighter than near hills at {near} {nearColour}");
        // Fog pulls the far band towards the fog colour: its blue-grey body turns warmer.
        Assert.True(farColour.r - farColour.b > nearColour.r - nearColour.b, $"far {farColour}, near {nearColour}");
        Assert.DoesNotContain("Exception", r.stdout + r.stderr);
    }
}
