/*
 * Checks how TimeManager turns the requests of many owners into one engine time scale, and how it
 * publishes a smoothed frame time. An owner claims one of 20 pooled requests with MakeRequest and
 * sets a scale or starts a glide; after each frame the requests are combined into Time.timeScale.
 * Started loads a world whose own objects already hold some requests. Effects show only after a
 * step, and a destroyed owner's request goes back to the pool during the frames that follow.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Core;

public class TimeManagerTests
{
    /// <summary>
    /// Hands over both: the caller must dispose the world, which the tests do through a using
    /// variable, while the manager is the instance the loaded scene created.
    /// </summary>
    static (CoreWorld world, TimeManager time) Started()
    {
        var w = new CoreWorld();
        w.LoadMainScene();
        return (w, TimeManager.Instance!);
    }

    static GameObject Owner(string name = "owner") => new(name);

    /// <summary>
    /// A request above 1 beats slower ones in either order: 0.5 with 2 gives 2, and 1.5 with 0
    /// gives 1.5. With none above 1 the lowest counts, and without any the scale is 1.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 1f)]
    [InlineData(new[] { 0.5f, 0.2f }, 0.2f)]
    [InlineData(new[] { 0f, 0.5f }, 0f)]
    [InlineData(new[] { 0.5f, 2f }, 2f)]
    [InlineData(new[] { 3f, 2f }, 2f)]
    [InlineData(new[] { 1.5f, 0f }, 1.5f)]
    [InlineData(new[] { 1f, 1f, 0.7f }, 0.7f)]
    public void Requests_combine_into_the_engine_time_scale_after_the_frame(float[] scales, float expected)
    {
        var (w, time) = Started();
        using var _ = w;
        // A new owner for each scale, because one owner would get the same request back and
        // overwrite its value.
        foreach (var s in scales) time.MakeRequest(Owner())!.scale = s;

        Assert.Equal(1f, Time.timeScale);
        w.Step();
        Assert.Equal(expected, Time.timeScale);
        // The scale was written at the end of the last frame, so this is the first frame whose
        // deltaTime is shortened by it.
        w.Step();
        Assert.Equal(TestWorld.Frame * expected, Time.deltaTime, 6);
    }

    [Fact]
    public void The_same_owner_gets_the_same_request_and_the_twenty_first_gets_none_with_one_warning_a_frame()
    {
        var (w, time) = Started();
        using var _ = w;
        var owners = new List<GameObject>();
        // The scene's own holders (the game-state manager, the camera) have some of the 20 already.
        int held = time.timeRequests.Count(r => r.inUse);
        // At least one held and one free, or the filling below would not test what it claims to.
        Assert.InRange(held, 1, 19);
        for (int i = 0; i < 20 - held; i++)
        {
            owners.Add(Owner("owner " + i));
            Assert.NotNull(time.MakeRequest(owners[i]));
        }
        Assert.Same(time.MakeRequest(owners[3]), time.MakeRequest(owners[3]));

        // Two refusals within one frame log one warning; the refusal after the step logs the
        // second.
        Assert.Null(time.MakeRequest(Owner("one too many")));
        Assert.Null(time.MakeRequest(Owner("and another")));
        Assert.Single(CoreWorld.Lines("Too many time scale requests, increase array size", LogLevel.Warning));
        w.Step();
        Assert.Null(time.MakeRequest(Owner("next frame")));
        Assert.Equal(2, CoreWorld.Lines("Too many time scale requests, increase array size", LogLevel.Warning).Count);

        // A released request can be claimed again.
        EngineObject.Destroy(owners[0]);
        // The request is freed when the manager next finds its owner gone, which takes a frame.
        w.Step();
        Assert.NotNull(time.MakeRequest(Owner("late comer")));
    }

    [Fact]
    public void The_pause_survives_a_full_pool_when_the_caller_goes_on_without_a_request()
    {
        var (w, time) = Started();
        using var _ = w;
        // 19 claims plus at least one held by the scene fill the pool of 20, so the manager added
        // next gets no request.
        for (int i = 0; i < 19; i++) time.MakeRequest(Owner("owner " + i));
        var lateManager = new GameObject("Late").AddComponent<GameStateManager>();
        w.Step();
        Assert.Null(lateManager.timeRequest);
        // Must not throw on the missing request. The pause has no effect on time then, and the
        // scale stays 1.
        lateManager.PauseGame(true);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_glide_left_by_a_destroyed_owner_slows_the_game_until_it_passes_the_release_scale()
    {
        var (w, time) = Started();
        using var _ = w;
        var owner = Owner();
        var request = time.MakeRequest(owner)!;
        request.Lerp(0.2f, 1f, 2f);
        EngineObject.Destroy(owner);
        w.Step();
        // The owner is gone, but its glide is still under way, so the request stays claimed and
        // the game speeds up gradually instead of jumping.
        Assert.True(request.inUse);
        Assert.InRange(Time.timeScale, 0.2f, 0.98f);

        // The cap makes a glide that never arrives fail the test instead of looping forever.
        int frames = 0;
        while (request.scale < TimeManager.ReleaseScale && frames++ < 2000) w.Step();
        Assert.True(frames < 2000);
        Assert.True(Time.timeScale < 1f);
        // Release comes one frame after the threshold is passed: the scale goes to 1 and the
        // request returns to its defaults.
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.Null(request.obj);
        Assert.False(request.useLerp);
        Assert.Equal(1f, request.scale);
    }

    /// <summary>
    /// Neither glide can reach the release scale: the first stops at 0.5 and the second has speed 0
    /// and stays at 0.3. Waiting for them would slow the game for good.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f)]
    [InlineData(0.1f, 0f)]
    public void A_glide_that_would_never_release_is_let_go_when_its_owner_is_gone(float target, float speed)
    {
        var (w, time) = Started();
        using var _ = w;
        var owner = Owner();
        var request = time.MakeRequest(owner)!;
        request.Lerp(0.3f, target, speed);
        w.Step(3);
        Assert.True(Time.timeScale < 1f);

        EngineObject.Destroy(owner);
        w.Step(2);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(request.inUse);
    }

    [Fact]
    public void A_newly_claimed_request_starts_from_the_defaults_not_a_stale_scale()
    {
        var (w, time) = Started();
        using var _ = w;
        var first = Owner("first");
        var request = time.MakeRequest(first)!;
        // A scale of 0 left behind would freeze the game for the next owner, so both changed
        // fields must be cleared.
        request.scale = 0f;
        request.lerpSpeed = 3f;
        EngineObject.Destroy(first);
        w.Step(); // destroyed at the end of the frame, after the scale was written

        var again = time.MakeRequest(Owner("second"))!;
        // Shows that the very same object is reused, without which the default values below would
        // prove nothing.
        Assert.Same(request, again);
        Assert.Equal(1f, again.scale);
        Assert.False(again.useLerp);
        Assert.Equal(0f, again.lerpSpeed);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// A start of 0 is raised to 0.01, while target and speed are stored as given. The request
    /// needs no world for this.
    /// </summary>
    [Fact]
    public void Lerp_from_zero_starts_the_glide_at_one_hundredth()
    {
        var request = new TimeManager.TimeRequest();
        request.Lerp(0f, 1f, 4f);
        Assert.Equal(0.01f, request.scale);
        Assert.True(request.useLerp);
        Assert.Equal(4f, request.lerpSpeed);
        Assert.Equal(1f, request.lerpTarget);
    }

    [Fact]
    public void A_two_second_hitch_moves_the_smoothed_frame_time_from_a_hundredth_to_0_028()
    {
        var (w, time) = Started();
        using var _ = w;
        TimeManager.smoothUnscaledDeltaTime = 0.01f;
        // A single frame of 2 seconds. Published raw it would make interface motion jump;
        // smoothed, the value rises by just 0.018, and the same figure reaches all three places.
        w.Step(1, 2f);
        Assert.Equal(0.028f, TimeManager.smoothUnscaledDeltaTime, 6);
        Assert.Equal(0.028f, RealTime.deltaTime, 6);
        Assert.Equal(0.028f, Time.manualDeltaTime, 6);
        Assert.True(RealTime.useManualDelta);
    }

    [Fact]
    public void While_sampling_is_paused_the_published_frame_time_stays_and_interface_motion_keeps_its_rate()
    {
        var (w, time) = Started();
        using var _ = w;
        w.Step(30);
        w.world.loop.SendApplicationPause(true);
        Assert.True(time.deltaSamplingIsPaused);
        float held = TimeManager.smoothUnscaledDeltaTime;
        double manualBefore = Time.manualTime;
        // 100 frames of very uneven length, 0.299 seconds in all. Manual time must still advance
        // by 100 times the held value, independent of the real durations.
        w.Step(1, 0.2f);
        w.Step(99, 0.001f);
        Assert.Equal(held, TimeManager.smoothUnscaledDeltaTime);
        Assert.Equal(held, Time.manualDeltaTime);
        Assert.Equal(100 * held, Time.manualTime - manualBefore, 4);

        w.world.loop.SendApplicationPause(false);
        w.Step(1, 0.001f);
        Assert.NotEqual(held, TimeManager.smoothUnscaledDeltaTime);
    }

    [Fact]
    public void Without_smoothing_the_raw_unscaled_frame_time_is_published()
    {
        var (w, time) = Started();
        using var _ = w;
        time.useSmoothUnscaledDeltaTime = false;
        w.Step(1, 0.05f);
        Assert.Equal(0.05f, Time.manualDeltaTime, 6);
        // The game's frame time is the unscaled one times the time scale, which is 1 here.
        Assert.Equal(0.05f * 1f, TimeManager.smoothDeltaTime, 6);
    }

    [Fact]
    public void A_scene_load_sets_every_request_back_to_scale_one_and_owners_stay()
    {
        var (w, time) = Started();
        using var _ = w;
        var owner = Owner();
        // The owner has to survive the load, or its request would be released and the reset could
        // not be told apart from that.
        EngineObject.DontDestroyOnLoad(owner);
        var request = time.MakeRequest(owner)!;
        request.Lerp(0.2f, 0.5f, 1f);

        SceneManager.LoadScene(GameStateManager.GAME_SCENE_NAME);
        Assert.Equal(1f, request.scale);
        Assert.Equal(1f, request.lerpTarget);
        Assert.Same(owner, request.obj);
        // The glide stays switched on, but with scale and target both 1 it no longer changes
        // anything.
        Assert.True(request.useLerp);
        w.Step();
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_smoothed_game_frame_time_follows_the_scale()
    {
        var (w, time) = Started();
        using var _ = w;
        time.MakeRequest(Owner())!.scale = 0.5f;
        // The first step writes the new scale and the second is a frame that runs under it.
        w.Step(2);
        Assert.Equal(TimeManager.smoothUnscaledDeltaTime * 0.5f, TimeManager.smoothDeltaTime, 6);
    }
}
