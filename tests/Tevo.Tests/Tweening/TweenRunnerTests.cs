/*
 * Tests what the runner does with tweens over time: stepping, clocks, delays, loops, easing,
 * cancelling, destroyed owners and failing callbacks. TweenFixture installs the runner in the test
 * world's loop, so a started tween advances as Frames steps the world. With frames of 1/8 s,
 * durations become whole frame counts: 1 s is 8 frames, 0.5 s is 4 and 0.25 s is 2. Most checks
 * gather values in OnUpdate and calls in OnComplete, then compare them with sums done by hand.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Tests.Tweening;

public sealed class TweenRunnerTests : TweenFixture
{
    [Fact]
    public void AValueTweenStepsEveryFrameAndCompletesOnceWithItsArgument()
    {
        var owner = new GameObject("owner");
        var seen = new List<float>();
        var completions = new List<object?>();
        Tween.Value(owner, 2f, 4f, 1f).OnUpdate(v => seen.Add(v)).OnComplete(a => completions.Add(a), "done");

        Frames(4);
        // Going from 2 to 4 in eight frames adds 0.25 a frame. The first report comes after one
        // full step, so the start value 2 is not in the list.
        Assert.Equal([2.25f, 2.5f, 2.75f, 3f], seen);
        Assert.Empty(completions);
        Frames(4);
        Assert.Equal(4f, seen[^1]);
        Assert.Equal(["done"], completions);
        Frames(4);
        // Four more frames after the end must add neither a step nor a completion, and the
        // finished tween must leave the running count.
        Assert.Equal(8, seen.Count);
        Assert.Single(completions);
        Assert.Equal(0, TweenRunner.runningCount);
    }

    [Fact]
    public void VectorAndColourValuesAndEasing()
    {
        var owner = new GameObject("owner");
        Vector3 v3 = default;
        Vector2 v2 = default;
        Color c = default;
        Tween.Value(owner, Vector3.Zero, new Vector3(4, 8, -4), 1f).SetEase(EaseType.QuadIn).OnUpdateVector3(v => v3 = v);
        Tween.Value(owner, Vector2.One, new Vector2(3, 5), 1f).OnUpdateVector2(v => v2 = v);
        Tween.Value(owner, Color.Black, Color.White, 1f).OnUpdateColor(v => c = v);
        Frames(4);
        // QuadIn turns time 0.5 into 0.25, so the vector is a quarter of (4, 8, -4). The other two
        // have no ease set and are at their midpoints.
        Assert.Equal(new Vector3(1, 2, -1), v3);
        Assert.Equal(new Vector2(2, 3), v2);
        Assert.InRange(c.R, 126, 128);
        Frames(4);
        Assert.Equal(new Vector3(4, 8, -4), v3);
        Assert.Equal(Color.White, c);
    }

    [Fact]
    public void EachTweenRunsOnItsOwnClock()
    {
        var clockObject = new GameObject("time manager");
        clockObject.AddComponent<ManualClockWriter>().frameTime = 0.05f;
        var owner = new GameObject("owner");
        float game = -1f, unscaled = -1f, manual = -1f;
        Time.timeScale = 0f;
        world.Step(1, Dt); // the scale applies from the next frame
        Tween.Value(owner, 0f, 1f, 1f).OnUpdate(v => game = v);
        Tween.Value(owner, 0f, 1f, 1f).SetClock(TweenClock.Unscaled).OnUpdate(v => unscaled = v);
        Tween.Value(owner, 0f, 1f, 1f).SetClock(TweenClock.Manual).OnUpdate(v => manual = v);

        // Four frames add nothing to the game clock at scale 0, 4 × 0.125 = 0.5 to the unscaled
        // clock, and 4 × 0.05 = 0.2 to the manual clock, which ignores the frame length.
        Frames(4);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, unscaled, 1e-5f);
        Assert.Equal(0.2f, manual, 1e-5f);

        Time.timeScale = 0.5f;
        Frames(3);
        // At half speed the three frames add 0.0625 each. The tween held at 0 carries on from
        // where it stood.
        Assert.Equal(0.1875f, game, 1e-5f);
    }

    [Fact]
    public void DelaysWaitOnTheTweensClockAndTheStartIsReadWhenTheDelayEnds()
    {
        var mover = new GameObject("mover").transform;
        var seen = new List<float>();
        Tween.Move(mover, new Vector3(10, 0, 0), 0.5f).SetDelay(0.25f).OnUpdate(p => seen.Add(p));
        Frames(1);
        Assert.Empty(seen);
        // Moving the object during the delay shows when the start is captured: it travels from 6
        // to 10, so it is at 8 halfway. A start read at creation would give 5.
        mover.position = new Vector3(6, 0, 0);
        Frames(1); // the delay ends exactly here: the tween starts at its beginning
        Assert.Equal([0f], seen);
        Frames(2);
        Assert.Equal(new Vector3(8, 0, 0), mover.position);
        Frames(2);
        Assert.Equal(new Vector3(10, 0, 0), mover.position);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);
    }

    /// <summary>
    /// One leg is four frames, so the run is legs × 4 frames and completion must come on the last
    /// one, not a frame early. Restart ends at 9. PingPong ends at 9 after an odd number of legs
    /// and back at 1 after an even number.
    /// </summary>
    [Theory]
    [InlineData(3, LoopMode.Restart, 9f)]
    [InlineData(2, LoopMode.PingPong, 1f)]
    [InlineData(3, LoopMode.PingPong, 9f)]
    [InlineData(4, LoopMode.PingPong, 1f)]
    public void LoopsEndWhereTheirLastLegEnds(int legs, LoopMode mode, float end)
    {
        var owner = new GameObject("owner");
        float value = 0f;
        int completions = 0;
        Tween.Value(owner, 1f, 9f, 0.5f).SetLoops(legs, mode).OnUpdate(v => value = v).OnComplete(() => completions++);
        Frames(legs * 4 - 1);
        Assert.Equal(0, completions);
        Frames(1);
        Assert.Equal(end, value);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The return leg mirrors the outward values: 0.75 of the way gives 0.5625 in both directions.
    /// Easing afresh from the far end would give 0.9375 as the first return value instead.
    /// </summary>
    [Fact]
    public void PingPongRunsTheEaseBackwardsOnReturnLegs()
    {
        var owner = new GameObject("owner");
        var seen = new List<float>();
        Tween.Value(owner, 0f, 1f, 0.5f).SetEase(EaseType.QuadIn).SetLoops(Tween.Infinite, LoopMode.PingPong).OnUpdate(v => seen.Add(v));
        Frames(8);
        Assert.Equal([0.0625f, 0.25f, 0.5625f, 1f, 0.5625f, 0.25f, 0.0625f, 0f], seen);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteAndSurviveAStall()
    {
        var owner = new GameObject("owner");
        float value = 0f;
        bool completed = false;
        // No component writes the manual frame time yet, and the expected 0.75 relies on the
        // manual clock then advancing by Dt.
        var h = Tween.Value(owner, 0f, 1f, 0.5f).SetLoops(Tween.Infinite).SetClock(TweenClock.Manual)
            .OnUpdate(v => value = v).OnComplete(() => completed = true);
        Frames(83); // 10.375 s: 20 legs and three quarters
        Assert.Equal(0.75f, value, 1e-4f);
        // One huge manual frame time must not spin through thousands of legs one by one.
        var clock = new GameObject("clock").AddComponent<ManualClockWriter>();
        // This is about two million legs of 0.5 s in one frame. The test asks only that the tween
        // is still running, has not completed and stays within its range.
        clock.frameTime = 1_000_000.25f;
        Frames(1);
        Assert.True(h.isRunning);
        Assert.False(completed);
        Assert.InRange(value, 0f, 1f);
    }

    [Fact]
    public void CancelByOwnerCoversTheObjectAndItsComponents()
    {
        var go = new GameObject("bird");
        var tint = go.AddComponent<Tint>();
        var other = new GameObject("other");
        int completions = 0;
        Tween.Move(go.transform, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.AlphaTo(tint, 0f, 1f).OnComplete(() => completions++);
        Tween.Value(go, 0f, 1f, 1f).OnComplete(() => completions++);
        var kept = Tween.Value(other, 0f, 1f, 1f).OnComplete(() => completions++);
        Frames(2);
        Assert.True(Tween.IsTweening(go));
        // The three owners are the object's transform, its Tint and the object itself, and
        // cancelling by object covers them all. Only the tween on the other object goes on to
        // complete.
        Assert.Equal(3, Tween.Cancel(go));
        var stoppedAt = go.transform.position;
        Frames(10);
        Assert.Equal(stoppedAt, go.transform.position);
        Assert.Equal(1, completions);
        Assert.False(Tween.IsTweening(go));
        Assert.False(kept.isRunning);
    }

    [Fact]
    public void CancelByComponentLeavesTheObjectsOtherTweens()
    {
        var go = new GameObject("camera");
        var tint = go.AddComponent<Tint>();
        Tween.AlphaTo(tint, 0f, 1f);
        var move = Tween.Move(go.transform, Vector3.One, 1f);
        // Cancelling by component matches that component alone, so the move, owned by the
        // transform, goes on until its own owner is named.
        Assert.Equal(1, Tween.Cancel(tint));
        Assert.True(move.isRunning);
        Assert.Equal(1, Tween.Cancel(go.transform));
    }

    [Fact]
    public void CancelByIdStopsOneTweenAlsoDuringItsDelay()
    {
        var owner = new GameObject("owner");
        int completions = 0;
        var a = Tween.Value(owner, 0f, 1f, 0.25f).SetDelay(1f).OnComplete(() => completions++);
        var b = Tween.Value(owner, 0f, 1f, 0.25f).OnComplete(() => completions++);
        Frames(1);
        // Only one of the eight delay frames has passed, so this hits a tween that has not
        // started. The second call returns false because the id no longer names a live tween.
        Assert.True(Tween.Cancel(a.id));
        Assert.False(Tween.Cancel(a.id));
        Frames(20);
        Assert.Equal(1, completions);
        Assert.False(b.isRunning);
    }

    [Fact]
    public void ACancelReachesACompletionDueInTheSameFrame()
    {
        var flight = new GameObject("tracking point");
        var camera = new GameObject("camera");
        var order = new List<string>();
        // Both end in the same frame; the first completion cancels the other's object before its completion runs.
        Tween.Value(camera, 0f, 1f, 0.5f).OnComplete(() => { order.Add("camera"); Tween.Cancel(flight); });
        Tween.Move(flight.transform, Vector3.One, 0.5f).OnComplete(a => order.Add((string)a!), "flight");
        Frames(10);
        Assert.Equal(["camera"], order);
        // The cancelled flight still reached its target, so final values are written before
        // completions run; the cancel suppresses only the callback.
        Assert.Equal(Vector3.One, flight.transform.position);
    }

    [Fact]
    public void ACancelledIdNeverReachesTheTweenThatReusesItsRecord()
    {
        var owner = new GameObject("owner");
        var old = Tween.Value(owner, 0f, 1f, 1f);
        old.Cancel();
        // The frame lets the runner clear the cancelled tween before a new one is made.
        Frames(1);
        var fresh = Tween.Value(owner, 0f, 1f, 1f);
        Assert.NotEqual(old.id, fresh.id);
        Assert.False(Tween.Cancel(old.id));
        // A stale handle must have no effect. If this delay reached the fresh tween, it could not
        // finish within the eight frames below.
        old.SetDelay(5f);
        Assert.True(fresh.isRunning);
        Frames(8);
        Assert.False(fresh.isRunning);
    }

    [Fact]
    public void ATweenWhoseOwnerIsDestroyedStopsSilently()
    {
        var go = new GameObject("coin");
        int steps = 0, completions = 0;
        Tween.Value(go, 0f, 1f, 0.5f).OnUpdate(_ => steps++).OnComplete(() => completions++);
        Tween.Scale(go.transform, Vector3.Zero, 0.5f).OnComplete(() => completions++);
        Frames(1);
        EngineObject.Destroy(go);
        Frames(1); // destruction happens at the end of the frame
        // The count is taken after the frame in which the object dies, because a step may still
        // run in that frame.
        int stepsThen = steps;
        Frames(10);
        Assert.Equal(stepsThen, steps);
        Assert.Equal(0, completions);
        Assert.Equal(0, TweenRunner.runningCount);
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// The second tween starts inside the first one's completion. It reports 0.5 and 0 but not its
    /// start value 1, so the 1 in the list comes from the first tween.
    /// </summary>
    [Fact]
    public void CompletionsMayStartTheNextTween()
    {
        var owner = new GameObject("lighting");
        var values = new List<float>();
        Action<float> write = v => values.Add(v);
        Tween.Value(owner, 0f, 1f, 0.25f).OnUpdate(write).OnComplete(() => Tween.Value(owner, 1f, 0f, 0.25f).OnUpdate(write));
        Frames(6);
        Assert.Equal([0.5f, 1f, 0.5f, 0f], values);
    }

    /// <summary>
    /// With no duration there is no fraction of time to compute, so the end value must be written
    /// directly. The endless case must also return from the frame instead of looping forever, and
    /// NaN shows whether its callback ran.
    /// </summary>
    [Fact]
    public void AZeroLengthTweenLandsOnItsEndAtTheFirstStep()
    {
        var t = new GameObject("popup").transform;
        bool done = false;
        Tween.Scale(t, new Vector3(2, 2, 2), 0f).SetEase(EaseType.BackOut).OnComplete(() => done = true);
        float endless = float.NaN;
        Tween.Value(t, 0f, 3f, 0f).SetLoops(Tween.Infinite).OnUpdate(v => endless = v);
        Frames(1);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);
        Assert.True(done);
        Assert.Equal(3f, endless);
    }

    /// <summary>
    /// The plain formula 1 - 2^(-10t) gives about 0.999 at t = 1, so an exact 1 means the end value
    /// is set, not computed.
    /// </summary>
    [Fact]
    public void EasesThatLeaveTheirTargetLandOnItAtTheEnd()
    {
        var owner = new GameObject("owner");
        float expo = 0f;
        Tween.Value(owner, 0f, 1f, 0.5f).SetEase(EaseType.ExpoOut).OnUpdate(v => expo = v);
        Frames(4);
        Assert.Equal(1f, expo);
    }

    /// <summary>
    /// A curve may end away from 1, and then its own last value counts: this one peaks at 0.8 on
    /// the fourth frame and returns to 0, not to the tween's target.
    /// </summary>
    [Fact]
    public void ACurveEaseEndsWhereTheCurveEnds()
    {
        var owner = new GameObject("flash");
        var flash = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        var seen = new List<float>();
        Tween.Value(owner, 0f, 0.8f, 1f).SetEase(flash).SetClock(TweenClock.Unscaled).OnUpdate(v => seen.Add(v));
        Frames(8);
        Assert.Equal(0.8f, seen[3], 1e-5f);
        Assert.Equal(0f, seen[^1], 1e-5f);
    }

    /// <summary>
    /// The throwing tween is started first, so the second proves that the rest of the frame still
    /// runs. One tween remains because the failed one is removed.
    /// </summary>
    [Fact]
    public void AFailingStepIsLoggedAndStopsOnlyThatTween()
    {
        var owner = new GameObject("owner");
        int good = 0;
        Tween.Value(owner, 0f, 1f, 1f).OnUpdate(_ => throw new InvalidOperationException("boom"));
        Tween.Value(owner, 0f, 1f, 1f).OnUpdate(_ => good++);
        Frames(3);
        Assert.Equal(3, good);
        Assert.True(TestWorld.Logged("boom", LogLevel.Error));
        Assert.Equal(1, TweenRunner.runningCount);
    }

    [Fact]
    public void AnUnknownEaseNumberRunsLinearWithAWarning()
    {
        var owner = new GameObject("owner");
        float value = 0f;
        Tween.Value(owner, 0f, 1f, 1f).SetEase((EaseType)77).OnUpdate(v => value = v);
        Frames(2);
        Assert.Equal(0.25f, value);
        Assert.True(TestWorld.Logged("unknown ease type 77", LogLevel.Warning));
    }

    [Fact]
    public void InstallingTwiceStepsOnce()
    {
        // The fixture's constructor has already installed the runner. A second registration would
        // step twice a frame and give 0.25.
        TweenRunner.Install(world.loop);
        var owner = new GameObject("owner");
        float value = 0f;
        Tween.Value(owner, 0f, 1f, 1f).OnUpdate(v => value = v);
        Frames(1);
        Assert.Equal(0.125f, value);
    }
}
