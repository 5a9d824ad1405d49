/*
 * Checks how glow requests share the rider's colour, and how the timed power-ups start, restart,
 * run out and get cut short. The glow test needs only a bare world with a PlayerColor in it. The
 * others go through InRun, which brings the main scene from the title into Gameplay, because a
 * power-up begun outside play is ignored. They then start power-ups by name through the
 * CollectableManager and read the result from the effect, the rider and, for the hum, the
 * recording sound backend.
 */
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.Tests.RunFlow;
using Tevo.World;

namespace Tevo.Tests.Rider;

/// <summary>The glow slots, and the coin magnet and hover board as the real main scene builds them from the item
/// data, started in a run as a pickup starts them.</summary>
public class PowerUpTests
{
    static readonly Vector4 White = new(1f, 1f, 1f, 1f);
    static readonly Vector4 Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// A higher slot is laid over the lower ones by its scale. Red at 0.5 in slot 5 over full white
    /// in slot 3 gives the halfway colour (1, 0.5, 0.5, 1), while the total scale stays 1 and is
    /// not pulled down to 0.5.
    /// </summary>
    [Fact]
    public void Glow_slots_blend_upwards_and_refuse_a_taken_or_missing_slot()
    {
        using var w = new TestWorld(_ => new GameObject("Glow").AddComponent<PlayerColor>());
        var glow = PlayerColor.Instance!;
        var scarf = new GameObject("Scarf");
        var rescue = new GameObject("Rescue");
        var a = glow.MakeRequest(scarf, 3)!;
        var b = glow.MakeRequest(rescue, 5)!;
        a.color = White;
        a.scale = 1f;
        b.color = Red;
        b.scale = 0.5f;
        var (c, s) = glow.targetRequest;
        Assert.Equal(new Vector4(1f, 0.5f, 0.5f, 1f), c);
        Assert.Equal(1f, s);

        // An owner gets its own slot back; another one is refused and named.
        Assert.Same(a, glow.MakeRequest(scarf, 3));
        Assert.Null(glow.MakeRequest(new GameObject("Coins"), 5));
        Assert.True(TestWorld.Logged("Player color request for Coins failed. space taken by Rescue", LogLevel.Warning));
        // An index beyond the slots returns null with a warning, just as a taken slot does, so a
        // caller must be ready for null.
        Assert.Null(glow.MakeRequest(new GameObject("Far"), 99));
        Assert.True(TestWorld.Logged("Player color request for Far failed. index out of range", LogLevel.Warning));

        // Claiming another slot frees the old one.
        var moved = glow.MakeRequest(scarf, 4)!;
        // The old slot loses both its owner and its scale; a scale left behind would keep tinting
        // the blend.
        Assert.Null(glow.colorRequests[3].obj);
        Assert.Equal(0f, glow.colorRequests[3].scale);
        Assert.Same(scarf, moved.obj);

        // The shown glow follows the blend over time, not at once.
        moved.color = White;
        moved.scale = 1f;
        w.Step();
        // One step moves the shown scale only a little way from 0 towards the target of 1, and
        // after 4 s more it has all but arrived.
        Assert.InRange(glow.currentScale, 0.01f, 0.1f);
        w.StepSeconds(4f);
        Assert.InRange(glow.currentScale, 0.99f, 1f);
    }

    /// <summary>
    /// Brings up a run with the given recorder as sound backend. The title has to be reached before
    /// the change to Gameplay, and the step after it lets the scene run one frame in the new state.
    /// </summary>
    static RunFlowWorld InRun(RecordingSoundBackend recorder)
    {
        var w = new RunFlowWorld(tutorialComplete: true);
        SoundSystem.SetBackend(recorder);
        // Blank clips are enough, since the tests count sounds by id. An id that is already in the
        // bank is left as it is.
        foreach (var id in new[] { "Hover", "MagnetHum", "HoverJump", "HoverLand" })
            if (!SoundBank.Contains(id)) SoundBank.Add(new SoundClip(id, new short[400], 1000, 1, true, 1f, SoundSystem.SfxCategory));
        w.SkipToTitle();
        RunFlowWorld.States.ChangeGameState(GameState.Gameplay);
        w.Step();
        return w;
    }

    /// <summary>
    /// Looked up on each use, so it follows the manager of the world that the current test has
    /// built.
    /// </summary>
    static CollectableManager Collectables => CollectableManager.Instance!;

    /// <summary>
    /// The length is 8 + 4 x level, so level 3 runs 8 + 12 = 20 s. The level is set before the
    /// start because the start works out timerLength, and the timer is stopped after each reading
    /// so that every level begins from rest.
    /// </summary>
    [Fact]
    public void Magnet_and_hover_run_eight_seconds_and_four_more_a_level()
    {
        using var w = InRun(new RecordingSoundBackend());
        var found = new List<string>();
        foreach (var name in new[] { "CoinMagnet", "Hover" })
        {
            var up = Collectables.GetPowerUp(name)!;
            for (int level = 0; level <= 6; level++)
            {
                up.currentTimerLevel = level;
                Collectables.BeginPowerUp(name);
                found.Add($"{name} {level}: {up.timerLength}");
                up.StopTimer();
            }
        }
        Assert.Equal(new[]
        {
            "CoinMagnet 0: 8", "CoinMagnet 1: 12", "CoinMagnet 2: 16", "CoinMagnet 3: 20", "CoinMagnet 4: 24", "CoinMagnet 5: 28", "CoinMagnet 6: 32",
            "Hover 0: 8", "Hover 1: 12", "Hover 2: 16", "Hover 3: 20", "Hover 4: 24", "Hover 5: 28", "Hover 6: 32",
        }, found);
    }

    /// <summary>
    /// Level 2 comes from the profile here and gives 8 + 2 x 4 = 16 s. After 10 s there are 6 left,
    /// and the second pickup starts the 16 again instead of adding to them.
    /// </summary>
    [Fact]
    public void A_second_hover_ten_seconds_in_runs_sixteen_seconds_from_then_with_one_hum()
    {
        var recorder = new RecordingSoundBackend();
        using var w = InRun(recorder);
        ProfileWorld.Profile.hoverTimerLevel = 2;
        var rider = Player.Instance!;
        var hover = (InvincibilityEffect)Collectables.GetPowerUp("Hover")!;
        Collectables.BeginPowerUp("Hover");
        Assert.True(rider.invincible);
        Assert.Equal(16f, hover.timerLength);
        w.world.core.world.StepSeconds(10f);
        Assert.True(hover.isActive);
        Collectables.BeginPowerUp("Hover");
        Assert.Equal(1f, hover.timerScale);
        w.world.core.world.StepSeconds(15.8f);
        Assert.True(hover.isActive);
        Assert.True(rider.invincible);
        // timerScale is the share of time left: 15.8 s into 16 leaves 0.2 / 16 = 0.0125. The next
        // 0.4 s pass the end.
        Assert.InRange(hover.timerScale, 0f, 0.02f);
        w.world.core.world.StepSeconds(0.4f);
        Assert.False(hover.isActive);
        Assert.False(rider.invincible);
        // The second pickup came while the hover was active, so the hum went on and was not
        // started again.
        Assert.Equal(1, recorder.Count("Hover"));
        // The glow of the hover came and went with it.
        Assert.Equal(0f, hover.colorRequest!.scale);
    }

    /// <summary>
    /// The fade falls in a straight line from 1 on the snow to nothing at height 7 and is held at
    /// 0.01 or more: height 5 gives 1 - 5 / 7 = 0.2857, while 7 and 12 both give 0.01. Flipping and
    /// the wingsuit override the height and set the target to 0.
    /// </summary>
    [Fact]
    public void The_hover_shows_strongest_on_the_snow_and_not_while_flipping()
    {
        using var w = InRun(new RecordingSoundBackend());
        var hover = (InvincibilityEffect)Collectables.GetPowerUp("Hover")!;
        var heights = new[] { 0f, 5f, 7f, 12f };
        var fades = heights.Select(hover.FadeAt).ToArray();
        Assert.Equal(1f, fades[0]);
        Assert.Equal(0.2857f, fades[1], 3);
        Assert.Equal(0.01f, fades[2], 5);
        Assert.Equal(0.01f, fades[3], 5);

        Collectables.BeginPowerUp("Hover");
        var rider = Player.Instance!;
        w.Step(5);
        Assert.True(hover.pulse!.gameObject.activeSelf);
        // Held in each state: the board would set its own.
        rider.snowboard!.enabled = false;
        rider.currentPlayerState = Player.PlayerState.flipping;
        w.Step();
        Assert.Equal(0f, hover.targetFade);
        rider.currentPlayerState = Player.PlayerState.wingsuit;
        w.Step();
        Assert.Equal(0f, hover.targetFade);
    }

    /// <summary>
    /// The run must first reach boarding, because the drop tested here is that of a boarding rider.
    /// </summary>
    [Fact]
    public void Game_over_ends_the_hover_and_drops_a_boarding_rider_from_its_height()
    {
        using var w = InRun(new RecordingSoundBackend());
        var rider = Player.Instance!;
        w.StepUntil(() => rider.currentPlayerState == Player.PlayerState.boarding, 600);
        Collectables.BeginPowerUp("Hover");
        Collectables.BeginPowerUp("CoinMagnet");
        w.Step(30);
        Assert.True(rider.invincible);
        RunFlowWorld.States.ChangeGameState(GameState.GameOver);
        // Read with no step in between: the state change itself has to end both power-ups and
        // queue the jump. The jump then follows within three steps and leaves the body
        // non-kinematic, so physics can bring the rider down.
        Assert.False(rider.invincible);
        Assert.All(Collectables.timedPowerUps, p => Assert.False(p.isActive));
        Assert.True(rider.snowboard!.waitingToJump);
        w.StepUntil(() => !rider.snowboard.waitingToJump, 3);
        Assert.Equal(Player.PlayerState.jumping, rider.currentPlayerState);
        Assert.False(rider.thisRigidbody!.isKinematic);
    }

    /// <summary>
    /// Distance is measured in all three axes. The near coin is at the root of 144 + 144 + 64,
    /// about 18.8, and is pulled; the one at 20.5 is out of reach; the one at 3 is close but
    /// already collected.
    /// </summary>
    [Fact]
    public void The_magnet_pulls_only_free_coins_within_twenty()
    {
        using var w = InRun(new RecordingSoundBackend());
        var rider = Player.Instance!;
        var at = rider.transform.position;
        Collectable Coin(Vector3 offset, bool collected = false)
        {
            var c = new GameObject("Test coin").AddComponent<Collectable>();
            c.transform.position = at + offset;
            c.isCollected = collected;
            Collectables.magnetCoins.Add(c);
            return c;
        }
        var near = Coin(new Vector3(12f, 12f, 8f));
        var far = Coin(new Vector3(0f, 20.5f, 0f));
        var taken = Coin(new Vector3(3f, 0f, 0f), collected: true);
        Collectables.BeginPowerUp("CoinMagnet");
        // Called by hand so that no frame passes and neither rider nor coins move away from the
        // distances set above.
        Collectables.magnet!.Update();
        Assert.True(near.magnetised);
        Assert.False(far.magnetised);
        Assert.False(taken.magnetised);
    }

    /// <summary>
    /// BeginPowerUp while paused must leave both the timer and the rider's invincibility untouched.
    /// </summary>
    [Fact]
    public void A_pickup_outside_play_starts_nothing()
    {
        using var w = InRun(new RecordingSoundBackend());
        RunFlowWorld.States.ChangeGameState(GameState.Pause);
        Collectables.BeginPowerUp("Hover");
        Assert.False(Collectables.GetPowerUp("Hover")!.isActive);
        Assert.False(Player.Instance!.invincible);
    }
}
