using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Draws the renderers of the layers in <see cref="cullingMask"/>. The camera looks along its transform's
/// forward axis (+z when not rotated) with x to the right and y up. Screen points are pixels from the bottom-left
/// corner of the screen; viewport points run 0..1 from the bottom-left of the camera's rectangle; in both the
/// z value is the distance along the view axis.</summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    float fov = 60f;
    float? aspectOverride;
    Matrix? projectionOverride;
    Matrix? viewOverride;
    internal readonly List<IImageEffect> effects = new(2);
    internal long enableOrder;

    /// <summary>Vertical field of view in degrees (perspective cameras).</summary>
    public float fieldOfView
    {
        get => fov;
        set => fov = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : fov;
    }

    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the height of the view of an orthographic camera, in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>An orthographic camera in pixels for the interface: one unit is one pixel, the origin is the top-left
    /// corner of the camera's rectangle and y grows downwards. The transform still moves the view.</summary>
    public bool pixelUI;
    public Color backgroundColor = new(49, 77, 121);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Bit i set draws the objects on layer i.</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in order of depth, lowest first.</summary>
    public float depth;
    /// <summary>Where the camera draws; none is the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>The part of the target drawn into, 0..1 from the bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>The global fog applies to this camera's picture (never to a pixel interface camera).</summary>
    public bool useFog = true;

    public static event Action<Camera>? onPreCull;
    public static event Action<Camera>? onPreRender;
    public static event Action<Camera>? onPostRender;

    internal static void ClearCallbacks()
    {
        onPreCull = null;
        onPreRender = null;
        onPostRender = null;
    }

    internal static void RaisePreCull(Camera c) => Raise(onPreCull, c, "onPreCull");
    internal static void RaisePreRender(Camera c) => Raise(onPreRender, c, "onPreRender");
    internal static void RaisePostRender(Camera c) => Raise(onPostRender, c, "onPostRender");

    static void Raise(Action<Camera>? handler, Camera c, string what)
    {
        if (handler == null) return;
        try { handler(c); }
        catch (Exception e) { Log.Error($"Exception in Camera.{what} on '{c.name}': {e}", c); }
    }

    public override void OnEnable() => DrawingSystem.Register(this);
    public override void OnDisable() => DrawingSystem.Unregister(this);

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            var list = DrawingSystem.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].isActiveAndEnabled && list[i].gameObject.CompareTag(MainCameraTag)) return list[i];
            return null;
        }
    }

    public static int allCamerasCount => DrawingSystem.cameras.Count;

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static Camera[] allCameras => DrawingSystem.cameras.ToArray();

    /// <summary>Fills the array with the enabled cameras; answers how many were written.</summary>
    public static int GetAllCameras(Camera[] into)
    {
        var list = DrawingSystem.cameras;
        int n = Math.Min(into.Length, list.Count);
        for (int i = 0; i < n; i++) into[i] = list[i];
        return n;
    }

    int TargetWidth => targetTexture != null ? targetTexture.width : Loop.Screen.width;
    int TargetHeight => targetTexture != null ? targetTexture.height : Loop.Screen.height;

    /// <summary>The camera's rectangle on its target in pixels, from the bottom-left.</summary>
    public Rect pixelRect
    {
        get
        {
            float tw = TargetWidth, th = TargetHeight;
            float x0 = Math.Clamp(rect.x, 0f, 1f) * tw, y0 = Math.Clamp(rect.y, 0f, 1f) * th;
            float x1 = Math.Clamp(rect.x + rect.width, 0f, 1f) * tw, y1 = Math.Clamp(rect.y + rect.height, 0f, 1f) * th;
            return Rect.MinMaxRect(MathF.Round(x0), MathF.Round(y0), MathF.Round(x1), MathF.Round(y1));
        }
    }

    public int pixelWidth => Math.Max(1, (int)pixelRect.width);
    public int pixelHeight => Math.Max(1, (int)pixelRect.height);

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? (float)pixelWidth / pixelHeight;
        set { if (float.IsFinite(value) && value > 0) aspectOverride = value; }
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>Maps view space (right-handed, looking along -z: the engine's z-flip is part of
    /// <see cref="worldToCameraMatrix"/>) to clip space. Setting it overrides the computed one, e.g. to mirror the picture.</summary>
    public Matrix projectionMatrix
    {
        get => projectionOverride ?? ComputeProjection();
        set => projectionOverride = value;
    }

    public void ResetProjectionMatrix() => projectionOverride = null;

    /// <summary>World to view space. The view space is right-handed and looks along -z, so the camera's forward
    /// (+z in the world) becomes -z: a point to the camera's right stays on the right.</summary>
    public Matrix worldToCameraMatrix
    {
        get => viewOverride ?? ComputeView();
        set => viewOverride = value;
    }

    public void ResetWorldToCameraMatrix() => viewOverride = null;

    public Matrix cameraToWorldMatrix => Matrix.Invert(worldToCameraMatrix);

    Matrix ComputeView()
    {
        var t = transform;
        var inv = Matrix.CreateTranslation(-t.position) * Matrix.CreateFromQuaternion(Quaternion.Conjugate(t.rotation));
        inv.M13 = -inv.M13; inv.M23 = -inv.M23; inv.M33 = -inv.M33; inv.M43 = -inv.M43;
        return inv;
    }

    Matrix ComputeProjection()
    {
        float n = nearClipPlane, f = farClipPlane;
        if (pixelUI)
        {
            if (MathF.Abs(f - n) < 1e-4f) f = n + 1f;
            return Matrix.CreateOrthographicOffCenter(0, pixelWidth, pixelHeight, 0, n, f);
        }
        if (orthographic)
        {
            if (MathF.Abs(f - n) < 1e-4f) f = n + 1f;
            float h = Math.Max(1e-4f, orthographicSize) * 2f;
            return Matrix.CreateOrthographic(h * aspect, h, n, f);
        }
        n = Math.Max(1e-4f, n);
        if (f <= n + 1e-4f) f = n + 1f;
        return Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(fov), aspect, n, f);
    }

    /// <summary>Viewport point (0..1 from the bottom-left, z the distance along the view axis) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, -v.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point seen at a viewport point, at the distance <c>z</c> along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var invProj = Matrix.Invert(projectionMatrix);
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var a = Unproject(new Vector4(nx, ny, 0f, 1f), invProj);
        var b = Unproject(new Vector4(nx, ny, 1f, 1f), invProj);
        float dz = b.Z - a.Z;
        float t = MathF.Abs(dz) < 1e-12f ? 0f : (-viewport.Z - a.Z) / dz;
        var viewPoint = a + (b - a) * t;
        return Vector3.Transform(viewPoint, Matrix.Invert(worldToCameraMatrix));
    }

    static Vector3 Unproject(Vector4 ndc, in Matrix invProj)
    {
        var p = Vector4.Transform(ndc, invProj);
        float w = MathF.Abs(p.W) < 1e-12f ? 1e-12f : p.W;
        return new Vector3(p.X / w, p.Y / w, p.Z / w);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = pixelRect;
        return new Vector3((screen.X - r.x) / Math.Max(1f, r.width), (screen.Y - r.y) / Math.Max(1f, r.height), screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = pixelRect;
        return new Vector3(r.x + viewport.X * r.width, r.y + viewport.Y * r.height, viewport.Z);
    }

    /// <summary>The world rectangle (x and y) that the camera sees at a distance along its view axis.
    /// For a rotated camera it is the box around the four corners.</summary>
    public Rect GetViewRect(float distance)
    {
        var invProj = Matrix.Invert(projectionMatrix);
        var invView = Matrix.Invert(worldToCameraMatrix);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float nx = (i & 1) == 0 ? -1f : 1f, ny = (i & 2) == 0 ? -1f : 1f;
            var a = Unproject(new Vector4(nx, ny, 0f, 1f), invProj);
            var b = Unproject(new Vector4(nx, ny, 1f, 1f), invProj);
            float dz = b.Z - a.Z;
            float t = MathF.Abs(dz) < 1e-12f ? 0f : (-distance - a.Z) / dz;
            var w = Vector3.Transform(a + (b - a) * t, invView);
            minX = MathF.Min(minX, w.X); maxX = MathF.Max(maxX, w.X);
            minY = MathF.Min(minY, w.Y); maxY = MathF.Max(maxY, w.Y);
        }
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>Distance of a world point along the view axis (negative behind the camera).</summary>
    public float DistanceAlongView(Vector3 world) => Vector3.Dot(world - transform.position, transform.forward);
}
