/*
 * Takes a profile through the preference store and back: saving, restarting, damaged files, pause
 * and quit, and copies from the cloud. ProfileWorld points Preferences.store at a file store in a
 * temporary folder, and its Start loads the main scene, where SaveManager reads the store into the
 * profile held by StatsManager. Anything the load should see, such as seeded keys, another store
 * or another template, must therefore be in place before Start. A second world over the same
 * folder plays the part of a restart, and the first is disposed before it opens.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Goals;

namespace Tevo.Tests.Core;

public class ProfileSavingTests
{
    /// <summary>
    /// The key a save sets to 1 beside the fields. It is absent until the first save, so a test
    /// that seeds a store by hand sets it too. With a dot added it is also the prefix of the field
    /// keys.
    /// </summary>
    const string Marker = "Save.StatProfile";

    /// <summary>A value for every stored field that differs from a new profile's and lies in the field's range.</summary>
    static void FillDistinct(StatProfileNew p)
    {
        for (int i = 0; i < StatProfileNew.FieldCount; i++)
        {
            if (StatProfileNew.IsMaximum(i)) continue;
            p.GetRange(i, out int min, out int max);
            // Picks a value by the field's range. Open-ended counters get a number of their own,
            // so index 10 holds 1130 and mixed-up keys show. A range of 0 to 6 gives 6 at an even
            // index and 5 at an odd one. No case yields 0, which would look like a field that was
            // never loaded.
            int value = (min, max) switch
            {
                (0, 1) => 1,
                (-1, 1) => -1,
                (0, int.MaxValue) => 1000 + 13 * i,
                (-2, int.MaxValue) => 3 + i,
                _ => Math.Max(1, max - i % 2),
            };
            p.Field(i) = value;
        }
        // These four replace the values from the loop, because a save takes them from the goal
        // manager. They must match what GoalsAsIn sets up.
        p.currentGoalLevel = 2;
        p.goal1Progress = -2;
        p.goal2Progress = -1;
        p.goal3Progress = 7;
    }

    /// <summary>The goal manager's state that writes the goal fields above at a save.</summary>
    static void GoalsAsIn(StatProfileNew p)
    {
        var goals = GoalManager.Instance!;
        // Three levels, so that index 2, the current level, exists.
        goals.goalLevels = [new GoalLevel(), new GoalLevel(), new GoalLevel()];
        goals.currentLevel = p.currentGoalLevel;
        var level = goals.goalLevels[2].goals;
        // How the three goals turn into stored progress: complete and added to the level gives -2,
        // complete but not yet added gives -1, and an unfinished goal stores its progress value,
        // here 7.
        level[0].complete = true;
        level[0].addedToLevel = true;
        level[1].complete = true;
        level[2].type = Goal.Type.ValueReached;
        level[2].progressValue = 7;
    }

    [Fact]
    public void A_saved_profile_reads_back_field_by_field_after_the_game_starts_again()
    {
        using var dir = new TempFolder();
        var expected = new StatProfileNew();
        using (var first = new ProfileWorld(dir.path).Start())
        {
            Assert.True(ProfileWorld.Save.profilesHaveBeenLoaded);
            FillDistinct(ProfileWorld.Profile);
            GoalsAsIn(ProfileWorld.Profile);
            // Cloned before the save, so the comparison uses the values that were set and not
            // whatever the save may have written into the live record.
            expected = ProfileWorld.Profile.Clone();
            ProfileWorld.Save.SaveProfile(false);
        }

        using var second = new ProfileWorld(dir.path).Start();
        var loaded = ProfileWorld.Profile;
        Assert.NotSame(expected, loaded);
        foreach (var name in StatProfileNew.fieldNames)
        {
            expected.TryGetValue(name, out int want);
            loaded.TryGetValue(name, out int got);
            Assert.True(want == got, $"{name}: saved {want}, read {got}");
        }
        Assert.Equal((6, 6, 5, 5), (loaded.magnetTimerLevel_Max, loaded.hoverTimerLevel_Max, loaded.wingsuitLevel_Max, loaded.llamaStampedeLevel_Max));
        // Loading reaches beyond the record: the tutorial flags, filled with 1, and goal level 2
        // must show up in their managers.
        Assert.True(TutorialManager.Instance!.tutorialComplete);
        Assert.True(TutorialManager.Instance.wingsuitTutorialComplete);
        Assert.Equal(2, GoalManager.Instance!.currentLevel);
        Assert.Empty(CoreWorld.Lines("[StatProfileNew]", LogLevel.Warning));
    }

    [Fact]
    public void The_preference_file_holds_the_marker_and_one_integer_key_per_field_but_the_maxima()
    {
        using var dir = new TempFolder();
        using (var w = new ProfileWorld(dir.path).Start())
        {
            // Starting the game on an empty store must not write the marker; that takes a save.
            Assert.False(w.store.HasKey(Marker));
            ProfileWorld.Profile.coins = 321;
            ProfileWorld.Save.SaveProfile(false);
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(dir[FilePreferenceStore.FileName]));
        var values = doc.RootElement.GetProperty("values");
        var keys = values.EnumerateObject().Select(p => p.Name).ToHashSet();
        var expected = StatProfileNew.fieldNames.Where(n => !n.Contains("_Max")).Select(n => "Save.StatProfile." + n).Append(Marker).ToHashSet();
        // 76 stored fields plus the marker. A new stored field raises this number, and also the
        // counts in ProgressResetTests.
        Assert.Equal(77, expected.Count);
        // The text table may remember its language beside the profile; that is its own key, not the profile's.
        keys.Remove("Language");
        Assert.True(expected.SetEquals(keys), "missing: " + string.Join(", ", expected.Except(keys)) + "; extra: " + string.Join(", ", keys.Except(expected)));
        Assert.Equal(1, values.GetProperty(Marker).GetProperty("int").GetInt32());
        Assert.Equal(321, values.GetProperty("Save.StatProfile.coins").GetProperty("int").GetInt32());
        // Zero is written out like any other value, so the set of keys does not depend on the
        // profile's content.
        Assert.Equal(0, values.GetProperty("Save.StatProfile.wingsuitLevel").GetProperty("int").GetInt32());
    }

    [Fact]
    public void Stored_values_are_checked_missing_keys_keep_defaults_and_strange_keys_are_left_alone()
    {
        using var dir = new TempFolder();
        var seed = new FilePreferenceStore(dir.path);
        // One case per key: a good value, one above its range, one below, one of the wrong type, a
        // maximum, which is not loaded, and a name the record does not have. The seed must be
        // saved to disk because ProfileWorld opens its own store over the folder.
        seed.SetInt(Marker, 1);
        seed.SetInt("Save.StatProfile.coins", 500);
        seed.SetInt("Save.StatProfile.magnetTimerLevel", 40);
        seed.SetInt("Save.StatProfile.pickaxes", -3);
        seed.SetFloat("Save.StatProfile.helmets", 2.5f);
        seed.SetInt("Save.StatProfile.wingsuitLevel_Max", 99);
        seed.SetInt("Save.StatProfile.bogus", 3);
        Assert.True(seed.Save());

        using var w = new ProfileWorld(dir.path).Start();
        var p = ProfileWorld.Profile;
        Assert.Equal(500, p.coins);
        Assert.Equal(6, p.magnetTimerLevel);
        Assert.Equal(0, p.pickaxes);
        Assert.Equal(0, p.helmets);
        Assert.Equal(5, p.wingsuitLevel_Max);
        // Never seeded, so the default stays.
        Assert.Equal(0, p.bestDistance);
        Assert.Single(CoreWorld.Lines("Save.StatProfile.magnetTimerLevel = 40 is outside 0 to 6; clamped to 6", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("Save.StatProfile.pickaxes = -3", LogLevel.Warning));
        Assert.Single(CoreWorld.Lines("Save.StatProfile.helmets is not a whole number", LogLevel.Warning));

        // The save writes back the corrected level, 6, but does not touch keys outside its own
        // set: the unknown one keeps 3 and the stored maximum keeps 99.
        ProfileWorld.Save.SaveProfile(false);
        Assert.Equal(3, w.store.GetInt("Save.StatProfile.bogus"));
        Assert.Equal(99, w.store.GetInt("Save.StatProfile.wingsuitLevel_Max"));
        Assert.Equal(6, w.store.GetInt("Save.StatProfile.magnetTimerLevel"));
    }

    [Fact]
    public void A_corrupt_preference_file_is_recovered_from_its_backup_and_the_profile_survives()
    {
        using var dir = new TempFolder();
        using (var w = new ProfileWorld(dir.path).Start())
        {
            ProfileWorld.Profile.coins = 400;
            ProfileWorld.Profile.bestDistance = 1234;
            ProfileWorld.Save.SaveProfile(false);
            // Two saves are needed. The second moves the state with 400 coins into the backup and
            // leaves 500 in the main file, so recovery brings back 400.
            ProfileWorld.Profile.coins = 500;
            ProfileWorld.Save.SaveProfile(false);
        }
        Assert.True(File.Exists(dir[FilePreferenceStore.FileName + FilePreferenceStore.BackupSuffix]));
        // Cut off in the middle of a key, as by an interrupted write, so the file no longer
        // parses.
        File.WriteAllText(dir[FilePreferenceStore.FileName], "{ \"format\": 1, \"values\": { \"Save.StatPro");

        using (var w = new ProfileWorld(dir.path).Start())
        {
            Assert.Equal(PreferenceSource.Backup, w.store.loadedFrom);
            Assert.True(TestWorld.Logged("[Preferences] using the backup", LogLevel.Error));
            Assert.True(ProfileWorld.Save.profilesHaveBeenLoaded);
            Assert.Equal(400, ProfileWorld.Profile.coins);
            Assert.Equal(1234, ProfileWorld.Profile.bestDistance);
            // Saving after the recovery puts a good main file in place again, which the third
            // start reads as an ordinary file. The damaged one is kept aside as a single copy.
            ProfileWorld.Save.SaveProfile(false);
        }
        Assert.Single(Directory.GetFiles(dir.path, FilePreferenceStore.FileName + FilePreferenceStore.CorruptInfix + "*"));

        using var again = new ProfileWorld(dir.path).Start();
        Assert.Equal(PreferenceSource.File, again.store.loadedFrom);
        Assert.Equal(400, ProfileWorld.Profile.coins);
    }

    [Fact]
    public void There_is_always_a_live_profile_and_nothing_is_saved_before_a_real_load()
    {
        using var dir = new TempFolder();
        using var w = new ProfileWorld(dir.path);
        // A build that does not load at start-up: the fresh record is live, but it never overwrites the store.
        var seed = w.store;
        // Written to the very store object the game uses, so the keys are visible without saving
        // to disk.
        seed.SetInt(Marker, 1);
        seed.SetInt("Save.StatProfile.coins", 900);
        // Registered before Start, as the managers are spawned there. With autoSaveLoad off, no
        // profile is loaded at start-up.
        TemplateRegistry.Register(nameof(SaveManager), () =>
        {
            var go = GameObject.CreateTemplate(nameof(SaveManager));
            go.AddComponent<SaveManager>().autoSaveLoad = false;
            return go;
        });
        w.Start();
        var save = ProfileWorld.Save;
        Assert.True(save.init);
        Assert.False(save.profilesHaveBeenLoaded);
        Assert.NotNull(ProfileWorld.Profile);
        ProfileWorld.Profile.timesJumped++;

        // Neither a pause nor a direct save may write while nothing has been loaded; otherwise the
        // fresh record would replace the 900 coins with 0.
        GameEngine.loop.SendApplicationPause(true);
        save.SaveProfile(true);
        Assert.Equal(900, w.store.GetInt("Save.StatProfile.coins"));
        Assert.False(w.store.HasKey("Save.StatProfile.timesJumped"));

        // Even after the reference is cleared a profile must be there, and the 1 counted above
        // shows that it is not a blank replacement.
        ProfileWorld.Stats.statsProfile = null!;
        Assert.NotNull(ProfileWorld.Profile);
        Assert.Equal(1, ProfileWorld.Profile.timesJumped);

        // A cloud answer with nothing in it is no load either.
        save.ProfileFromGooglePlayWasLoaded(null);
        Assert.False(save.profilesHaveBeenLoaded);
        save.ProfileFromGooglePlayWasLoaded("not a profile");
        Assert.True(TestWorld.Logged("is a String, not a profile", LogLevel.Error));
        Assert.False(save.profilesHaveBeenLoaded);
    }

    [Fact]
    public void Application_pause_and_resume_each_save_once_initialised_and_quit_saves_too()
    {
        using var dir = new TempFolder();
        using var w = new ProfileWorld(dir.path);
        var memory = new MemoryPreferenceStore();
        // Swapped in before Start, so loading and saving both use memory. The coins change before
        // every event, so each of the three asserts can be met only by the save of its own event.
        Preferences.store = memory;
        w.Start();
        ProfileWorld.Profile.coins = 77;
        GameEngine.loop.SendApplicationPause(true);
        Assert.Equal(77, memory.GetInt("Save.StatProfile.coins"));
        ProfileWorld.Profile.coins = 78;
        GameEngine.loop.SendApplicationPause(false);
        Assert.Equal(78, memory.GetInt("Save.StatProfile.coins"));
        ProfileWorld.Profile.coins = 79;
        GameEngine.loop.SendApplicationQuit();
        Assert.Equal(79, memory.GetInt("Save.StatProfile.coins"));
    }

    [Fact]
    public void A_cloud_copy_replaces_the_live_profile_only_with_more_play_time()
    {
        using var dir = new TempFolder();
        using var w = new ProfileWorld(dir.path).Start();
        var save = ProfileWorld.Save;
        var live = ProfileWorld.Profile;
        live.totalPlayTime = 50;
        int changes = 0;
        ProfileWorld.Stats.StatsProfileChanged += _ => changes++;

        // Equal play time is not enough, 50 against 50 keeps the live record. The change event
        // fires once all the same.
        save.ProfileFromGooglePlayWasLoaded(new StatProfileNew { totalPlayTime = 50, coins = 1 });
        Assert.Same(live, ProfileWorld.Profile);
        Assert.Equal(1, changes);

        // With more play time the cloud record itself becomes the live one, not a copy, and it is
        // corrected in place: both wingsuit values drop from 9 to 5.
        var cloud = new StatProfileNew { totalPlayTime = 100, coins = 42, wingsuitLevel = 9, wingsuitLevel_Max = 9 };
        save.ProfileFromGooglePlayWasLoaded(cloud);
        Assert.Same(cloud, ProfileWorld.Profile);
        Assert.Equal(2, changes);
        Assert.Equal((5, 5), (cloud.wingsuitLevel_Max, cloud.wingsuitLevel));
    }
}
