/*
 * Checks how the game opens its data folder when it cannot be written or is in use by another
 * copy, and how the command line turns away unusable option values. Some tests call DataFolder,
 * DataFolderLock, FilePreferenceStore or Options directly, while others run the game through
 * DesktopRun and read its exit code and standard error. A test that must prove nothing was lost
 * takes a Snapshot of the folder before and after the run. Freeze records the folders it changes,
 * and Dispose has to thaw them before the temporary folder can be deleted.
 */
using System.Diagnostics;
using Tevo.Desktop;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;
using Tevo.Tests.OnScreen;
using Tevo.Tests.Storage;

namespace Tevo.Tests.Desktop;

/// <summary>The data folder as a hostile disk or a second copy of the game would leave it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    readonly TempFolder dir = new();
    /// <summary>
    /// Folders whose mode or immutable flag Freeze may have changed, kept so that Dispose can undo
    /// both.
    /// </summary>
    readonly List<string> frozen = new();

    const string Profile = """{"format": 1, "values": {"coins": {"int": 4242}}}""";

    /// <summary>
    /// The recent log is static, so a line left by an earlier test could satisfy the Log.Contains
    /// check here unless it is cleared first.
    /// </summary>
    public DataFolderTests() => Log.ClearRecent();

    public void Dispose()
    {
        // The immutable flag has to go before the mode, because the system refuses a mode change
        // on an immutable folder. The exit code is ignored, since a folder may never have been
        // given the flag.
        foreach (var f in frozen) Run("chattr", "-i", f);
        // The bits are 0755, which gives the owner back the write permission needed to delete what
        // is inside.
        foreach (var f in frozen) File.SetUnixFileMode(f, (UnixFileMode)0b111_101_101);
        dir.Dispose();
    }

    /// <summary>
    /// Answers the exit code, or -1 when the program cannot be started, so a caller comparing with
    /// 0 treats a missing chattr like a failed one.
    /// </summary>
    static int Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }

    /// <summary>Makes a folder that refuses new files: read-only for a normal user, immutable where the tests run with
    /// override rights. False when neither can be done here.</summary>
    bool Freeze(string folder)
    {
        // Recorded before anything is changed, so Dispose restores the folder even if a later step
        // fails.
        frozen.Add(folder);
        // The bits are 0555: everyone may read and enter, nobody may write.
        File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
        // Mode bits do not stop a user with override rights, so a real write check decides whether
        // they were enough.
        if (!DataFiles.CanWrite(folder, out _)) return true;
        return Run("chattr", "+i", folder) == 0 && !DataFiles.CanWrite(folder, out _);
    }

    string WithProfile()
    {
        string folder = dir["data"];
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName), Profile);
        return folder;
    }

    [Theory]
    [InlineData("a folder that refuses new files", true)]
    [InlineData("a file where the folder should be", false)]
    public void An_unwritable_folder_shows_its_own_profile_and_says_progress_cannot_be_saved(string what, bool hasProfile)
    {
        // The text only labels the case in the test results.
        _ = what;
        string folder;
        if (hasProfile)
        {
            folder = WithProfile();
            // Where neither way of freezing works there is nothing to test, so the case ends here.
            if (!Freeze(folder)) return;
        }
        else
        {
            // No folder can be created beneath a plain file, whatever rights the tests have, so
            // this case needs no freezing.
            File.WriteAllText(dir["blocker"], "not a folder");
            folder = Path.Combine(dir["blocker"], "tevo");
        }

        var choice = DataFolder.Open(folder);
        using var held = choice.folderLock;
        Assert.Equal(Path.GetFullPath(folder), choice.path);
        Assert.False(choice.writable);
        // Without write access no lock is taken; the using declaration above accepts null.
        Assert.Null(held);
        Assert.Contains("cannot be written", choice.cannotSave);
        // Comparing with true lets a null log path pass; only a log placed inside the unwritable
        // folder fails.
        Assert.False(choice.logFile?.StartsWith(folder, StringComparison.Ordinal) == true);

        var store = new FilePreferenceStore(choice.path, choice.cannotSave);
        // Never another folder's profile: the real one, or none at all.
        Assert.Equal(hasProfile ? 4242 : 0, store.GetInt("coins"));
        Assert.Equal(hasProfile ? 1 : 0, store.Count);
        // Changes still work in memory: Save answers false, yet the next read gives 1 rather than
        // 4242.
        store.SetInt("coins", 1);
        Assert.False(store.Save());
        Assert.Equal(1, store.GetInt("coins"));
        Assert.True(Log.Contains("progress cannot be saved", LogLevel.Error));
    }

    [Fact]
    public void The_game_on_an_unwritable_folder_runs_says_so_on_standard_error_and_changes_nothing()
    {
        string folder = WithProfile();
        if (!Freeze(folder)) return;
        var before = Snapshot(folder);
        var r = DesktopRun.Run(["--headless", "--frames", "30", "--data-dir", folder, "--scene", "engine-demo"]);
        Assert.Equal(0, r.exitCode);
        Assert.Contains("progress cannot be saved", r.stderr);
        Assert.Contains("cannot be written", r.stderr);
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void Only_one_lock_of_a_folder_is_held_at_a_time()
    {
        // The block ends the first lock's life before the last attempt below, which must then
        // succeed.
        using (var first = DataFolderLock.TryTake(dir.path, out string problem))
        {
            Assert.NotNull(first);
            Assert.Equal("", problem);
            Assert.Null(DataFolderLock.TryTake(dir.path, out problem));
            Assert.Equal("another copy of the game is using this data folder", problem);
            // A folder in use differs from an unwritable one: writable stays true, but there is no
            // lock, the log is not rotated and cannotSave gives the reason.
            var second = DataFolder.Open(dir.path);
            Assert.True(second.writable);
            Assert.Null(second.folderLock);
            Assert.False(second.rotateLog);
            Assert.Contains("another copy of the game", second.cannotSave);
        }
        using var again = DataFolderLock.TryTake(dir.path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_second_copy_on_one_folder_runs_without_saving_and_loses_nothing()
    {
        string folder = WithProfile();
        // With a backup beside the profile, the comparison below notices a change to either file.
        File.WriteAllText(Path.Combine(folder, FilePreferenceStore.FileName + FilePreferenceStore.BackupSuffix), Profile);
        var before = Snapshot(folder);
        string second;
        // The test plays the first copy itself by holding the lock while the game runs on the same
        // folder.
        using (var firstCopy = DataFolderLock.TryTake(folder, out _))
        {
            Assert.NotNull(firstCopy);
            var r = DesktopRun.Run(["--headless", "--frames", "30", "--data-dir", folder, "--scene", "engine-demo"]);
            Assert.Equal(0, r.exitCode);
            Assert.Contains("another copy of the game is using this data folder", r.stderr);
            Assert.Contains("progress cannot be saved", r.stderr);
            second = r.stderr;
        }
        Assert.Equal(before, Snapshot(folder));
        // The second copy still writes to the shared log, which is why Snapshot leaves that file
        // out.
        Assert.Contains("another copy of the game", File.ReadAllText(Path.Combine(folder, "tevo.log")));

        // Once the first copy has gone, the next one saves as usual.
        var alone = DesktopRun.Run(["--headless", "--frames", "30", "--data-dir", folder, "--scene", "engine-demo"]);
        Assert.Equal(0, alone.exitCode);
        Assert.DoesNotContain("progress cannot be saved", alone.stderr);
        Assert.NotEqual("", second);
    }

    /// <summary>Every file but the log, the lock and the sound cache (which a second copy may share).</summary>
    static Dictionary<string, string> Snapshot(string folder)
    {
        // Maps each relative path to its content as Base64, so two snapshots are equal only if
        // names and bytes agree.
        var files = new Dictionary<string, string>();
        foreach (var f in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories))
        {
            string name = Path.GetRelativePath(folder, f);
            // The relative path is compared, so only a log or lock directly in the data folder is
            // skipped, not one of the same name deeper down.
            if (name is "tevo.log" or DataFolderLock.FileName || name.StartsWith("sound-cache", StringComparison.Ordinal)) continue;
            // Folders get a marker in place of content, so an added or removed empty folder shows
            // as well.
            files[name] = File.Exists(f) ? Convert.ToBase64String(File.ReadAllBytes(f)) : "<folder>";
        }
        return files;
    }

    /// <summary>
    /// Each row holds the arguments and the option the error must name. The values are empty,
    /// blank, missing, replaced by another option, or contain a NUL character, which no path may
    /// hold.
    /// </summary>
    public static TheoryData<string[], string> BadValues => new()
    {
        { ["--data-dir", ""], "--data-dir" },
        { ["--data-dir", "   "], "--data-dir" },
        { ["--data-dir"], "--data-dir" },
        { ["--data-dir", "--headless"], "--data-dir" },
        { ["--data-dir", "a\0b"], "--data-dir" },
        { ["--input-script", ""], "--input-script" },
        { ["--screenshot", ""], "--screenshot" },
        { ["--scene", ""], "--scene" },
        { ["--export-sounds", ""], "--export-sounds" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void An_option_without_a_usable_value_is_a_usage_error(string[] args, string option)
    {
        var (o, error) = Options.Parse(args);
        Assert.Null(o);
        Assert.Contains(option, error);
    }

    [Fact]
    public void An_empty_data_folder_exits_with_the_usage_and_status_2()
    {
        var r = DesktopRun.Run(["--headless", "--frames", "5", "--data-dir", ""]);
        Assert.Equal(2, r.exitCode);
        Assert.Contains("--data-dir", r.stderr);
        Assert.Contains("Usage:", r.stderr);
    }
}
