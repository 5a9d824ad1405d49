using System.Collections;
using Tevo.Engine.Services;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Rider;

namespace Tevo.Core;

/// <summary>Keeps the player profile on the device: loads it from the preference store at start-up (or makes a new
/// one), saves it on application pause, resume and quit, at the end of a run and after a purchase, and pushes a
/// profile that becomes live into the running game. One integer key per field under "Save.StatProfile.{field}",
/// and the marker "Save.StatProfile" = 1 after every save.</summary>
public sealed class SaveManager : Singleton<SaveManager>
{
    /// <summary>The profile's progress has been handed to the subsystems; the title slope's flag follows it.</summary>
    public static Action? progressLoaded;

    internal static void ResetProcessState() => progressLoaded = null;

    /// <summary>The marker key and the prefix of every profile key.</summary>
    public string profileKey = "Save.StatProfile";
    /// <summary>Load at start-up and save on application pause, resume and quit; the end-of-run fold and the shop
    /// save only while it is set.</summary>
    public bool autoSaveLoad = true;
    public bool init;
    /// <summary>A real profile (from the store or the cloud) is live; until then nothing is saved, so an empty
    /// profile never overwrites stored progress.</summary>
    public bool profilesHaveBeenLoaded;

    string?[]? keys;
    string keysFor = "";

    static IPreferenceStore store => Preferences.store;

    /// <summary>"{profileKey}.{field}" of every stored field, in declaration order; none for the <c>_Max</c> companions.</summary>
    string?[] Keys()
    {
        if (keys is null || keysFor != profileKey)
        {
            var fields = StatProfileNew.fields;
            keys = new string?[fields.Length];
            for (int i = 0; i < keys.Length; i++)
                keys[i] = fields[i].kind == StatProfileNew.Kind.Maximum ? null : string.Format("{0}.{1}", profileKey, fields[i].name);
            keysFor = profileKey;
        }
        return keys;
    }

    static bool DemoMode => DemoManager.Instance.Alive();

    /// <summary>Once per process: loads the profile when <see cref="autoSaveLoad"/> is set.</summary>
    public void Init()
    {
        if (init) return;
        if (autoSaveLoad) LoadProfile();
        init = true;
    }

    /// <summary>Makes the stored profile live, or a new one on a first start, and pushes it into the game.</summary>
    public void LoadProfile()
    {
        if (DemoMode) return;
        var profile = store.HasKey(profileKey) ? LoadProfileFromPrefs() : new StatProfileNew();
        var stats = StatsManager.Instance;
        if (!stats.Alive())
        {
            Log.Warning("[SaveManager] No statistics manager: the profile cannot be made live", this);
            return;
        }
        stats.statsProfile = profile;
        profilesHaveBeenLoaded = true;
        PropigateChanges();
    }

    /// <summary>A profile built from the store: every field whose key is present, checked against its range;
    /// the others keep their constructor values.</summary>
    public StatProfileNew LoadProfileFromPrefs()
    {
        var profile = new StatProfileNew();
        var k = Keys();
        var s = store;
        for (int i = 0; i < k.Length; i++)
        {
            string? key = k[i];
            if (key is null || !s.HasKey(key)) continue;
            int a = s.GetInt(key, int.MinValue), b = s.GetInt(key, int.MaxValue);
            if (a != b)
            {
                Log.Warning($"[SaveManager] {key} is not a whole number; keeping {profile.Field(i)}", this);
                continue;
            }
            profile.Field(i) = a;
        }
        profile.Sanitize(profileKey);
        return profile;
    }

    /// <summary>Saves the live profile to the store and, when asked, to the cloud; nothing before a profile has been
    /// loaded, nothing in demo mode.</summary>
    public void SaveProfile(bool saveGoogleCloud)
    {
        if (DemoMode) return;
        if (!profilesHaveBeenLoaded)
        {
            Log.Info("[SaveManager] Not saved: no profile has been loaded yet", this);
            return;
        }
        var profile = GetActiveProfile();
        SaveProfileToPrefs(profile);
        if (saveGoogleCloud) SaveProfileToGooglePlay(profile);
    }

    /// <summary>The live profile, with the goal manager's current level and goal slots written into it first.</summary>
    public StatProfileNew GetActiveProfile()
    {
        var goals = GoalManager.Instance;
        if (goals.Alive()) goals.SaveProgressToStatProfile();
        var stats = StatsManager.Instance;
        return stats.Alive() ? stats.statsProfile : new StatProfileNew();
    }

    /// <summary>Stores every field but the <c>_Max</c> companions, then the marker, and writes the store to disk so a
    /// crash after a run loses nothing.</summary>
    public void SaveProfileToPrefs(StatProfileNew profile)
    {
        if (profile is null) return;
        var k = Keys();
        var s = store;
        for (int i = 0; i < k.Length; i++)
            if (k[i] is { } key) s.SetInt(key, profile.Field(i));
        s.SetInt(profileKey, 1);
        s.Save();
    }

    public void SaveProfileToGooglePlay(StatProfileNew profile)
    {
        Log.Info("[SaveManager] SaveProfileToGooglePlay", this);
        FerrowPlayGamesCloudSave.Instance.SaveToCloud(profile, TimeSpan.FromSeconds(profile.totalPlayTime));
    }

    /// <summary>After a sign-in: starts reading the cloud copy, with the handler attached exactly once.</summary>
    public void LoadProfileFromGooglePlay()
    {
        var cloud = FerrowPlayGamesCloudSave.Instance;
        cloud.SavedObjectLoadedFromCloud -= ProfileFromGooglePlayWasLoaded;
        cloud.SavedObjectLoadedFromCloud += ProfileFromGooglePlayWasLoaded;
        Log.Info("[SaveManager] LoadProfileFromGooglePlay", this);
        cloud.LoadFromCloud();
    }

    /// <summary>The cloud copy replaces the live profile only when it holds more play time (or when no profile has
    /// been loaded at all). Its values are checked like the store's.</summary>
    public void ProfileFromGooglePlayWasLoaded(object? cloudObject)
    {
        Log.Info("[SaveManager] ProfileFromGooglePlayWasLoaded", this);
        if (cloudObject is not null and not StatProfileNew)
        {
            Log.Error($"[SaveManager] The cloud copy is a {cloudObject.GetType().Name}, not a profile; it is ignored", this);
            return;
        }
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var live = stats.statsProfile;
        var chosen = live;
        if (cloudObject is StatProfileNew cloudProfile)
        {
            cloudProfile.Sanitize("cloud " + profileKey);
            if (!profilesHaveBeenLoaded || cloudProfile.totalPlayTime > live.totalPlayTime) chosen = cloudProfile;
        }
        stats.statsProfile = chosen;
        PropigateChanges();
        // Nothing came back and nothing was loaded before: the live record is still the empty one.
        if (cloudObject is StatProfileNew) profilesHaveBeenLoaded = true;
    }

    /// <summary>Has no effect: the cloud copy is used whenever the player is signed in.</summary>
    public void EnableCloud(bool enable) { }

    /// <summary>Pushes the live profile into the running game: wingsuit, tutorial flags and goal progress.</summary>
    public void PropigateChanges()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var profile = stats.statsProfile;
        var player = Player.Instance;
        if (player.Alive()) player.wingsuitAvailable = profile.wingsuit == 1;
        var tutorial = TutorialManager.Instance;
        if (tutorial.Alive())
        {
            tutorial.tutorialComplete = profile.tutorialComplete == 1;
            tutorial.wingsuitTutorialComplete = profile.wingsuitTutorialComplete == 1;
        }
        var goals = GoalManager.Instance;
        if (goals.Alive()) goals.LoadProgressFromStatProfile();
        progressLoaded?.Invoke();
    }

    /// <summary>Asks twice (a confirmation, then the verify sequence) and then wipes all progress.</summary>
    public void ResetProgress()
    {
        var dialog = DialogBox.Instance;
        if (!dialog.Alive())
        {
            // Never wipe without asking.
            Log.Warning("[SaveManager] No dialog box to confirm the reset with; progress is kept", this);
            return;
        }
        StartCoroutine(ResetProgressRoutine(dialog));
    }

    static string Text(string key) => Localization.Get(key) ?? key;

    IEnumerator ResetProgressRoutine(DialogBox dialog)
    {
        var confirm = dialog.ShowDialog(DialogBox.Type.Confirm, Text("settings_reset_progress_button"), Text("reset_dialog_message"),
            Text("reset_dialog_confirm"), Text("dialog_dismiss_cancel"), false);
        yield return null;
        yield return confirm.WaitForResponse();
        if (!confirm.dialogResponse)
        {
            dialog.Hide(confirm);
            yield break;
        }

        var verify = dialog.ShowDialog(DialogBox.Type.Verify, Text("reset_verify_title"), Text("reset_verify_message"),
            Text("dialog_dismiss_cancel"), Text("dialog_dismiss_cancel"), false);
        yield return null;
        yield return verify.WaitForResponse();
        if (!verify.dialogResponse)
        {
            dialog.Hide(verify);
            yield break;
        }

        var fresh = new StatProfileNew();
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.statsProfile = fresh;
        store.DeleteAll();
        FerrowPlayGamesCloudSave.Instance.DeleteGameData();
        SaveProfileToPrefs(fresh);
        SaveProfileToGooglePlay(fresh);
        PropigateChanges();
        var done = dialog.ShowDialog(DialogBox.Type.Dismiss, Text("reset_success_title"), Text("reset_success_message"),
            Text("dialog_dismiss_ok"), "Cancel", false);
        yield return done.WaitForResponse();

        var states = GameStateManager.Instance;
        if (states.Alive())
        {
            if (GameStateManager.currentGameState == GameState.Menu) states.ChangeGameState(GameState.TitleScreen, -1f);
            else states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, states.zenModeActive));
        }
        dialog.Hide(done);
    }

    // Pause and resume both save; the handler does not look at which it is.
    public override void OnApplicationPause(bool paused)
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }

    public override void OnApplicationQuit()
    {
        if (init && autoSaveLoad) SaveProfile(false);
    }
}
