/*
 * Puts a preference folder into a bad state, opens a FilePreferenceStore on it, and checks the
 * values recovered, the messages logged and the files left behind. Cases lists the states by name,
 * and the theory's switch builds and checks the one it is given. A store reads its folder when
 * constructed, so a second Open shows what really reached the disk. Whether a problem is planted
 * before or after the first Open matters: it decides whether loading or saving has to deal with
 * it.
 */
using System.Text;
using Tevo.Engine.Loop;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

/// <summary>A preference folder as a hostile disk, a hand edit or an overgrown profile leaves it: each row is one
/// such folder, and each must keep every value it can and never make the files on disk worse.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceHazardTests : IDisposable
{
    readonly TempFolder dir = new();

    /// <summary>
    /// Several rows count warnings exactly, so messages left by earlier tests must go first.
    /// </summary>
    public PreferenceHazardTests() => Log.ClearRecent();

    public void Dispose()
    {
        AtomicFile.faultHook = null;
        dir.Dispose();
    }

    string Main => dir[FilePreferenceStore.FileName];
    string Backup => Main + FilePreferenceStore.BackupSuffix;
    string Temp => Main + ".tmp";

    FilePreferenceStore Open() => new(dir.path);

    /// <summary>
    /// Builds the file by hand, with each value put in as raw JSON. A row can thus give a value of
    /// the wrong kind or repeat a key, which a dictionary passed to the real serializer could not
    /// express. ("coins", "{\"int\": 1}") becomes {"format": 1, "values": {"coins": {"int": 1}}}.
    /// </summary>
    static string File_(params (string key, string value)[] entries) =>
        "{\"format\": 1, \"values\": {" + string.Join(", ", entries.Select(e => $"\"{e.key}\": {e.value}")) + "}}";

    /// <summary>
    /// A count and not a yes or no, because a warning given twice for one problem is a failure too.
    /// </summary>
    static int Warnings(string text) => Log.Recent().Count(e => e.Level == LogLevel.Warning && e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>
    /// Looks for entries of any kind, since what was moved aside may be a folder or a link.
    /// </summary>
    string[] Aside(string name) => Directory.GetFileSystemEntries(dir.path, name + DataFiles.AsideInfix + "*");

    public static TheoryData<string> Cases => new()
    {
        "a save past the size cap",
        "an entry of the wrong kind",
        "an entry of the wrong kind with no backup",
        "a truncated file with no backup",
        "a truncated file with a backup",
        "a folder at the temporary file",
        "saves that keep failing",
        "a key given twice",
        "a link at the temporary file",
        "a link at the backup's temporary file",
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_saved_is_lost_and_the_files_never_get_worse(string what)
    {
        switch (what)
        {
            case "a save past the size cap":
            {
                File.WriteAllText(Backup, File_(("coins", "{\"int\": 1}")));
                File.WriteAllText(Main, File_(("coins", "{\"int\": 2}")));
                byte[] main = File.ReadAllBytes(Main), backup = File.ReadAllBytes(Backup);
                var store = Open();
                // The text alone is as long as the cap, so with the JSON around it the file is
                // sure to be too big.
                store.SetString("notes", new string('x', (int)FileCap.Preferences.bytes));
                Assert.False(store.Save());
                Assert.True(Log.Contains("save refused", LogLevel.Error));
                Assert.True(Log.Contains("preference file cap of 4 MiB", LogLevel.Error));
                // The refusal must come before either file is touched, so both are compared byte
                // for byte.
                Assert.Equal(main, File.ReadAllBytes(Main));
                Assert.Equal(backup, File.ReadAllBytes(Backup));
                // A save that is too big raises the notice at the first refusal, unlike a failed
                // write, which needs two in a row. `cannotSave` stays null, as saving can work
                // again later.
                Assert.NotNull(store.saveProblem);
                Assert.Null(store.cannotSave);
                // Once it fits again, saves go on and the notice goes.
                store.DeleteKey("notes");
                store.SetInt("coins", 3);
                Assert.True(store.Save());
                Assert.Null(store.saveProblem);
                Assert.Equal(3, Open().GetInt("coins"));
                break;
            }
            case "an entry of the wrong kind":
            {
                File.WriteAllText(Backup, File_(("Save.StatProfile.coins", "{\"int\": 4242}"), ("distance", "{\"int\": 800}")));
                File.WriteAllText(Main, File_(("Save.StatProfile.coins", "{\"float\": 5000}"), ("distance", "{\"int\": 900}")));
                byte[] backup = File.ReadAllBytes(Backup);
                var store = Open();
                // Two reads with different defaults: if the store handed back the default instead
                // of the backup's 4242, one of them would show it.
                Assert.Equal(4242, store.GetInt("Save.StatProfile.coins", int.MinValue));
                Assert.Equal(4242, store.GetInt("Save.StatProfile.coins", int.MaxValue));
                Assert.Equal(900, store.GetInt("distance"));
                // Still one damaged entry after two reads, so reading it again does not count it
                // again.
                Assert.Equal(1, store.damagedEntries);
                Assert.True(Log.Contains("key 'Save.StatProfile.coins' holds a float where a whole number is read", LogLevel.Error));
                Assert.Single(Directory.GetFiles(dir.path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*"));
                // The next save must not make the damaged file the backup.
                Assert.True(store.Save());
                Assert.Equal(backup, File.ReadAllBytes(Backup));
                var again = Open();
                Assert.Equal(4242, again.GetInt("Save.StatProfile.coins"));
                Assert.Equal(900, again.GetInt("distance"));
                // The save wrote the recovered 4242 as a whole number, so the reopened file has
                // nothing left to repair.
                Assert.Equal(0, again.damagedEntries);
                break;
            }
            case "an entry of the wrong kind with no backup":
            {
                File.WriteAllText(Main, File_(("coins", "{\"float\": 5000}")));
                var store = Open();
                // With no backup to turn to, the caller's default is all that is left.
                Assert.Equal(-1, store.GetInt("coins", -1));
                Assert.True(Log.Contains("no backup value of that kind", LogLevel.Error));
                // A value the game sets of another kind is its own choice, not damage.
                store.SetString("name", "Ana");
                // Clears the error about 'coins', so that the check below sees only what reading
                // 'name' logs.
                Log.ClearRecent();
                Assert.Equal(7, store.GetInt("name", 7));
                Assert.False(Log.Contains("[Preferences]", LogLevel.Error));
                break;
            }
            case "a truncated file with no backup":
            {
                string whole = File_(("a", "{\"int\": 1}"), ("b", "{\"string\": \"kept\"}"), ("c", "{\"int\": 4242}"), ("d", "{\"int\": 5}"));
                // Cut inside c's number: 4242 must not come back as 42.
                File.WriteAllText(Main, whole[..(whole.IndexOf("4242", StringComparison.Ordinal) + 2)]);
                var store = Open();
                // The entries `a` and `b` were complete before the cut, so the damaged main file
                // still counts as the source. `c` was cut and `d` lies beyond it.
                Assert.Equal(PreferenceSource.File, store.loadedFrom);
                Assert.Equal(1, store.GetInt("a"));
                Assert.Equal("kept", store.GetString("b"));
                Assert.False(store.HasKey("c"));
                Assert.Equal(2, store.Count);
                Assert.True(Log.Contains("the 2 entries before that are kept", LogLevel.Error));
                Assert.Single(Directory.GetFiles(dir.path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*"));
                Assert.True(store.Save());
                // The save writes a whole file again from the entries that were kept.
                Assert.Equal("kept", Open().GetString("b"));
                break;
            }
            case "a truncated file with a backup":
            {
                File.WriteAllText(Backup, File_(("a", "{\"int\": 1}"), ("b", "{\"int\": 2}"), ("c", "{\"int\": 3}")));
                string whole = File_(("a", "{\"int\": 10}"), ("b", "{\"int\": 20}"), ("c", "{\"int\": 30}"));
                // Six characters from the start of "c" end just after its opening brace, so the
                // key is there but its value is not.
                File.WriteAllText(Main, whole[..(whole.IndexOf("\"c\"", StringComparison.Ordinal) + 6)]);
                var store = Open();
                // Newer entries before the damage, the backup for the rest.
                Assert.Equal(10, store.GetInt("a"));
                Assert.Equal(20, store.GetInt("b"));
                Assert.Equal(3, store.GetInt("c"));
                break;
            }
            case "a folder at the temporary file":
            {
                File.WriteAllText(Main, File_(("coins", "{\"int\": 2}")));
                Directory.CreateDirectory(Temp);
                File.WriteAllText(Path.Combine(Temp, "inside"), "someone's");
                var store = Open();
                // The folder was there before the store opened, so opening moves it aside with its
                // contents, and the later save finds the place free.
                var moved = Assert.Single(Aside(FilePreferenceStore.FileName + ".tmp"));
                Assert.Equal("someone's", File.ReadAllText(Path.Combine(moved, "inside")));
                Assert.Equal(1, Warnings("was a folder, not a file; moved aside"));
                store.SetInt("coins", 3);
                Assert.True(store.Save());
                Assert.Equal(3, Open().GetInt("coins"));
                break;
            }
            case "saves that keep failing":
            {
                var store = Open();
                store.SetInt("coins", 1);
                Assert.True(store.Save());
                // Something in the temporary file's place after the start makes each save fail.
                Directory.CreateDirectory(Temp);
                store.SetInt("coins", 2);
                Assert.False(store.Save());
                // One failed save raises no notice yet; the second in a row does, and the next
                // success takes it away.
                Assert.Null(store.saveProblem);
                Assert.False(store.Save());
                Assert.NotNull(store.saveProblem);
                Assert.True(Log.Contains("progress cannot be saved: 2 saves in a row have failed", LogLevel.Error));
                // This empty folder was made after the start, so it stays in the way of each save
                // until it is removed here.
                Directory.Delete(Temp);
                Assert.True(store.Save());
                Assert.Null(store.saveProblem);
                Assert.Equal(2, Open().GetInt("coins"));
                break;
            }
            case "a key given twice":
            {
                File.WriteAllText(Main, File_(("coins", "{\"int\": 1}"), ("name", "{\"string\": \"Ana\"}"), ("coins", "{\"int\": 2}"), ("coins", "{\"int\": 3}")));
                var store = Open();
                Assert.Equal(3, store.GetInt("coins"));
                Assert.Equal("Ana", store.GetString("name"));
                // 'coins' appears three times but is warned about once. Repeats are not damage:
                // the last value, 3, is simply used.
                Assert.Equal(1, Warnings("key 'coins' appears more than once; the last one is used"));
                Assert.Equal(0, Warnings("key 'name'"));
                Assert.Equal(0, store.damagedEntries);
                break;
            }
            case "a link at the temporary file":
            case "a link at the backup's temporary file":
            {
                string victim = dir["victim.txt"];
                File.WriteAllText(victim, "not the game's");
                var store = Open();
                store.SetInt("coins", 1);
                Assert.True(store.Save());
                // Made after the start, so the save itself meets it.
                string link = what == "a link at the temporary file" ? Temp : Backup + ".tmp";
                File.CreateSymbolicLink(link, victim);
                store.SetInt("coins", 2);
                // Unlike a folder that turns up after the start, a link does not stop the save. It
                // is moved aside first; writing through it would have overwritten the victim file.
                Assert.True(store.Save());
                Assert.Equal("not the game's", File.ReadAllText(victim));
                Assert.Single(Aside(Path.GetFileName(link)));
                Assert.Equal(2, Open().GetInt("coins"));
                Assert.Equal(1, Warnings("was a symbolic link, not a file; moved aside"));
                break;
            }
            // A name in Cases without a branch here fails instead of passing unchecked.
            default:
                throw new ArgumentException(what);
        }
    }

    [Fact]
    public void Many_keys_given_twice_are_named_up_to_a_limit_and_then_counted()
    {
        var sb = new StringBuilder("{\"format\": 1, \"values\": {");
        // Writes 50 keys twice each. Twenty get a warning of their own and the other 30 share one,
        // which keeps a badly damaged file from flooding the log.
        for (int i = 0; i < 50; i++) sb.Append($"\"k{i}\": {{\"int\": 1}}, \"k{i}\": {{\"int\": 2}}, ");
        sb.Append("\"last\": {\"int\": 0}}}");
        File.WriteAllText(Main, sb.ToString());
        var store = Open();
        Assert.Equal(2, store.GetInt("k49"));
        Assert.Equal(20, Warnings("appears more than once; the last one is used"));
        Assert.Equal(1, Warnings("and 30 more keys that appear more than once"));
    }
}
