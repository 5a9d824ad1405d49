/*
 * Drives the static Log against a file in a temporary folder and reads the text back. The log
 * takes its time from the `now` field, so tests move time on by adding ticks instead of waiting.
 * Clock, rotation size and open file belong to Log and outlive a test, so Dispose closes the file
 * and puts the other two back. Most tests open the file, log something and call Lines, which
 * closes the file to read it and then opens it again.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Storage;

/// <summary>tevo.log: a time and a level on each line, a line per run, a bounded size, and no flood from one bad value.</summary>
public sealed partial class LogFileTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Time in Stopwatch ticks, the unit of the clock that Dispose restores.
    /// </summary>
    long now = 1_000_000;

    public LogFileTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        // The lambda reads the field at each call, so a later `now += frame` moves the log's time
        // too.
        Log.clock = () => now;
    }

    public void Dispose()
    {
        // The file is closed before its folder is deleted at the end.
        Log.CloseFile();
        Log.clock = Stopwatch.GetTimestamp;
        Log.rotateAt = Log.MaxFileBytes;
        Log.ClearRecent();
        dir.Dispose();
    }

    string LogPath => dir["tevo.log"];

    string[] Lines()
    {
        // Closing also writes out the repeat counts still pending; without it a test with two
        // equal messages would see one line and no count. The lines are read before the file is
        // opened again, so the next run's first line is not among them.
        Log.CloseFile();
        var lines = File.ReadAllLines(LogPath);
        Log.OpenFile(LogPath);
        return lines;
    }

    /// <summary>
    /// The level is padded to five characters and one space follows, so a warning shows two blanks
    /// before its text. The last group takes the rest unchanged, leading and trailing blanks
    /// included.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z (INFO |WARN |ERROR) (.*)$")]
    private static partial Regex LinePattern();

    [Theory]
    [InlineData(LogLevel.Info, "INFO ", "[Tevo] Starting scene Title (data folder /tmp/x)")]
    [InlineData(LogLevel.Warning, "WARN ", "  leading blanks, trailing blanks  ")]
    [InlineData(LogLevel.Error, "ERROR", "[World] Not enough Keypoints! Increase size!")]
    public void Each_line_has_a_time_and_a_level_and_the_text_exactly(LogLevel level, string shown, string text)
    {
        Log.OpenFile(LogPath);
        switch (level)
        {
            case LogLevel.Info: Log.Info(text); break;
            case LogLevel.Warning: Log.Warning(text); break;
            default: Log.Error(text); break;
        }
        var lines = Lines();
        // One line comes from opening the file and one from the message.
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        Assert.Contains("[Log] run started", lines[0]);
        var m = LinePattern().Match(lines[1]);
        Assert.Equal(shown, m.Groups[1].Value);
        Assert.Equal(text, m.Groups[2].Value);
        // What the program reads back is the text as given.
        Assert.Contains(Log.Recent(), e => e.Text == text && e.Level == level);
    }

    [Fact]
    public void Each_run_starts_with_a_line_of_its_own()
    {
        for (int run = 0; run < 3; run++)
        {
            Log.OpenFile(LogPath);
            Log.Info($"run {run}");
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(3, lines.Count(l => l.Contains("[Log] run started", StringComparison.Ordinal)));
        // Three runs of two lines each: opening an existing log adds to it and does not empty it.
        Assert.Equal(6, lines.Length);
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_and_keeps_the_last_few()
    {
        Log.rotateAt = 2000;
        Log.OpenFile(LogPath);
        // A line is about 80 bytes, so 400 of them fill a 2000-byte file some 16 times. The test
        // relies on Info lines that differ only in a number being written, not counted as repeats;
        // otherwise the files would not fill.
        for (int i = 0; i < 400; i++) Log.Info($"line {i:D4} " + new string('x', 40));
        Log.CloseFile();

        // The 200 bytes of slack leave room for the line that crosses the limit.
        Assert.True(new FileInfo(LogPath).Length < 2000 + 200);
        for (int n = 1; n <= Log.KeptFiles; n++) Assert.True(File.Exists($"{LogPath}.{n}"), $"tevo.log.{n}");
        Assert.False(File.Exists($"{LogPath}.{Log.KeptFiles + 1}"));
        // Newest in tevo.log, then .1, .2, ...
        Assert.Contains("line 0399", File.ReadAllText(LogPath));
        // Ordinal comparison orders these numbers correctly because they are padded to four
        // digits.
        Assert.True(string.CompareOrdinal(LastLineNumber($"{LogPath}.1"), LastLineNumber($"{LogPath}.2")) > 0);

        // A file already past the size at start is rotated before the run writes.
        File.WriteAllText(LogPath, new string('y', 5000));
        Log.OpenFile(LogPath);
        Log.CloseFile();
        // The oversized file is moved whole, and the new tevo.log holds just the line that starts
        // the run.
        Assert.Equal(5000, new FileInfo($"{LogPath}.1").Length);
        Assert.Single(File.ReadAllLines(LogPath));
    }

    [Fact]
    public void Two_copies_writing_one_log_never_write_over_each_other()
    {
        // Both handles are open at once and write in turn, with a flush each time. If each kept
        // its own write position, one would overwrite the other's bytes and fewer than 100 whole
        // lines would remain.
        using var first = Engine.Storage.AppendFile.Open(LogPath);
        using var second = Engine.Storage.AppendFile.Open(LogPath);
        for (int i = 0; i < 50; i++)
        {
            first.Write(System.Text.Encoding.ASCII.GetBytes($"first {i}\n"));
            first.Flush();
            second.Write(System.Text.Encoding.ASCII.GetBytes($"second {i}\n"));
            second.Flush();
        }
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(100, lines.Length);
        Assert.Equal("first 49", lines[98]);
        Assert.Equal("second 49", lines[99]);
    }

    static string LastLineNumber(string file) =>
        File.ReadAllLines(file).Last(l => l.Contains("line ", StringComparison.Ordinal)).Split("line ")[1][..4];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3600)]
    public void A_message_repeated_every_frame_is_written_once_with_a_count(int frames)
    {
        Log.OpenFile(LogPath);
        // Ticks in one frame at 60 frames per second, so 3600 frames are one minute.
        long frame = Stopwatch.Frequency / 60;
        for (int i = 0; i < frames; i++)
        {
            Log.Warning("[Camera] position is not a number; ignored");
            // Another message in between must not end the count of the first one.
            if (i % 10 == 0) Log.Info("[Tevo] something else");
            now += frame;
        }
        var lines = Lines();
        int written = lines.Count(l => l.EndsWith("WARN  [Camera] position is not a number; ignored", StringComparison.Ordinal));
        // One line is written for each repeat window that has begun: 3600 frames last 60 seconds,
        // giving 60 divided by the window length, rounded up. One or two frames still give one.
        long windows = (long)Math.Ceiling(frames / 60.0 / Log.RepeatWindowSeconds);
        Assert.Equal(windows, written);
        int counted = 0;
        foreach (var l in lines)
        {
            var m = Regex.Match(l, @"\[Log\] repeated (\d+) more times in \d+ s: \[Camera\] position is not a number; ignored$");
            if (m.Success) counted += int.Parse(m.Groups[1].Value);
        }
        // No call may vanish: each is either written itself or included in a count.
        Assert.Equal(frames, written + counted);
        Assert.True(lines.Length < 20, $"{lines.Length} lines for {frames} frames");
        // In memory every line is kept for the overlay and the tests.
        Assert.Equal(frames, Log.Recent().Count(e => e.Text.StartsWith("[Camera]", StringComparison.Ordinal)));
    }

    /// <summary>Messages that change a number every frame: each must be counted as one message.</summary>
    static void Changing(string which, int i, float seconds)
    {
        switch (which)
        {
            case "a time":
                Log.Error($"{seconds} - player fell through terrain");
                break;
            case "a frame and a position":
                Log.Warning($"[Camera] frame {i}: target {new Microsoft.Xna.Framework.Vector2(i, -i)} is outside the world");
                break;
            case "formatted numbers":
                Log.Warning($"[Audio] clip {i:D4} is late by {seconds * 3:F1} ms ({i,6})");
                break;
        }
    }

    [Theory]
    [InlineData("a time")]
    [InlineData("a frame and a position")]
    [InlineData("formatted numbers")]
    public void A_message_repeated_every_frame_with_a_changing_number_is_counted_too(string which)
    {
        Log.OpenFile(LogPath);
        long frame = Stopwatch.Frequency / 60;
        // One minute of frames, long enough to pass through several repeat windows.
        const int Frames = 3600;
        for (int i = 0; i < Frames; i++)
        {
            Changing(which, i, i / 60f);
            now += frame;
        }
        var lines = Lines();
        int counted = 0;
        foreach (var l in lines)
        {
            var m = Regex.Match(l, @"\[Log\] repeated (\d+) more times in \d+ s: ");
            if (m.Success) counted += int.Parse(m.Groups[1].Value);
        }
        // Takes off the line that starts the run and the count lines, leaving the messages written
        // in full.
        int written = lines.Length - 1 - lines.Count(l => l.Contains("[Log] repeated", StringComparison.Ordinal));
        Assert.True(lines.Length < 20, $"{lines.Length} lines for {Frames} frames");
        Assert.Equal(Frames, written + counted);
        // Each line written is the text as logged, numbers and all.
        Assert.Contains(lines, l => l.Contains(which == "a time" ? " 0 - player fell through terrain" : which == "formatted numbers" ? "clip 0000 is late by 0.0 ms (     0)" : "frame 0: target {X:0 Y:", StringComparison.Ordinal));
    }

    [Fact]
    public void Messages_that_differ_in_a_name_are_each_written()
    {
        Log.OpenFile(LogPath);
        // Six calls must give two lines. The quoted name keeps messages apart, while the entry
        // number does not, and the second round of 'coins' still falls under the first. `now`
        // stands still here, so all six share one window.
        foreach (var key in new[] { "coins", "distance", "coins" })
            for (int n = 0; n < 2; n++) Log.Warning($"[Preferences] key '{key}' skipped at entry {n}");
        var lines = Lines().Where(l => !l.Contains("[Log] repeated", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines, l => l.EndsWith("key 'coins' skipped at entry 0", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith("key 'distance' skipped at entry 0", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith("skipped at entry 1", StringComparison.Ordinal));
    }
}
