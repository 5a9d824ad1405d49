/*
 * Puts a folder, a named pipe, a link to an endless device or an oversized file where a reader
 * expects its file, then checks the reader's empty result and the exact log text. Place builds the
 * obstacle, Expected gives the matching reason, and WithinReason runs the read under a time limit.
 * The last two tests call BoundedFile directly, for telling path kinds apart and for the exact
 * edge of the cap. Log, data folder and sound bank are static, so the constructor and Dispose
 * reset them around each case.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

/// <summary>Every file the game reads from outside: a pipe, a device, a folder or a huge file in its place is refused at
/// once with a message that names the file and what was wrong, and nothing stalls.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BoundedReadTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Saved before a test points the static data folder into the temporary one; Dispose puts it
    /// back for the tests that follow.
    /// </summary>
    readonly string originalData = Application.dataFolder;

    public BoundedReadTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose()
    {
        Application.dataFolder = originalData;
        SoundBank.Clear();
        dir.Dispose();
    }

    /// <summary>Puts something other than a readable file at <paramref name="path"/>.</summary>
    static void Place(string path, string kind, FileCap cap)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // Opening a pipe for reading normally blocks until a writer appears, and none ever
            // does here.
            case "fifo": ProfileDamageTests.MakeFifo(path); break;
            // The device delivers zeros without end, so reading to the end of the file would never
            // finish.
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // Setting the length makes the file one byte too large without writing its
                // content.
                using (var fs = File.Create(path)) fs.SetLength(cap.bytes + 1);
                break;
            default: throw new ArgumentException(kind);
        }
    }

    static string Expected(string kind, FileCap cap) => kind switch
    {
        "folder" => "it is a folder, not a file",
        "huge" => $"it is larger than the {cap.name} cap of {cap.Describe()}",
        _ => "it is not a regular file",
    };

    /// <summary>Runs the read on another thread so that a read that blocks fails the test instead of stalling it.</summary>
    static void WithinReason(Action read)
    {
        var task = Task.Run(read);
        // On a timeout the blocked read is left behind on its pool thread and the test fails; an
        // exception inside the read comes out of Wait.
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read did not return");
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Four readers times four obstacles give 16 cases; the names must match the switch labels
        // in the test, where "sound table" is handled by the default branch.
        foreach (var reader in new[] { "input script", "data file", "sound table", "goal file" })
            foreach (var kind in new[] { "folder", "fifo", "device", "huge" })
                data.Add(reader, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_a_plain_file_of_sane_size_is_refused_with_its_name(string reader, string kind)
    {
        switch (reader)
        {
            case "input script":
            {
                string path = dir["input.txt"];
                Place(path, kind, FileCap.InputScript);
                InputScript? script = null;
                WithinReason(() => script = InputScript.Load(path));
                Assert.Null(script);
                Assert.True(Log.Contains($"input script '{path}': cannot read it: {Expected(kind, FileCap.InputScript)}", LogLevel.Error));
                break;
            }
            case "data file":
            {
                // ReadJson takes a path relative to the data folder, so the folder is redirected
                // first; the log line then holds both the relative and the full path.
                Application.dataFolder = dir["data"];
                string path = Path.Combine(dir["data"], "core", "time.json");
                Place(path, kind, FileCap.DataFile);
                System.Text.Json.JsonElement? root = null;
                WithinReason(() => root = GameData.ReadJson("core/time.json"));
                Assert.Null(root);
                Assert.True(Log.Contains($"Cannot read core/time.json ({path}): {Expected(kind, FileCap.DataFile)}", LogLevel.Error));
                break;
            }
            case "goal file":
            {
                string path = dir["goals.xml"];
                // The cap is rebuilt from the reader's own limit, so the oversized file and the
                // expected message follow that constant if it changes.
                var cap = new FileCap(Tevo.Goals.GoalXml.MaxFileBytes, "goal file");
                Place(path, kind, cap);
                Tevo.Goals.GoalLevel[]? levels = null;
                WithinReason(() => levels = Tevo.Goals.GoalXml.LoadLevels(path));
                // A refused goal file gives an empty array and not null, unlike the input script
                // and the JSON data above.
                Assert.Empty(levels!);
                Assert.True(Log.Contains($"Cannot read {path} ({path}): {Expected(kind, cap)}", LogLevel.Error));
                break;
            }
            default:
            {
                string path = dir["sounds.json"];
                Place(path, kind, FileCap.DataFile);
                WithinReason(() => SoundBank.Load(path, musicInBackground: false));
                Assert.Empty(SoundBank.ids);
                Assert.True(Log.Contains($"Cannot read the sound table {path}: {Expected(kind, FileCap.DataFile)}", LogLevel.Error));
                break;
            }
        }
    }

    [Theory]
    [InlineData("plain", BoundedFile.Kind.Regular)]
    [InlineData("link to a plain file", BoundedFile.Kind.Regular)]
    [InlineData("missing", BoundedFile.Kind.Missing)]
    [InlineData("under a file", BoundedFile.Kind.Missing)]
    [InlineData("folder", BoundedFile.Kind.Folder)]
    [InlineData("fifo", BoundedFile.Kind.Other)]
    [InlineData("device", BoundedFile.Kind.Other)]
    public void What_lies_at_a_path_is_told_apart_without_opening_it(string what, BoundedFile.Kind kind)
    {
        string path = dir["x"];
        File.WriteAllText(dir["plain"], "{}");
        switch (what)
        {
            case "plain": path = dir["plain"]; break;
            // Links are followed: this one counts as a regular file, while the link to the device
            // counts as Other.
            case "link to a plain file": File.CreateSymbolicLink(path, dir["plain"]); break;
            // A path that goes on below a regular file cannot exist, and it is reported as missing
            // instead of raising an error.
            case "under a file": path = Path.Combine(dir["plain"], "x"); break;
            case "missing": break;
            default: Place(path, what, FileCap.DataFile); break;
        }
        Assert.Equal(kind, BoundedFile.KindOf(path));
        bool read = BoundedFile.TryRead(path, FileCap.DataFile, out var bytes, out string problem);
        // Reading must agree with the kind: it succeeds for regular files and otherwise returns
        // false with a reason that is not blank.
        Assert.Equal(kind == BoundedFile.Kind.Regular, read);
        if (read) Assert.Equal("{}"u8.ToArray(), bytes);
        else Assert.NotEqual("", problem);
    }

    [Fact]
    public void A_file_just_at_the_cap_is_read_and_one_byte_more_is_not()
    {
        // The cap is inclusive: 10000 bytes pass and 10001 are refused, and the message gives the
        // number without separators.
        var cap = new FileCap(10_000, "test file");
        File.WriteAllBytes(dir["a"], new byte[10_000]);
        File.WriteAllBytes(dir["b"], new byte[10_001]);
        Assert.True(BoundedFile.TryRead(dir["a"], cap, out var a, out _));
        Assert.Equal(10_000, a.Length);
        Assert.False(BoundedFile.TryRead(dir["b"], cap, out _, out string problem));
        Assert.Equal("it is larger than the test file cap of 10000 bytes", problem);
    }
}
