using System.Diagnostics;
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Rider;

namespace Tevo.Bench;

/// <summary>A first launch headless: the intro, the title, and the first run, which is the tutorial, ridden with the
/// jump key as a new player does (a tap on each popup that waits for one, a held flip where a hint says hold, the
/// jumps at the lips), then 1 km of the normal slope. Reports the whole frames' CPU time in the tutorial and after
/// it, and the bytes the tutorial's own steps allocate (its frame step with the hints' checks and the item scans).</summary>
public static class TutorialRunBench
{
    const float FrameTime = 1f / 60f;
    const int MaxTutorialFrames = 60 * 400;
    const float After = 1_000f;

    static bool held, wantFlip, flipSeen;
    static int lastZone = -1, lastFail = -1;
    static bool jumpedHere;
    static long stepBytes;
    static int stepFrames, allocatingSteps;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tevo-bench-tutorial-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try { Measure(folder); }
        finally
        {
            GameProcess.Reset();
            SoundBank.cacheFolder = null;
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static void Measure(string folder)
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        Application.persistentDataPath = folder;
        Application.dataFolder = Path.Combine(AppContext.BaseDirectory, "data");
        Application.isHeadless = true;
        Preferences.store = new FilePreferenceStore(folder);
        SoundSystem.SetBackend(new SilentSoundBackend());
        SoundBank.cacheFolder = Path.Combine(Path.GetTempPath(), "tevo-bench-sound-cache");
        SoundBank.Load(musicInBackground: false);
        GameRandom.Seed(7);
        GameSetup.RegisterScenes();
        TextureRegistry.BuildAll();
        GameEngine.Start(GameSetup.FirstScene, GameSetup.Assembly);
        DrawingSystem.UseBackend(new CountingBackend { recordDraws = false });
        held = false;
        lastZone = lastFail = -1;

        int frames = 0;
        // A first launch cannot skip the intro.
        while (GameStateManager.currentGameState != GameState.TitleScreen && frames++ < 3_000) loop.Step(FrameTime);
        for (int i = 0; i < 60; i++) loop.Step(FrameTime);
        Press(true);
        loop.Step(FrameTime);
        Press(false);
        for (int i = 0; i < 10 && GameStateManager.currentGameState != GameState.Gameplay; i++) loop.Step(FrameTime);
        var tutorial = TutorialManager.Instance;
        var player = Player.Instance;
        if (!tutorial.Alive() || !tutorial.tutorialActive || !player.Alive())
        {
            Console.WriteLine($"tutorial run: the tutorial did not start (state {GameStateManager.currentGameState})");
            return;
        }
        // The tutorial's own step, measured apart from the rest of the frame.
        var step = TutorialState.update;
        TutorialState.update = () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            step?.Invoke();
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            stepBytes += spent;
            stepFrames++;
            if (spent > 0) allocatingSteps++;
        };
        ScoreManager.TrickPerformed onTrick = _ => flipSeen = true;
        ScoreManager.trickPerformed += onTrick;

        var sw = new Stopwatch();
        var inTutorial = new List<double>(MaxTutorialFrames);
        int tutorialFrames = 0, gameOvers = 0;
        // A first pass through the zones warms every popup, hint and pool up: the steps are counted from the second zone on.
        bool counting = false;
        while (tutorial.tutorialActive && tutorialFrames < MaxTutorialFrames)
        {
            Act(tutorial, player);
            sw.Restart();
            loop.Step(FrameTime);
            inTutorial.Add(sw.Elapsed.TotalMilliseconds);
            tutorialFrames++;
            if (GameStateManager.currentGameState == GameState.GameOver) gameOvers++;
            if (!counting && tutorial.currentZoneIndex >= 1)
            {
                counting = true;
                stepBytes = 0;
                stepFrames = allocatingSteps = 0;
            }
        }
        ScoreManager.trickPerformed -= onTrick;
        TutorialState.update = step;
        bool done = !tutorial.tutorialActive && tutorial.tutorialComplete;
        float start = player.transform.position.X;
        var afterTimes = new List<double>(20_000);
        long afterBytes = 0;
        int afterFrames = 0;
        if (held) Press(false);
        player.invincible = true;
        var board = player.snowboard!;
        var states = GameStateManager.Instance!;
        float nextJump = 1.5f;
        int jumps = 0, overFrames = 0;
        while (done && player.transform.position.X - start < After && afterFrames < 60 * 200)
        {
            // The run bench's pilot and its continue after a game over.
            RunBench.Pilot(player, board, ref nextJump, ref jumps);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            loop.Step(FrameTime);
            afterTimes.Add(sw.Elapsed.TotalMilliseconds);
            afterBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            afterFrames++;
            if (GameStateManager.currentGameState == GameState.GameOver && ++overFrames >= 60)
            {
                RunBench.Release();
                states.ChangeGameState(GameState.Gameplay, 0f);
                RunBench.Continue(player);
                overFrames = 0;
            }
        }
        RunBench.Release();
        Console.WriteLine("tutorial run: a first launch through the intro, the title and the tutorial ridden with the jump key, then 1 km of the slope");
        Console.WriteLine($"  the tutorial {(done ? "was finished" : "was NOT finished")} in {tutorialFrames} frames ({tutorialFrames * FrameTime:0} s of play), game overs {gameOvers}");
        Report("  whole frame cpu ms in the tutorial", inTutorial);
        Console.WriteLine($"  bytes the tutorial's step allocated from the second zone on: {(double)stepBytes / Math.Max(1, stepFrames):0.0} per frame ({allocatingSteps} of {stepFrames} steps allocate: the zones built and the hints shown)");
        if (afterFrames > 0)
        {
            Report($"  whole frame cpu ms in the {player.transform.position.X - start:0} m after it", afterTimes);
            Console.WriteLine($"  bytes allocated per frame after it: {(double)afterBytes / afterFrames:0.0}");
        }
    }

    static void Report(string what, List<double> times)
    {
        if (times.Count == 0) return;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"{what}: median {sorted[sorted.Length / 2]:0.0000}, p99 {sorted[(int)(sorted.Length * 0.99)]:0.0000}, worst {sorted[^1]:0.0000}");
    }

    static void Press(bool down)
    {
        InputSystem.queue.Enqueue(down ? InputEvent.KeyDown(Key.Space) : InputEvent.KeyUp(Key.Space));
        held = down;
    }

    /// <summary>What a new player does this frame: taps a waiting popup (holding on where it says hold), lets go
    /// once the flip counts, and jumps at the lip of the flat-landing zone and before the chasm.</summary>
    static void Act(TutorialManager tutorial, Player rider)
    {
        if (GameStateManager.currentGameState != GameState.Gameplay) return;
        if (held)
        {
            if (!wantFlip || flipSeen) Press(false);
            return;
        }
        if (WaitingPopup() is { } popup)
        {
            Grab(popup.settings!.message == "tutorial_hold_flip");
            return;
        }
        if (tutorial.currentZone is not { } zone) return;
        if (tutorial.currentZoneIndex != lastZone || zone.failCount != lastFail)
        {
            lastZone = tutorial.currentZoneIndex;
            lastFail = zone.failCount;
            jumpedHere = false;
        }
        if (jumpedHere || rider.currentPlayerState != Player.PlayerState.boarding || tutorial.recoveringPlayer) return;
        float x = rider.transform.position.X - zone.startPosition.X;
        if (zone.name == "Flip and land flat" && x > 44f && x < 50f) { Grab(true); jumpedHere = true; }
        else if (zone.name == "Small chasm" && x > 70f && x < 74f) { Grab(false); jumpedHere = true; }
    }

    static void Grab(bool flip)
    {
        Press(true);
        wantFlip = flip;
        flipSeen = false;
    }

    static PopupNotification? WaitingPopup()
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive()) return null;
        foreach (var p in popups!.popupInstances)
            if (p.Alive() && p.gameObject.activeSelf && p.settings is { interaction: PopupNotification.InteractionType.Dismiss } && !p.animating && p.preventDismissTimer <= 0f)
                return p;
        return null;
    }
}
