/*
 * Builds the scene that sprite tests share: a drawing fixture with its world and backend, a
 * camera, one sprite manager and a chosen number of sheets. Sprites come either straight from a
 * sheet through Add, or as components through Instance; Frame then draws them. Disposing it
 * disposes the drawing fixture beneath.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Drawing;

namespace Tevo.Tests.Presentation;

/// <summary>A headless world with a camera on the origin, a sprite manager and sheets whose frames are played into a
/// counting backend.</summary>
public sealed class SpritesFixture : IDisposable
{
    /// <summary>
    /// Created by its initialiser, so the world exists before the constructor adds objects to it.
    /// </summary>
    public readonly DrawingFixture drawing = new();
    public readonly SpriteManager manager;
    public readonly List<SpriteController> sheets = new();

    public SpritesFixture(int sheetCount = 1, int allocBlockSize = 8)
    {
        DrawingFixture.MakeCamera(new Vector3(0, 0, -20));
        manager = new GameObject("Sprite Manager").AddComponent<SpriteManager>();
        for (int s = 0; s < sheetCount; s++) AddSheet("Sheet " + s, allocBlockSize);
        manager.sheets = sheets.ToArray();
    }

    public SpriteController AddSheet(string name, int allocBlockSize, WindingOrder winding = WindingOrder.CCW)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<SpriteController>();
        c.material = new Material(name) { blendMode = BlendMode.Alpha, mainTexture = new Texture(256, 128, name) };
        c.allocBlockSize = allocBlockSize;
        c.winding = winding;
        // Block size and winding are set before this call so that the sheet is built with them.
        c.Create();
        sheets.Add(c);
        manager.sheets = sheets.ToArray();
        return c;
    }

    public SpriteController sheet => sheets[0];
    public Tevo.Engine.Drawing.Backend.CountingBackend backend => drawing.backend;
    public TestWorld world => drawing.world;

    public static GameObject Client(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    public Sprite Add(SpriteController c, string name = "s", Vector3 position = default) =>
        c.AddSprite(Client(name, position), 1f, 1f, Vector2.Zero, Vector2.One, Vector3.Zero, false)!;

    public SpriteInstance Instance(string name, Vector3 position, Action<SpriteInstance>? setUp = null, bool active = true)
    {
        var go = Client(name, position);
        // Deactivated before the component is added, so the component starts out on an inactive
        // object. The setup callback runs after the default size, which it may override, and
        // before Init, which reads it.
        if (!active) go.SetActive(false);
        var si = go.AddComponent<SpriteInstance>();
        si.planeSize = new Vector2(2, 2);
        setUp?.Invoke(si);
        si.Init();
        return si;
    }

    /// <summary>Runs one frame into the counting backend.</summary>
    public void Frame() => drawing.Frame();

    public void Dispose() => drawing.Dispose();
}
