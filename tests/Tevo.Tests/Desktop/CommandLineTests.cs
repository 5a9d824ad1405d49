/*
 * Tests the command line at two levels. Options.Parse is called directly and returns either
 * options with a null error, or null options with the reason. DesktopRun.Run then starts the
 * program with real arguments and returns its exit code and both output streams, where 2 stands
 * for a usage error and 0 for a finished run. Runs that get past parsing use their own temporary
 * data folder and a frame limit, so that they end by themselves.
 */
using Tevo.Desktop;
using Tevo.Tests.OnScreen;

namespace Tevo.Tests.Desktop;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, so the program runs below
/// come one at a time.
/// </summary>
[Collection(OwnProcess.Prefix + "command line")]
public class CommandLineTests
{
    /// <summary>A valid line, and what it must set (in the form "field=value", the others at their defaults).</summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("--frames 10 --headless --seed -3 --scene slope", "frames=10 headless=True seed=-3 scene=slope")]
    [InlineData("--window 800x600 --fullscreen", "width=800 height=600 fullScreen=True")]
    [InlineData("--data-dir /tmp/d --screenshot s.png --input-script in.txt --export-sounds out", "dataDir=/tmp/d screenshot=s.png inputScript=in.txt exportSounds=out")]
    [InlineData("--frames 1 --frames 2", "frames=2")]
    [InlineData("--power-up Hover --scene ride", "powerUp=Hover scene=ride")]
    [InlineData("--boost 12 --clock 180", "boost=12 clock=180")]
    public void A_valid_command_line_sets_exactly_its_options(string line, string expected)
    {
        // Splitting at spaces turns the empty line into no arguments at all, and means that no
        // value in these rows can hold a space.
        var (o, error) = Options.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(error);
        Assert.NotNull(o);
        var defaults = new Options();
        var want = expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        // Reflection goes through every public field, so a new option is covered without a change
        // here. A field named in the row must match as text, and the others must equal a fresh
        // Options; one option that disturbs another therefore fails. The row's keys have to be
        // exact field names.
        foreach (var f in typeof(Options).GetFields())
        {
            // Constants are not options and cannot be set by a line.
            if (f.IsLiteral) continue;
            string? actual = f.GetValue(o)?.ToString();
            Assert.True(want.TryGetValue(f.Name, out var value) ? value == actual : Equals(f.GetValue(defaults), f.GetValue(o)),
                $"{f.Name} = {actual ?? "none"}");
        }
    }

    [Theory]
    [InlineData("2016-06-12T18:00", 2016, 6, 12, 18, 0)]
    [InlineData("2016-06-16 00:00:00", 2016, 6, 16, 0, 0)]
    public void The_calendar_clock_is_a_local_time(string value, int y, int mo, int d, int h, int mi)
    {
        // Passed as an array because the second form has a space inside the value.
        var (o, error) = Options.Parse(["--now", value]);
        Assert.Null(error);
        Assert.Equal(new DateTime(y, mo, d, h, mi, 0, DateTimeKind.Local), o!.now);
        // DateTime equality compares the ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Local, o.now!.Value.Kind);
    }

    [Fact]
    public void Pictures_asked_on_the_way_are_kept_in_order_with_their_files()
    {
        // Frame 210 is asked for before 12 and must stay first, so the list is not sorted. The
        // limit of 300 has to reach the latest picture, or the line would be refused.
        var (o, error) = Options.Parse(["--screenshot-at", "210", "late.png", "--frames", "300", "--screenshot-at", "12", "early.png"]);
        Assert.Null(error);
        Assert.Equal([(210, "late.png"), (12, "early.png")], o!.screenshotsAt!);
        Assert.Equal(300, o.frames);
    }

    /// <summary>
    /// A missing value gives the same message as a bad one. In "--screenshot-at 5 --frames 9" the
    /// next option must not be taken as the file name. A picture at frame 11 of 10 is refused
    /// because it would never be made. The --help row has an empty reason: no options come back,
    /// but nothing is reported as wrong.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames needs a whole number of at least 1")]
    [InlineData("--frames ten", "--frames needs a whole number of at least 1")]
    [InlineData("--frames", "--frames needs a whole number of at least 1")]
    [InlineData("--seed", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--window 80x60", "--window needs a size such as 1280x720")]
    [InlineData("--window 800", "--window needs a size such as 1280x720")]
    [InlineData("--window 9000x600", "--window needs a size such as 1280x720")]
    [InlineData("--data-dir", "--data-dir needs a folder")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--input-script", "--input-script needs a file name")]
    [InlineData("--scene", "--scene needs a name")]
    [InlineData("--power-up", "--power-up needs a power-up name")]
    [InlineData("--boost 13", "--boost needs a whole number from 0 to 12")]
    [InlineData("--boost -1", "--boost needs a whole number from 0 to 12")]
    [InlineData("--boost", "--boost needs a whole number from 0 to 12")]
    [InlineData("--now", "--now needs a local date and time such as 2016-06-12T18:00")]
    [InlineData("--now soon", "--now needs a local date and time such as 2016-06-12T18:00")]
    [InlineData("--now 2016-13-40T10:00", "--now needs a local date and time such as 2016-06-12T18:00")]
    [InlineData("--export-sounds", "--export-sounds needs a folder")]
    [InlineData("--screenshot-at", "--screenshot-at needs a frame number of at least 1 and a file name")]
    [InlineData("--screenshot-at 0 a.png", "--screenshot-at needs a frame number of at least 1 and a file name")]
    [InlineData("--screenshot-at 5", "--screenshot-at needs a frame number of at least 1 and a file name")]
    [InlineData("--screenshot-at 5 --frames 9", "--screenshot-at needs a frame number of at least 1 and a file name")]
    [InlineData("--frames 10 --screenshot-at 11 a.png", "--screenshot-at 11 comes after the last frame (10)")]
    [InlineData("--headless --unknown", "unknown option --unknown")]
    [InlineData("--help", "")]
    public void A_wrong_command_line_gives_no_options_and_says_why(string line, string error)
    {
        var (o, said) = Options.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(o);
        Assert.Equal(error, said);
    }

    [Fact]
    public void Unknown_option_prints_usage_and_exits_2()
    {
        // An error found in parsing must reach the caller of the program as exit code 2, with the
        // usage text on stderr.
        var r = DesktopRun.Run(new[] { "--headless", "--nonsense" });
        Assert.Equal(2, r.exitCode);
        Assert.Contains("Usage:", r.stderr);
    }

    [Theory]
    [InlineData("missing", "it does not exist")]
    [InlineData("folder", "it is a folder, not a file")]
    public void An_input_script_that_cannot_be_read_is_a_usage_error(string what, string problem)
    {
        var dir = Directory.CreateTempSubdirectory("tevo-script-").FullName;
        var script = Path.Combine(dir, "input.txt");
        // For "missing" nothing is made at the path, so the two cases differ only in what stands
        // there.
        if (what == "folder") Directory.CreateDirectory(script);
        // The other arguments are valid, which leaves the script as the one reason to refuse. The
        // data folder is named but not created, so that its absence can be checked afterwards.
        var r = DesktopRun.Run(new[] { "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "data"), "--scene", "engine-demo", "--input-script", script });
        Assert.Equal(2, r.exitCode);
        Assert.Contains($"--input-script: cannot read '{script}': {problem}", r.stderr);
        Assert.Contains("Usage:", r.stderr);
        // Refused before the game starts: nothing is written.
        Assert.False(Directory.Exists(Path.Combine(dir, "data")));
    }

    [Fact]
    public void Headless_run_stops_after_the_frames_and_logs_to_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tevo-headless-").FullName;
        var r = DesktopRun.Run(new[] { "--headless", "--frames", "20", "--data-dir", dir, "--scene", "engine-demo" });
        Assert.Equal(0, r.exitCode);
        // The same line must appear on stdout and in the log file, which shows that the log was
        // written out before the program ended.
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
        // A bad line is reported and skipped; it does not fail the run.
        Assert.Equal(0, r.exitCode);
        // Both streams are joined, so the test does not depend on which one carries a message.
        var all = r.stdout + r.stderr;
        Assert.Contains("input script line 4", all);
        Assert.Contains("input script done at frame", all);
    }
}
