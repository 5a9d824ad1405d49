/*
 * Follows a progress reset through its three dialogs: a confirmation, a verification in which
 * buttons are pressed in a set order, and a closing notice. Only after the verification is the
 * store emptied and a fresh profile written; answering the notice then leads back to the title
 * screen. ResetWorld supplies a running game with saved progress and a dialog built by hand. The
 * dialogs advance with the frames, so the tests step the world between an answer and the check of
 * what it caused.
 */
using Tevo.Core;
using Tevo.Engine.Scene;
using Tevo.Engine.Storage;
using Tevo.Interface;
using Tevo.Localisation;

namespace Tevo.Tests.Core;

public class ProgressResetTests
{
    sealed class ResetWorld : IDisposable
    {
        readonly TempFolder dir = new();
        public readonly ProfileWorld world;
        public readonly DialogBox dialog;

        public ResetWorld()
        {
            world = new ProfileWorld(dir.path);
            // Must come before Start, which loads the main scene. The dialog the tests use is then
            // built by hand below.
            world.core.WithoutShippedScreens();
            world.Start();
            var go = new GameObject("Dialog Box");
            // The reset from a paused run reloads the scene, and the dialog has to outlive that.
            EngineObject.DontDestroyOnLoad(go);
            dialog = go.AddComponent<DialogBox>();
            dialog.panelObj = new GameObject("Dialog Panel");
            dialog.panelObj.transform.SetParent(go.transform);
            dialog.panelObj.SetActive(false);
            dialog.verifyButtons = new GameObject[4];
            for (int i = 0; i < 4; i++) dialog.verifyButtons[i] = new GameObject("Verify " + i);
            dialog.requiredSteps = ShippedVerifyOrder();
            ProfileWorld.Profile.coins = 500;
            ProfileWorld.Profile.bestDistance = 2000;
            ProfileWorld.Save.SaveProfile(false);
            // Three keys that do not belong to the profile. They show whether a reset clears the
            // whole store or just zeroes the fields.
            world.store.SetFloat("Audio.musicVolume", 1.5f);
            world.store.SetString("Language", "English");
            world.store.SetInt("Gdpr.IsGdprConsentGiven", 1);
            world.Step();
        }

        public void Frames(int n = 1) => world.Step(n);

        public void Press(int index) => dialog.VerfiyButtonPressed(dialog.verifyButtons[index]);

        public void Dispose()
        {
            // The world goes first, since its store works in the folder that is deleted next.
            world.Dispose();
            dir.Dispose();
        }
    }

    /// <summary>The order the shipped dialog layout sets, for a dialog built here without it.</summary>
    static int[] ShippedVerifyOrder()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Tevo.Engine.Loop.Application.dataFolder, "interface", "dialog.json")));
        return doc.RootElement.GetProperty("bind").GetProperty("requiredSteps").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    }

    [Fact]
    public void A_confirmed_and_verified_reset_leaves_only_a_fresh_profile_in_the_store()
    {
        using var w = new ResetWorld();
        var old = ProfileWorld.Profile;
        GameStateManager.currentGameState = GameState.Menu;
        new GameObject("Reset Button").AddComponent<GuiResetProgressButton>().OnClick();
        w.Frames(2);
        Assert.Equal(DialogBox.Type.Confirm, w.dialog.shownType);
        Assert.Equal(Localization.Get("settings_reset_progress_button"), w.dialog.title);
        Assert.Equal(Localization.Get("reset_dialog_confirm"), w.dialog.positiveLabel);
        Assert.True(w.dialog.panelObj!.activeSelf);
        w.dialog.ResponsePositive();
        w.Frames(3);
        Assert.Equal(DialogBox.Type.Verify, w.dialog.shownType);
        Assert.Equal(Localization.Get("dialog_dismiss_cancel"), w.dialog.negativeLabel);

        var steps = w.dialog.requiredSteps;
        w.Press(steps[0]);
        w.Press(steps[1]);
        // Two right presses, then a wrong one: the first index that is not the third step, so 1 if
        // that step is 0 and otherwise 0. The mistake sends the sequence back to its start, which
        // is why the loop below enters all the steps again.
        w.Press(Enumerable.Range(0, 4).First(i => i != steps[2]));
        Assert.Equal(0, w.dialog.stepIndex);
        Assert.Same(old, ProfileWorld.Profile);
        foreach (int s in steps) w.Press(s);
        w.Frames(3);

        Assert.NotSame(old, ProfileWorld.Profile);
        Assert.Equal(0, ProfileWorld.Profile.coins);
        // The same 76 fields and marker that a first save writes; the music, language and consent
        // keys are gone.
        Assert.Equal(77, w.world.store.Count);
        Assert.Equal(1, w.world.store.GetInt("Save.StatProfile"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, w.world.store.GetInt("Save.StatProfile.bestDistance", -1));
        Assert.False(w.world.store.HasKey("Audio.musicVolume"));
        Assert.False(w.world.store.HasKey("Language"));
        Assert.Equal(DialogBox.Type.Dismiss, w.dialog.shownType);
        Assert.Equal("Cancel", w.dialog.negativeLabel);

        w.dialog.ResponsePositive();
        w.Frames(3);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        Assert.False(w.dialog.IsShown);
        Assert.False(w.dialog.panelObj.activeSelf);
        // A new store reads the folder from disk, so this count proves that the reset was written
        // out and does not exist only in memory.
        var reopened = new FilePreferenceStore(w.world.store.folder);
        Assert.Equal(77, reopened.Count);
    }

    [Fact]
    public void Declining_either_question_changes_nothing()
    {
        using var w = new ResetWorld();
        var save = ProfileWorld.Save;
        save.ResetProgress();
        w.Frames(2);
        w.dialog.ResponseNegative();
        w.Frames(3);
        Assert.False(w.dialog.IsShown);
        Assert.Equal(500, ProfileWorld.Profile.coins);

        // The second round accepts the first question and declines the verification. Nothing may
        // have been cleared in between, neither the live coins nor the keys in the store.
        save.ResetProgress();
        w.Frames(2);
        w.dialog.ResponsePositive();
        w.Frames(3);
        Assert.Equal(DialogBox.Type.Verify, w.dialog.shownType);
        w.dialog.ResponseNegative();
        w.Frames(3);
        Assert.Equal(500, ProfileWorld.Profile.coins);
        Assert.True(w.world.store.HasKey("Language"));
        Assert.Equal(500, w.world.store.GetInt("Save.StatProfile.coins"));
    }

    [Fact]
    public void A_reset_from_a_paused_run_reloads_the_main_scene_into_the_title()
    {
        using var w = new ResetWorld();
        // An ordinary scene object, not kept across loads, so its disappearance proves that the
        // scene was reloaded.
        var runObject = new GameObject("Run Object");
        GameStateManager.currentGameState = GameState.Pause;
        GameStateManager.Instance!.zenModeActive = true;
        ProfileWorld.Save.ResetProgress();
        w.Frames(2);
        w.dialog.ResponsePositive();
        w.Frames(3);
        foreach (int s in w.dialog.requiredSteps) w.Press(s);
        w.Frames(3);
        w.dialog.ResponsePositive();
        w.Frames(2);
        // Two frames after the last answer the reset is still under way; 40 more are enough for it
        // to finish. The flag is sampled on both sides of the transition.
        Assert.True(GameStateManager.Instance.isResetting);
        w.Frames(40);
        Assert.False(GameStateManager.Instance.isResetting);
        Assert.False(runObject.Alive());
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
        // Set before the reset and expected to come through it unchanged, unlike the profile.
        Assert.True(GameStateManager.Instance.zenModeActive);
        Assert.Equal(0, ProfileWorld.Profile.coins);
    }

    [Fact]
    public void A_second_dialog_replaces_an_open_one_and_answers_it_negatively()
    {
        using var w = new ResetWorld();
        var first = w.dialog.ShowDialog(DialogBox.Type.Confirm, "First", "", "Yes", "No", false);
        w.Frames(2);
        // Opened while the first dialog is still unanswered. That request is filled in as clicked
        // with a negative response, so code waiting on it is released as if the player had
        // declined.
        var second = w.dialog.ShowDialog(DialogBox.Type.Dismiss, "Second", "", "OK", "Cancel", false);
        w.Frames(4);
        Assert.True(first.dialogClicked);
        Assert.False(first.dialogResponse);
        Assert.Equal("Second", w.dialog.title);
        Assert.True(TestWorld.Logged("[DialogBox] HideCoroutine() called before user clicked a response. Filling a negative response."));
        w.dialog.ResponsePositive();
        Assert.True(second.dialogResponse);
        // The answer above has already used up the pending request, so this one finds nothing to
        // fill and just leaves a log line.
        w.dialog.ResponsePositive();
        Assert.True(TestWorld.Logged("[DialogBox] ResponsePositive() called with no current nextResponseToFill"));
    }
}
