/*
 * Gives the drawing tests a test world joined to a counting backend, so frames can be checked
 * without a real graphics device. A test creates the fixture first, places a camera and meshes
 * with the static helpers, then calls Frame and reads the draws or counters. Disposing it disposes
 * the world.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

/// <summary>A headless world whose frames are played into a counting backend.</summary>
public sealed class DrawingFixture : IDisposable
{
    public readonly TestWorld world;
    public readonly CountingBackend backend = new();

    public DrawingFixture(Action<Tevo.Engine.Scene.Scene>? build = null)
    {
        world = new TestWorld(build);
        DrawingSystem.UseBackend(backend);
    }

    public static Camera MakeCamera(Vector3 position, float fov = 60f, string name = "Camera")
    {
        // The tag is what makes this camera eligible as Camera.main.
        var go = new GameObject(name) { tag = Camera.MainCameraTag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    public static Mesh QuadMesh(string name, float size = 1f)
    {
        float h = size * 0.5f;
        var m = new Mesh(name);
        m.SetVertices(new[] { new Vector3(-h, h, 0), new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0) });
        // The two triangles share the diagonal from top right to bottom left, and both run
        // clockwise as seen from negative z, where the tests put their cameras.
        m.SetTriangles(new[] { 0, 3, 1, 3, 2, 1 }, 0);
        return m;
    }

    public static MeshRenderer MeshObject(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        return MeshRenderer.Attach(go, QuadMesh(name), material);
    }

    /// <summary>Runs one frame and answers the mesh draws in order.</summary>
    public List<string> Frame()
    {
        // Reset comes before the step, so the counters describe this frame only.
        backend.Reset();
        world.Step();
        return backend.draws;
    }

    public void Dispose() => world.Dispose();
}
