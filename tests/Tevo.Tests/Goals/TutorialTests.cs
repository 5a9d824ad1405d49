/*
 * Exercises the tutorial from its start to its end: clock and weather, popup triggers, recovery
 * from crashes and chasms, zone resets, the wingsuit tips, replay and skip. Most tests enter
 * through IntoTutorial, which brings a new world to the title and into its first run; they then
 * force a situation by writing to the managers' fields and step the world until the reaction
 * shows. Popups are found with TutorialRider.WaitingPopup and state is read from the managers'
 * static instances and the profile. Those statics are shared by the whole process, so each world
 * is disposed at the end of its test.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.Tests.RunFlow;
using Tevo.World;

namespace Tevo.Tests.Goals;

/// <summary>The tutorial in the real main scene of a fresh profile (the first run is the tutorial).</summary>
public class TutorialTests
{
    /// <summary>
    /// Looked up again on each use, so it follows the world of the running test and holds no
    /// manager from an earlier one.
    /// </summary>
    static TutorialManager Tutorial => TutorialManager.Instance!;

    /// <summary>Straight to the title, the clock set, and into the first run.</summary>
    static RunFlowWorld IntoTutorial(float clock = 285f, Action? onTitle = null)
    {
        // The caller owns the returned world and must dispose it.
        var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        Dev.DeveloperSceneSteps.SkipIntroToTitle(RunFlowWorld.States);
        w.Step(5);
        // The clock and the onTitle hook come after the title is reached and before Gameplay, so
        // the start of the tutorial meets the values a test has chosen. The default of 285 lies
        // within 270 to 300, where the tutorial leaves the clock alone.
        LightingManager.Instance!.currentTime = clock;
        onTitle?.Invoke();
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay, 0f);
        w.Step();
        return w;
    }

    [Theory]
    [InlineData(285f, false)]
    [InlineData(100f, true)]
    [InlineData(100f, false)]
    [InlineData(330f, true)]
    public void The_tutorial_starts_on_a_clear_morning_without_the_distance_or_zone_switching(float clock, bool paused)
    {
        // Weather 1 is raised to full strength on the title, so the start has something to clear.
        // The index changes to 0 at once, while the strengths are checked only after the long
        // loop, when the fade is over.
        using var w = IntoTutorial(clock, () => LightingManager.Instance!.SetWeatherStrength(1, 1f));
        var lighting = LightingManager.Instance!;
        Assert.True(Tutorial.tutorialActive);
        Assert.Equal(10000f, lighting.nextWeatherTime);
        Assert.Equal(0, lighting.currentWeatherIndex);
        Assert.False(ItemZoneManager.Instance!.zoneSwitchingEnabled);
        w.Step(10);
        Assert.False(DistanceShown());
        if (paused) RunFlowWorld.States.ChangeGameState(GameState.Pause, 0f);
        bool passedNoon = false;
        float largest = 0f;
        for (int i = 0; i < 5 * 60 + 10; i++)
        {
            w.Step();
            float t = lighting.currentTime;
            // Only clocks below 270 can set this. In the paused row from 100 a reading above 300.5
            // must be seen although the end lies at 300.01 or less, so the clock runs beyond 300
            // before it settles there. From 330 it stays false by this condition alone.
            if (clock < 270f && t > 300.5f) passedNoon = true;
            largest = MathF.Max(largest, t);
        }
        if (clock is >= 270f and <= 300f)
        {
            // Left alone: only the day's own pace moves it, and not at all while paused.
            Assert.InRange(lighting.currentTime, clock, clock + 6f);
        }
        else
        {
            // Paused, the clock must stand at 300 almost exactly; in play the day moves on after
            // the correction, which the limit of 306 allows for.
            Assert.InRange(lighting.currentTime, 299.5f, paused ? 300.01f : 306f);
            Assert.Equal(clock < 270f, passedNoon);
        }
        Assert.InRange(lighting.weatherSystems[1].strength, 0f, 0.001f);
        Assert.InRange(lighting.weatherSystems[0].strength, 0.999f, 1f);
    }

    /// <summary>Some part of the in-run distance can be seen.</summary>
    static bool DistanceShown()
    {
        // An inactive group hides its labels whatever their alpha, so it is ruled out first. Above
        // that, one label with an alpha over 0.05 is enough, and a label that has nearly faded out
        // counts as hidden.
        var group = GuiGameplay.Instance!.distanceAnimation!.gameObject;
        if (!group.activeInHierarchy) return false;
        foreach (var widget in group.GetComponentsInChildren<Tevo.Engine.UI.UILabel>())
            if (widget.finalAlpha > 0.05f) return true;
        return false;
    }

    /// <summary>
    /// A single keypoint, 20 wide and falling 4, keeps the geometry easy to check: a zone built
    /// from (100, 0) ends at (120, -4).
    /// </summary>
    static TutorialZone Zone(int resetEvery = 0, params PopupTrigger[] triggers) => new()
    {
        name = "test",
        resetPopupsOnFailCount = resetEvery,
        keypoints = [new Keypoint { width = 20f, height = -4f }],
        popupTriggers = triggers,
    };

    static PopupTrigger Trigger(PopupTrigger.TriggerType type, int distance = 0, int popups = 1, bool sendClick = false)
    {
        var t = new PopupTrigger { name = "t", triggerType = type, triggerDistance = distance, sendClickOnEnd = sendClick };
        t.popups = new TutorialPopup[popups];
        for (int i = 0; i < popups; i++) t.popups[i] = new TutorialPopup { message = "tutorial_tap_jump", interaction = TutorialPopup.Interaction.Dismiss };
        // Runs parallel to the popups, one entry for each; the entries stay null, so no popup is
        // given an object to follow.
        t.followObjects = new Transform?[popups];
        return t;
    }

    [Fact]
    public void A_zone_that_resets_its_popups_every_second_failure_does_so_on_the_2nd_4th_and_6th_rebuild_only()
    {
        using var w = IntoTutorial();
        var trigger = Trigger(PopupTrigger.TriggerType.Manual);
        var zone = Zone(2, trigger);
        var resetOnBuild = new List<int>();
        for (int build = 0; build < 7; build++)
        {
            // Marked as used before each build, so finding both fields cleared afterwards means
            // that this build reset the popups.
            trigger.triggered = true;
            trigger.currentStep = 1;
            Assert.True(zone.CreateZone(Tutorial));
            if (!trigger.triggered && trigger.currentStep == 0) resetOnBuild.Add(zone.failCount);
            w.Step(20);
        }
        // The first build is no failure and leaves failCount at 0, so seven builds take it from 0
        // to 6. With a reset at every second failure, 2, 4 and 6 qualify; 0 does not, although it
        // is a multiple of 2 as well.
        Assert.Equal([2, 4, 6], resetOnBuild);
        Assert.Equal(zone.startPosition.X + 20f, zone.endPosition.X, 3);
        Assert.Equal(zone.startPosition.Y - 4f, zone.endPosition.Y, 3);
    }

    [Fact]
    public void A_distance_hint_fires_once_at_its_distance_until_its_zone_resets_its_popups()
    {
        using var w = IntoTutorial();
        var shown = new List<string>();
        var real = TutorialManager.showPopup!;
        // The hook is wrapped, not replaced: the message is noted and the call goes on to the real
        // one, so the trigger still gets its popup back.
        TutorialManager.showPopup = (p, f, d, r, n) => { shown.Add(p.message); return real(p, f, d, r, n); };
        var trigger = Trigger(PopupTrigger.TriggerType.DistanceReached, 50);
        var zone = Zone(0, trigger);
        var run = ProfileWorld.Stats.currentRun;
        var counts = new List<int>();
        foreach (int metres in new[] { 10, 49, 50, 60, 80 })
        {
            // Written directly before the check, so CheckTrigger sees this distance and not one
            // that a frame has counted from the ride.
            run.metersTravelled = metres;
            trigger.CheckTrigger();
            w.Step();
            counts.Add(shown.Count);
        }
        // These are running totals: 10 and 49 are short of the distance, 50 meets it exactly and
        // fires, and 60 and 80 add nothing because the trigger is already used.
        Assert.Equal([0, 0, 1, 1, 1], counts);
        zone.ResetPopups();
        trigger.CheckTrigger();
        w.Step();
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void A_three_popup_hint_shows_each_next_popup_when_the_one_before_is_dismissed_and_its_last_sends_the_tap_on()
    {
        using var w = IntoTutorial();
        var trigger = Trigger(PopupTrigger.TriggerType.Manual, popups: 3, sendClick: true);
        trigger.popups[0].message = "tutorial_hold_flip";
        trigger.popups[1].message = "tutorial_let_go";
        trigger.popups[2].message = "tutorial_ready";
        trigger.Trigger(Player.Instance!.transform);
        var seen = new List<(string message, PopupNotification.DismissType dismiss)>();
        for (int step = 0; step < 3; step++)
        {
            w.StepUntil(() => TutorialRider.WaitingPopup() != null, 120);
            var popup = TutorialRider.WaitingPopup()!;
            seen.Add((popup.settings!.message, popup.dismissType));
            // nextStep is the index of the popup to follow, so the three steps give 1, 2 and 0;
            // the last has none after it and sends the click on instead.
            Assert.Equal(step < 2 ? step + 1 : 0, popup.nextStep);
            popup.HideDebug();
            w.Step(2);
        }
        Assert.Equal([("tutorial_hold_flip", PopupNotification.DismissType.NextStep), ("tutorial_let_go", PopupNotification.DismissType.NextStep),
            ("tutorial_ready", PopupNotification.DismissType.SendClick)], seen);
        // A stale step (a popup of an earlier pass) shows nothing.
        trigger.TriggerStep(1);
        // Gives a popup that was opened wrongly the time to finish its animation, since
        // WaitingPopup passes over one that is still animating.
        w.Step(30);
        Assert.Null(TutorialRider.WaitingPopup());
    }

    [Fact]
    public void A_crash_on_snow_waits_for_a_tap_on_the_crash_popup_and_that_tap_rides_on()
    {
        using var w = IntoTutorial();
        var rider = Player.Instance!;
        var board = rider.snowboard!;
        // The crash needs a rider who is on the snow and under way, so the test waits for both.
        w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding && rider.transform.position.X > 60f, 1200);
        board.Crash(Vector3.Zero, false, true);
        w.Step();
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        Assert.True(Tutorial.recoveringPlayer);
        // The jump is held for as long as the recovery has no popup to tap. Once the popup waits,
        // the hold must be gone, or the tap below could not make the rider jump.
        Assert.True(board.preventJump > 50f);
        // Away from any chasm a sitting rider does not wait for the board to stop.
        Assert.True(Tutorial.skipContinueWait);
        w.StepUntil(() => TutorialRider.WaitingPopup() != null, 120);
        var popup = TutorialRider.WaitingPopup()!;
        Assert.Equal("tutorial_retry_crash", popup.settings!.message);
        Assert.Same(popup, Tutorial.retryPopup);
        Assert.True(board.preventJump <= 0f);
        w.Tap(Key.Space);
        // The tap that closes the popup also reaches the rider as a jump, so either airborne state
        // may follow.
        w.StepUntil(() => rider.currentPlayerState is Player.PlayerState.jumping or Player.PlayerState.flipping, 60);
        // Down again before the board is on the snow (as a jump into a chasm would be): a new recovery takes over.
        board.Crash(Vector3.Zero, false, false);
        w.StepUntil(() => TutorialRider.WaitingPopup() != null && Tutorial.recoveringPlayer, 180);
        w.Tap(Key.Space);
        w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding, 300);
        w.Step();
        // The recovery ends only when the board rides again, not with the tap; the second crash
        // above falls between the two.
        Assert.False(Tutorial.recoveringPlayer);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
    }

    [Fact]
    public void A_fall_into_the_chasm_never_ends_the_run_and_lifts_the_rider_5_m_past_the_chasm_with_jumping_held_until_the_popup_shows()
    {
        using var w = IntoTutorial();
        var rider = Player.Instance!;
        var board = rider.snowboard!;
        var tutorial = Tutorial;
        var states = new HashSet<GameState>();
        // Ride the zones as a player would, but never jump at the chasm.
        var bot = new TutorialRider { skipChasmJump = true };
        int chasmZone = Array.FindIndex(tutorial.tutorialZones, z => z.name == "Small chasm");
        // Stops in the frame in which the rider is inside the chasm of the right zone. The frame
        // limit keeps a bot that is stuck from hanging the test, and the next check then names the
        // cause.
        for (int i = 0; i < 60 * 200 && !(tutorial.currentZoneIndex == chasmZone && rider.inChasm); i++)
        {
            bot.Act();
            w.Step();
        }
        Assert.True(rider.inChasm, "the rider never reached the chasm");
        // Taken now, while the rider is still in the chasm; after the lift the same lookup would
        // give a later keypoint.
        int k = TerrainManager.InKeypoint(rider.transform.position.X);
        var chasm = TerrainManager.keypoints!.list[k];
        Assert.True(chasm.isChasm);
        bool heldUntilShown = true, lifted = false;
        w.StepUntil(() => tutorial.recoveringPlayer, 600);
        // Runs until the popup has grown to full size, for 600 frames at most, and notes on the
        // way what can only be seen in passing: the states, the lift and the hold on the jump.
        for (int i = 0; i < 60 * 10 && !(tutorial.retryPopup.Alive() && tutorial.retryPopup!.transform.localScale.X > 0.99f); i++)
        {
            w.Step();
            states.Add(RunFlowWorld.State);
            if (rider.teleporting) lifted = true;
            // Any scale beyond a tiny rest counts as showing, so the jump may come free as soon as
            // the popup begins to grow.
            bool showing = tutorial.retryPopup.Alive() && tutorial.retryPopup!.transform.localScale.LengthSquared() >= 1e-10f;
            if (!showing && tutorial.recoveringPlayer && board.preventJump <= 0f) heldUntilShown = false;
        }
        Assert.True(lifted);
        Assert.DoesNotContain(GameState.GameOver, states);
        Assert.True(heldUntilShown, "jumping was free before the chasm popup showed");
        Assert.Equal("tutorial_retry_chasm", ((PopupNotification)tutorial.retryPopup!).settings!.message);
        // The lift aims 5 past the chasm's x, which is its far end. The range is wider than that
        // because the rider may have moved by the time the popup is fully open.
        Assert.InRange(rider.transform.position.X, chasm.x + 4f, chasm.x + 12f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reset_zone_sends_the_rider_back_to_its_start_or_builds_again_ahead_once_that_start_is_gone(bool startStillBuilt)
    {
        using var w = IntoTutorial();
        var rider = Player.Instance!;
        w.StepUntil(() => rider.transform.position.X > 150f && rider.currentPlayerState == Player.PlayerState.boarding, 1200);
        var zone = Zone();
        zone.failType = TutorialZone.FailType.Reset;
        // A manual goal that nothing here completes, so reaching the end of the zone is a failure.
        zone.goals = [new Goal { name = "never", type = Goal.Type.Manual }];
        Tutorial.tutorialZones = [zone];
        Tutorial.currentZoneIndex = 0;
        Assert.True(zone.CreateZone(Tutorial));
        float x = rider.transform.position.X;
        // Overwrites what CreateZone has set. A start 5 behind the rider is still on the built
        // slope, one at -5000 is not; the end is moved to the rider so that the next update treats
        // the zone as ridden.
        zone.startPosition = startStillBuilt ? new Vector3(x - 5f, rider.transform.position.Y, 0f) : new Vector3(-5000f, 0f, 0f);
        zone.endPosition = new Vector3(x, 0f, 0f);
        Log.ClearRecent();
        Tutorial.TutorialUpdate();
        Assert.Equal(startStillBuilt, rider.teleporting);
        // Sending the rider back builds nothing and leaves the count at 0, while building again
        // ahead counts as a failure.
        Assert.Equal(startStillBuilt ? 0 : 1, zone.failCount);
        if (startStillBuilt) return;
        // The rebuild has set new positions ahead of the rider, so both are put back to bring
        // about a second failure. The count goes to 2, yet the warning must appear just once for
        // the two.
        zone.endPosition = new Vector3(x, 0f, 0f);
        zone.startPosition = new Vector3(-5000f, 0f, 0f);
        Tutorial.TutorialUpdate();
        Assert.Equal(2, zone.failCount);
        Assert.Single(CoreWorld.Lines("has left the built slope", LogLevel.Warning));
    }

    [Fact]
    public void The_lift_out_of_a_chasm_aims_past_the_keypoint_holding_the_rider_or_the_nearest_one_ahead()
    {
        // RescueTarget reads the static keypoint buffer, so the test needs no world, but it must
        // put the old buffer back even when a check fails.
        var saved = TerrainManager.keypoints;
        try
        {
            var buffer = TerrainManager.keypoints = new KeypointGenerator(new Vector2(100f, 0f));
            // Starting from (100, 0) the keypoints end at (120, -5), (130, -7) and (160, -13). An
            // x of 125 lies in the second, and 5 past its end gives 135 at height -7.
            var list = new[] { new Keypoint { width = 20f, height = -5f }, new Keypoint { width = 10f, height = -2f, isChasm = true }, new Keypoint { width = 30f, height = -6f } };
            buffer.Add(list);
            Assert.Equal(new Vector3(135f, -7f, 0f), TutorialManager.RescueTarget(125f));
            Assert.Equal(new Vector3(125f, -5f, 0f), TutorialManager.RescueTarget(110f));
            // Before the first keypoint (none holds x): the nearest one ahead.
            Assert.Equal(new Vector3(125f, -5f, 0f), TutorialManager.RescueTarget(50f));
            // Beyond the last keypoint there is nothing ahead to aim for, and the answer is null.
            Assert.Null(TutorialManager.RescueTarget(500f));
        }
        finally
        {
            TerrainManager.keypoints = saved;
        }
    }

    [Fact]
    public void Finishing_the_tutorial_in_a_run_counts_the_distance_and_the_marked_clearances_from_the_rider_and_starts_the_music()
    {
        using var w = IntoTutorial();
        var rider = Player.Instance!;
        w.StepUntil(() => rider.transform.position.X > 120f, 1200);
        var items = ItemManager.Instance!.terrainItems;
        var before = items.Select(i => i.startClearance).ToArray();
        // Any value but 0 will do; it makes the return to 0 visible below.
        ProfileWorld.Stats.currentRun.metersTravelled = 123;
        Tutorial.currentZoneIndex = Tutorial.tutorialZones.Length - 1;
        Tutorial.TutorialEnd();
        float x = rider.transform.position.X;
        Assert.Equal(x, TerrainManager.Instance!.gameStart);
        Assert.Equal(0, ProfileWorld.Stats.currentRun.metersTravelled);
        Assert.Equal(1, ProfileWorld.Profile.tutorialComplete);
        Assert.True(AudioManager.Instance!.musicStarted);
        Assert.False(Tutorial.tutorialActive);
        Assert.True(ItemZoneManager.Instance!.zoneSwitchingEnabled);
        // Clearances are measured from the start of the run, so the marked ones move along with
        // it: 50 becomes 170 when the rider is at 120. The others must keep their value.
        foreach (var (item, i) in items.Select((item, i) => (item, i)))
            Assert.Equal(item.addTutorialToStartClearance ? before[i] + x : before[i], item.startClearance, 3);
        // Makes sure that both kinds occur in the item list, as the loop above would also pass if
        // one were missing.
        Assert.Contains(items, i => i.itemName == "Rock" && i.addTutorialToStartClearance);
        Assert.Contains(items, i => i.itemName == "Coin" && !i.addTutorialToStartClearance);
        w.Step(120);
        // Both positions are cut to whole metres before they are subtracted, which can differ by
        // one from the true distance: 120.9 to 130.1 gives 10 for a ride of 9.2. The range below
        // allows for that and for a count that lags a little.
        int ridden = (int)rider.transform.position.X - (int)x;
        Assert.InRange(ProfileWorld.Stats.currentRun.metersTravelled, ridden - 2, ridden + 1);
        Assert.True(DistanceShown());
    }

    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 3)]
    [InlineData(false, true, 3)]
    public void Without_pressure_touch_the_second_wingsuit_tip_keeps_two_popups(bool pressure, bool simulate, int popups)
    {
        using var w = new RunFlowWorld(shippedScreens: true);
        w.Step();
        var tutorial = Tutorial;
        // Loads the authored tips again, so the fitting starts from three popups whatever the
        // start of the world has done to them.
        TutorialData.Load(tutorial);
        Assert.Equal(3, tutorial.wingsuitTutorialPopups[1].popups.Length);
        TutorialManager.pressureTouch = () => pressure;
        tutorial.simulateForceTouchSupport = simulate;
        tutorial.FitWingsuitTipsToTouch();
        Assert.Equal(popups, tutorial.wingsuitTutorialPopups[1].popups.Length);
    }

    [Fact]
    public void The_wingsuit_tips_switch_starts_them_again_from_the_first_and_off_ends_them_for_good()
    {
        using var w = IntoTutorial();
        var tips = Tutorial.wingsuitTutorialPopups;
        // Set as if partly played, so that the restart has something to clear.
        foreach (var t in tips) { t.triggered = true; t.currentStep = 1; }
        Tutorial.ToggleWingsuitTips(true);
        Assert.True(Tutorial.wingsuitTutorialActive);
        Assert.False(Tutorial.wingsuitTutorialComplete);
        Assert.All(tips, t => Assert.False(t.triggered || t.currentStep != 0));
        Assert.Equal(0, ProfileWorld.Profile.wingsuitTutorialComplete);
        Tutorial.ToggleWingsuitTips(false);
        Assert.False(Tutorial.wingsuitTutorialActive);
        Assert.True(Tutorial.wingsuitTutorialComplete);
        Assert.Equal(1, ProfileWorld.Profile.wingsuitTutorialComplete);
    }

    [Fact]
    public void A_replay_from_the_menu_returns_to_the_title_with_the_first_rider_and_the_next_run_is_the_tutorial()
    {
        using var w = new RunFlowWorld(tutorialComplete: true, shippedScreens: true);
        w.SkipToTitle();
        // Another rider and zen mode are set first, so the return to the first rider and the
        // normal mode can be seen.
        CharacterManager.Instance!.currentCharacter = Character.Type.Selka;
        RunFlowWorld.States.zenModeActive = true;
        RunFlowWorld.States.ChangeGameState(GameState.Menu, 0f);
        w.Step(40);
        Assert.Equal(GameState.Menu, RunFlowWorld.State);
        new GameObject("replay").AddComponent<GuiResetTutorialButton>().OnClick();
        w.Step(40);
        var dialog = DialogBox.Instance!;
        Assert.Equal(Tevo.Localisation.Localization.Get("tutorial_replay_title"), dialog.titleMultiLabel!.text);
        dialog.ResponsePositive();
        w.StepUntil(() => RunFlowWorld.State == GameState.TitleScreen, 200);
        Assert.Equal(Character.Type.Tevo, CharacterManager.Instance!.currentCharacter);
        Assert.Equal(0, ProfileWorld.Profile.savedCharacter);
        Assert.False(RunFlowWorld.States.zenModeActive);
        // The running manager forgets the completion so that the next run is the tutorial, while
        // the profile keeps its 1: a replay does not undo the saved progress.
        Assert.False(Tutorial.tutorialComplete);
        Assert.Equal(1, ProfileWorld.Profile.tutorialComplete);
        w.Step(60);
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay, 0f);
        w.Step();
        Assert.True(Tutorial.tutorialActive);
    }

    [Fact]
    public void What_waits_for_the_tutorial_is_switched_on_once_it_is_complete()
    {
        using var w = IntoTutorial();
        var waiting = new GameObject("waits");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var part = waiting.AddComponent<Tevo.Goals.PopupTriggerStep>();
        part.enabled = false;
        var gate = waiting.AddComponent<ActivateOnTutorialComplete>();
        gate.objects = [hidden];
        gate.components = [part];
        // A few frames before the end show that the gate waits and does not switch things on as
        // soon as it exists.
        w.Step(3);
        Assert.False(hidden.activeSelf);
        Assert.False(part.enabled);
        Tutorial.TutorialEnd();
        w.Step();
        Assert.True(hidden.activeSelf);
        Assert.True(part.enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_skip_button_is_there_only_for_a_developer_and_skips_to_the_title(bool developer)
    {
        // Set before the world is built, so the button finds it on its first frame. The flag
        // belongs to the whole process and is put back in the finally block, also after the early
        // return for players.
        Application.isDebugBuild = developer;
        try
        {
            using var w = IntoTutorial();
            var button = new GameObject("skip").AddComponent<GuiSkipTutorialButton>();
            w.Step();
            Assert.Equal(developer, button.gameObject.activeSelf);
            if (!developer) return;
            RunFlowWorld.States.ChangeGameState(GameState.Pause, 0f);
            w.Step(40);
            button.OnClick();
            // The tutorial is over at the click itself; the title follows some frames later, hence
            // the wait.
            Assert.True(Tutorial.tutorialComplete);
            Assert.False(Tutorial.tutorialActive);
            w.StepUntil(() => RunFlowWorld.State == GameState.TitleScreen, 300);
            Assert.Equal(1, ProfileWorld.Profile.tutorialComplete);
        }
        finally
        {
            Application.isDebugBuild = false;
        }
    }
}
