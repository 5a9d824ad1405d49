using Tevo.Desktop;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Desktop;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames 10 --headless --seed 3 --scene x", true)]
    [InlineData("--window 800x600", true)]
    [InlineData("--frames 0", false)]
    [InlineData("--frames", false)]
    [InlineData("--window 80x60", false)]
    [InlineData("--unknown", false)]
    public void Options_parse_or_say_why_not(string line, bool ok)
    {
        var (o, error) = Options.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(ok, o != null);
        if (!ok) Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Unknown_option_prints_usage_and_exits_2()
    {
        var r = DesktopRun.Run(new[] { "--headless", "--nonsense" });
        Assert.Equal(2, r.exitCode);
        Assert.Contains("Usage:", r.stderr);
    }

    [Fact]
    public void Headless_run_stops_after_the_frames_and_logs_to_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-headless-").FullName;
        var r = DesktopRun.Run(new[] { "--headless", "--frames", "20", "--data-dir", dir, "--scene", "engine-demo" });
        Assert.Equal(0, r.exitCode);
        Assert.Contains("[Tevo] Ran 20 frames headless", r.stdout);
        Assert.Contains("[Tevo] Ran 20 frames headless", File.ReadAllText(Path.Combine(dir, "tevo.log")));
    }

    [Fact]
    public void Input_script_plays_in_a_headless_run_and_bad_lines_are_reported()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-script-").FullName;
        var script = Path.Combine(dir, "input.txt");
        File.WriteAllText(script, "# jump twice\n5 key down Space\n6 key up Space\n7 key sideways Space\n10 pointer down 640 360\n11 pointer up\n");
        var r = DesktopRun.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--scene", "engine-demo", "--input-script", script });
        Assert.Equal(0, r.exitCode);
        var all = r.stdout + r.stderr;
        Assert.Contains("input script line 4", all);
        Assert.Contains("input script done at frame", all);
    }
}
