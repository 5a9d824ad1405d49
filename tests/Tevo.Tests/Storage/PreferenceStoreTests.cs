/*
 * Tests preferences from setting a value to reading it back in a later start: exact round trips,
 * the backup, crashes and failed writes during a save, damaged files, the in-memory store, and
 * saving when the game pauses or quits. FilePreferenceStore reads its folder when constructed and
 * writes only on Save, so tests open a second store on the same folder to see what is on disk.
 * Log, AtomicFile.faultHook, FilePreferenceStore.utcNow and Preferences.store are static and
 * shared between tests, so their state must not be left to leak.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;

namespace Tevo.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TempFolder dir = new();

    public PreferenceStoreTests() => Log.ClearRecent();

    public void Dispose()
    {
        // Cleared here as well as in the crash test, because a failed assertion there would skip
        // its own reset and later saves would throw.
        AtomicFile.faultHook = null;
        dir.Dispose();
    }

    FilePreferenceStore Reopen() => new(dir.path);

    /// <summary>
    /// Floats are compared by their bits, since == treats 0 and -0 as equal and NaN as different
    /// from itself.
    /// </summary>
    static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    /// <summary>
    /// Values that a careless text format loses: negative zero, the smallest denormal and normal
    /// numbers, 2 to the power 24, the infinities, and NaNs with payload bits of their own.
    /// `unchecked` is needed because 0xFF800123 does not fit a positive int.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 1f, -1f, 0.1f, 1f / 3f, 16777216f, float.Epsilon, -float.Epsilon, float.MaxValue, float.MinValue,
        1.17549435e-38f, float.NaN, float.PositiveInfinity, float.NegativeInfinity,
        BitConverter.Int32BitsToSingle(0x7FC00001), BitConverter.Int32BitsToSingle(unchecked((int)0xFF800123)),
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_round_trip_bit_exactly(float value)
    {
        var store = Reopen();
        store.SetFloat("f", value);
        Assert.True(store.Save());
        var back = Reopen();
        Assert.True(back.TryGet("f", out var v));
        Assert.Equal(PreferenceType.Float, v.type);
        // The default 12345 is not among the tested values, so a key that failed to load cannot
        // pass for a match.
        Assert.Equal(Bits(value), Bits(back.GetFloat("f", 12345f)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Ints_round_trip(int value)
    {
        var store = Reopen();
        store.SetInt("i", value);
        store.Save();
        Assert.Equal(value, Reopen().GetInt("i", 777));
    }

    /// <summary>
    /// Includes characters that JSON must escape, and text that looks like a stored entry itself
    /// but must come back as plain text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("héllo wörld")]
    [InlineData("日本語のテキスト")]
    [InlineData("مرحبا بالعالم")]
    [InlineData("🎿⛷️🏔 snow")]
    [InlineData("e\u0301 combining")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n cr \r nul \0 bell \u0007 del \u007f sep \u2028")]
    [InlineData("{\"int\": 5}")]
    public void Strings_round_trip(string value)
    {
        var store = Reopen();
        store.SetString("s", value);
        store.Save();
        Assert.Equal(value, Reopen().GetString("s", "default"));
    }

    /// <summary>
    /// "format" and "values" are also the names of the file's own top-level members, so keys called
    /// that must not be mixed up with them.
    /// </summary>
    [Theory]
    [InlineData("Save.StatProfile.coins")]
    [InlineData("a\"quoted\"key")]
    [InlineData("back\\slash")]
    [InlineData("")]
    [InlineData(" spaced key ")]
    [InlineData("ключ.ünïcödé.鍵")]
    [InlineData("format")]
    [InlineData("values")]
    public void Awkward_keys_round_trip(string key)
    {
        var store = Reopen();
        store.SetInt(key, 42);
        store.SetString("other", "x");
        store.Save();
        var back = Reopen();
        Assert.True(back.HasKey(key));
        Assert.Equal(42, back.GetInt(key));
        // Exactly two keys: neither was lost, merged or split on the way.
        Assert.Equal(2, back.Count);
    }

    [Fact]
    public void An_int_and_a_float_of_one_number_stay_apart()
    {
        var store = Reopen();
        store.SetInt("n", 1);
        store.SetFloat("x", 1f);
        store.SetFloat("whole", 3f);
        store.Save();
        var back = Reopen();
        Assert.Equal(1, back.GetInt("n"));
        // Nothing is converted between types: asking for a float where an int is stored gives the
        // caller's default, even though 1 would fit.
        Assert.Equal(-5f, back.GetFloat("n", -5f));
        Assert.Equal(1f, back.GetFloat("x"));
        Assert.Equal(-5, back.GetInt("x", -5));
        Assert.Equal("d", back.GetString("x", "d"));
        // 3f has no fraction, so only the type stored with it can tell it from the int 3.
        Assert.True(back.TryGet("whole", out var w));
        Assert.Equal(PreferenceType.Float, w.type);
        Assert.Equal(3f, w.floatValue);

        // Setting another type replaces the value and its type.
        back.SetString("n", "one");
        Assert.Equal(0, back.GetInt("n"));
        Assert.Equal("one", back.GetString("n"));
    }

    [Fact]
    public void The_file_is_readable_with_one_member_per_key()
    {
        var store = Reopen();
        store.SetInt("Save.StatProfile", 1);
        store.SetFloat("Audio.musicVolume", 1.5f);
        store.SetString("chosenLanguage", "Français");
        store.Save();
        string text = File.ReadAllText(dir[FilePreferenceStore.FileName]);
        // Each value sits in an object whose one member names its type, which is what keeps ints
        // and floats apart when the file is read.
        Assert.Contains("\"Save.StatProfile\": {\"int\": 1}", text);
        Assert.Contains("\"Audio.musicVolume\": {\"float\": 1.5}", text);
        Assert.Contains("\"chosenLanguage\": {\"string\": \"Français\"}", text);
        Assert.Contains("\"format\": 1", text);
    }

    [Fact]
    public void Setting_writes_nothing_until_Save()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        Assert.False(File.Exists(dir[FilePreferenceStore.FileName]));
        // `dirty` tells that memory holds changes the disk does not have; a successful save clears
        // it.
        Assert.True(store.dirty);
        Assert.True(store.Save());
        Assert.False(store.dirty);
        Assert.True(File.Exists(dir[FilePreferenceStore.FileName]));

        store.SetInt("b", 2);
        store.DeleteKey("a");
        // A delete waits for Save as well, so a store opened now still finds the key.
        Assert.Equal(1, Reopen().GetInt("a"));
        store.Save();
        var back = Reopen();
        Assert.False(back.HasKey("a"));
        Assert.Equal(2, back.GetInt("b"));
    }

    [Fact]
    public void DeleteAll_then_Save_leaves_an_empty_store()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        store.DeleteAll();
        Assert.Equal(0, store.Count);
        store.Save();
        Assert.Equal(0, Reopen().Count);
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_backup()
    {
        var store = Reopen();
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        store.Save();
        // The second save turned the file holding 1 into the backup and wrote 2 as the main file.
        var bak = File.ReadAllBytes(dir[FilePreferenceStore.FileName + ".bak"]);
        Assert.True(PreferenceFile.TryParse(bak, out var values, out _));
        Assert.Equal(1, values["v"].intValue);
        Assert.Equal(2, Reopen().GetInt("v"));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws is satisfied by the hook's exception and not by
    /// some real failure in Save.
    /// </summary>
    sealed class SimulatedCrash : Exception { }

    /// <summary>
    /// Until the new file has replaced the main one, a reader must still find the old value, 1;
    /// from then on it finds 2.
    /// </summary>
    [Theory]
    [InlineData(AtomicWriteStage.TempWritten, 1)]
    [InlineData(AtomicWriteStage.BackupKept, 1)]
    [InlineData(AtomicWriteStage.Replaced, 2)]
    public void A_crash_during_a_save_loses_nothing_that_was_saved(AtomicWriteStage stage, int expected)
    {
        var store = Reopen();
        store.SetInt("v", 1);
        store.SetString("name", "kept");
        store.Save();
        store.SetInt("v", 2);

        // Throwing at the chosen stage leaves the disk as a sudden end of the process there would.
        // Save lets this exception out instead of returning false.
        AtomicFile.faultHook = (s, _) => { if (s == stage) throw new SimulatedCrash(); };
        Assert.Throws<SimulatedCrash>(() => store.Save());
        AtomicFile.faultHook = null;

        if (stage == AtomicWriteStage.TempWritten) Assert.True(File.Exists(dir[FilePreferenceStore.FileName + ".tmp"]));
        var back = Reopen();
        // This holds for the BackupKept stage too, so keeping the backup must leave the main file
        // in its place until the new one replaces it.
        Assert.Equal(PreferenceSource.File, back.loadedFrom);
        Assert.Equal(expected, back.GetInt("v"));
        Assert.Equal("kept", back.GetString("name"));
        // Opening the store cleans up the temporary file that the crash left behind.
        Assert.False(File.Exists(dir[FilePreferenceStore.FileName + ".tmp"]));
        Assert.False(Log.Contains("[Preferences]", LogLevel.Error));
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        // Holds newer values than the backup, so a value wrongly taken from a damaged file would
        // show as 2 or "newer". The truncated row relies on half the length ending before the
        // first entry is complete, because complete entries before a cut are kept; adding entries
        // here could break that.
        var good = PreferenceFile.Serialize(new Dictionary<string, PreferenceValue> { ["v"] = PreferenceValue.Of(2), ["s"] = PreferenceValue.Of("newer") });
        return new()
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", good[..(good.Length / 2)] },
            { "garbage", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37, 0x80 } },
            { "not an object", "[1, 2, 3]"u8.ToArray() },
            { "no format", "{\"values\": {}}"u8.ToArray() },
            { "unknown format", "{\"format\": 99, \"values\": {}}"u8.ToArray() },
            { "whitespace", "   \n\t "u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_the_backup_used(string what, byte[] damaged)
    {
        // The name only labels the row in the test results.
        _ = what;
        var store = Reopen();
        store.SetInt("v", 1);
        store.SetString("s", "older");
        store.Save();
        store.SetInt("v", 2);
        store.Save();
        // By now the two saves have left 1 and "older" in the backup; only the main file is
        // damaged.
        File.WriteAllBytes(dir[FilePreferenceStore.FileName], damaged);

        var back = Reopen();
        Assert.Equal(PreferenceSource.Backup, back.loadedFrom);
        Assert.Equal(1, back.GetInt("v"));
        Assert.Equal("older", back.GetString("s"));
        Assert.True(Log.Contains("is damaged", LogLevel.Error));
        var moved = Directory.GetFiles(dir.path, FilePreferenceStore.FileName + ".corrupt-*");
        Assert.Single(moved);
        // The damaged bytes are kept exactly as they were, for a later look or a repair by hand.
        Assert.Equal(damaged, File.ReadAllBytes(moved[0]));
        Assert.False(File.Exists(dir[FilePreferenceStore.FileName]));

        // The next save writes the main file again, from the backup's values, even with no change.
        Assert.True(back.Save());
        var again = Reopen();
        Assert.Equal(PreferenceSource.File, again.loadedFrom);
        Assert.Equal(1, again.GetInt("v"));
    }

    [Fact]
    public void With_both_files_damaged_the_store_starts_empty_with_an_error()
    {
        // A fixed time makes the names of the files moved aside predictable. The clock is static,
        // so the finally block must restore it even when an assertion fails.
        FilePreferenceStore.utcNow = () => new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        try
        {
            // Cut off inside its first entry, so there is nothing complete to keep from it.
            File.WriteAllText(dir[FilePreferenceStore.FileName], "{\"format\": 1, \"values\": {\"a\": ");
            File.WriteAllText(dir[FilePreferenceStore.FileName + ".bak"], "");
            var store = Reopen();
            Assert.Equal(0, store.Count);
            Assert.Equal(PreferenceSource.None, store.loadedFrom);
            Assert.True(Log.Contains("no readable preferences", LogLevel.Error));
            Assert.True(File.Exists(dir["preferences.json.corrupt-20300102-030405"]));
            Assert.True(File.Exists(dir["preferences.json.bak.corrupt-20300102-030405"]));
            // A second damaged file in the same second does not overwrite the first one kept.
            File.WriteAllText(dir[FilePreferenceStore.FileName], "x");
            Reopen();
            // The clock still shows the same second, so the name is taken and a number is added to
            // it.
            Assert.True(File.Exists(dir["preferences.json.corrupt-20300102-030405-1"]));
        }
        finally
        {
            FilePreferenceStore.utcNow = () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void A_missing_file_with_a_backup_uses_the_backup()
    {
        var store = Reopen();
        store.SetInt("v", 7);
        store.Save();
        // Saving again with nothing changed must do no harm: after the save of 8 below, the backup
        // must still hold 7.
        store.Save();
        store.SetInt("v", 8);
        store.Save();
        File.Delete(dir[FilePreferenceStore.FileName]);
        var back = Reopen();
        Assert.Equal(PreferenceSource.Backup, back.loadedFrom);
        Assert.Equal(7, back.GetInt("v"));
        Assert.True(Log.Contains("is missing; using the backup", LogLevel.Warning));
    }

    [Fact]
    public void A_first_start_is_empty_and_quiet()
    {
        var store = Reopen();
        Assert.Equal(0, store.Count);
        Assert.Equal(PreferenceSource.None, store.loadedFrom);
        // A missing file with no backup is normal on a first start, so nothing above Info may be
        // logged about it.
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info && e.Text.StartsWith("[Preferences]", StringComparison.Ordinal));
    }

    [Fact]
    public void Nonsense_entries_are_skipped_and_the_rest_kept()
    {
        // Each bad entry breaks a different rule: a fraction or a number beyond int range as an
        // int, a value without a type, two types at once, an unknown type, and a word as a float.
        File.WriteAllText(dir[FilePreferenceStore.FileName], """
            {"format": 1, "values": {
              "good": {"int": 3},
              "fraction": {"int": 1.5},
              "huge": {"int": 99999999999},
              "untyped": 4,
              "two": {"int": 1, "float": 2},
              "odd": {"bool": true},
              "word": {"float": "lots"},
              "text": {"string": "fine"}
            }}
            """);
        var store = Reopen();
        // Bad entries do not make the whole file damaged: it stays the source, and no backup is
        // needed.
        Assert.Equal(PreferenceSource.File, store.loadedFrom);
        Assert.Equal(2, store.Count);
        Assert.Equal(3, store.GetInt("good"));
        Assert.Equal("fine", store.GetString("text"));
        foreach (var key in new[] { "fraction", "huge", "untyped", "two", "odd", "word" })
            Assert.True(Log.Contains($"key '{key}' skipped", LogLevel.Warning), key);
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_old_file()
    {
        var store = Reopen();
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        // A folder where the temporary file must go makes the write fail as a full or read-only disk would.
        Directory.CreateDirectory(dir[FilePreferenceStore.FileName + ".tmp"]);
        Assert.False(store.Save());
        // Staying dirty records that the change has not reached the disk, and the same store can
        // save it later.
        Assert.True(store.dirty);
        Assert.Equal(2, store.GetInt("v"));
        Assert.True(Log.Contains("save failed", LogLevel.Error));
        // Removed before a store is opened again, as opening one would itself move the folder
        // aside.
        Directory.Delete(dir[FilePreferenceStore.FileName + ".tmp"]);
        Assert.Equal(1, Reopen().GetInt("v"));
        Assert.True(store.Save());
        Assert.Equal(2, Reopen().GetInt("v"));
    }

    [Fact]
    public void Unpaired_surrogates_are_replaced_the_same_in_memory_and_on_disk()
    {
        var store = Reopen();
        // Half of a surrogate pair cannot be written as UTF-8. It is replaced by U+FFFD when set,
        // in keys as well as values, so the running game sees the same text as the next start
        // will.
        store.SetString("k", "a\uD800b");
        store.SetInt("x\uDC00", 1);
        Assert.Equal("a\uFFFDb", store.GetString("k"));
        Assert.True(store.HasKey("x\uFFFD"));
        Assert.True(Log.Contains("unpaired surrogate", LogLevel.Warning));
        store.Save();
        var back = Reopen();
        Assert.Equal("a\uFFFDb", back.GetString("k"));
        Assert.Equal(1, back.GetInt("x\uFFFD"));
    }

    [Fact]
    public void The_memory_store_behaves_like_the_file_store_and_writes_nothing()
    {
        IPreferenceStore store = new MemoryPreferenceStore();
        store.SetInt("a", 1);
        store.SetFloat("b", 2.5f);
        store.SetString("c", "three");
        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal(0f, store.GetFloat("a"));
        Assert.Equal(2.5f, store.GetFloat("b"));
        Assert.Equal("three", store.GetString("c"));
        var keys = new List<string>();
        store.GetKeys(keys);
        Assert.Equal(new[] { "a", "b", "c" }, keys);
        // Save reports success although there is nowhere to write, so callers need no special case
        // for this store.
        Assert.True(store.Save());
        store.DeleteAll();
        Assert.False(store.HasKey("a"));
        Assert.Empty(Directory.GetFileSystemEntries(dir.path));
    }

    [Fact]
    public void The_shared_store_defaults_to_memory()
    {
        // Another test may have left its own store in place, so the default is looked at after a
        // reset.
        Preferences.Reset();
        Assert.IsType<MemoryPreferenceStore>(Preferences.store);
        var file = Reopen();
        Preferences.store = file;
        Assert.Same(file, Preferences.store);
        // Puts the memory store back, so later tests do not use one whose folder has been deleted.
        Preferences.Reset();
    }
}

/// <summary>
/// Checks that the game loop saves the shared store after the pause and quit callbacks. Saver only
/// sets values and never calls Save, so anything found in the file was put there by the loop.
/// </summary>
public sealed class PreferenceSaveOnPauseTests
{
    sealed class Saver : Tevo.Engine.Scene.Component
    {
        public int pauses;
        public override void OnApplicationPause(bool paused)
        {
            // Counts both directions, pausing and resuming, as `paused` is not looked at.
            pauses++;
            Preferences.store.SetInt("Save.StatProfile", pauses);
        }

        public override void OnApplicationQuit() => Preferences.store.SetString("quit", "yes");
    }

    [Fact]
    public void Values_set_on_pause_and_quit_reach_the_file()
    {
        using var world = new TestWorld(scene => new Tevo.Engine.Scene.GameObject("saver").AddComponent<Saver>());
        Preferences.store = new FilePreferenceStore(world.dataDir);
        world.Step();
        world.loop.SendApplicationPause(true);
        // Read through a new store straight after the pause, because a paused game may be ended
        // without a quit callback.
        Assert.Equal(1, new FilePreferenceStore(world.dataDir).GetInt("Save.StatProfile"));
        world.loop.SendApplicationPause(false);
        world.loop.SendApplicationQuit();
        var back = new FilePreferenceStore(world.dataDir);
        // The resume made the count 2, and by the end of the quit that value must be in the file
        // too.
        Assert.Equal(2, back.GetInt("Save.StatProfile"));
        Assert.Equal("yes", back.GetString("quit"));
    }
}

public sealed class HandEditedPreferenceTests
{
    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_and_windows_line_ends_loads()
    {
        using var dir = new TempFolder();
        var text = "{\r\n  \"format\": 1,\r\n  \"values\": {\r\n    \"Audio.soundVolume\": {\"float\": 0.75},\r\n    \"language\": {\"string\": \"Deutsch\"}\r\n  }\r\n}\r\n";
        // The three bytes in front are the UTF-8 byte order mark that some editors add. It is not
        // part of the JSON and must be skipped, or the whole file would be taken for damaged.
        File.WriteAllBytes(dir[FilePreferenceStore.FileName], [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(text)]);
        var store = new FilePreferenceStore(dir.path);
        Assert.Equal(PreferenceSource.File, store.loadedFrom);
        Assert.Equal(0.75f, store.GetFloat("Audio.soundVolume"));
        Assert.Equal("Deutsch", store.GetString("language"));
    }
}
