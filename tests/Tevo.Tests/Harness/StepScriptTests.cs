/*
 * Checks the order, timing and failure messages of StepScript, first alone on a clock moved by
 * hand and then through TestWorld.Run, where the engine's own time drives it. Frames pairs a
 * script with its clock and a log, and the tests read the log together with done, failure and
 * current.
 */
using Tevo.Dev;
using Tevo.Engine.Scene;

namespace Tevo.Tests;

public class StepScriptTests
{
    /// <summary>A script on a clock the test moves by hand, one Advance a frame.</summary>
    sealed class Frames
    {
        public double now;
        public readonly List<string> log = new();
        public StepScript script;

        /// <summary>
        /// The script gets a function rather than a value, so it sees each later change of now.
        /// </summary>
        public Frames() => script = new StepScript(() => now);

        public void Run(int frames, double dt = 0.1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Advances before the clock moves, so the first frame runs at time 0 and frame i
                // at about i * dt.
                script.Advance();
                now += dt;
            }
        }
    }

    [Fact]
    public void A_step_runs_once_and_ends_its_frame_while_passing_waits_and_assertions_go_straight_on()
    {
        var f = new Frames();
        int frame = 0;
        f.script
            .Step("one", () => f.log.Add($"one@{frame}"))
            .WaitUntil("always", () => true)
            .Assert("holds", () => true)
            .Step("two", () => f.log.Add($"two@{frame}"))
            .WaitUntil("frame 4", () => frame >= 4)
            .Step("three", () => f.log.Add($"three@{frame}"));
        // Frame 0 ends with "one". Frame 1 passes the wait and the assertion and ends with "two".
        // Frames 2 and 3 wait, and frame 4 passes the wait and runs "three" at once. The clock
        // stays at 0 throughout.
        for (; frame < 8; frame++) f.script.Advance();

        Assert.Equal(new[] { "one@0", "two@1", "three@4" }, f.log);
        Assert.True(f.script.done);
        Assert.Null(f.script.failure);
        // A finished script answers false, which is what ends the loop in TestWorld.Run.
        Assert.False(f.script.Advance());
    }

    public static TheoryData<string, double, string> Failures => new()
    {
        // The wait's own limit, from the frame it began waiting.
        { "wait", 0.5, "'the rider lands' did not happen within 0.5 s" },
        { "assert", 0.5, "'the score is banked' does not hold" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_wait_that_runs_out_or_a_failed_assertion_stops_the_script_and_names_its_step(string kind, double timeout, string message)
    {
        var f = new Frames();
        f.script.Step("into a run", () => f.log.Add("run"));
        // Only the wait uses the timeout; the assertion fails on its first check.
        if (kind == "wait") f.script.WaitUntil("the rider lands", () => false, timeout);
        else f.script.Assert("the score is banked", () => false);
        f.script.Step("after", () => f.log.Add("after"));

        // Twenty frames reach about 1.9 s, well past the 0.5 s limit.
        f.Run(20);

        Assert.Equal(message, f.script.failure);
        // Done means ended, not succeeded: failure tells the two apart, and the step after it has
        // not run.
        Assert.True(f.script.done);
        Assert.Equal(new[] { "run" }, f.log);
    }

    [Fact]
    public void A_wait_holds_until_its_limit_and_no_longer()
    {
        var f = new Frames();
        f.script.WaitUntil("never", () => false, 1.0);
        // These frames run at 0 to about 0.9 s, all inside the limit of 1 s.
        f.Run(10, 0.1);
        Assert.Null(f.script.failure);
        Assert.Equal("never", f.script.current);
        // Ten additions of 0.1 come to just under 1.0 in a double, so the second of these frames,
        // at about 1.1 s, is the one clearly past the limit.
        f.Run(2, 0.1);
        Assert.NotNull(f.script.failure);
    }

    [Fact]
    public void The_world_runs_a_script_frame_by_frame_and_a_stalled_wait_fails_the_test_naming_it()
    {
        using var w = new TestWorld();
        int frames = 0;
        new GameObject("Counter").AddComponent<FrameCounter>().tick = () => frames++;
        // Run advances the script before stepping the loop, so the count is reset ahead of that
        // frame's Update. The wait passes after ten updates, and the assertion is checked in the
        // same Advance, before an eleventh.
        w.Run(TestWorld.Script()
            .Step("start", () => frames = 0)
            .WaitUntil("ten frames", () => frames >= 10)
            .Assert("not many more", () => frames == 10));

        var stalled = TestWorld.Script().WaitUntil("the rider never lands", () => false, 0.5);
        // Assert.Fail throws xUnit's own exception type, which ThrowsAny accepts as a subclass;
        // Throws would demand exactly Exception.
        var e = Assert.ThrowsAny<Exception>(() => w.Run(stalled));
        Assert.Contains("'the rider never lands' did not happen within 0.5 s", e.Message);
    }

    sealed class FrameCounter : Component
    {
        /// <summary>
        /// Set only after AddComponent returns, so an Update without it does nothing.
        /// </summary>
        public Action? tick;
        public override void Update() => tick?.Invoke();
    }
}
