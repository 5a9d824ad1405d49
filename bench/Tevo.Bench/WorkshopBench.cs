/*
 * Starts the whole game without a window on a prepared save, drives it to the title and then into
 * the shop, and times its frames idle and while the list is swiped. Run owns the temporary save
 * folder and cleans up however the measurement ends; Measure does the set-up and the timing.
 * Set-up order matters: paths, preferences, sound and random seed are all in place before the game
 * engine starts. Input goes through the input system's queue, one event before a frame step, as a
 * device would supply it.
 */
using Microsoft.Xna.Framework;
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
using Tevo.Engine.UI;

namespace Tevo.Bench;

/// <summary>The whole game headless on the workshop, reached from the title as a player does, on a profile that can
/// afford some goods and not others: whole frames idle, and with the pointer dragging the module list up and down.</summary>
public static class WorkshopBench
{
    const float FrameTime = 1f / 60f;
    const int WarmupFrames = 240;
    const int MeasuredFrames = 2000;

    public static void Run()
    {
        // The process id in the name keeps two benchmarks running at the same time from sharing a
        // save folder.
        string folder = Path.Combine(Path.GetTempPath(), "tevo-bench-workshop-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try { Measure(folder); }
        finally
        {
            GameProcess.Reset();
            SoundBank.cacheFolder = null;
            // A folder that cannot be deleted is left behind. Letting the exception out of this
            // finally block would replace any exception thrown by Measure.
            try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Where the frame's allocations come from (TEVO_BENCH_SOURCES=1): the title slope's creatures behind the
    /// page take part in every frame too.</summary>
    static void Sources(GameLoop loop, string what)
    {
        Console.WriteLine($"ui: allocations on the {what}, 600 frames");
        var sources = new FrameAllocations();
        sources.Attach(loop);
        sources.StartCounting();
        // Only the loop step stands between the frame marks. The count of 600 is repeated in the
        // heading and in Report, so the three have to change together.
        for (int i = 0; i < 600; i++)
        {
            sources.FrameStart();
            loop.Step(FrameTime);
            sources.FrameEnd();
        }
        sources.Detach();
        sources.Report(600, 12);
        sources.Dispose();
    }

    static void Measure(string folder)
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        Application.persistentDataPath = folder;
        Application.dataFolder = Path.Combine(AppContext.BaseDirectory, "data");
        Application.isHeadless = true;
        Screen.width = 1280;
        Screen.height = 720;
        InputSystem.mousePresent = true;
        var store = new FilePreferenceStore(folder);
        // The profile is written before the store is handed to Preferences and before the game
        // starts, so the game finds these values on its first read.
        store.SetInt("Save.StatProfile", 1);
        store.SetInt("Save.StatProfile.tutorialComplete", 1);
        store.SetInt("Save.StatProfile.coins", 1100);
        store.SetInt("Save.StatProfile.wingsuit", 1);
        store.SetInt("Save.StatProfile.wingsuitLevel", 2);
        store.SetInt("Save.StatProfile.helmets", 3);
        Preferences.store = store;
        SoundSystem.SetBackend(new SilentSoundBackend());
        // This folder has no process id and lies outside the one that Run deletes, so its contents
        // stay for later runs.
        SoundBank.cacheFolder = Path.Combine(Path.GetTempPath(), "tevo-bench-sound-cache");
        SoundBank.Load(musicInBackground: false);
        GameRandom.Seed(7);
        GameSetup.RegisterScenes();
        TextureRegistry.BuildAll();
        GameEngine.Start(GameSetup.FirstScene, GameSetup.Assembly);
        // Swapped in once the engine has started; with recording off, the draws of thousands of
        // frames are not kept.
        DrawingSystem.UseBackend(new CountingBackend { recordDraws = false });

        int frames = 0;
        // Waits for the title for at most 3,000 counted frames, about 50 s of play, so a game that
        // never gets there cannot hang the benchmark.
        while (GameStateManager.currentGameState != GameState.TitleScreen && frames < 3_000)
        {
            if (frames == 150)
            {
                // If the title has not come after 2.5 s, a key is tapped once. Down and up are
                // queued on either side of a step, so the game sees the key held for a frame.
                InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.A));
                loop.Step(FrameTime);
                InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.A));
            }
            loop.Step(FrameTime);
            frames++;
        }
        // One second for the title to settle before the change of state, then two seconds for the
        // shop to open.
        for (int i = 0; i < 60; i++) loop.Step(FrameTime);
        GameStateManager.Instance!.ChangeGameState(GameState.Store, 0f);
        for (int i = 0; i < 120; i++) loop.Step(FrameTime);
        var page = Interface.GuiShop.Instance;
        // Without the open shop the figures would describe some other screen, so the state is
        // reported and nothing is measured. Run still cleans up.
        if (GameStateManager.currentGameState != GameState.Store || !page.Alive())
        {
            Console.WriteLine($"ui: the workshop did not open (state {GameStateManager.currentGameState})");
            return;
        }
        Console.WriteLine($"ui: the workshop with {page.productModules.Length} modules");
        if (Environment.GetEnvironmentVariable("TEVO_BENCH_SOURCES") == "1") Sources(loop, "workshop");
        FrameStats.Measure("ui: the workshop, whole frames idle", WarmupFrames, MeasuredFrames, () => loop.Step(FrameTime));

        // A swipe held on the module list, moving 40 units up and back every half second.
        var over = new Vector2(640, 420);
        // The move and the press go into separate frames, so the pointer already rests on the list
        // when the button goes down.
        InputSystem.queue.Enqueue(InputEvent.PointerMove(over));
        loop.Step(FrameTime);
        InputSystem.queue.Enqueue(InputEvent.PointerDown(PointerButton.Left, over));
        loop.Step(FrameTime);
        int step = 0;
        FrameStats.Measure("ui: the workshop, whole frames swiping the list", WarmupFrames, MeasuredFrames, () =>
        {
            int phase = step++ % 60;
            // The offset is a triangle wave over 60 frames: 0 at phase 0, 20 at 15, 40 at 30, 20
            // again at 45, and 4/3 at 59 before it wraps to 0. Each frame moves the pointer by the
            // same 4/3 units, with no jump at the wrap.
            float dy = phase < 30 ? phase * 4f / 3f : (60 - phase) * 4f / 3f;
            InputSystem.queue.Enqueue(InputEvent.PointerMove(over + new Vector2(0, -dy)));
            loop.Step(FrameTime);
        });
        Console.WriteLine($"ui: the workshop dragging {UICamera.isDragging}");
        InputSystem.queue.Enqueue(InputEvent.PointerUp(PointerButton.Left, over));
        loop.Step(FrameTime);
    }
}
