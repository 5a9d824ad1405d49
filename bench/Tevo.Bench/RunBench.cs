using System.Diagnostics;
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
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>The whole game headless, started as the host starts it (its own data folder, silent sound, the main
/// scene), on a scripted 10 km run: Space past the intro and on the title, then jumps and held flips through the
/// engine's input queue, the rider invincible; a game over (a chasm) takes the continue after a second on its screen,
/// with the game's rescue flight onto the slope. Reports the CPU time of
/// whole frames (the loop's step: rider, items, interface, score messages, lighting, the draw lists), the bytes they
/// allocate once the first km is behind, and the managed heap after 1 km and after 10 km.</summary>
public static class RunBench
{
    const float FrameTime = 1f / 60f;
    const float Distance = 10_000f;
    const float SteadyFrom = 1_000f;
    const float RescueAhead = 30f;
    const int MaxFrames = 200_000;
    /// <summary>Seconds of play without a metre of progress that count as wedged.</summary>
    const float StuckAfter = 3f;

    static Key held = Key.None;

    public static void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tevo-bench-run-" + Environment.ProcessId);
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
        var store = new FilePreferenceStore(folder);
        // A returning player: the tutorial is behind, so the intro can be skipped and the run is a plain one.
        store.SetInt("Save.StatProfile", 1);
        store.SetInt("Save.StatProfile.tutorialComplete", 1);
        Preferences.store = store;
        SoundSystem.SetBackend(new SilentSoundBackend());
        // Made clips are kept between bench runs; the music is made before the first frame, not beside it.
        SoundBank.cacheFolder = Path.Combine(Path.GetTempPath(), "tevo-bench-sound-cache");
        SoundBank.Load(musicInBackground: false);
        GameRandom.Seed(7);
        GameSetup.RegisterScenes();
        // As the window does, every picture is made before the first frame, so none is drawn in the middle of a run.
        TextureRegistry.BuildAll();
        GameEngine.Start(GameSetup.FirstScene, GameSetup.Assembly);
        // The frames are played into the recording backend, so the draw calls a GPU would be asked for are counted.
        var backend = new CountingBackend { recordDraws = false };
        DrawingSystem.UseBackend(backend);
        held = Key.None;

        int frames = 0;
        // Past the intro's first 2 s any key skips it; on the title Space starts the run.
        while (GameStateManager.currentGameState != GameState.TitleScreen && frames < 3_000)
        {
            if (frames == 150) Tap(loop, Key.A);
            loop.Step(FrameTime);
            frames++;
        }
        for (int i = 0; i < 60; i++) loop.Step(FrameTime);
        Tap(loop, Key.Space);
        for (int i = 0; i < 10 && GameStateManager.currentGameState != GameState.Gameplay; i++) loop.Step(FrameTime);
        var player = Player.Instance;
        if (GameStateManager.currentGameState != GameState.Gameplay || !player.Alive() || !player.snowboard.Alive())
        {
            Console.WriteLine($"run: the run did not start (state {GameStateManager.currentGameState})");
            return;
        }
        var board = player.snowboard!;
        var states = GameStateManager.Instance!;
        // Played straight the scripted rider crashes every few hundred metres (bad landings, rocks) and now and then
        // stays wedged after the continue: the run is ridden invincible, as the power-up leaves it; chasms still end it.
        player.invincible = true;
        var mesh = MeshGenerator.Instance;
        var messages = Interface.ScoreMessageManager.Instance;
        int ring = mesh.Alive() ? mesh.currentTerrainIndex : 0, shown = ShownMessages(messages);
        long chunkBytes = 0, messageBytes = 0;
        int chunkFrames = 0, messageFrames = 0;
        var sources = new FrameAllocations();
        sources.Attach(loop);

        float start = player.transform.position.X;
        var times = new List<double>(40_000);
        var draws = new List<int>(40_000);
        var steadyTimes = new List<double>(40_000);
        var sw = new Stopwatch();
        long heapAt1km = -1, steadyBytes = 0, worstBytes = 0;
        int framesAt1km = 0, allocatingFrames = 0, crashes = 0, rescues = 0, resumed = 0, jumps = 0, flips = 0, flipsNow = 0, gameOverFrames = 0;
        int keypointsAt1km = 0;
        float nextKm = float.PositiveInfinity;
        var kmHeaps = new List<long>(16);
        float nextJump = 1.5f, stillSince = 0f, lastX = start;
        frames = 0;
        while (player.transform.position.X - start < Distance && frames < MaxFrames)
        {
            Pilot(player, board, ref nextJump, ref jumps);
            sources.FrameStart();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            loop.Step(FrameTime);
            double ms = sw.Elapsed.TotalMilliseconds;
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            sources.FrameEnd();
            times.Add(ms);
            if (GameStateManager.currentGameState == GameState.Gameplay) draws.Add(FrameExecutor.lastStats.drawCalls);
            frames++;
            if (heapAt1km >= 0)
            {
                steadyTimes.Add(ms);
                steadyBytes += spent;
                if (spent > 0) allocatingFrames++;
                worstBytes = Math.Max(worstBytes, spent);
            }
            int ringNow = mesh.Alive() ? mesh.currentTerrainIndex : 0, shownNow = ShownMessages(messages);
            if (heapAt1km >= 0)
            {
                // A frame that builds a chunk or brings a score message is counted with the first that applies.
                if (ringNow != ring) { chunkFrames++; chunkBytes += spent; }
                else if (shownNow > shown) { messageFrames++; messageBytes += spent; }
            }
            ring = ringNow;
            shown = shownNow;
            if (board.flipCounter > flipsNow) flips += board.flipCounter - flipsNow;
            flipsNow = board.flipCounter;
            float x = player.transform.position.X;
            if (GameStateManager.currentGameState == GameState.GameOver)
            {
                // A second on the game-over screen, then the continue: back in play, out of a chasm by the rescue.
                if (gameOverFrames++ == 0) crashes++;
                if (gameOverFrames >= 60)
                {
                    Release();
                    states.ChangeGameState(GameState.Gameplay, 0f);
                    Continue(player);
                    gameOverFrames = 0;
                    stillSince = 0f;
                }
            }
            else if (GameStateManager.currentGameState == GameState.Pause)
            {
                // The script never pauses: a pause it meets is taken back, and counted, so the run rides on.
                if (resumed++ < 3) Console.WriteLine($"  a pause the script did not ask for at frame {frames}, {x - start:0} m: resumed");
                states.ChangeGameState(GameState.Gameplay, 0f);
                stillSince = 0f;
            }
            else if (MathF.Abs(x - lastX) > 1f)
            {
                lastX = x;
                stillSince = 0f;
            }
            else if ((stillSince += FrameTime) > StuckAfter)
            {
                // Wedged against something with no crash to end it: the same rescue.
                rescues++;
                Continue(player);
                stillSince = 0f;
            }
            if (heapAt1km >= 0 && x - start >= nextKm && kmHeaps.Count < kmHeaps.Capacity)
            {
                // Outside the timed step; the heap after each further km shows whether it settles.
                kmHeaps.Add(GC.GetTotalMemory(true));
                nextKm += 1000f;
            }
            if (heapAt1km < 0 && x - start >= SteadyFrom)
            {
                heapAt1km = GC.GetTotalMemory(true);
                keypointsAt1km = TerrainManager.keypoints?.mCount ?? 0;
                nextKm = SteadyFrom + 1000f;
                framesAt1km = frames;
                sources.StartCounting();
            }
        }
        long heapAt10km = GC.GetTotalMemory(true);
        sources.Detach();
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var steady = steadyTimes.ToArray();
        Array.Sort(steady);
        int steadyFrames = Math.Max(1, frames - framesAt1km);
        var drawCalls = draws.ToArray();
        Array.Sort(drawCalls);
        Console.WriteLine("run: the whole game headless on a scripted 10 km run (title, Space, jumps, held flips; the rider invincible)");
        Console.WriteLine($"  frames: {frames} ({frames * FrameTime:0} s of play), distance {player.transform.position.X - start:0} m, jumps {jumps}, flips {flips}, game overs {crashes} (continued), rescues when wedged {rescues}, pauses resumed {resumed}");
        Console.WriteLine($"  whole frame cpu ms: median {sorted[sorted.Length / 2]:0.0000}, p99 {sorted[(int)(sorted.Length * 0.99)]:0.0000}, worst {sorted[^1]:0.0000}");
        if (steady.Length > 0)
            Console.WriteLine($"  whole frame cpu ms after the first km: median {steady[steady.Length / 2]:0.0000}, p99 {steady[(int)(steady.Length * 0.99)]:0.0000}, worst {steady[^1]:0.0000}");
        if (drawCalls.Length > 0)
            Console.WriteLine($"  draw calls per frame in play: median {drawCalls[drawCalls.Length / 2]}, p99 {drawCalls[(int)(drawCalls.Length * 0.99)]}, most {drawCalls[^1]} ({drawCalls.Length} frames)");
        Console.WriteLine($"  bytes allocated per frame after the first km: {(double)steadyBytes / steadyFrames:0.0} ({allocatingFrames} of {steadyFrames} frames allocate, the most {worstBytes} bytes in one)");
        Console.WriteLine($"  managed heap after 1 km: {heapAt1km / 1024.0:0} KiB ({keypointsAt1km} keypoints made so far); after 10 km: {heapAt10km / 1024.0:0} KiB ({TerrainManager.keypoints?.mCount ?? 0} made; the buffer keeps at most {KeypointGenerator.BufferSize})");
        if (kmHeaps.Count > 0)
            Console.WriteLine($"  managed heap after each further km (KiB): {string.Join(", ", kmHeaps.Select(h => (h / 1024).ToString(System.Globalization.CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"  of those bytes: frames that build a terrain chunk {(double)chunkBytes / steadyFrames:0.0} per frame ({chunkFrames} frames, {(double)chunkBytes / Math.Max(1, chunkFrames):0} each); frames that bring a score message {(double)messageBytes / steadyFrames:0.0} ({messageFrames} frames, {(double)messageBytes / Math.Max(1, messageFrames):0} each); the rest {(double)(steadyBytes - chunkBytes - messageBytes) / steadyFrames:0.0}");
        // The same seed and script must ride the same run: these tell a change of behaviour at a glance.
        var score = ScoreManager.Instance;
        var run = StatsManager.Instance.Alive() ? StatsManager.Instance.currentRun : null;
        var end = player.transform.position;
        Console.WriteLine(System.FormattableString.Invariant($"  the run itself: score {(score.Alive() ? score.currentScore : 0)}, coins {run?.coinsCollected ?? 0}, chasms jumped {run?.chasmsJumped ?? 0}, rider at ({end.X:R}, {end.Y:R})"));
        sources.Report(steadyFrames, 12);
        sources.Dispose();
    }

    static int ShownMessages(Interface.ScoreMessageManager? messages)
    {
        if (!messages.Alive()) return 0;
        int n = 0;
        foreach (var m in messages!.messageInstances)
            if (m.Alive() && m.gameObject.activeSelf) n++;
        return n;
    }

    /// <summary>The rescue flight the game gives a rider out of a chasm, here also onto the slope a little ahead
    /// of a crash, so the run rides on from where it ended.</summary>
    internal static void Continue(Player p)
    {
        if (p.inChasm)
        {
            p.ChasmRescue();
            return;
        }
        var ahead = p.transform.position + new Vector3(RescueAhead, 0f, 0f);
        var ground = TerrainManager.GetTerrainBelow(ahead + new Vector3(0f, 200f, 0f));
        p.TeleportToPoint(ground.found ? new Vector3(ground.x, ground.y, 0f) : ahead);
    }

    /// <summary>Jumps every second or two on the ground; in the air holds Space to flip while high and rising or
    /// falling slowly, and lets go early enough to unwind for the landing.</summary>
    internal static void Pilot(Player p, MovementSnowboard board, ref float nextJump, ref int jumps)
    {
        if (GameStateManager.currentGameState != GameState.Gameplay)
        {
            Release();
            return;
        }
        var state = p.currentPlayerState;
        if (state is Player.PlayerState.boarding or Player.PlayerState.sitting)
        {
            if (held != Key.None)
            {
                Release();
                return;
            }
            nextJump -= FrameTime;
            if (nextJump <= 0f && board.preventJump <= 0f)
            {
                Press(Key.Space);
                jumps++;
                nextJump = 0.7f + (jumps % 3) * 0.6f;
            }
            return;
        }
        bool high = p.heightFromTerrain > 6f && p.currentVelocity.Y > -18f;
        if (high && held == Key.None) Press(Key.Space);
        else if (!high && held != Key.None) Release();
    }

    static void Press(Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        held = key;
    }

    internal static void Release()
    {
        if (held == Key.None) return;
        InputSystem.queue.Enqueue(InputEvent.KeyUp(held));
        held = Key.None;
    }

    static void Tap(GameLoop loop, Key key)
    {
        InputSystem.queue.Enqueue(InputEvent.KeyDown(key));
        loop.Step(FrameTime);
        InputSystem.queue.Enqueue(InputEvent.KeyUp(key));
    }
}
