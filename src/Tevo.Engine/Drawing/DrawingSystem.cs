/*
 * Records each frame as one reused list of commands, which a backend plays later or at once.
 * Components enter and leave through the Register and Unregister methods, and a registration also
 * hooks BuildFrame into the current loop. BuildFrame sorts the cameras and has RenderCamera record
 * each one's clear, scene and image effects; then it appends the deferred picture commands and a
 * pending screenshot. While effects and deferred commands are recorded, the shared fields
 * screenTarget and screenRect tell ResolveTarget where a command without a destination lands, so
 * they must be set beforehand.
 */
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Builds the frame's draw lists in the loop's draw step: cameras in depth order, each with its culled and
/// sorted items, image effects and captures. The result, <see cref="frame"/>, is what a backend executes.</summary>
public static class DrawingSystem
{
    /// <summary>
    /// Kept in registration order and free of duplicates by Register. For lights the order matters:
    /// the first usable one stands in when RenderSettings names no usable sun.
    /// </summary>
    internal static readonly List<Renderer> renderers = new(256);
    internal static readonly List<Camera> cameras = new(4);
    internal static readonly List<Light> lights = new(2);
    static readonly List<Camera> ordered = new(4);
    static readonly FrameBuilder builder = new();
    static readonly RenderFrame built = new();
    static GameLoop? hookedLoop;
    /// <summary>
    /// Only grows, even across a reset, so a camera registered later gets a higher enableOrder than
    /// those before it.
    /// </summary>
    static long enableCounter;
    internal static bool building;
    /// <summary>
    /// Null means the window itself; during a screenshot it is the capture picture while effects
    /// and deferred commands are recorded.
    /// </summary>
    static RenderTexture? screenTarget;
    static Rect screenRect;
    static int screenWidth, screenHeight;
    /// <summary>
    /// Lower depth draws first. List.Sort is not stable, so equal depths need the second key:
    /// depths 0, 0 and -1 with orders 3, 5 and 7 draw as 7, 3, 5.
    /// </summary>
    static readonly Comparison<Camera> byDepth = static (a, b) =>
    {
        int c = a.depth.CompareTo(b.depth);
        return c != 0 ? c : a.enableOrder.CompareTo(b.enableOrder);
    };

    /// <summary>The last frame built (reused every frame).</summary>
    public static RenderFrame frame => built;

    /// <summary>A backend that plays each frame as soon as it is built (tests, benchmarks); the desktop renderer
    /// instead plays <see cref="frame"/> from its own draw.</summary>
    public static IGraphicsBackend? immediateBackend { get; private set; }

    /// <summary>Hooks drawing into the running loop and plays every built frame into <paramref name="backend"/>.</summary>
    public static void UseBackend(IGraphicsBackend? backend)
    {
        // Must come before the assignment: on a new loop it runs ResetState, which sets
        // immediateBackend to null and would drop the backend just given.
        EnsureHooked();
        immediateBackend = backend;
    }

    /// <summary>Hooks the drawing step into the running loop, once per loop. A new loop (engine reset) also clears
    /// the drawing state of the previous one.</summary>
    internal static void EnsureHooked()
    {
        var loop = GameEngine.loop;
        if (ReferenceEquals(loop, hookedLoop)) return;
        if (hookedLoop != null) ResetState();
        hookedLoop = loop;
        loop.AddHook(FramePhase.Draw, BuildFrame, 1000);
    }

    /// <summary>
    /// Components that are alive and enabled stay registered, because they may not register again
    /// by themselves; only dead or disabled ones are removed.
    /// </summary>
    internal static void ResetState()
    {
        Camera.ClearCallbacks();
        ordered.Clear();
        renderers.RemoveAll(static r => !r.Alive() || !r.isActiveAndEnabled);
        cameras.RemoveAll(static c => !c.Alive() || !c.isActiveAndEnabled);
        lights.RemoveAll(static l => !l.Alive() || !l.isActiveAndEnabled);
        Graphics.Reset();
        RenderSettings.Reset();
        ScreenCapture.Reset();
        RenderTexture.ResetPool();
        built.Clear();
        builder.ForgetTwins();
        immediateBackend = null;
    }

    /// <summary>
    /// Hooking comes first because it may reset and prune the lists; the new entry is added to the
    /// result.
    /// </summary>
    internal static void Register(Renderer r) { EnsureHooked(); if (!renderers.Contains(r)) renderers.Add(r); }
    internal static void Unregister(Renderer r) => renderers.Remove(r);

    /// <summary>
    /// A camera already in the list keeps its enableOrder. One that was unregistered and comes back
    /// gets a new number, so it draws after the others of the same depth.
    /// </summary>
    internal static void Register(Camera c)
    {
        EnsureHooked();
        if (cameras.Contains(c)) return;
        c.enableOrder = ++enableCounter;
        cameras.Add(c);
    }

    internal static void Unregister(Camera c) => cameras.Remove(c);
    internal static void Register(Light l) { EnsureHooked(); if (!lights.Contains(l)) lights.Add(l); }
    internal static void Unregister(Light l) => lights.Remove(l);

    public static int rendererCount => renderers.Count;

    /// <summary>Builds this frame's lists; the loop calls it in its draw step.</summary>
    public static void BuildFrame()
    {
        var f = built;
        f.Clear();
        // A window with no area still counts as one pixel, so that no picture of size zero is
        // requested.
        screenWidth = Math.Max(1, Loop.Screen.width);
        screenHeight = Math.Max(1, Loop.Screen.height);
        f.width = screenWidth;
        f.height = screenHeight;
        int frameNumber = Time.frameCount;
        f.frameNumber = frameNumber;
        RenderTexture.TrimPool(frameNumber);

        // The cameras are copied so that callbacks may register or unregister some while the loop
        // below runs without disturbing it.
        ordered.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].Alive() && cameras[i].isActiveAndEnabled) ordered.Add(cameras[i]);
        ordered.Sort(byDepth);

        // The request is taken and cleared before any camera draws, so it is served once, and one
        // made by a callback during this build stays for the next. At superSize 2, an 800 x 600
        // window is captured as 1600 x 1200.
        string? capturePath = ScreenCapture.pendingPath;
        int superSize = capturePath != null ? ScreenCapture.pendingSuperSize : 1;
        ScreenCapture.pendingPath = null;
        RenderTexture? capture = capturePath != null
            ? RenderTexture.GetTemporary(screenWidth * superSize, screenHeight * superSize, 24, ScreenCapture.antiAliasing)
            : null;

        building = true;
        try
        {
            for (int i = 0; i < ordered.Count; i++)
            {
                var cam = ordered[i];
                Camera.RaisePreCull(cam);
                // The handlers just called may have destroyed or disabled this camera, so the test
                // made while copying is repeated.
                if (!cam.Alive() || !cam.isActiveAndEnabled) continue;
                RenderCamera(f, cam, capture, superSize, frameNumber);
            }

            // Deferred commands follow all cameras and cover the whole screen, not one camera's
            // part of it.
            screenTarget = capture;
            screenRect = new Rect(0, 0, screenWidth * superSize, screenHeight * superSize);
            for (int i = 0; i < Graphics.deferredCount; i++)
            {
                ref var c = ref f.Add(Graphics.deferred[i].kind);
                var target = Graphics.deferred[i].target;
                // The copy overwrites the whole command, including its target, so ResolveTarget
                // has to run after it.
                c = Graphics.deferred[i];
                ResolveTarget(target, ref c);
            }
            // Clearing the used slots lets go of the textures they refer to; resetting the count
            // alone would keep them reachable.
            Array.Clear(Graphics.deferred, 0, Graphics.deferredCount);
            Graphics.deferredCount = 0;

            // Cameras without a texture of their own drew into the capture instead of the window,
            // so it is copied to the window, scaled to its size, before being saved.
            if (capture != null)
            {
                ref var show = ref f.Add(RenderCommandKind.Blit);
                show.source = capture;
                show.target = null;
                show.targetRect = new Rect(0, 0, screenWidth, screenHeight);
                show.blit = BlitOptions.Copy;
                ref var save = ref f.Add(RenderCommandKind.Capture);
                save.source = capture;
                save.path = capturePath;
                // The release happens while recording, but the commands naming the picture run
                // when the list is played, so a release must not destroy the texture at once.
                RenderTexture.ReleaseTemporary(capture);
            }
        }
        finally
        {
            building = false;
            screenTarget = null;
        }

        // Not cleared earlier, because each camera reads the same submitted meshes, quads and
        // texts.
        Graphics.ClearSubmissions();
        // Decided after all cameras: a renderer stamped with this frame's number through one
        // camera is visible even if the others missed it.
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            r.SetVisible(r.seenFrame == frameNumber);
        }
        if (immediateBackend != null) FrameExecutor.Execute(f, immediateBackend);
    }

    /// <summary>Fills in where a picture command lands: none means the screen (or the capture picture), limited to
    /// the part the current camera draws.</summary>
    internal static void ResolveTarget(RenderTexture? destination, ref RenderCommand c)
    {
        if (destination != null)
        {
            c.target = destination;
            c.targetRect = new Rect(0, 0, destination.width, destination.height);
        }
        else
        {
            c.target = screenTarget;
            c.targetRect = screenRect;
        }
    }

    /// <summary>
    /// Records one camera in a fixed order: begin, clear, scene items, end, then the image effects,
    /// which read the finished scene picture.
    /// </summary>
    static void RenderCamera(RenderFrame f, Camera cam, RenderTexture? capture, int superSize, int frameNumber)
    {
        cam.effects.Clear();
        cam.gameObject.GetComponents(cam.effects);
        // Walks backwards so that RemoveAt does not shift entries still to be tested; the
        // remaining effects keep their order.
        for (int i = cam.effects.Count - 1; i >= 0; i--)
            if (cam.effects[i] is not Component comp || !comp.isActiveAndEnabled) cam.effects.RemoveAt(i);
        bool hasEffects = cam.effects.Count > 0;

        // The camera's own texture wins over the capture, and superSize then does not apply, since
        // that texture has its own size.
        var finalTarget = cam.targetTexture ?? capture;
        int scale = cam.targetTexture == null ? superSize : 1;
        int targetW = cam.targetTexture?.width ?? screenWidth * scale;
        int targetH = cam.targetTexture?.height ?? screenHeight * scale;
        var pr = cam.pixelRect;
        // pixelRect counts y from the bottom, the target from the top. The lower half of a 600
        // pixel screen (y 0, height 300) starts at 600 - 300 = 300; at scale 2 it starts at 1200 -
        // 600 = 600.
        var camRect = new Rect(pr.x * scale, targetH - (pr.y + pr.height) * scale, pr.width * scale, pr.height * scale);

        RenderTexture? sceneTarget = finalTarget;
        var viewport = camRect;
        // With effects the scene goes into a temporary picture just as large as the camera's part,
        // so its viewport starts at 0, 0; camRect is used again for the last effect.
        if (hasEffects)
        {
            sceneTarget = RenderTexture.GetTemporary((int)camRect.width, (int)camRect.height, 24, 1);
            viewport = new Rect(0, 0, sceneTarget.width, sceneTarget.height);
        }

        var state = f.NewCamera(out int camIndex);
        state.camera = cam;
        state.target = sceneTarget;
        state.viewport = viewport;
        state.view = cam.worldToCameraMatrix;
        state.projection = cam.projectionMatrix;
        var t = cam.transform;
        state.position = t.position;
        state.forward = t.forward;
        state.clearFlags = cam.clearFlags;
        state.background = cam.backgroundColor.ToVector4();
        state.fogEnabled = RenderSettings.fog && cam.useFog && !cam.pixelUI;
        state.fogColor = RenderSettings.fogColor.ToVector3();
        (state.fogStart, state.fogEnd) = RenderSettings.LinearFogRange();
        state.ambient = RenderSettings.ambientLight.ToVector3();
        // The chosen sun is used if alive and enabled, else the first registered light that is;
        // with neither, the camera has no light.
        var sun = RenderSettings.sun;
        if (!sun.Alive() || !sun.isActiveAndEnabled)
        {
            sun = null;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Alive() && lights[i].isActiveAndEnabled) { sun = lights[i]; break; }
        }
        state.lightEnabled = sun != null;
        if (sun != null)
        {
            state.lightDirection = sun.direction;
            var c = sun.colorValue * sun.intensity;
            state.lightColor = new Vector3(c.X, c.Y, c.Z);
        }

        ref var begin = ref f.Add(RenderCommandKind.BeginCamera);
        begin.camera = camIndex;
        if (cam.clearFlags != CameraClearFlags.Nothing)
        {
            ref var clear = ref f.Add(RenderCommandKind.Clear);
            clear.clearFlags = cam.clearFlags;
            clear.color = state.background;
        }
        Camera.RaisePreRender(cam);

        // A mask of 0 draws no items, yet the camera still begins, clears, ends and runs its
        // effects.
        if (cam.cullingMask != 0)
        {
            builder.Begin(f, cam, state, frameNumber);
            int mask = cam.cullingMask;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                // Each layer is one bit: layer 3 gives 8, which is drawn with mask 9 (layers 0 and
                // 3) and skipped with mask 1.
                if (((1 << r.gameObject.layer) & mask) == 0 || !r.isActiveAndEnabled) continue;
                // An exception is logged and the loop goes on, so one broken renderer does not
                // cost the others their frame.
                try { r.Submit(builder); }
                catch (Exception e) { Log.Error($"Exception drawing '{r.name}': {e}", r); }
            }
            // Submitted before Emit so that these items go into the same batch as the renderers'
            // items.
            SubmitImmediate(builder, mask);
            builder.Emit();
        }
        f.Add(RenderCommandKind.EndCamera);
        Camera.RaisePostRender(cam);

        if (!hasEffects) return;
        var src = sceneTarget!;
        for (int i = 0; i < cam.effects.Count; i++)
        {
            bool last = i == cam.effects.Count - 1;
            // Each effect reads the previous result. With three effects on a screen camera the
            // scene goes to temporary A, then B, then null, which ResolveTarget turns into the
            // camera's part of the screen or capture.
            var dst = last ? cam.targetTexture : RenderTexture.GetTemporary(src.width, src.height, 0, 1);
            screenTarget = capture;
            screenRect = camRect;
            try { cam.effects[i].OnRenderImage(src, dst); }
            catch (Exception e) { Log.Error($"Exception in the image effect {cam.effects[i].GetType().Name} on '{cam.name}': {e}", cam); }
            finally { screenTarget = null; }
            // src is a temporary here: the scene picture or the last effect's output. The camera's
            // own texture can become src only after the final effect, when the loop ends, so it is
            // not released.
            RenderTexture.ReleaseTemporary(src);
            if (dst == null) break;
            src = dst;
        }
    }

    /// <summary>
    /// Adds what was submitted through Graphics to one camera's batch. It only reads the lists,
    /// since the next camera needs them too.
    /// </summary>
    static void SubmitImmediate(FrameBuilder b, int mask)
    {
        for (int i = 0; i < Graphics.meshCount; i++)
        {
            ref var m = ref Graphics.meshes[i];
            if (((1 << m.layer) & mask) == 0 || !m.mesh.Alive() || m.mesh.vertexCount == 0) continue;
            var wb = m.mesh.bounds.Transformed(m.world);
            if (!b.InView(wb)) continue;
            b.AddMesh(null, m.mesh, m.subMesh, m.material, m.world, wb, m.sortingOrder);
        }
        // Quads submitted one after another with the same material, layer and order are one item: drawn in
        // submission order and sorted as a whole by the first one's place.
        var quads = Graphics.quads;
        int n = Graphics.quadCount;
        int start = 0;
        // Only neighbours are joined, to keep submission order: materials A A B A give three runs,
        // of 2, 1 and 1 quads.
        while (start < n)
        {
            ref var first = ref quads[start];
            int end = start + 1;
            while (end < n && ReferenceEquals(quads[end].material, first.material) && quads[end].layer == first.layer && quads[end].sortingOrder == first.sortingOrder) end++;
            if (((1 << first.layer) & mask) != 0)
            {
                int run = end - start;
                // The sorting place is the middle of the first quad, halfway between its opposite
                // corners p0 and p2. Each quad takes 4 vertices and 6 indices.
                var v = b.AddDynamic(null, first.material, (first.p0 + first.p2) * 0.5f, first.sortingOrder, run * 4, run * 6, out var idx, out int bv);
                var normal = new Vector3(0, 0, -1);
                for (int k = 0; k < run; k++)
                {
                    ref var q = ref quads[start + k];
                    int o = k * 4;
                    ref var v0 = ref v[o];
                    v0.position = q.p0; v0.color = q.color; v0.uv = new Vector2(q.uvMin.X, q.uvMax.Y); v0.uv2 = default; v0.normal = normal;
                    ref var v1 = ref v[o + 1];
                    v1.position = q.p1; v1.color = q.color; v1.uv = q.uvMin; v1.uv2 = default; v1.normal = normal;
                    ref var v2 = ref v[o + 2];
                    v2.position = q.p2; v2.color = q.color; v2.uv = new Vector2(q.uvMax.X, q.uvMin.Y); v2.uv2 = default; v2.normal = normal;
                    ref var v3 = ref v[o + 3];
                    v3.position = q.p3; v3.color = q.color; v3.uv = q.uvMax; v3.uv2 = default; v3.normal = normal;
                    // Indices count from the start of the shared vertex buffer, hence the base bv.
                    // With bv 100 the second quad (k = 1) starts at 104 and gets 104, 107, 105 and
                    // 107, 106, 105, two triangles sharing an edge.
                    int j = k * 6, q0 = bv + o;
                    idx[j] = q0; idx[j + 1] = q0 + 3; idx[j + 2] = q0 + 1;
                    idx[j + 3] = q0 + 3; idx[j + 4] = q0 + 2; idx[j + 5] = q0 + 1;
                }
            }
            start = end;
        }
        for (int i = 0; i < Graphics.textCount; i++)
        {
            ref var t = ref Graphics.texts[i];
            if (((1 << t.layer) & mask) == 0) continue;
            // The default font is null only when none could be loaded; the text is then left out.
            var font = t.font ?? Font.defaultFont;
            if (font == null) continue;
            var run = TextLayout.Run(t, font);
            b.AddText(null, t.material ?? Graphics.textMaterial, run, t.position, t.sortingOrder);
        }
    }
}
