using System.Diagnostics;
using Tevo.Core;
using Tevo.Dev;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>A scripted 10 km ride of the "ride" scene (shipped data): jumps on the way, flips held while high
/// enough, released to land, crashes taken and ridden on. Reports the CPU time per frame of the rider (its frame,
/// after-frame and physics steps) together with the physics step and contact dispatch, and the bytes those
/// allocate per frame.</summary>
public static class RideBench
{
    const float FrameTime = 1f / 60f;
    const float Distance = 10_000f;

    static readonly Stopwatch clock = new();
    static double frameMs;
    static long frameBytes;
    static long markBytes;
    static MovementSnowboard? board;
    static Player? player;

    static void Begin()
    {
        markBytes = GC.GetAllocatedBytesForCurrentThread();
        clock.Restart();
    }

    static void End()
    {
        frameMs += clock.Elapsed.TotalMilliseconds;
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - markBytes;
    }

    // The rider's physics step runs first in the step, then the simulation and the contacts, all timed.
    static void BeforeSimulate()
    {
        Begin();
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        if (board.Alive()) board!.FixedUpdate();
        if (player.Alive()) player!.FixedUpdate();
        riderFixedBytes += GC.GetAllocatedBytesForCurrentThread() - a0;
    }

    static void AfterDispatch()
    {
        long before = frameBytes;
        End();
        physicsBytes += frameBytes - before;
    }

    static long physicsBytes;
    static long riderFixedBytes;

    public static void Run()
    {
        var loop = GameEngine.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(3);
        GameScenes.Register();
        RideScene.Register();
        SceneManager.LoadScene(RideScene.SceneName);
        loop.Step(FrameTime);
        player = Player.Instance;
        board = player.Alive() ? player.snowboard : null;
        var input = EngineObject.FindFirstObjectByType<InputManager>();
        if (!player.Alive() || !board.Alive())
        {
            Console.WriteLine("ride: the ride scene did not build");
            return;
        }
        // The rider's steps are run by hand so they can be timed; the scripted pilot stands in for the input,
        // the ride scene's flow still places the chasm fog.
        player!.enabled = false;
        board!.enabled = false;
        if (input != null) input.enabled = false;
        loop.AddHook(FramePhase.PhysicsSimulate, BeforeSimulate, -10_000);
        loop.AddHook(FramePhase.ContactDispatch, AfterDispatch, 10_000);
        board.preventJump = 0f;
        player.TouchDown();

        float start = player.transform.position.X;
        var times = new List<double>(30_000);
        long riderBytes = 0, riderOwnBytes = 0, physicsTotalBytes = 0, allocStart = GC.GetAllocatedBytesForCurrentThread();
        int allocatingFrames = 0, frames = 0, crashes = 0, flips = 0, flipsNow = 0, jumps = 0, lastCrashes = 0;
        float nextJump = 0.8f;
        var states = GameStateManager.Instance;
        var p = player;
        while (player.transform.position.X - start < Distance && frames < 100_000)
        {
            frameMs = 0;
            frameBytes = 0;
            physicsBytes = 0;
            riderFixedBytes = 0;
            loop.Step(FrameTime);
            // The rider's frame and after-frame steps, in their order (input, movement, rider).
            Begin();
            Pilot(ref nextJump, ref jumps);
            board.Update();
            player.Update();
            player.LateUpdate();
            End();
            times.Add(frameMs);
            riderBytes += frameBytes;
            long own = frameBytes - physicsBytes + riderFixedBytes;
            riderOwnBytes += own;
            physicsTotalBytes += physicsBytes - riderFixedBytes;
            if (own > 0) allocatingFrames++;
            if (board.crashCount != lastCrashes)
            {
                crashes += board.crashCount - lastCrashes;
                lastCrashes = board.crashCount;
            }
            if (board.flipCounter > flipsNow) flips += board.flipCounter - flipsNow;
            flipsNow = board.flipCounter;
            if (GameStateManager.currentGameState == GameState.GameOver && states.Alive())
            {
                // The continue: back in play, and out of a chasm by the rescue.
                states.ChangeGameState(GameState.Gameplay, 0f);
                if (p.inChasm) p.ChasmRescue();
            }
            frames++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocStart;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Console.WriteLine("ride: a scripted 10 km ride of the ride scene (shipped data): jumps, held flips, crashes");
        Console.WriteLine($"  frames: {frames} ({frames * FrameTime:0} s of play), distance {player.transform.position.X - start:0} m, jumps {jumps}, flips {flips}, crashes {crashes}, top speed scale {topScale:0.00}");
        Console.WriteLine($"  rider + physics cpu ms per frame: median {sorted[sorted.Length / 2]:0.0000}, p99 {sorted[(int)(sorted.Length * 0.99)]:0.0000}, worst {sorted[^1]:0.0000}");
        Console.WriteLine($"  bytes allocated per frame by the rider and physics: {(double)riderBytes / frames:0.0} (the rider's own steps {(double)riderOwnBytes / frames:0.0}, in {allocatingFrames} frames; the physics step and contacts {(double)physicsTotalBytes / frames:0.0}); by whole frames: {(double)allocated / frames:0.0}");
        loop.RemoveHook(FramePhase.PhysicsSimulate, BeforeSimulate);
        loop.RemoveHook(FramePhase.ContactDispatch, AfterDispatch);
        GameEngine.Reset();
    }

    static float topScale;

    /// <summary>Jumps every second or two on the ground; in the air holds to flip while high and rising or
    /// falling slowly, and lets go early enough to unwind for the landing.</summary>
    static void Pilot(ref float nextJump, ref int jumps)
    {
        var p = player!;
        topScale = MathF.Max(topScale, p.speedScale);
        float dt = Time.deltaTime;
        var state = p.currentPlayerState;
        if (state is Player.PlayerState.boarding or Player.PlayerState.sitting)
        {
            nextJump -= dt;
            if (nextJump <= 0f && board!.preventJump <= 0f)
            {
                p.TouchDown();
                jumps++;
                nextJump = 0.7f + (jumps % 3) * 0.6f;
            }
            else p.Touching(false);
            return;
        }
        bool high = p.heightFromTerrain > 6f && p.currentVelocity.Y > -18f;
        p.Touching(high);
    }
}
