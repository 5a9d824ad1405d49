/*
 * Puts links, pipes, folders and files where the game expects its own entries, then runs the
 * start-up steps and checks what became of them. The order follows the game: DataFolder.Open takes
 * the lock and returns the log path and its warnings, then the log opens, then SoundBank fills its
 * cache. Decoy files in a sibling folder show whether anything was followed out of the data
 * folder. Log and SoundBank keep static state, which the tests set and must put back.
 */
using System.Diagnostics;
using Tevo.Desktop;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;
using Tevo.Tests.OnScreen;
using Tevo.Tests.Storage;

namespace Tevo.Tests.Desktop;

/// <summary>What a hostile user can leave in the data folder by the names the game writes (the lock, the log and its
/// rotations, the sound cache) and in the shared scratch place: the game starts, moves it aside with a warning, and
/// never writes, truncates or deletes anything outside its folder.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderEntryTests : IDisposable
{
    /// <summary>
    /// Holds both the data folder and the folder outside it, so disposing of it removes everything
    /// a test made.
    /// </summary>
    readonly TempFolder dir = new();
    readonly string data;
    readonly string outside;
    readonly string victim;

    const string VictimText = "someone else's file\n";

    public DataFolderEntryTests()
    {
        Log.ClearRecent();
        data = dir["data"];
        outside = dir["outside"];
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        victim = Path.Combine(outside, "victim.txt");
        File.WriteAllText(victim, VictimText);
        // The names of this file and the next look like a cached sound and a leftover temporary
        // file. If the cache folder were a link to here, a clean-up by name would hit them.
        File.WriteAllText(Path.Combine(outside, "Ping-00000000.pcm"), VictimText);
        File.WriteAllText(Path.Combine(outside, "left.tmp"), VictimText);
    }

    public void Dispose()
    {
        // The log file lies in the temporary folder, so it is closed before that folder is
        // deleted. The cache path is static and would otherwise point later tests at a deleted
        // folder.
        Log.CloseFile();
        SoundBank.cacheFolder = null;
        dir.Dispose();
    }

    static void Mkfifo(string path)
    {
        // Pipes are made with the mkfifo command; a failure there fails the test at once, rather
        // than leaving a case with nothing in the way.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Every file outside the data folder, as it was.</summary>
    void OutsideUntouched()
    {
        Assert.Equal(VictimText, File.ReadAllText(victim));
        Assert.Equal(VictimText, File.ReadAllText(Path.Combine(outside, "Ping-00000000.pcm")));
        Assert.Equal(VictimText, File.ReadAllText(Path.Combine(outside, "left.tmp")));
        // The count catches new files too: a write through the dangling link would create
        // "not-yet" as a fourth entry.
        Assert.Equal(3, Directory.GetFileSystemEntries(outside).Length);
    }

    /// <summary>
    /// Looks beside the entry itself, so for a name inside sound-cache it searches that subfolder
    /// and not the data folder.
    /// </summary>
    string[] Aside(string name) => Directory.GetFileSystemEntries(Path.GetDirectoryName(Path.Combine(data, name))!, Path.GetFileName(name) + DataFiles.AsideInfix + "*");

    public static TheoryData<string, string> Blockers => new()
    {
        { DataFolderLock.FileName, "link" },
        { DataFolderLock.FileName, "dangling link" },
        { DataFolderLock.FileName, "fifo" },
        { DataFolderLock.FileName, "folder" },
        { "tevo.log", "link" },
        { "tevo.log", "dangling link" },
        { "tevo.log", "fifo" },
        { "tevo.log.1", "link" },
        { "tevo.log.3", "link" },
        { "sound-cache", "link" },
        { "sound-cache", "file" },
        { "sound-cache/Ping-00000000.pcm.tmp", "link" },
    };

    void Place(string name, string kind)
    {
        string at = Path.Combine(data, name);
        // Needed for the entry inside sound-cache, whose folder does not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(at)!);
        // Only the cache folder itself links to a folder. The .tmp entry inside it has a longer
        // name and links to the victim file.
        string target = name.StartsWith("sound-cache", StringComparison.Ordinal) && name.Length == "sound-cache".Length ? outside : victim;
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(at, target); break;
            case "dangling link": File.CreateSymbolicLink(at, Path.Combine(outside, "not-yet")); break;
            // Opening a pipe normally blocks until the other end is opened, so code that simply
            // opened it would hang.
            case "fifo": Mkfifo(at); break;
            case "folder": Directory.CreateDirectory(at); break;
            case "file": File.WriteAllText(at, "in the way"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Something_in_the_place_of_a_file_the_game_writes_is_moved_aside_and_nothing_outside_is_touched(string name, string kind)
    {
        Place(name, kind);

        var choice = DataFolder.Open(data);
        // The lock is held for the whole body, as in a running game, and released before the final
        // checks.
        using (var held = choice.folderLock)
        {
            Assert.NotNull(held);
            Assert.Null(choice.cannotSave);
            Log.ToConsole = false;
            try
            {
                Log.OpenFile(choice.logFile!, choice.rotateLog);
                // Open ran before there was a log file, so it returned its warnings as a list;
                // they are logged only now.
                foreach (var w in choice.warnings!) Log.Warning(w);
                SoundBank.cacheFolder = Path.Combine(data, "sound-cache");
                SoundBank.LoadText("""{"sounds": {"Ping": {"voices": [{"wave": "sine", "note": "A5", "duration": 0.05}]}}}""", "sounds.json", musicInBackground: false);
                // The warning reaches the log file too, not only the console.
                Log.CloseFile();
                // Checked before the many lines below, which would rotate the warning out of
                // tevo.log.
                Assert.Contains("moved aside as", File.ReadAllText(Path.Combine(data, "tevo.log")));
                Log.OpenFile(choice.logFile!, choice.rotateLog);
                Log.rotateAt = 4096;
                // The 300 lines hold at least 14,590 characters, more than three times the limit
                // of 4096, so that rotation gets as far as tevo.log.3, one of the blocked names.
                for (int i = 0; i < 300; i++) Log.Info("line " + i + " " + new string('x', 40));
                Log.CloseFile();
            }
            finally
            {
                // Both settings are static and would carry over into other tests, so they are
                // restored even when an assertion fails.
                Log.ToConsole = true;
                Log.rotateAt = Log.MaxFileBytes;
            }
        }

        OutsideUntouched();
        Assert.NotEmpty(Aside(name));
        Assert.True(Log.Contains("moved aside as", LogLevel.Warning), string.Join("\n", Log.Recent().Select(e => e.Text)));
        // Moving the obstacle aside is not enough: a real file and a real folder must now stand in
        // its place.
        Assert.Equal(BoundedFile.Kind.Regular, BoundedFile.EntryKindOf(Path.Combine(data, "tevo.log")));
        Assert.Equal(BoundedFile.Kind.Folder, BoundedFile.EntryKindOf(Path.Combine(data, "sound-cache")));
        Assert.Single(Directory.GetFiles(Path.Combine(data, "sound-cache"), "Ping-*.pcm"));
    }

    [Fact]
    public void A_cached_sound_that_is_a_link_is_not_read_and_is_moved_aside()
    {
        string cache = Path.Combine(data, "sound-cache");
        Directory.CreateDirectory(cache);
        SoundBank.cacheFolder = cache;
        const string Table = """{"sounds": {"Ping": {"voices": [{"wave": "sine", "note": "A5", "duration": 0.05}]}}}""";
        SoundBank.LoadText(Table, "sounds.json", musicInBackground: false);
        string made = Assert.Single(Directory.GetFiles(cache, "Ping-*.pcm"));
        // The sound data stays valid and only its place changes, so a refusal can come only from
        // the link. This adds a fourth entry outside, so OutsideUntouched would not hold in this
        // test.
        File.Move(made, Path.Combine(outside, "real.pcm"));
        File.CreateSymbolicLink(made, Path.Combine(outside, "real.pcm"));

        // Drops the messages of the first load, so the checks below see the second one only.
        Log.ClearRecent();
        SoundBank.LoadText(Table, "sounds.json", musicInBackground: false);
        Assert.True(Log.Contains("(0 from the cache)"));
        Assert.True(Log.Contains("was a symbolic link, not a file; moved aside", LogLevel.Warning));
        // The sound was made again and written under the same name, as a real file.
        Assert.Equal(BoundedFile.Kind.Regular, BoundedFile.EntryKindOf(made));
    }

    public static TheoryData<string> ScratchCases => new() { "missing", "open to all", "a link", "another user's", "a file" };

    [Theory]
    [MemberData(nameof(ScratchCases))]
    public void The_scratch_folder_is_used_only_when_it_is_our_own_private_folder(string what)
    {
        string scratch = dir["tevo-scratch"];
        switch (what)
        {
            case "open to all":
                Directory.CreateDirectory(scratch);
                File.SetUnixFileMode(scratch, (UnixFileMode)0b111_111_111);
                break;
            case "a link":
                File.CreateSymbolicLink(scratch, outside);
                break;
            case "another user's":
                Directory.CreateDirectory(scratch);
                // Giving a folder to another user takes root, so for anyone else this case ends
                // here.
                if (Environment.UserName != "root") return;
                using (var p = Process.Start(new ProcessStartInfo("chown", ["65534", scratch]) { UseShellExecute = false })!) p.WaitForExit();
                break;
            case "a file":
                File.WriteAllText(scratch, "x");
                break;
        }
        // A folder open to all still belongs to us, so it is accepted and then narrowed to
        // owner-only access, as the mode check below expects.
        bool ours = what is "missing" or "open to all";

        // A data folder that cannot be written sends the log to the scratch folder, if it may.
        string blocker = dir["blocker"];
        // A plain file as the parent makes the data folder impossible to create, even for root,
        // whom permission bits would not stop.
        File.WriteAllText(blocker, "not a folder");
        var choice = DataFolder.Open(Path.Combine(blocker, "tevo"), scratch);
        Assert.False(choice.writable);
        if (ours)
        {
            Assert.Equal(scratch, choice.scratch);
            Assert.Equal(Path.Combine(scratch, "tevo.log"), choice.logFile);
            Assert.Equal((UnixFileMode)0b111_000_000, File.GetUnixFileMode(scratch));
        }
        else
        {
            Assert.Null(choice.scratch);
            Assert.Null(choice.logFile);
            Assert.Contains(choice.warnings!, w => w.Contains("no log file", StringComparison.Ordinal));
        }
        // Matters most for the link case, where a log written to the scratch path would land in
        // the outside folder.
        OutsideUntouched();
    }

    [Fact]
    public void The_game_starts_on_a_folder_whose_lock_is_a_pipe_and_says_it_moved_it()
    {
        Mkfifo(Path.Combine(data, DataFolderLock.FileName));
        // Run as a separate program with a time limit, so a start that blocks on the pipe fails
        // the test instead of hanging it.
        var r = DesktopRun.Run(["--headless", "--frames", "5", "--data-dir", data, "--scene", "engine-demo"], timeoutSeconds: 60);
        Assert.Equal(0, r.exitCode);
        Assert.Contains("was a pipe, device or socket, not a file; moved aside", r.stderr);
        // After the move the game must get a real lock and keep saving, not fall back to a run
        // without saves.
        Assert.DoesNotContain("progress cannot be saved", r.stderr);
        Assert.Contains("moved aside", File.ReadAllText(Path.Combine(data, "tevo.log")));
        Assert.Single(Aside(DataFolderLock.FileName));
    }
}
