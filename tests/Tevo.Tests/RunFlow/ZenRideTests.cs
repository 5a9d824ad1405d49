/*
 * Rides 36000 frames, ten minutes at 60 a second, with random presses of Space, and demands that
 * the rider keeps moving ahead. The loop sends the key events that are due, enters and leaves the
 * pause once, steps one frame, then counts rescues and checks progress. The game and the presses
 * draw from separate random sources that are given the same seed.
 */
using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Engine.Loop;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.RunFlow;

/// <summary>A long Zen ride on the real generated slope, with its chasms, rocks and houses.</summary>
public class ZenRideTests
{
    [Theory]
    // Seeds whose rides met a crash in a chasm with nothing to lift the rider out.
    [InlineData(5)]
    [InlineData(6)]
    public void A_ten_minute_zen_ride_of_jumps_flips_and_crashes_always_rides_on_and_its_pause_is_left_by_escape(int seed)
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        GameRandom.Seed(seed);
        w.SkipToTitle();
        RunFlowWorld.States.zenModeActive = true;
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        var rider = Player.Instance!;

        // Taps and holds of every length at uneven gaps: plain jumps, flips, and holds that land upside down.
        var random = new Random(seed);
        float[] holds = [0.1f, 0.1f, 0.3f, 0.9f, 1.1f, 1.6f, 2.5f];
        const int Frames = 36000, Window = 900;
        int nextPress = 240, release = -1, pausedAt = 18000;
        float windowStartX = rider.transform.position.X;
        int windowStart = 0, rescues = 0;
        bool wasTeleporting = false;
        for (int frame = 0; frame < Frames; frame++)
        {
            // A hold of 2.5 s lasts 150 frames. The next press is set only at the release, 18 to
            // 257 frames later, so two presses never overlap.
            if (frame == nextPress)
            {
                InputSystem.queue.Enqueue(InputEvent.KeyDown(Key.Space));
                release = frame + (int)(holds[random.Next(holds.Length)] * 60f);
            }
            if (frame == release)
            {
                InputSystem.queue.Enqueue(InputEvent.KeyUp(Key.Space));
                nextPress = frame + 18 + random.Next(240);
            }
            if (frame == pausedAt)
            {
                // The frames stepped during the pause do not advance the loop's counter, so the
                // press schedule and the progress window are not shifted.
                Escape(w);
                Assert.Equal(GameState.Pause, RunFlowWorld.State);
                w.Step(120);
                Assert.Equal(GameState.Pause, RunFlowWorld.State);
                Escape(w);
                Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
            }
            w.Step();
            // Counts only the frame on which teleporting begins, so a rescue that lasts many
            // frames counts once.
            if (rider.teleporting && !wasTeleporting) rescues++;
            wasTeleporting = rider.teleporting;
            if (frame - windowStart >= Window)
            {
                float x = rider.transform.position.X;
                // Each window of 900 frames, 15 s, must bring the rider more than 20 units along
                // x.
                Assert.True(x > windowStartX + 20f,
                    $"the rider stuck near x {x:F0} from frame {windowStart} to {frame}: {rider.currentPlayerState}, in a chasm {rider.inChasm}, {TerrainManager.InChasm(x)}");
                windowStart = frame;
                windowStartX = x;
            }
        }
        Assert.Equal(GameState.Gameplay, RunFlowWorld.State);
        // A ride without a rescue would pass the progress checks without having tried the way out
        // of a chasm.
        Assert.True(rescues > 0, "no chasm was met");
    }

    static void Escape(RunFlowWorld w)
    {
        w.Down(Key.Escape);
        w.Up(Key.Escape);
    }
}
