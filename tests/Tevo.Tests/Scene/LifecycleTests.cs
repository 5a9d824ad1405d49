/*
 * Checks when components are created, stepped, disabled, destroyed, messaged and found. A test
 * opens a TestWorld, builds objects in it and advances frames by hand with Step, then compares
 * what the components left behind. Recorder components write "label:event" strings into one static
 * journal, so a test that reads it calls Journal() first; the small components at the end of the
 * class count or log into their own fields instead.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Scene;

public class LifecycleTests
{
    /// <summary>
    /// Hands back the static list itself, not a copy, so the reference a test holds goes on filling
    /// while frames run.
    /// </summary>
    static List<string> Journal() { Recorder.journal.Clear(); return Recorder.journal; }

    [Fact]
    public void Steps_run_in_lifecycle_order_over_frames()
    {
        var j = Journal();
        // The label is set after AddComponent returns, yet the journal expects "a:Awake"; this
        // works because Awake is held back until the scene builder has finished.
        using var w = new TestWorld(_ => new GameObject("A").AddComponent<Recorder>().label = "a");
        // Creation waits until the scene is built, then the load notice comes before the first frame.
        Assert.Equal(new[] { "a:Awake", "a:OnEnable", "a:SceneLoaded" }, j);
        j.Clear();
        // A frame of 0.02 s holds one physics step, so FixedUpdate shows up once. The default
        // frame is 1/60 s, too short for a step in the first frame.
        w.Step(1, 0.02f);
        Assert.Equal(new[] { "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, j);
    }

    [Fact]
    public void Inactive_object_is_created_at_first_activation_and_disable_destroy_follow()
    {
        var j = Journal();
        using var w = new TestWorld();
        var go = new GameObject("B");
        // Deactivating before AddComponent holds Awake back, which leaves time to set the label.
        go.SetActive(false);
        go.AddComponent<Recorder>().label = "b";
        Assert.Empty(j);
        go.SetActive(true);
        Assert.Equal(new[] { "b:Awake", "b:OnEnable" }, j);
        j.Clear();
        go.SetActive(false);
        // Switching on again gives OnEnable without a second Awake, since creation happens once
        // per component.
        go.SetActive(true);
        Assert.Equal(new[] { "b:OnDisable", "b:OnEnable" }, j);
        j.Clear();
        EngineObject.Destroy(go);
        Assert.Empty(j); // deferred
        Assert.True(go.Alive());
        // The doomed object still gets its whole frame, including its first Start, and is taken
        // down only after LateUpdate.
        w.Step();
        Assert.False(go.Alive());
        Assert.Equal(new[] { "b:Start", "b:Update", "b:LateUpdate", "b:OnDisable", "b:OnDestroy" }, j);
    }

    [Fact]
    public void Destroyed_objects_and_components_count_as_none_everywhere()
    {
        using var w = new TestWorld();
        var parent = new GameObject("P");
        var child = new GameObject("C");
        child.transform.SetParent(parent.transform);
        var r = child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        w.Step();
        Assert.False(parent.Alive());
        Assert.False(child.Alive());
        Assert.False(r.Alive());
        // Passing true includes inactive objects, so the null result means the component is gone
        // and not just filtered out.
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>(true));
        Assert.Null(GameObject.Find("P"));
        Assert.Equal(0, SceneManager.GetActiveScene().rootCount);
        EngineObject? none = null;
        // The call works on a null reference because Alive is an extension method, so one test
        // covers both null and destroyed.
        Assert.False(none.Alive());
    }

    [Fact]
    public void Disabled_component_gets_no_steps_but_keeps_its_routines()
    {
        var j = Journal();
        using var w = new TestWorld();
        var go = new GameObject("D");
        var r = go.AddComponent<Recorder>();
        var counter = go.AddComponent<Counter>();
        // The routine runs to its first yield at once, so frames is 1 here. If disabling froze it,
        // the count would stay at 1 and miss the bound of 3 below.
        counter.StartCoroutine(counter.CountFrames());
        j.Clear();
        r.enabled = false;
        counter.enabled = false;
        Assert.Equal(new[] { "r:OnDisable" }, j);
        w.Step(3);
        Assert.DoesNotContain("r:Update", j);
        Assert.True(counter.frames >= 3);
    }

    [Fact]
    public void Execution_order_is_deterministic_within_a_phase()
    {
        var order = new List<string>();
        using var w = new TestWorld();
        var go = new GameObject("O");
        // Components are added as late, early, plain, so insertion order would fail the check. The
        // attribute values -10 and 10 decide, and Plain, without an attribute, falls between them.
        go.AddComponent<Late>().log = order;
        go.AddComponent<Early>().log = order;
        go.AddComponent<Plain>().log = order;
        w.Step();
        Assert.Equal(new[] { "early", "plain", "late" }, order);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_others_run()
    {
        var j = Journal();
        using var w = new TestWorld();
        new GameObject("Bad").AddComponent<Thrower>();
        new GameObject("Good").AddComponent<Recorder>().label = "g";
        // Two frames show that the exception stops neither the other component in the same frame
        // nor the frame after it.
        w.Step(2);
        Assert.True(TestWorld.Logged("Exception in Thrower.Update on 'Bad'", LogLevel.Error));
        Assert.Equal(2, j.Count(s => s == "g:Update"));
    }

    [Fact]
    public void Application_pause_and_quit_reach_active_components()
    {
        var j = Journal();
        using var w = new TestWorld();
        new GameObject("A").AddComponent<Recorder>();
        j.Clear();
        w.loop.SendApplicationPause(true);
        w.loop.SendApplicationQuit();
        Assert.Equal(new[] { "r:PauseTrue", "r:Quit" }, j);
    }

    [Fact]
    public void Named_messages_reach_components_and_descendants()
    {
        using var w = new TestWorld();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform);
        var a = root.AddComponent<Receiver>();
        var b = child.AddComponent<Receiver>();
        root.SendMessage("OnClick");
        Assert.Equal(1, a.clicks);
        Assert.Equal(0, b.clicks);
        root.BroadcastMessage("OnPress", true);
        Assert.Equal(new[] { true }, a.presses);
        Assert.Equal(new[] { true }, b.presses);
        root.SendMessage("Missing", null, SendMessageOptions.DontRequireReceiver);
        // The absence is checked before the call without the option, because that call logs a
        // warning containing the same word.
        Assert.False(TestWorld.Logged("Missing"));
        root.SendMessage("Missing");
        Assert.True(TestWorld.Logged("SendMessage Missing has no receiver!", LogLevel.Warning));
    }

    [Fact]
    public void Finds_by_name_path_and_type_skip_inactive_unless_asked()
    {
        using var w = new TestWorld();
        var a = new GameObject("Start Scene");
        var b = new GameObject("Title");
        b.transform.SetParent(a.transform);
        var c = new GameObject("Title GUI");
        c.transform.SetParent(b.transform);
        c.AddComponent<Receiver>();
        Assert.Same(c, GameObject.Find("Start Scene/Title/Title GUI"));
        Assert.Same(c, GameObject.Find("Title GUI"));
        // Only the middle object is switched off; its child becomes inactive through it and drops
        // out of the default searches, while its own flag stays set.
        b.SetActive(false);
        Assert.Null(GameObject.Find("Start Scene/Title/Title GUI"));
        Assert.Null(EngineObject.FindFirstObjectByType<Receiver>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Receiver>(true));
        Assert.NotNull(a.GetComponentInChildren<Receiver>(true));
        Assert.Null(a.GetComponentInChildren<Receiver>());
        Assert.Same(c.transform, a.transform.Find("Title/Title GUI"));
        // The Receiver sits on c itself, so the upward search has to begin with the starting
        // object and not with its parent.
        Assert.NotNull(c.GetComponentInParent<Receiver>(true));
    }

    public class Counter : Component
    {
        public int frames;
        public System.Collections.IEnumerator CountFrames()
        {
            while (true) { frames++; yield return null; }
        }
    }

    [ExecutionOrder(-10)] public class Early : Component { public List<string> log = null!; public override void Update() => log.Add("early"); }
    [ExecutionOrder(10)] public class Late : Component { public List<string> log = null!; public override void Update() => log.Add("late"); }
    public class Plain : Component { public List<string> log = null!; public override void Update() => log.Add("plain"); }
    public class Thrower : Component { public override void Update() => throw new InvalidOperationException("boom"); }

    public class Receiver : Component
    {
        public int clicks;
        public List<bool> presses = new();
        /// <summary>
        /// Private on purpose of the lookup: messages are matched by method name, and non-public
        /// methods must be reached too.
        /// </summary>
        void OnClick() => clicks++;
        void OnPress(bool down) => presses.Add(down);
    }
}
