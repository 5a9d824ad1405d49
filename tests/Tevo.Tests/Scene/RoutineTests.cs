/*
 * Checks coroutines, named timers, the clock, the main-thread queue and the random source. Host
 * logs its frame methods and routine stages into a list, and the Waits helper yields one wait
 * object and then logs its tag with the frame number, so the tests can tell when a routine
 * resumed. Frames advance only through TestWorld.Step, 1/60 s each unless a delta is given. Time
 * is static, so tests set the scale inside their own TestWorld and step once where the new scale
 * must already apply.
 */
using System.Collections;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Scene;

public class RoutineTests
{
    public class Host : Component
    {
        public readonly List<string> log = new();
        public override void FixedUpdate() => log.Add("FixedUpdate");
        public override void Update() => log.Add("Update");
        public override void LateUpdate() => log.Add("LateUpdate");
        /// <summary>
        /// Called by name through InvokeRepeating, so renaming the method breaks the string in the
        /// timer test.
        /// </summary>
        public void Tick() => log.Add("Tick@" + Time.frameCount);
        public void Once() => log.Add("Once@" + Time.frameCount);

        public IEnumerator Named()
        {
            log.Add("named start");
            yield return null;
            log.Add("named resumed");
        }

        public IEnumerator Outer()
        {
            log.Add("outer 1");
            // Yielding an enumerator runs it as a nested routine; "outer 2" is logged only after
            // Inner has run to its end.
            yield return Inner();
            log.Add("outer 2");
        }

        IEnumerator Inner()
        {
            log.Add("inner 1");
            yield return null;
            log.Add("inner 2");
        }
    }

    sealed class Answer : CustomYieldInstruction
    {
        public bool given;
        /// <summary>
        /// The routine stays suspended while this is true, so setting given to true releases it at
        /// a later check.
        /// </summary>
        public override bool keepWaiting => !given;
    }

    /// <summary>
    /// Yields the given object once and logs "tag@frame" on resuming. A null wait means the next
    /// frame, and a coroutine handle means waiting for that routine to end.
    /// </summary>
    static IEnumerator Waits(List<string> log, object wait, string tag)
    {
        yield return wait;
        log.Add(tag + "@" + Time.frameCount);
    }

    /// <summary>
    /// Waits are built by a function so that each test run gets a fresh object, made after the
    /// clocks are reset. At 60 frames a second, 0.5 s is 30 frames; at half speed game time needs
    /// 60, while unscaled and real time still need 30 even at scale 0.
    /// </summary>
    public static TheoryData<string, Func<object>, float, int> WaitCases => new()
    {
        // wait, time scale, frame of resumption (60 fps)
        { "next frame", () => null!, 1f, 1 },
        { "game seconds", () => new WaitForSeconds(0.5f), 1f, 30 },
        { "game seconds at half speed", () => new WaitForSeconds(0.5f), 0.5f, 60 },
        { "unscaled seconds while paused", () => new WaitForUnscaledSeconds(0.5f), 0f, 30 },
        { "real seconds while paused", () => new WaitForSecondsRealtime(0.5f), 0f, 30 },
        { "end of frame", () => new WaitForEndOfFrame(), 1f, 1 },
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Every_wait_resumes_on_its_frame(string name, Func<object> wait, float scale, int frame)
    {
        using var w = new TestWorld();
        Time.timeScale = scale;
        var host = new GameObject("H").AddComponent<Host>();
        w.Step(); // frame 1 runs at the new scale
        host.log.Clear();
        // With the frame counter and the clocks back at zero, the frame number in the log equals
        // the number of frames since the routine started.
        Time.frameCount = 0;
        Tevo.Engine.Loop.Time.timeD = 0; Tevo.Engine.Loop.Time.unscaledTimeD = 0; Tevo.Engine.Loop.Time.realTimeD = 0;
        host.StartCoroutine(Waits(host.log, wait(), name));
        // 70 frames go past the longest case, 60; Single then fails if the routine never resumed
        // or logged twice.
        w.Step(70);
        var resumed = host.log.Single(s => s.StartsWith(name + "@"));
        Assert.Equal(frame, int.Parse(resumed.Split('@')[1]));
    }

    [Fact]
    public void Game_seconds_never_pass_at_scale_zero_and_no_physics_steps_run()
    {
        using var w = new TestWorld();
        var host = new GameObject("H").AddComponent<Host>();
        Time.timeScale = 0f;
        // A new scale applies from the next frame, so this frame brings in scale 0 before the log
        // is cleared and the wait begins.
        w.Step();
        host.log.Clear();
        host.StartCoroutine(Waits(host.log, new WaitForSeconds(0.1f), "w"));
        // 120 frames are 2 s of unscaled time, twenty times the wait, so only the stopped game
        // clock can hold the routine back.
        w.Step(120);
        Assert.DoesNotContain("FixedUpdate", host.log);
        Assert.DoesNotContain(host.log, s => s.StartsWith("w@"));
        Assert.Equal(0f, Time.deltaTime);
        Assert.True(Time.unscaledDeltaTime > 0f);
    }

    [Fact]
    public void Physics_step_wait_resumes_before_FixedUpdate_of_that_step()
    {
        using var w = new TestWorld();
        var host = new GameObject("H").AddComponent<Host>();
        var marks = new List<string>();
        w.loop.AddHook(FramePhase.PhysicsSimulate, () => host.log.Add("simulate"));
        w.loop.AddHook(FramePhase.ContactDispatch, () => host.log.Add("contacts"));
        // The first frame gets start-up out of the way; the measured frame is therefore number 2,
        // and its 0.02 s gives one physics step.
        w.Step(1, 0.02f);
        host.log.Clear();
        host.StartCoroutine(Waits(host.log, new WaitForFixedUpdate(), "fixed"));
        w.Step(1, 0.02f);
        Assert.Equal(new[] { "fixed@2", "FixedUpdate", "simulate", "contacts", "Update", "LateUpdate" }, host.log);
    }

    [Fact]
    public void Nested_routines_custom_waits_and_waiting_on_another_routine()
    {
        using var w = new TestWorld();
        var host = new GameObject("H").AddComponent<Host>();
        host.StartCoroutine(host.Outer());
        // The filter "er " keeps the outer and inner entries and drops the frame methods. Both are
        // there before any Step, because StartCoroutine runs down into the nested routine as far
        // as its first yield.
        Assert.Equal(new[] { "outer 1", "inner 1" }, host.log.Where(s => s.Contains("er ")).ToArray());
        w.Step();
        Assert.Contains("inner 2", host.log);
        Assert.Contains("outer 2", host.log);

        var answer = new Answer();
        var dialog = host.StartCoroutine(Waits(host.log, answer, "answered"));
        // This routine waits on the handle of the one above, so it can go on only after the dialog
        // routine has ended.
        var waiter = host.StartCoroutine(Waits(host.log, dialog, "after dialog"));
        w.Step(5);
        Assert.DoesNotContain(host.log, s => s.StartsWith("answered"));
        answer.given = true;
        w.Step(2);
        Assert.Contains(host.log, s => s.StartsWith("answered"));
        Assert.Contains(host.log, s => s.StartsWith("after dialog"));
        Assert.False(waiter.isRunning);

        bool flag = false;
        // The lambda captures the variable and not its value, so the later assignment is seen at
        // the next check.
        host.StartCoroutine(Waits(host.log, new WaitUntil(() => flag), "until"));
        w.Step(3);
        flag = true;
        w.Step();
        Assert.Contains(host.log, s => s.StartsWith("until"));
    }

    [Fact]
    public void Routines_stop_by_name_by_handle_and_with_their_object()
    {
        using var w = new TestWorld();
        var go = new GameObject("H");
        var host = go.AddComponent<Host>();
        host.StartCoroutine("Named");
        // Starting the same name twice gives two independent routines, and the single stop by name
        // below ends both.
        host.StartCoroutine("Named");
        Assert.Equal(2, host.log.Count(s => s == "named start"));
        host.StopCoroutine("Named");
        w.Step(2);
        Assert.DoesNotContain("named resumed", host.log);

        var forever = host.StartCoroutine(Waits(host.log, new WaitForSeconds(100), "never"));
        host.StopCoroutine(forever);
        Assert.False(forever.isRunning);

        var a = host.StartCoroutine(Waits(host.log, null!, "deactivated"));
        // Deactivating ends the routine for good; switching the object on again does not bring it
        // back.
        go.SetActive(false);
        go.SetActive(true);
        w.Step(2);
        Assert.False(a.isRunning);
        Assert.DoesNotContain(host.log, s => s.StartsWith("deactivated"));

        var b = host.StartCoroutine(Waits(host.log, new WaitForSeconds(0.5f), "destroyed"));
        EngineObject.Destroy(go);
        // 60 frames are twice the 0.5 s wait, so a surviving routine would have logged by now.
        w.Step(60);
        Assert.False(b.isRunning);
        Assert.DoesNotContain(host.log, s => s.StartsWith("destroyed"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_warns_and_does_nothing()
    {
        using var w = new TestWorld();
        var go = new GameObject("Off");
        var host = go.AddComponent<Host>();
        go.SetActive(false);
        // The caller still gets a handle it can query, but not even the part of the routine before
        // its first yield has run.
        var co = host.StartCoroutine(host.Outer());
        Assert.False(co.isRunning);
        Assert.DoesNotContain(host.log, s => s.StartsWith("outer"));
        Assert.True(TestWorld.Logged("Coroutine couldn't be started because the game object 'Off' is inactive!", LogLevel.Warning));
    }

    [Fact]
    public void Named_timers_run_in_game_time_and_cancel()
    {
        using var w = new TestWorld();
        var host = new GameObject("H").AddComponent<Host>();
        // Ticks fall at 0.5, 0.75 and 1.0 s, which makes three within the 60 frames below.
        host.InvokeRepeating("Tick", 0.5f, 0.25f);
        host.Invoke("Once", 0.1f);
        Assert.True(host.IsInvoking("Tick"));
        w.Step(60); // one second
        Assert.Equal(3, host.log.Count(s => s.StartsWith("Tick@")));
        Assert.Single(host.log, s => s.StartsWith("Once@"));
        Assert.False(host.IsInvoking("Once"));
        Time.timeScale = 0f;
        w.Step(120);
        Assert.Equal(3, host.log.Count(s => s.StartsWith("Tick@")));
        Time.timeScale = 1f;
        host.CancelInvoke("Tick");
        w.Step(60);
        Assert.Equal(3, host.log.Count(s => s.StartsWith("Tick@")));
        Assert.False(host.IsInvoking());
        // The unknown name is reported by the Invoke call itself, with no frame in between.
        host.Invoke("NoSuchMethod", 0f);
        Assert.True(TestWorld.Logged("Trying to Invoke method: Host.NoSuchMethod couldn't be called.", LogLevel.Warning));
    }

    [Fact]
    public void Time_scale_write_takes_effect_next_frame_and_delta_is_capped()
    {
        using var w = new TestWorld();
        w.Step();
        Time.timeScale = 0.5f;
        Assert.Equal(1f, Time.appliedTimeScale);
        w.Step(1, 0.1f);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        // A frame of 2 s is cut to 1/3 s, and scale 0.5 then makes 1/6 s of game time. The
        // real-time clock is not cut, so it passes 2 s.
        w.Step(1, 2f);
        Assert.Equal(1f / 3f, Time.unscaledDeltaTime, 5);
        Assert.Equal(1f / 6f, Time.deltaTime, 5);
        Assert.True(Time.realtimeSinceStartup > 2f);
    }

    [Fact]
    public void Main_thread_dispatcher_runs_posted_work_in_the_next_frame()
    {
        using var w = new TestWorld();
        int ran = 0;
        var t = Task.Run(() => MainThread.Post(() => ran++));
        // The task ends once the work is queued, not once it has run, so the zero below is checked
        // without a race.
        t.GetAwaiter().GetResult();
        Assert.Equal(0, ran);
        w.Step();
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Random_source_is_reproducible_and_ranges_hold()
    {
        GameRandom.Seed(42);
        var a = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        GameRandom.Seed(42);
        var b = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 10)).ToArray();
        Assert.Equal(a, b);
        // The integer range leaves out its upper bound, so Range(0, 10) gives 0 to 9; an empty
        // range such as (5, 5) returns its lower bound.
        Assert.All(a, v => Assert.InRange(v, 0, 9));
        Assert.Equal(5, GameRandom.Range(5, 5));
        for (int i = 0; i < 1000; i++) Assert.InRange(GameRandom.Range(-1f, 1f), -1f, 1f);
    }
}
