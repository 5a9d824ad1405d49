/*
 * Checks that start-up hooks run on both sides of the first scene load: each BootProbe hook
 * records whether the scene "Boot" can be found yet, and the test compares the two records in
 * order.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Scene;

public static class BootProbe
{
    public static readonly List<string> order = new();

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.BeforeSceneLoad)]
    static void Before() => order.Add("before:" + (SceneManager.GetSceneByName("Boot") != null));

    [RuntimeInitializeOnLoadMethod(RuntimeInitializeLoadType.AfterSceneLoad)]
    static void After() => order.Add("after:" + (SceneManager.GetSceneByName("Boot") != null));
}

public class BootstrapTests
{
    [Fact]
    public void Start_up_hooks_run_around_the_first_scene_load()
    {
        using var w = new TestWorld();
        // The list is static, so it is emptied before GameEngine.Start runs the hooks.
        BootProbe.order.Clear();
        SceneManager.Register("Boot", _ => new GameObject("Booted"));
        GameEngine.Start("Boot", typeof(BootstrapTests).Assembly);
        Assert.Equal(new[] { "before:False", "after:True" }, BootProbe.order);
        Assert.NotNull(GameObject.Find("Booted"));
    }
}
