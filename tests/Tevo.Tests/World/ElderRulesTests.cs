using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Tests.World;

public class ElderRulesTests
{
    /// <summary>An Elder already chasing, `behind` units behind the ghost rider.</summary>
    static Elder Chasing(ElderWorld w, float behind)
    {
        w.world.Step(2);
        var elder = w.PlaceElder(w.ghost.x - behind);
        w.world.Step();
        elder.ChangeState(Elder.State.alarmed);
        elder.ChangeState(Elder.State.chasing);
        return elder;
    }

    public static TheoryData<Player.PlayerState, float, float, bool, float, float, float> Targets => new()
    {
        // state, rider speed, distance, left of the item view, the Elder's speed, the slope under the Elder, target
        { Player.PlayerState.boarding, 30f, 10f, false, 0f, 0f, 38f },
        { Player.PlayerState.boarding, 30f, 10f, true, 0f, 0f, 50f },
        { Player.PlayerState.boarding, 30f, -5f, false, 0f, 0f, 15f },
        { Player.PlayerState.boarding, 30f, 1f, false, 0f, 0f, 30f },
        // A quarter of the correction at an error of 2 (the ramp runs from 1 to 5).
        { Player.PlayerState.boarding, 30f, 3f, false, 0f, 0f, 32f },
        { Player.PlayerState.falling, 0f, 10f, false, 0f, 0f, 15f },
        { Player.PlayerState.sitting, 0f, 10f, false, 3f, 0f, 15f },
        // Already faster than the least speed: the law alone.
        { Player.PlayerState.falling, 0f, 10f, false, 20f, 0f, 8f },
        // Grinding, the Elder keeps 4 more back: at 1 it is 4 too close.
        { Player.PlayerState.grinding, 30f, 1f, false, 0f, 0f, 30f - 0.75f * 15f },
        // ...and on a 10 degree descent 2 more again: 6 too close, the full hold-back.
        { Player.PlayerState.grinding, 30f, 1f, false, 0f, 10f, 15f },
        // High in the air (15 above the snow) half the hold-back: 2 too close.
        { Player.PlayerState.jumping, 30f, 1f, false, 0f, 0f, 30f - 0.25f * 15f },
        // A crawl counts as standing still.
        { Player.PlayerState.boarding, 2f, 1f, false, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_speed_law_keeps_the_Elder_just_behind_the_rider(Player.PlayerState state, float riderSpeed, float d, bool leftOfView, float elderSpeed,
        float slope, float target)
    {
        using var w = new ElderWorld(riderSpeed: 0f);
        var elder = Chasing(w, 20f);
        var cam = CameraScript.Instance!;
        float x = leftOfView ? cam.cameraBoundsItems.min.X - elder.thisSize.X - 5f : cam.transform.position.X;
        elder.transform.position = new Vector3(x, elder.transform.position.Y, 0f);
        w.rider.currentPlayerState = state;
        w.rider.currentVelocity = new Vector3(riderSpeed, 0f, 0f);
        elder.distanceFromPlayer = d;
        elder.elderSpeed = elderSpeed;
        elder.terrainBelow = new TerrainInfo { found = true, angle = slope };
        w.rider.terrainBelow.height = state == Player.PlayerState.jumping ? 15f : 0f;
        Assert.Equal(target, elder.TargetSpeed(), 3);
    }

    [Fact]
    public void A_boost_once_seen_sends_the_Elder_back_sixteen_more_for_two_seconds_and_an_unseen_one_ignores_it()
    {
        using var w = new ElderWorld(riderSpeed: 25f);
        var elder = Chasing(w, 6f);
        w.world.StepUntil("closed up", () => elder.distanceFromPlayer < 2.2f, 600);
        Assert.True(elder.seenOnce);
        float d = elder.distanceFromPlayer;
        Player.RaiseBoost(2);
        Assert.True(elder.fallingBack);
        Assert.Equal(MathF.Max(d, 0f) + 16f, elder.fallbackTarget, 3);
        float start = (float)Time.timeAsDouble;
        w.world.StepUntil("fell back", () => !elder.fallingBack, 600);
        Assert.True((float)Time.timeAsDouble - start >= 2f, "the fall-back ended before 2 s");
        Assert.True(elder.distanceFromPlayer > elder.fallbackTarget);

        // An Elder that has not been seen since it was switched on takes no notice.
        elder.gameObject.SetActive(false);
        var unseen = w.PlaceElder(w.ghost.x - 300f);
        w.world.Step();
        unseen.ChangeState(Elder.State.alarmed);
        unseen.ChangeState(Elder.State.chasing);
        Player.RaiseBoost(2);
        Assert.False(unseen.seenOnce);
        Assert.False(unseen.fallingBack);
    }

    /// <summary>The ghost rider keeps a set distance ahead of the Elder; the swing's timings are read off its stick.</summary>
    [Fact]
    public void The_stick_swings_after_the_delay_of_continuous_reach_catches_for_half_a_second_then_waits()
    {
        using var w = new ElderWorld(riderSpeed: 25f);
        var elder = Chasing(w, 1.5f);
        w.ghost.follow = elder;
        w.ghost.followDistance = 1.5f;
        elder.elderSpeed = 25f;
        float delay = elder.difficulty.swipeDelay;
        Assert.Equal(0.6f, delay);
        const float frame = TestWorld.Frame;

        // Out of reach for a moment just before the delay runs out: the delay starts again.
        w.world.StepSeconds(delay - 0.1f);
        Assert.False(elder.swiping);
        w.ghost.followDistance = 3f;
        w.world.Step(2);
        w.ghost.followDistance = 1.5f;
        double reachAgain = Time.timeAsDouble;
        w.world.StepUntil("swing", () => elder.swiping, 120);
        double firstSwing = Time.timeAsDouble;
        Assert.InRange(firstSwing - reachAgain, delay - 2 * frame, delay + 3 * frame);
        var stick = elder.stickCollider!;
        Assert.True(stick.activeSelf);
        Assert.Equal(ElderFigure.StickTag, stick.tag);
        w.world.StepUntil("stick off", () => !stick.activeSelf, 120);
        Assert.InRange(Time.timeAsDouble - firstSwing, Elder.SwipeLiveTime - frame, Elder.SwipeLiveTime + 3 * frame);
        Assert.True(elder.swiping);
        w.world.StepUntil("swing over", () => !elder.swiping, 120);
        Assert.InRange(Time.timeAsDouble - firstSwing, Elder.SwipeTime - frame, Elder.SwipeTime + 3 * frame);
        double over = Time.timeAsDouble;
        w.world.StepUntil("second swing", () => elder.swiping, 300);
        Assert.InRange(Time.timeAsDouble - over, elder.difficulty.waitForNextSwipe + delay - 2 * frame, elder.difficulty.waitForNextSwipe + delay + 4 * frame);
        Assert.Equal(2, w.Played("ElderSwipe"));
    }

    [Fact]
    public void A_rider_too_high_above_the_snow_is_out_of_reach()
    {
        using var w = new ElderWorld(riderSpeed: 25f);
        var elder = Chasing(w, 1.5f);
        w.ghost.follow = elder;
        w.ghost.followDistance = 1.5f;
        w.ghost.heightAboveSnow = elder.armRaisePlayerHeight + 0.5f;
        elder.elderSpeed = 25f;
        w.world.StepSeconds(2f);
        Assert.False(elder.swiping);
        Assert.Equal(0, w.Played("ElderSwipe"));
    }

    /// <summary>The manager hands the levels out in order, the last again and again; building the pools (copies made
    /// switched off) takes none.</summary>
    [Fact]
    public void Three_levels_go_out_one_two_three_three_and_the_pools_take_none()
    {
        using var w = new ElderWorld(riderSpeed: 0f);
        w.elders.difficultyLevels = [new() { name = "1" }, new() { name = "2" }, new() { name = "3" }];
        w.world.Step(2);
        var pools = ItemPoolManager.Instance!;
        int kind = Array.FindIndex(w.f.items.terrainItems, i => i.itemName == "Elder");
        Assert.Contains(w.f.items.terrainItems[kind].pools, p => p != null && p.instances.Count > 0);
        Assert.Equal(0, w.elders.nextDifficultyIndex);
        var got = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            var e = w.PlaceElder(60f + i);
            got.Add(e.difficulty.name);
            Assert.Same(e, w.elders.activeElder);
            e.gameObject.SetActive(false);
        }
        Assert.Equal(["1", "2", "3", "3"], got);
    }

    [Fact]
    public void An_insertion_holds_random_chasms_back_past_the_generated_end_by_the_next_levels_distance()
    {
        using var w = new ElderWorld(riderSpeed: 20f);
        w.elders.nextElderInsert = 0f;
        Assert.False(w.elders.elderActive);
        w.world.StepUntil("inserted", () => w.elders.elderActive, 200);
        float end = TerrainManager.keypoints!.lastUsedPosition.X;
        Assert.Equal(end + w.elders.difficultyLevels[0].noChasmDistance, w.elders.nextChasm, 1);
        // The sequence's own Elder comes with it, asleep, and takes the first level.
        w.world.StepUntil("the Elder is out", () => w.elders.activeElder.Alive() && w.elders.activeElder!.gameObject.activeInHierarchy, 60 * 30);
        Assert.Equal(Elder.State.sleeping, w.elders.activeElder!.currentState);
        Assert.Equal(w.elders.difficultyLevels[0].name, w.elders.activeElder.difficulty.name);
        Assert.Equal(1, w.elders.nextDifficultyIndex);
        // No second Elder while this one is out.
        w.world.StepSeconds(4f);
        Assert.Equal(end, TerrainManager.keypoints.lastUsedPosition.X, 1);
    }

    [Theory]
    [InlineData(10.9f, -0.5f, "10m")]
    [InlineData(23.2f, 0.9f, "23m")]
    [InlineData(-3.5f, 0.5f, "-3m")]
    public void The_distance_text_takes_each_x_truncated_towards_zero(float rider, float elder, string text) =>
        Assert.Equal(text, Elder.DistanceText(rider, elder));

    [Fact]
    public void During_a_chase_the_distance_shows_every_half_second()
    {
        using var w = new ElderWorld(riderSpeed: 25f);
        var elder = Chasing(w, 10f);
        w.world.StepSeconds(3f);
        var popup = Assert.Single(w.display.popups);
        var distances = popup.messages.Where(m => m.text != "!").ToList();
        Assert.InRange(distances.Count, 5, 7);
        for (int i = 1; i < distances.Count; i++) Assert.InRange(distances[i].frame - distances[i - 1].frame, 29, 31);
    }

    /// <summary>The rider switches a stick off when it catches; the pool's next Elder must catch again.</summary>
    [Fact]
    public void A_stick_switched_off_by_a_catch_is_switched_on_again_when_its_Elder_comes_back_from_the_pool()
    {
        using var w = new ElderWorld(riderSpeed: 0f);
        var elder = w.PlaceElder(60f);
        var box = elder.stickCollider!.GetComponent<Tevo.Engine.Physics.Collider2D>()!;
        box.enabled = false;
        elder.gameObject.SetActive(false);
        var again = w.PlaceElder(70f);
        Assert.Same(elder, again);
        Assert.True(again.stickCollider!.GetComponent<Tevo.Engine.Physics.Collider2D>()!.enabled);
        Assert.False(again.stickCollider.activeSelf);
    }
}

public class ElderCatchTests
{
    /// <summary>A real rider riding across a flat with an Elder chasing in reach just behind: the stick's first swing
    /// catches it, which ends the run with the Elder's message.</summary>
    [Fact]
    public void The_stick_ends_a_real_run_with_the_Elder_message()
    {
        using var f = new Tevo.Tests.Rider.RideFixture([Tevo.Tests.Rider.RideFixture.Straight(3000f, 0f)]);
        // The Elder glides on the smoothed frame time.
        new GameObject("Time Manager").AddComponent<TimeManager>();
        var template = ElderFigure.Build("Elder", new ElderRig(), 1);
        f.PlaceOnGround(Tevo.Tests.Rider.RideFixture.Start + 20f, 20f);
        f.world.Step();
        var copy = EngineObject.Instantiate(template, null, inactive: true);
        var x = f.player.transform.position.X - 1.5f;
        copy.transform.position = new Vector3(x, TerrainManager.GetTerrainHeight(x) + 1.2f, 0f);
        copy.SetActive(true);
        var elder = copy.GetComponent<Elder>()!;
        elder.ChangeState(Elder.State.alarmed);
        elder.ChangeState(Elder.State.chasing);
        elder.elderSpeed = f.player.currentVelocity.X;
        f.world.StepUntil("caught", () => GameStateManager.currentGameState == GameState.GameOver, 600);
        Assert.Equal("elder", f.board.gameOverMessage);
        Assert.True(elder.swiping || elder.waitForNextSwipeTimer > 0f, "no swing caught the rider");
    }
}
