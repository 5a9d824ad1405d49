/*
 * Builds a headless UI scene for tests, with a root object, a camera under it and injected mouse
 * input in place of a device. The constructor hands the scene building to TestWorld as a callback,
 * which runs the optional build action last, once root and cam exist. Tests add widgets with Child
 * and Button, turn UI units into window pixels with Pixel, and drive the pointer with MoveTo and
 * Click, which step the frames themselves.
 */
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

/// <summary>A headless interface: a UI root with a camera and injected input, at a chosen window size.</summary>
public sealed class UIFixture : IDisposable
{
    public readonly TestWorld world;
    public readonly UIInjectedInput input = new();
    public UIRoot root = null!;
    public UICamera cam = null!;
    public GameObject rootGo = null!;

    public UIFixture(int width = 1280, int height = 720, int manualHeight = 720, Action<UIFixture>? build = null)
    {
        // The world field is assigned after TestWorld's constructor returns, so a build action
        // that runs during construction cannot call Step, MoveTo or Click.
        world = new TestWorld(_ =>
        {
            Screen.width = width;
            Screen.height = height;
            rootGo = new GameObject("UI Root") { layer = 20 };
            root = rootGo.AddComponent<UIRoot>();
            root.manualHeight = manualHeight;
            var camGo = new GameObject("Camera") { layer = 20 };
            camGo.transform.SetParent(rootGo.transform, false);
            cam = camGo.AddComponent<UICamera>();
            build?.Invoke(this);
        });
        Screen.width = width;
        Screen.height = height;
        // The provider is static, so the fixture constructed last supplies the input.
        UICamera.inputProvider = input;
        UILabelDefaults();
    }

    static void UILabelDefaults() => UIFont.defaultFont = UIFont.CreateFixed();

    public void Step(int frames = 1) => world.Step(frames);

    /// <summary>The window pixel of a point in the root's UI units.</summary>
    public Vector2 Pixel(float ux, float uy) => cam.WorldToScreen(rootGo.transform.TransformPoint(new Vector3(ux, uy, 0)));

    public GameObject Child(GameObject parent, string name, float x = 0, float y = 0)
    {
        var go = new GameObject(name) { layer = 20 };
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(x, y, 0);
        return go;
    }

    public UIButton Button(GameObject parent, string name, float x, float y, int w = 200, int h = 80, int depth = 1)
    {
        var go = Child(parent, name, x, y);
        var s = go.AddComponent<UISprite>();
        s.atlas = UIDefaultSkin.Atlas;
        s.spriteName = UIDefaultSkin.Button;
        s.type = UISprite.Type.Sliced;
        s.SetDimensions(w, h);
        s.depth = depth;
        var box = go.AddComponent<UIBoxCollider>();
        s.autoResizeBoxCollider = true;
        // Resized after SetDimensions, so that the clickable box takes its size from w and h.
        s.ResizeCollider();
        _ = box;
        return go.AddComponent<UIButton>();
    }

    public void MoveTo(Vector2 px)
    {
        input.MoveMouse(px);
        Step();
    }

    public void Click(Vector2 px)
    {
        input.MoveMouse(px);
        // Press and release fall in separate frames, so the button is held for one whole step.
        input.MouseDown();
        Step();
        input.MouseUp();
        Step();
    }

    public void Dispose() => world.Dispose();
}
