/*
 * Holds a scene's identity and the list of its root objects, which SceneManager and Transform edit
 * directly. Each new scene takes the next handle, counting from 1, so two scenes built under the
 * same name can still be told apart.
 */
namespace Tevo.Engine.Scene;

public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded scene: its root objects in creation order.</summary>
public sealed class Scene
{
    static int nextHandle = 1;
    internal readonly List<GameObject> roots = new();
    /// <summary>
    /// True only while the scene's builder runs.
    /// </summary>
    internal bool building;

    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>The scene that holds objects kept across loads.</summary>
    public bool isPersistent { get; }

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        handle = nextHandle++;
        isPersistent = persistent;
    }

    public int rootCount => roots.Count;

    /// <summary>
    /// Returns a copy, so a caller can destroy or reparent roots while looping over it.
    /// </summary>
    public GameObject[] GetRootGameObjects() => roots.ToArray();

    public void GetRootGameObjects(List<GameObject> into)
    {
        into.Clear();
        into.AddRange(roots);
    }

    public override string ToString() => name;
}
