using System.Collections;
using Tevo.Core;
using Tevo.Localisation;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>Teaches the first run on hand-made hills: each zone shows its hints when their moment comes and holds
/// goals that must be done before the next zone; a zone whose goals are not done when its end comes into view is
/// built again or the rider goes back to its start. A crash costs only a retry. At the end the run's distance starts
/// again from the rider. The same manager shows the wingsuit tips once the wingsuit is owned.</summary>
public sealed class TutorialManager : Singleton<TutorialManager>
{
    public const string DataFile = "goals/tutorial.json";
    /// <summary>Recovery starts once the rider is this far past where the tutorial found it.</summary>
    public const float RecoveryStartDistance = 10f;
    /// <summary>A rider sitting this far from any chasm rides on without waiting.</summary>
    public const float ChasmWaitClearance = 10f;
    /// <summary>A rescue out of a chasm lands this far past the chasm's far edge.</summary>
    public const float ChasmRescueOffset = 5f;

    /// <summary>The tutorial has been finished; pushed from the profile.</summary>
    public bool tutorialComplete;
    /// <summary>The first-run tutorial runs.</summary>
    public bool tutorialActive;
    public int currentZoneIndex;
    public TutorialZone[] tutorialZones = [];
    /// <summary>The wingsuit tips have been finished; pushed from the profile.</summary>
    public bool wingsuitTutorialComplete;
    /// <summary>The wingsuit tips run in this run.</summary>
    public bool wingsuitTutorialActive;
    public PopupTrigger[] wingsuitTutorialPopups = [];
    public TutorialPopup resetPopupChasm = new(), resetPopupCrash = new();
    /// <summary>The tutorial holds the jump back (a sitting rider may still jump off).</summary>
    public bool preventJump;
    /// <summary>Treat the device as pressure-sensitive.</summary>
    public bool simulateForceTouchSupport;
    public string resetDialogTitle = "", resetDialogMessage = "", resetDialogConfirm = "", resetDialogMessageReset = "", resetDialogConfirmReset = "", resetDialogCancel = "";
    /// <summary>The crash recovery runs.</summary>
    public bool recoveringPlayer;
    /// <summary>The retry popup last shown.</summary>
    public Component? retryPopup;

    /// <summary>Whether the device reports pressure-sensitive touch; none on the desktop.</summary>
    public static Func<bool>? pressureTouch;
    /// <summary>Shows a hint: the popup, what its dismissal does, the object told of the next step and that step's
    /// number; answers the popup shown. Set by the interface.</summary>
    public static Func<TutorialPopup, Transform?, TutorialPopup.Dismiss, Component?, int, Component?>? showPopup;
    /// <summary>The popup has scaled in past nothing. Set by the interface.</summary>
    public static Func<Component, bool>? popupShowing;
    /// <summary>Hides a popup shown for this hint, if it still shows it. Set by the interface.</summary>
    public static Action<Component, TutorialPopup>? hidePopup;
    /// <summary>Shows or hides the in-run distance. Set by the interface.</summary>
    public static Action<bool>? showDistance;
    /// <summary>Plays the score display's first animation. Set by the interface.</summary>
    public static Action? showScore;
    /// <summary>Asks a yes-or-no question (title, message, yes, no) and answers a poll: none until it is answered,
    /// then the answer; the question hides itself once answered. Set by the interface.</summary>
    public static Func<string, string, string, string, Func<bool?>>? askConfirm;

    /// <summary>x of the rider when the tutorial started.</summary>
    public float startX;

    Action? updateStep, teleportDone;
    /// <summary>The hints shown lately, so a retry popup or a landing can take them away.</summary>
    readonly List<(Component popup, TutorialPopup hint)> shownHints = new(8);
    ScoreManager.TrickPerformed? trickHandler;
    Action<bool>? landHandler;
    bool subscribed;
    bool warnedReset;

    public TutorialZone? currentZone =>
        currentZoneIndex >= 0 && currentZoneIndex < tutorialZones.Length ? tutorialZones[currentZoneIndex] : null;

    /// <summary>The rider sits away from every chasm, so it can ride on at once.</summary>
    public bool skipContinueWait
    {
        get
        {
            var player = Player.Instance;
            return player.Alive() && player.currentPlayerState == Player.PlayerState.sitting &&
                !TerrainManager.InChasm(player.transform.position.X, ChasmWaitClearance);
        }
    }

    internal static void ResetProcessState()
    {
        pressureTouch = null;
        showPopup = null;
        popupShowing = null;
        hidePopup = null;
        showDistance = null;
        showScore = null;
        askConfirm = null;
    }

    public override void Start()
    {
        base.Start();
        if (tutorialZones.Length == 0) TutorialData.Load(this);
        FitWingsuitTipsToTouch();
        updateStep ??= TutorialUpdate;
        teleportDone ??= TeleportComplete;
        TutorialState.update = updateStep;
        TutorialState.teleportComplete = teleportDone;
    }

    /// <summary>Without pressure-sensitive touch the second wingsuit tip keeps its first two popups.</summary>
    public void FitWingsuitTipsToTouch()
    {
        if (pressureTouch?.Invoke() == true || simulateForceTouchSupport || wingsuitTutorialPopups.Length < 2) return;
        var second = wingsuitTutorialPopups[1];
        if (second.popups.Length > 2)
        {
            second.popups = second.popups[..2];
            second.followObjects = new Transform?[2];
        }
    }

    public override void OnSceneLoaded(Engine.Scene.Scene scene)
    {
        Unsubscribe();
        StopAllCoroutines();
        recoveringPlayer = false;
    }

    void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        trickHandler ??= TrickPerformed;
        landHandler ??= PlayerLand;
        Player.landingCheckEvent += landHandler;
        ScoreManager.trickPerformed += trickHandler;
    }

    void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        Player.landingCheckEvent -= landHandler;
        ScoreManager.trickPerformed -= trickHandler;
    }

    /// <summary>Starts the tutorial in place of the starting hills: a clear morning, the first zone, no distance.</summary>
    public void TutorialStart()
    {
        tutorialActive = true;
        var lighting = LightingManager.Instance;
        if (lighting.Alive())
        {
            lighting.currentWeatherIndex = 0;
            lighting.nextWeatherTime = 10000f;
            if (lighting.currentTime > 300f || lighting.currentTime < 270f) lighting.AnimateToTime(300f, 5f);
            lighting.AnimateToWeather(0, 1f, 5f);
        }
        // Waypoints come with the games service; there are none to clear yet.
        Subscribe();
        var player = Player.Instance;
        startX = player.Alive() ? player.transform.position.X : 0f;
        warnedReset = false;
        foreach (var zone in tutorialZones) zone.ResetZone();
        currentZoneIndex = 0;
        if (tutorialZones.Length > 0) tutorialZones[0].CreateZone(this);
        showDistance?.Invoke(false);
        var zones = ItemZoneManager.Instance;
        if (zones.Alive()) zones.zoneSwitchingEnabled = false;
        ResolveItemKinds();
    }

    /// <summary>Ties each hint that watches an item kind to the catalogue's kind of that name.</summary>
    void ResolveItemKinds()
    {
        var items = ItemManager.Instance;
        if (!items.Alive()) return;
        foreach (var zone in tutorialZones)
            foreach (var t in zone.popupTriggers) Resolve(t, items);
        foreach (var t in wingsuitTutorialPopups) Resolve(t, items);
    }

    static void Resolve(PopupTrigger t, ItemManager items)
    {
        if (t.triggerType != PopupTrigger.TriggerType.ItemVisible) return;
        int index = -1;
        for (int i = 0; i < items.terrainItems.Length; i++)
            if (items.terrainItems[i].itemName == t.itemName) { index = i; break; }
        if (index < 0 && t.itemTrigger.index != -2) Log.Warning($"[Tutorial] Hint '{t.name}' watches the item kind '{t.itemName}', which the catalogue does not have; it never shows");
        t.itemTrigger = new Item.Selector(index < 0 ? -2 : index);
    }

    /// <summary>The frame's step while the tutorial runs: the zone's hints, its end, and a crashed rider.</summary>
    public void TutorialUpdate()
    {
        if (!tutorialActive) return;
        var zone = currentZone;
        if (zone == null)
        {
            // Nothing (left) to teach.
            TutorialEnd();
            return;
        }
        var triggers = zone.popupTriggers;
        for (int i = 0; i < triggers.Length; i++) triggers[i].CheckTrigger();
        var camera = CameraScript.Instance;
        if (zone.failCount < 0)
        {
            // The slope had no room when the zone was due: try again.
            zone.CreateZone(this);
        }
        else if (camera.Alive() && zone.endPosition.X <= camera.cameraBoundsItems.max.X)
        {
            ZoneEndInView(zone);
            if (!tutorialActive) return;
        }
        var player = Player.Instance;
        if (player.Alive() && !recoveringPlayer && player.transform.position.X > startX + RecoveryStartDistance &&
            player.currentPlayerState is Player.PlayerState.falling or Player.PlayerState.sitting)
            StartCoroutine(RecoverPlayer());
    }

    void ZoneEndInView(TutorialZone zone)
    {
        if (Goal.GoalsComplete(zone.goals, true))
        {
            if (currentZoneIndex + 1 < tutorialZones.Length)
            {
                currentZoneIndex++;
                tutorialZones[currentZoneIndex].CreateZone(this);
            }
            else TutorialEnd();
            return;
        }
        if (zone.failType == TutorialZone.FailType.Loop)
        {
            zone.CreateZone(this);
            return;
        }
        var player = Player.Instance;
        if (!player.Alive() || player.teleporting) return;
        if (StartStillBuilt(zone.startPosition))
        {
            player.TeleportToPoint(zone.startPosition);
            return;
        }
        // The slope behind the view is gone: the zone comes again ahead instead.
        if (!warnedReset) Log.Warning($"[Tutorial] The start of zone '{zone.name}' has left the built slope; the zone is built again ahead");
        warnedReset = true;
        zone.CreateZone(this);
    }

    static bool StartStillBuilt(Vector3 start)
    {
        if (TerrainManager.InKeypoint(start.X) < 0 && TerrainManager.InKeypoint(start.X + 0.01f) < 0) return false;
        return TerrainManager.GetTerrainBelowRay(start + new Vector3(0.01f, 0f, 0f), false, 20f).found;
    }

    /// <summary>Brings a crashed rider back: a wait while it comes to rest, a lift out of a chasm, and a popup whose
    /// tap rides on. Jumping stays blocked until that popup shows.</summary>
    public IEnumerator RecoverPlayer()
    {
        recoveringPlayer = true;
        // An earlier recovery's popup, since put back in the pool, must not end this one's wait.
        retryPopup = null;
        var player = Player.Instance;
        var board = player.Alive() ? player.snowboard : null;
        if (board.Alive()) board!.preventJump = 100f;
        float wait = 0.5f;
        if (!skipContinueWait)
        {
            while (wait > 0f)
            {
                yield return null;
                if (!player.Alive()) break;
                bool resting = board.Alive() && board!.crashedInChasm ||
                    player.currentPlayerState == Player.PlayerState.sitting && player.currentMagnitude < 6f;
                if (resting) wait -= Time.unscaledDeltaTime;
                else wait = 0.7f;
            }
        }
        bool lifted = false;
        if (player.Alive())
        {
            float x = player.transform.position.X;
            if (player.inChasm || TerrainManager.InChasm(x))
            {
                if (RescueTarget(x) is { } target)
                {
                    player.TeleportToPoint(target);
                    lifted = true;
                }
                else Log.Warning("[Tutorial] No slope ahead of the rider to lift it onto", this);
            }
            else
            {
                HideHints(false);
                retryPopup = showPopup?.Invoke(resetPopupCrash, null, TutorialPopup.Dismiss.SendClick, null, 0);
            }
        }
        // Until the popup has scaled in; with no popup coming (no interface, a refused lift) there is nothing to wait for.
        for (int frames = 0; ; frames++)
        {
            if (retryPopup.Alive())
            {
                if (popupShowing?.Invoke(retryPopup!) ?? true) break;
            }
            else if (!lifted || frames > 1 && !(player.Alive() && player.teleporting)) break;
            yield return null;
        }
        if (board.Alive()) board!.preventJump = 0f;
        // Down again before riding on (the tap's jump went into the chasm): this recovery gives way to a new one.
        bool roseUp = false;
        while (player.Alive() && player.currentPlayerState != Player.PlayerState.boarding)
        {
            bool down = player.currentPlayerState is Player.PlayerState.falling or Player.PlayerState.sitting;
            if (!down) roseUp = true;
            else if (roseUp) break;
            yield return null;
        }
        recoveringPlayer = false;
    }

    /// <summary>Past the end of the keypoint holding x, or of the nearest one ahead when none holds it.</summary>
    public static Vector3? RescueTarget(float x)
    {
        var buffer = TerrainManager.keypoints;
        if (buffer == null) return null;
        int k = TerrainManager.InKeypoint(x);
        if (k >= 0 && buffer.TryGet(k, out var key)) return new Vector3(key.x + ChasmRescueOffset, key.y, 0f);
        for (int i = 0; i <= buffer.lastGeneratedIndex; i++)
        {
            var candidate = buffer.list[i];
            if (candidate.start >= x) return new Vector3(candidate.x + ChasmRescueOffset, candidate.y, 0f);
        }
        return null;
    }

    public void TrickPerformed(int index)
    {
        var zone = currentZone;
        if (zone == null) return;
        foreach (var g in zone.goals)
            if (g.type == Goal.Type.TrickPerformed && !g.complete) g.TrickPerformed(index);
        foreach (var t in zone.popupTriggers)
            if (t.triggerType == PopupTrigger.TriggerType.GoalComplete && t.goal is { type: Goal.Type.TrickPerformed, complete: false } g) g.TrickPerformed(index);
    }

    public void PlayerLand(bool success)
    {
        HideHints(true);
        var zone = currentZone;
        if (zone == null) return;
        foreach (var g in zone.goals)
        {
            if (g.type != Goal.Type.TrickPerformed || g.complete) continue;
            g.TrickLanded(success, 0, 0);
            if (!success) g.ResetGoal();
        }
        foreach (var t in zone.popupTriggers)
            if (t.triggerType == PopupTrigger.TriggerType.GoalComplete && t.goal is { type: Goal.Type.TrickPerformed, complete: false } g) g.TrickLanded(success, 0, 0);
    }

    /// <summary>The rider's teleport has ended: the chasm retry popup shows, and jumping waits for it.</summary>
    public void TeleportComplete()
    {
        if (!tutorialActive) return;
        if (recoveringPlayer)
        {
            var player = Player.Instance;
            if (player.Alive() && player.snowboard.Alive()) player.snowboard!.preventJump = 100f;
        }
        HideHints(false);
        retryPopup = showPopup?.Invoke(resetPopupChasm, null, TutorialPopup.Dismiss.Nothing, null, 0);
    }

    /// <summary>Ends the tutorial: normal weather, the profile's flag, and in a run the distance from here.</summary>
    public void TutorialEnd()
    {
        var lighting = LightingManager.Instance;
        if (lighting.Alive())
        {
            lighting.weatherTimer = 0f;
            lighting.nextWeatherTime = lighting.weatherInterval.random;
        }
        tutorialComplete = true;
        tutorialActive = false;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.statsProfile.tutorialComplete = 1;
        if (GameStateManager.currentGameState == GameState.Gameplay)
        {
            var terrain = TerrainManager.Instance;
            var player = Player.Instance;
            if (terrain.Alive() && player.Alive())
            {
                terrain.gameStart = player.transform.position.X;
                terrain.SetInitialSpacing(terrain.gameStart);
                var items = ItemManager.Instance;
                if (items.Alive())
                    foreach (var item in items.terrainItems)
                        if (item.addTutorialToStartClearance) item.startClearance += terrain.gameStart;
            }
            if (stats.Alive()) stats.currentRun.metersTravelled = 0;
            var audio = AudioManager.Instance;
            if (audio.Alive()) audio.StartMusic();
        }
        showDistance?.Invoke(true);
        Unsubscribe();
        var zones = ItemZoneManager.Instance;
        if (zones.Alive()) zones.zoneSwitchingEnabled = true;
        preventJump = false;
        Log.Info("[Tutorial] The tutorial is complete", this);
    }

    /// <summary>The title opened while a tutorial the profile calls complete still runs (it was skipped): end it.</summary>
    public static void OnTitleShown()
    {
        var tutorial = Instance;
        var stats = StatsManager.Instance;
        if (tutorial.Alive() && tutorial.tutorialActive && stats.Alive() && stats.statsProfile.tutorialComplete == 1) tutorial.TutorialEnd();
    }

    /// <summary>Shows one hint and does what it asks for as it shows.</summary>
    public Component? ShowPopup(TutorialPopup popup, Transform? follow, TutorialPopup.Dismiss dismiss, Component? stepReceiver, int nextStep)
    {
        var shown = showPopup?.Invoke(popup, follow, dismiss, stepReceiver, nextStep);
        if (shown != null)
        {
            if (shownHints.Count == shownHints.Capacity) shownHints.RemoveAt(0);
            shownHints.Add((shown, popup));
        }
        switch (popup.onShow)
        {
            case TutorialPopup.OnShow.EnableJump: EnableJump(); break;
            case TutorialPopup.OnShow.ShowScore: ShowScore(); break;
            case TutorialPopup.OnShow.WingsuitTutorialEnd: WingsuitTutorialEnd(); break;
        }
        return shown;
    }

    /// <summary>Takes away the hints still out (all, or those about the jump just landed).</summary>
    void HideHints(bool landedOnly)
    {
        for (int i = shownHints.Count - 1; i >= 0; i--)
        {
            var (popup, hint) = shownHints[i];
            if (landedOnly && !hint.hideOnLanding) continue;
            if (popup.Alive()) hidePopup?.Invoke(popup, hint);
            shownHints.RemoveAt(i);
        }
    }

    public void EnableJump() => preventJump = false;

    public void ShowScore() => showScore?.Invoke();

    // ---- wingsuit tips ----

    public override void FixedUpdate()
    {
        if (!wingsuitTutorialActive || tutorialActive) return;
        for (int i = 0; i < wingsuitTutorialPopups.Length; i++) wingsuitTutorialPopups[i].CheckTrigger();
    }

    /// <summary>The settings' switch of the wingsuit tips: on shows them again from the first, off ends them.</summary>
    public void ToggleWingsuitTips(bool enable)
    {
        if (!enable)
        {
            WingsuitTutorialEnd();
            return;
        }
        wingsuitTutorialComplete = false;
        wingsuitTutorialActive = true;
        foreach (var t in wingsuitTutorialPopups)
        {
            t.ResetTrigger();
            t.goal?.ResetGoal();
        }
    }

    public void WingsuitTutorialEnd()
    {
        wingsuitTutorialComplete = true;
        wingsuitTutorialActive = false;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.statsProfile.wingsuitTutorialComplete = 1;
    }

    // ---- replay ----

    /// <summary>Asks whether to ride the tutorial again (the replay button).</summary>
    public void ResetToTutorial() => StartCoroutine(ResetToTutorialDialog());

    public IEnumerator ResetToTutorialDialog()
    {
        bool menu = GameStateManager.currentGameState == GameState.Menu;
        var poll = askConfirm?.Invoke(Text(resetDialogTitle), Text(menu ? resetDialogMessage : resetDialogMessageReset),
            Text(menu ? resetDialogConfirm : resetDialogConfirmReset), Text(resetDialogCancel));
        if (poll == null) yield break;
        bool? answer;
        while ((answer = poll()) == null) yield return null;
        if (answer == true) ReplayTutorial();
    }

    /// <summary>The next run from the title is the tutorial, with the first rider and no Zen ride; the profile's
    /// flag stays until the tutorial is ridden again.</summary>
    public void ReplayTutorial()
    {
        tutorialComplete = false;
        var characters = CharacterManager.Instance;
        if (characters.Alive()) characters.currentCharacter = Character.Type.Tevo;
        var stats = StatsManager.Instance;
        if (stats.Alive()) stats.statsProfile.savedCharacter = 0;
        var states = GameStateManager.Instance;
        if (!states.Alive()) return;
        states.zenModeActive = false;
        if (GameStateManager.currentGameState == GameState.Menu) states.ChangeGameState(GameState.TitleScreen);
        else states.StartCoroutine(states.ResetToTitle(0.5f, GameState.TitleScreen, false));
    }

    static string Text(string key) => Localization.Exists(key) ? Localization.Get(key) ?? key : key;

    // ---- the run start ----

    /// <summary>The tutorial runs in this scene.</summary>
    public static bool IsActive()
    {
        var tutorial = Instance;
        return tutorial.Alive() && tutorial.tutorialActive;
    }

    /// <summary>Whether the tutorial is done; null when there is no tutorial manager.</summary>
    public static bool? IsComplete()
    {
        var tutorial = Instance;
        return tutorial.Alive() ? tutorial.tutorialComplete : null;
    }

    /// <summary>A run from the title starts on the starting hills, or in the tutorial until it is complete.</summary>
    public static void OnRunStarting(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay || from != GameState.TitleScreen) return;
        var tutorial = Instance;
        bool tutorialComplete = !tutorial.Alive() || tutorial.tutorialComplete;
        var terrain = TerrainManager.Instance;
        if (tutorialComplete)
        {
            if (terrain.Alive()) terrain.InsertKeypoints(terrain.startingHills, false);
        }
        else if (tutorial.Alive())
        {
            tutorial.TutorialStart();
        }
    }

    /// <summary>Once the rider knows whether it has the wingsuit, a run past the tutorial teaches it.</summary>
    public static void OnRiderReady(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay || from != GameState.TitleScreen) return;
        var tutorial = Instance;
        var player = Player.Instance;
        if (tutorial.Alive() && !tutorial.tutorialActive && !tutorial.wingsuitTutorialComplete && player.Alive() && player.wingsuitAvailable)
            tutorial.wingsuitTutorialActive = true;
    }
}
