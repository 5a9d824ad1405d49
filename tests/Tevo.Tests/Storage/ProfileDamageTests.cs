/*
 * Runs FilePreferenceStore against real files in a temporary folder: damaged entries, a read-only
 * file, things that are not files, an oversized file and a session barred from saving. A typical
 * test writes a main file, a backup or both, opens a store, checks the values and the log, then
 * saves. It then opens another store on the same folder, because a fresh one shows what reached
 * the disk and not what the first held in memory. Xunit builds a new instance per case, so cases
 * do not share a folder.
 */
using System.Diagnostics;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

/// <summary>A profile comes back with every good value whatever the disk holds, and a save never makes things worse.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ProfileDamageTests : IDisposable
{
    readonly TempFolder dir = new();

    /// <summary>
    /// The recent log outlives a test instance. Without this, a message from an earlier test could
    /// satisfy a Log.Contains check or break the count in Assert.Single.
    /// </summary>
    public ProfileDamageTests() => Log.ClearRecent();

    public void Dispose() => dir.Dispose();

    string Main => dir[FilePreferenceStore.FileName];
    string Backup => dir[FilePreferenceStore.FileName + FilePreferenceStore.BackupSuffix];

    /// <summary>
    /// Distance is 800 here and 900 in Newer, so the distance a store returns tells which file
    /// supplied it.
    /// </summary>
    const string Older = """{"format": 1, "values": {"coins": {"int": 4242}, "distance": {"int": 800}, "name": {"string": "Ana"}, "volume": {"float": 1.5}}}""";

    /// <summary>
    /// The coins text goes in raw, so it can spoil one entry or the whole document. The "cut off"
    /// case leaves a brace unclosed: nothing in the file parses, distance falls back to 800 and no
    /// single entry counts as damaged.
    /// </summary>
    static string Newer(string coins) =>
        "{\"format\": 1, \"values\": {\"coins\": " + coins + ", \"distance\": {\"int\": 900}, \"name\": {\"string\": \"Ana\"}, \"volume\": {\"float\": 1.5}}}";

    /// <summary>
    /// Columns are a label, the raw coins entry, the distance expected after loading and the number
    /// of damaged entries.
    /// </summary>
    [Theory]
    // The file on disk is newer than the backup: every entry of it that reads wins, the rest comes from the backup.
    [InlineData("clean", "{\"int\": 4242}", 900, 0)]
    [InlineData("a number written as text", "{\"int\": \"4242\"}", 900, 1)]
    [InlineData("a whole number of 1e30", "{\"int\": 1e30}", 900, 1)]
    [InlineData("NaN as a whole number", "{\"int\": \"NaN\"}", 900, 1)]
    [InlineData("a fraction", "{\"int\": 4242.5}", 900, 1)]
    [InlineData("no type", "4242", 900, 1)]
    [InlineData("an unknown type", "{\"bool\": true}", 900, 1)]
    [InlineData("cut off", "{\"int\": 42", 800, 0)]
    public void Every_good_value_comes_back_and_a_save_keeps_the_clean_backup(string what, string coins, int distance, int damaged)
    {
        _ = what;
        File.WriteAllText(Backup, Older);
        File.WriteAllText(Main, Newer(coins));
        byte[] cleanBackup = File.ReadAllBytes(Backup);

        var store = new FilePreferenceStore(dir.path);
        Assert.Equal(4242, store.GetInt("coins"));
        Assert.Equal(distance, store.GetInt("distance"));
        Assert.Equal("Ana", store.GetString("name"));
        Assert.Equal(1.5f, store.GetFloat("volume"));
        Assert.Equal(damaged, store.damagedEntries);
        if (damaged > 0)
        {
            // Assert.Single also fails on a second copy; the wildcard accepts whatever name
            // follows the infix.
            var copy = Assert.Single(Directory.GetFiles(dir.path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*"));
            Assert.Equal(Newer(coins), File.ReadAllText(copy));
            Assert.True(Log.Contains("is damaged: 1 entries cannot be read", LogLevel.Error));
        }

        // The first save must not rotate the damaged file over the only clean copy.
        Assert.True(store.Save());
        if (damaged > 0) Assert.Equal(cleanBackup, File.ReadAllBytes(Backup));
        var again = new FilePreferenceStore(dir.path);
        // No damage and a source of File show that the save wrote the merged values to the main
        // file, so the backup was not needed this time.
        Assert.Equal(0, again.damagedEntries);
        Assert.Equal(PreferenceSource.File, again.loadedFrom);
        Assert.Equal(4242, again.GetInt("coins"));
        Assert.Equal(distance, again.GetInt("distance"));

        // From then on saves rotate as usual: the mended file becomes the backup.
        again.SetInt("distance", 1000);
        Assert.True(again.Save());
        var third = new FilePreferenceStore(dir.path);
        Assert.Equal(1000, third.GetInt("distance"));
        Assert.Equal(4242, new FilePreferenceStore(dir.path).GetInt("coins"));
        // With the main file gone, only the backup can still supply coins.
        File.Delete(Main);
        Assert.Equal(4242, new FilePreferenceStore(dir.path).GetInt("coins"));
    }

    [Fact]
    public void A_damaged_file_with_no_backup_keeps_its_good_entries_and_a_copy_of_itself()
    {
        File.WriteAllText(Main, Newer("{\"int\": \"4242\"}"));
        var store = new FilePreferenceStore(dir.path);
        Assert.Equal(900, store.GetInt("distance"));
        // The unreadable entry is left out, not stored as zero, so callers can tell it is missing.
        Assert.False(store.HasKey("coins"));
        Assert.True(Log.Contains("no backup to take them from", LogLevel.Error));
        Assert.True(store.Save());
        Assert.Single(Directory.GetFiles(dir.path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*"));
        Assert.Equal(900, new FilePreferenceStore(dir.path).GetInt("distance"));
    }

    [Fact]
    public void A_read_only_preference_file_is_still_backed_up_into_a_writable_copy()
    {
        var store = new FilePreferenceStore(dir.path);
        store.SetInt("coins", 1);
        Assert.True(store.Save());
        // Mode 444 is what a plain file copy would carry over to the backup.
        File.SetUnixFileMode(Main, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        store.SetInt("coins", 2);
        Assert.True(store.Save());
        // The backup trails the main file by one save: after saving 1 then 2 it holds 1, and after
        // 3 it holds 2.
        Assert.Equal(1, ReadInt(Backup, "coins"));
        // A copy with the old mode could not be flushed or replaced by a user without override rights.
        Assert.True(File.GetUnixFileMode(Backup).HasFlag(UnixFileMode.UserWrite));
        Assert.False(File.Exists(Backup + ".tmp"));

        // This save has to replace a backup that already exists, which the previous one did not.
        store.SetInt("coins", 3);
        Assert.True(store.Save());
        Assert.Equal(2, ReadInt(Backup, "coins"));
        Assert.Equal(3, ReadInt(Main, "coins"));
        Assert.False(Log.Contains("cannot keep the previous"));
    }

    /// <summary>
    /// Parses one file directly, since a store could fill a gap from the other file and hide it.
    /// The parser's error becomes the assertion message.
    /// </summary>
    static int ReadInt(string file, string key)
    {
        Assert.True(PreferenceFile.TryParse(File.ReadAllBytes(file), out var values, out string error), error);
        return values[key].intValue;
    }

    public static TheoryData<string> Blockers => new() { "folder", "fifo", "device" };

    /// <summary>
    /// Opening a fifo for reading can block until a writer appears, and /dev/zero never ends, so a
    /// store that simply read the path would hang here.
    /// </summary>
    [Theory]
    [MemberData(nameof(Blockers))]
    public void Something_other_than_a_file_in_the_profiles_place_is_moved_aside_and_the_backup_used(string kind)
    {
        File.WriteAllText(Backup, Older);
        string expected = kind switch { "folder" => "is a folder, not a file", _ => "is not a regular file" };
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(Main); break;
            case "fifo": MakeFifo(Main); break;
            default: File.CreateSymbolicLink(Main, "/dev/zero"); break;
        }

        var store = new FilePreferenceStore(dir.path);
        Assert.Equal(4242, store.GetInt("coins"));
        Assert.Equal(PreferenceSource.Backup, store.loadedFrom);
        Assert.True(Log.Contains(expected, LogLevel.Error));
        // The blocker must be out of the way by now, or the new file could not take its place.
        Assert.True(store.Save());
        Assert.Equal(4242, new FilePreferenceStore(dir.path).GetInt("coins"));
    }

    [Fact]
    public void A_huge_profile_names_the_cap_it_hit()
    {
        File.WriteAllText(Backup, Older);
        // One byte over the cap is the smallest size that must be refused. SetLength reaches it
        // without building the content in memory.
        using (var fs = File.Create(Main)) fs.SetLength(FileCap.Preferences.bytes + 1);
        var store = new FilePreferenceStore(dir.path);
        Assert.Equal(4242, store.GetInt("coins"));
        Assert.True(Log.Contains("larger than the preference file cap of 4 MiB", LogLevel.Error));
    }

    [Fact]
    public void A_session_that_cannot_save_reads_the_real_profile_keeps_changes_in_memory_and_writes_nothing()
    {
        File.WriteAllText(Main, Older);
        byte[] before = File.ReadAllBytes(Main);
        // The second argument is the reason saving is barred. Reads and SetInt still work; Save
        // returns false.
        var store = new FilePreferenceStore(dir.path, "another copy of the game is using this data folder");
        Assert.Equal(4242, store.GetInt("coins"));
        store.SetInt("coins", 5000);
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.Equal(5000, store.GetInt("coins"));
        Assert.Equal(before, File.ReadAllBytes(Main));
        // The folder holds just the main file: no backup, temporary file or damaged copy was left
        // behind.
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFileSystemEntries(dir.path).Select(Path.GetFileName));
        // Two saves failed, yet the message may appear only once.
        Assert.Single(Log.Recent(), e => e.Text.Contains("progress cannot be saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs the mkfifo tool with the path as a separate argument, so spaces need no quoting. The
    /// exit code check stops a test from going on without its fifo.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
