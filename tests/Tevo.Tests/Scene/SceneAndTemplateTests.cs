/*
 * Checks scene loading, copying of templates and the two singleton bases. TestWorld takes a scene
 * builder that runs again on each load of that scene, so the tests can tell objects that persist
 * from objects that are rebuilt. Keeper and FirstFrameProbe record load notices, while Data holds
 * one field of each kind the copier treats differently. Loads and destruction finish during later
 * frames, so the tests call Step before they look at the outcome.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Scene;

public class SceneAndTemplateTests
{
    public class Keeper : Component
    {
        /// <summary>
        /// Shared by all keepers, so the test sets it to zero before the world builds its first
        /// scene.
        /// </summary>
        public static int created;
        public int loadsSeen;
        public override void Awake() { created++; DontDestroyOnLoad(gameObject); }
        public override void OnSceneLoaded(Tevo.Engine.Scene.Scene scene) => loadsSeen++;
    }

    public class FirstFrameProbe : Component
    {
        public bool loadedBeforeStart;
        bool loaded;
        public override void OnSceneLoaded(Tevo.Engine.Scene.Scene scene) => loaded = true;
        /// <summary>
        /// Freezes the state of the flag at Start; a load notice that came later would leave
        /// loadedBeforeStart false.
        /// </summary>
        public override void Start() => loadedBeforeStart = loaded;
    }

    /// <summary>
    /// Public fields and the private field marked SerializeField are carried into a copy, while the
    /// unmarked private runtimeCounter is not.
    /// </summary>
    public class Data : Component
    {
        public float speed = 1;
        public List<int> numbers = new();
        public GameObject? target;
        public Data? sibling;
        public Inner settings = new();
        public Tevo.Engine.Tweening.AnimationCurve curve = new(new Tevo.Engine.Tweening.Keyframe(0, 0), new Tevo.Engine.Tweening.Keyframe(1, 2));
        int runtimeCounter;
        [SerializeField] int kept;
        public int Counter { get => runtimeCounter; set => runtimeCounter = value; }
        public int Kept { get => kept; set => kept = value; }
        public int enables;
        public override void OnEnable() => enables++;
    }

    public class Inner { public int value; public List<string> names = new(); }

    [Fact]
    public void Persistent_objects_survive_reloads_and_the_scene_is_rebuilt()
    {
        Keeper.created = 0;
        using var w = new TestWorld(_ =>
        {
            new GameObject("Level Object");
            var k = new GameObject("Manager");
            k.AddComponent<Keeper>();
            new GameObject("Child").transform.SetParent(k.transform);
        }, "Tevo");
        // These references are taken before the reloads, because a later search by name could
        // return a rebuilt object instead of the first one.
        var manager = GameObject.Find("Manager")!;
        var level = GameObject.Find("Level Object")!;
        for (int i = 0; i < 3; i++)
        {
            SceneManager.LoadScene("Tevo");
            w.Step();
        }
        Assert.True(manager.Alive());
        Assert.True(GameObject.Find("Manager/Child").Alive());
        Assert.False(level.Alive());
        Assert.NotNull(GameObject.Find("Level Object"));
        // Each reload built a new manager copy too; the test keeper does not remove copies, so all four persist.
        Assert.Equal(4, Keeper.created);
        // The first manager hears the initial load and the three reloads, 1 + 3 = 4.
        Assert.Equal(4, manager.GetComponent<Keeper>()!.loadsSeen);
    }

    [Fact]
    public void Scene_loaded_notice_comes_before_the_first_frame_of_new_components()
    {
        using var w = new TestWorld(_ => new GameObject("Probe").AddComponent<FirstFrameProbe>());
        w.Step();
        Assert.True(EngineObject.FindFirstObjectByType<FirstFrameProbe>()!.loadedBeforeStart);
    }

    [Fact]
    public void Asynchronous_load_reports_progress_and_completes()
    {
        using var w = new TestWorld();
        SceneManager.Register("Other", _ => new GameObject("Other Root"));
        var op = SceneManager.LoadSceneAsync("Other");
        bool completed = false;
        op.completed += _ => completed = true;
        // The call only starts the load: after one frame progress lies strictly between 0 and 1,
        // and two more frames finish it.
        Assert.False(op.isDone);
        w.Step();
        Assert.InRange(op.progress, 0.01f, 0.99f);
        w.Step(2);
        Assert.True(op.isDone);
        Assert.True(completed);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Other", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("Other Root"));
    }

    [Fact]
    public void Unknown_scene_logs_an_error()
    {
        using var w = new TestWorld();
        SceneManager.LoadScene("Nowhere");
        Assert.True(TestWorld.Logged("Scene 'Nowhere' couldn't be loaded because it has not been registered", LogLevel.Error));
    }

    [Fact]
    public void Instantiate_copies_template_data_and_remaps_references_inside_the_tree()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("Coin");
        var child = new GameObject("Sparkle");
        // The child is attached before it gets its Data, so it already belongs to the template and
        // its OnEnable stays silent.
        child.transform.SetParent(template.transform, false);
        child.transform.localPosition = new Vector3(1, 2, 0);
        var d = template.AddComponent<Data>();
        var cd = child.AddComponent<Data>();
        var outside = new GameObject("Outside");
        d.speed = 5;
        d.numbers.Add(7);
        d.target = child;
        d.sibling = cd;
        d.settings.value = 3;
        d.settings.names.Add("a");
        d.Counter = 9;
        d.Kept = 4;
        // This target lies outside the template tree, unlike the references set on d, so the copy
        // must go on pointing to the same object.
        cd.target = outside;
        Assert.Equal(0, d.enables); // nothing runs on templates

        var copy = EngineObject.Instantiate(template);
        var cdata = copy.GetComponent<Data>()!;
        Assert.Equal("Coin(Clone)", copy.name);
        Assert.Equal(5, cdata.speed);
        Assert.Equal(new[] { 7 }, cdata.numbers);
        // Lists and nested plain objects are copied in depth; if they were shared, a change to one
        // copy would reach the template and its other copies.
        Assert.NotSame(d.numbers, cdata.numbers);
        Assert.NotSame(d.settings, cdata.settings);
        Assert.NotSame(d.settings.names, cdata.settings.names);
        Assert.Equal(3, cdata.settings.value);
        Assert.NotSame(d.curve, cdata.curve);
        // The keys run from value 0 at time 0 to value 2 at time 1, so the midpoint is 1; a curve
        // copied without its keys could not give that.
        Assert.Equal(1f, cdata.curve.Evaluate(0.5f), 3); // a curve keeps its keys in the copy
        // References to objects inside the template are turned into references to their
        // counterparts in the copy.
        Assert.Same(copy.transform.Find("Sparkle")!.gameObject, cdata.target);
        Assert.Same(copy.transform.Find("Sparkle")!.GetComponent<Data>(), cdata.sibling);
        Assert.Same(outside, cdata.sibling!.target);
        Assert.Equal(0, cdata.Counter); // run-time state starts fresh
        // This field is private like the counter, but its SerializeField attribute makes it part
        // of the copied data.
        Assert.Equal(4, cdata.Kept);
        Assert.Equal(new Vector3(1, 2, 0), copy.transform.Find("Sparkle")!.localPosition);
        // The template's own count is 0, so the 1 comes from a single OnEnable on the copy.
        Assert.Equal(1, cdata.enables);
    }

    [Fact]
    public void Inactive_instantiation_runs_no_creation_or_enable_until_switched_on()
    {
        using var w = new TestWorld();
        var template = GameObject.CreateTemplate("Pooled");
        template.AddComponent<Data>();
        var pool = new GameObject("Pool");
        // The pool parent is active, so only the copy's own inactive flag keeps OnEnable from
        // running until SetActive(true).
        var copy = EngineObject.Instantiate(template, pool.transform, inactive: true);
        var data = copy.GetComponent<Data>()!;
        Assert.False(copy.activeSelf);
        Assert.Equal(0, data.enables);
        Assert.Same(pool.transform, copy.transform.parent);
        copy.SetActive(true);
        Assert.Equal(1, data.enables);
    }

    [Fact]
    public void Singletons_find_the_active_instance_and_never_create_one()
    {
        using var w = new TestWorld();
        Assert.False(Manager.Instance.Alive());
        var go = new GameObject("M");
        var m = go.AddComponent<Manager>();
        Assert.Same(m, Manager.Instance);
        EngineObject.Destroy(go);
        w.Step();
        // After its object is destroyed the instance counts as none; a cached reference must not
        // pass for a living one.
        Assert.False(Manager.Instance.Alive());
    }

    [Fact]
    public void Persistent_singleton_creates_a_hidden_object_and_a_second_copy_destroys_itself()
    {
        using var w = new TestWorld();
        // Reading Instance with no object in the scene creates one here, whereas Manager.Instance
        // above reports none.
        var first = Ads.Instance;
        Assert.Equal("New Singleton Instance", first.gameObject.name);
        var second = new GameObject("Second Ads").AddComponent<Ads>();
        // The second copy asks for its own destruction, which is deferred, so a frame must pass
        // before it is gone.
        w.Step();
        Assert.False(second.Alive());
        Assert.True(TestWorld.Logged("Destroying singleton Second Ads"));
        Assert.Same(first, Ads.Instance);
    }

    /// <summary>
    /// Each class passes itself as the type argument, which gives it its own set of the generic
    /// base's static members.
    /// </summary>
    public class Manager : Singleton<Manager> { }
    public class Ads : PersistentSingleton<Ads> { }
}
