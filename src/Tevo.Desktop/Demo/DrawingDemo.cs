/*
 * Assembles the drawing demo when its registered scene is built, and finds test pixels in it.
 * Build creates the main camera first, because the sky, sun and snowfall become its children and
 * the panel blur is attached to it; hills, slope and rider stay in the world, so the drifting
 * camera passes them. A second camera draws the overlay on its own layer. Ranges and SlopeDepth
 * feed both Build and HillProbes, which recomputes the outlines from DemoArt's height functions
 * instead of reading the meshes.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;

namespace Tevo.Desktop.Demo;

/// <summary>A developer scene that shows the drawing model at work: layered fogged hills with parallax, a snow slope,
/// a rider with a scarf trail and snow spray, falling snow, and a blurred interface panel with text in three scripts.</summary>
public static class DrawingDemo
{
    public const string SceneName = "drawing-demo";

    /// <summary>The hill bands, far to near: depth, base height, wave height, wavelength, phase.</summary>
    internal static readonly (float z, float h, float a, float w, float seed)[] Ranges =
    {
        (230f, 14f, 16f, 170f, 0.7f),
        (150f, 6f, 13f, 120f, 2.1f),
        (90f, 0f, 11f, 90f, 4.2f),
        (30f, -6f, 7f, 60f, 5.3f),
    };

    /// <summary>
    /// Shared by the slope mesh and HillProbes, which must intersect the same plane.
    /// </summary>
    internal const float SlopeDepth = 0f;

    public static void Register() => SceneManager.Register(SceneName, Build);

    public static void Build(Tevo.Engine.Scene.Scene scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(236, 214, 212);
        // Linear fog sets the layers apart: from the camera at z = -45 the nearest band is 75
        // away, (75 - 25) / 295 = 17% fogged, and the farthest is 275 away, 85%.
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 320f;
        RenderSettings.ambientLight = new Color(170, 170, 190);

        var camObj = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0f, 3f, -45f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 32f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 1000f;
        cam.backgroundColor = new Color(250, 225, 200);
        // Every layer but the overlay's, which would otherwise be drawn in the world as well.
        cam.cullingMask = ~(1 << DemoOverlay.Layer);
        camObj.AddComponent<DemoCameraDrift>();

        var sky = new GameObject("Sky");
        // Fog is off because the sky lies 700 away, beyond the fog's end at 320, and would turn
        // into plain fog colour.
        MeshRenderer.Attach(sky, DemoArt.Sky(700f, 900f, -120f, 320f), new Material("Sky") { fog = false, renderQueue = 1000 });
        // Keep the sky with the camera so the drift never shows its edge.
        sky.transform.SetParent(camObj.transform, false);
        // Cancels the camera's height of 3, so the heights given to DemoArt.Sky are world heights.
        sky.transform.localPosition = new Vector3(0, -3f, 0);

        var sunTex = DemoArt.SoftDot(128, 0.35f);
        var glowTex = DemoArt.SoftDot(128, 0f);
        var sun = new GameObject("Sun");
        sun.transform.SetParent(camObj.transform, false);
        // 10 units in front of the sky, and a child of the camera so it does not shift against it.
        sun.transform.localPosition = new Vector3(150f, 70f, 690f);
        var glowMat = new Material("Sun glow") { blendMode = BlendMode.Additive, fog = false, mainTexture = glowTex, color = new Color(255, 200, 160, 70) };
        var discMat = new Material("Sun disc") { blendMode = BlendMode.Alpha, fog = false, mainTexture = sunTex, color = new Color(255, 246, 228) };
        MeshRenderer.Attach(new GameObject("Sun glow"), Quad(170f), glowMat).transform.SetParent(sun.transform, false);
        var disc = new GameObject("Sun disc");
        MeshRenderer.Attach(disc, Quad(60f), discMat);
        disc.transform.SetParent(sun.transform, false);
        // One unit nearer than the glow, so the two do not share a plane.
        disc.transform.localPosition = new Vector3(0, 0, -1f);

        // One material serves all the bands; body and ridge colours are in the vertices, and the
        // fog alone tells the bands apart.
        var hillMat = new Material("Hills") { fog = true };
        var body = new Color(58, 72, 112);
        var ridge = new Color(96, 110, 150);
        foreach (var r in Ranges)
            MeshRenderer.Attach(new GameObject("Hills " + r.z), DemoArt.Ridge("Hills " + r.z, r.z, r.h, r.a, r.w, r.seed, -140f, body, ridge), hillMat);

        MeshRenderer.Attach(new GameObject("Slope"), DemoArt.Slope(SlopeDepth, -80f), new Material("Snow") { fog = true });

        var dot = DemoArt.SoftDot(32, 0.2f);
        // DemoRider moves this object along the slope at z = -1, just in front of the snow; the
        // body and spray follow as its children.
        var rider = new GameObject("Rider");
        rider.AddComponent<DemoRider>();
        var trail = rider.AddComponent<TrailRenderer>();
        // At DemoRider's default speed of 10, 0.9 seconds leaves a scarf about 9 units long in x.
        trail.time = 0.9f;
        trail.startWidth = 0.7f;
        trail.endWidth = 0.05f;
        trail.minVertexDistance = 0.25f;
        trail.colorGradient = new Gradient(
            new[] { new GradientColorKey(new Color(255, 96, 64), 0f), new GradientColorKey(new Color(255, 170, 90), 0.5f), new GradientColorKey(new Color(255, 120, 160), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.8f, 0.5f), new GradientAlphaKey(0f, 1f) });
        trail.sharedMaterial = new Material("Scarf") { blendMode = BlendMode.Alpha, fog = false };
        var body3 = new GameObject("Rider body");
        body3.transform.SetParent(rider.transform, false);
        MeshRenderer.Attach(body3, Quad(1.1f), new Material("Rider") { blendMode = BlendMode.Alpha, mainTexture = DemoArt.SoftDot(64, 0.85f), color = new Color(40, 44, 70), fog = false });

        var spray = new GameObject("Spray");
        spray.transform.SetParent(rider.transform, false);
        spray.transform.localPosition = new Vector3(-0.3f, -0.7f, 0f);
        spray.transform.localEulerZ = 35f;
        var ps = spray.AddComponent<ParticleSystem>();
        // In world space the spray stays where it was thrown instead of travelling with the rider.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape = ParticleShapeType.Cone;
        ps.shapeAngle = 30f;
        ps.shapeRadius = 0.2f;
        ps.rateOverTime = 140f;
        ps.startLifetime = new ValueRange(0.5f, 1.1f);
        ps.startSpeed = new ValueRange(2f, 6f);
        ps.startSize = new ValueRange(0.15f, 0.45f);
        ps.gravityModifier = 0.5f;
        ps.drag = 0.8f;
        // Well above need: 140 a second living at most 1.1 seconds is about 154 at once.
        ps.maxParticles = 400;
        ps.colorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(new Color(220, 232, 255), 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) });
        ps.sharedMaterial = new Material("Spray") { blendMode = BlendMode.Alpha, mainTexture = dot, fog = false };

        var flakes = new GameObject("Snowfall");
        flakes.transform.SetParent(camObj.transform, false);
        // With the camera at (0, 3, -45) this starts at (0, 21, -10). Being its child, the emitter
        // keeps up with the drift, while the world-space flakes do not.
        flakes.transform.localPosition = new Vector3(0f, 18f, 35f);
        var fall = flakes.AddComponent<ParticleSystem>();
        fall.simulationSpace = ParticleSystemSimulationSpace.World;
        fall.shape = ParticleShapeType.Box;
        fall.shapeBoxSize = new Vector3(90f, 1f, 30f);
        fall.rateOverTime = 70f;
        fall.startSpeed = new ValueRange(-1.6f, -0.8f);
        fall.startLifetime = 14f;
        fall.startSize = new ValueRange(0.12f, 0.3f);
        // 70 a second for 14 seconds is 980 flakes, so the cap does not cut the snowfall short.
        // Raise it together with the rate or lifetime.
        fall.maxParticles = 1200;
        fall.startColor = new Color(255, 255, 255, 210);
        fall.sharedMaterial = ps.sharedMaterial;
        // Runs the snow 12 seconds ahead, about 840 flakes, so the first picture is not empty;
        // Play then carries on from there.
        fall.Simulate(12f);
        fall.Play();

        var ui = new GameObject("Interface Camera");
        var uiCam = ui.AddComponent<Camera>();
        uiCam.pixelUI = true;
        uiCam.nearClipPlane = -100f;
        uiCam.farClipPlane = 100f;
        uiCam.depth = 10f;
        // Clears depth only, so the world's picture stays beneath the interface.
        uiCam.clearFlags = CameraClearFlags.Depth;
        uiCam.cullingMask = 1 << DemoOverlay.Layer;

        var panel = new Rect(48f, 48f, 470f, 212f);
        float sw = Tevo.Engine.Loop.Screen.width, sh = Tevo.Engine.Loop.Screen.height;
        var blur = camObj.AddComponent<DemoPanelBlur>();
        // The overlay uses pixels from the top-left, the blur fractions from the bottom-left, so y
        // is flipped. On a 1280 by 720 screen the panel's bottom at 260 gives (720 - 260) / 720 =
        // 0.64. The screen size is read once, here.
        blur.panel = new Rect(panel.x / sw, (sh - panel.yMax) / sh, panel.width / sw, panel.height / sh);
        var overlay = ui.AddComponent<DemoOverlay>();
        overlay.panelPixels = panel;
        // The texture has the panel's exact pixel size, which keeps its corners and thin rim
        // unstretched.
        overlay.panelMaterial = new Material("Panel") { blendMode = BlendMode.Alpha, mainTexture = DemoArt.RoundedPanel(470, 212, 18f), fog = false, depthTest = false };
    }

    /// <summary>Screen pixels (from the top-left) where the nearest and the farthest hill band are in plain view,
    /// clear of the nearer bands' edges, the slope, the panel and the sun: where a screenshot shows the fog.</summary>
    public static (Vector2 near, Vector2 far) HillProbes(Camera cam)
    {
        // A result of (-1, -1) means no sampled pixel showed that band.
        Vector2 near = new(-1, -1), far = new(-1, -1);
        float bestNear = 0, bestFar = 0;
        int w = cam.pixelWidth, h = cam.pixelHeight;
        // Starts right of the panel, which ends at x = 518. A picture 580 pixels wide or less
        // yields no samples.
        for (int sx = 560; sx < w - 20; sx += 16)
            for (int sy = 20; sy < h - 20; sy += 8)
            {
                // ScreenToWorldPoint is given y from the bottom, hence h - sy. Two depths on the
                // same pixel give the direction of its ray.
                var vpNear = cam.ScreenToWorldPoint(new Vector3(sx, h - sy, 1f));
                var vpFar = cam.ScreenToWorldPoint(new Vector3(sx, h - sy, 2f));
                var dir = vpFar - vpNear;
                int front = -1;
                float margin = float.MaxValue;
                // Bands near to far; -1 is the slope.
                for (int i = -1; i < Ranges.Length; i++)
                {
                    // Turns the loop index into near-to-far order: -1 is the slope, 0 gives band 3
                    // at z = 30, and 3 gives band 0 at z = 230.
                    int band = i < 0 ? -1 : Ranges.Length - 1 - i;
                    float z = band < 0 ? SlopeDepth : Ranges[band].z;
                    // Follows the ray to the plane of this layer; p is where it crosses.
                    float t = (z - vpNear.Z) / dir.Z;
                    var p = vpNear + dir * t;
                    float top = band < 0 ? DemoArt.SlopeHeight(p.X) : DemoArt.RidgeHeight(p.X, Ranges[band].h, Ranges[band].a, Ranges[band].w, Ranges[band].seed);
                    float below = top - p.Y;
                    // The first layer whose outline is above the crossing hides the rest, so the
                    // search stops. The margin is the smallest vertical gap to any outline met so
                    // far: 3 above the slope and 5 below the next ridge gives 3. Keeping the
                    // largest margin puts the probe well away from edges.
                    if (below > 0) { front = band; margin = MathF.Min(margin, below); break; }
                    margin = MathF.Min(margin, -below);
                }
                if (front == Ranges.Length - 1 && margin > bestNear) { bestNear = margin; near = new Vector2(sx, sy); }
                if (front == 0 && margin > bestFar && sy > 200) { bestFar = margin; far = new Vector2(sx, sy); }
            }
        return (near, far);
    }

    /// <summary>A square of the given side facing the camera, centred on its object.</summary>
    static Mesh Quad(float side)
    {
        float h = side * 0.5f;
        var m = new Mesh("Quad");
        m.SetVertices(new[] { new Vector3(-h, h, 0), new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0) });
        m.SetUVs(0, new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) });
        m.SetColors(new[] { Vector4.One, Vector4.One, Vector4.One, Vector4.One });
        // Clockwise as seen from the camera's side, like DemoArt's meshes.
        m.SetTriangles(new[] { 0, 3, 1, 3, 2, 1 }, 0);
        return m;
    }
}
