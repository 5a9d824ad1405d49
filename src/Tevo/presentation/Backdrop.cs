using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Data;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;
using Tevo.World;
using BlendMode = Tevo.Engine.Drawing.BlendMode;

namespace Tevo.Presentation;

/// <summary>The sky and the layered distant mountains behind the slope. Each band is one wide picture kept in
/// front of the camera and scrolled so that it stays put in the world, which gives the far ranges their slow
/// parallax; the fog fades them towards the colour of the horizon.</summary>
[ExecutionOrder(100)]
public sealed class Backdrop : Component
{
    public const string DataFile = "presentation/backdrop.json";
    const int SkyQueue = 1000;

    /// <summary>The sky: a plane far behind the slope that fills the view, shaded from the top colour through
    /// the middle one (at <see cref="skyMiddleAt"/> of the view's height) to the horizon colour at the bottom.</summary>
    public float skyDepth = 950f;
    public Color skyTop = new(40, 100, 196);
    public Color skyMiddle = new(104, 170, 228);
    public Color skyBottom = new(196, 234, 246);
    public float skyMiddleAt = 0.55f;
    public Color background = new(150, 196, 232);
    public Color fogColor = new(210, 226, 240);
    public float fogStart = 150f;
    public float fogEnd = 1100f;
    public Color ambient = Color.White;
    /// <summary>How far the fill under a range leans to the fog colour, so the valleys read as mist.</summary>
    public float skirtHaze = 0.35f;
    public BackdropLayer[] layers = [];

    Transform? sky;
    Vector3 lastCamera = new(float.NaN);
    Vector3 lastLook;

    /// <summary>The ranges' materials with their own tints, for the light schemes to light.</summary>
    public readonly List<LitMaterial> litMaterials = new();

    public override void Awake()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = ambient;
        var cam = CameraScript.Instance;
        if (cam.Alive() && cam.camera != null) cam.camera.backgroundColor = background;

        BuildSky();
        BuildLayers();
        Follow();
    }

    /// <summary>The sky plane, made once; the lighting rig takes it over to colour it by the clock.</summary>
    public GameObject BuildSky()
    {
        if (sky.Alive()) return sky!.gameObject;
        var skyObject = new GameObject("Sky");
        skyObject.transform.SetParent(transform, false);
        var skyMaterial = new Material("Sky") { fog = false, renderQueue = SkyQueue, vertexColors = true, batchMeshes = true };
        MeshRenderer.Attach(skyObject, SkyPlane(), skyMaterial);
        sky = skyObject.transform;
        return skyObject;
    }

    /// <summary>The bands of distant scenery, made once.</summary>
    public void BuildLayers()
    {
        if (litMaterials.Count > 0) return;
        foreach (var layer in layers)
        {
            var go = new GameObject(layer.name);
            go.transform.SetParent(transform, false);
            var picture = Texture(layer.texture, WrapMode.Repeat);
            layer.texelInset = 0.5f / picture.height;
            var material = new Material(layer.name) { blendMode = BlendMode.Alpha, mainTexture = picture, color = layer.tint, batchMeshes = true };
            layer.mesh = Band(layer.name);
            layer.mesh.MarkDynamic();
            MeshRenderer.Attach(go, layer.mesh, material);
            litMaterials.Add(new LitMaterial(material, layer.tint.ToVector4()));
            layer.transform = go.transform;
            if (layer.skirt > 0f)
            {
                // Below the foot, a plain fill of the haze colour, so no gap opens where the slope falls away.
                var skirt = new GameObject(layer.name + " Skirt");
                skirt.transform.SetParent(go.transform, false);
                skirt.transform.localPosition = new Vector3(0f, -layer.skirt / layer.height, 0f);
                skirt.transform.localScale = new Vector3(1f, layer.skirt / layer.height + 0.02f, 1f);
                var foot = FootColour(picture);
                var haze = Vector3.Lerp(foot.ToVector3() * layer.tint.ToVector3(), fogColor.ToVector3(), skirtHaze);
                var fill = new Material(layer.name + " Skirt") { color = new Color(haze), batchMeshes = true };
                litMaterials.Add(new LitMaterial(fill, fill.GetColorVector(Material.ColorProperty)));
                MeshRenderer.Attach(skirt, Band(layer.name + " Skirt"), fill);
            }
        }
    }

    static Texture Texture(string name, WrapMode wrap)
    {
        var tex = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.TexturePath, name,
            Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD));
        tex.wrapMode = wrap;
        return tex;
    }

    /// <summary>A unit plane from (-0.5, -0.5) to (0.5, 0.5) in three rows: the horizon pair (0, 1), the middle
    /// pair (2, 3) and the top pair (4, 5).</summary>
    Mesh SkyPlane()
    {
        var m = new Mesh("Sky");
        float mid = Math.Clamp(skyMiddleAt, 0.01f, 0.99f) - 0.5f;
        m.SetVertices(new[]
        {
            new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0),
            new Vector3(-0.5f, mid, 0), new Vector3(0.5f, mid, 0),
            new Vector3(-0.5f, 0.5f, 0), new Vector3(0.5f, 0.5f, 0),
        });
        m.SetColors(new[] { skyBottom, skyBottom, skyMiddle, skyMiddle, skyTop, skyTop });
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3, 2, 4, 3, 3, 4, 5 }, 0);
        return m;
    }

    /// <summary>A band from (-0.5, 0) to (0.5, 1).</summary>
    static Mesh Band(string name)
    {
        var m = new Mesh(name);
        m.SetVertices(new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(-0.5f, 1, 0), new Vector3(0.5f, 1, 0) });
        m.SetUVs(0, new Vector2[4]);
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 }, 0);
        return m;
    }

    // Worked out once a picture: the window lets go of a picture's pixels once the GPU has them.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Texture, Foot> footColours = new();
    sealed record Foot(int version, Color colour);

    /// <summary>The mean colour of a picture's bottom row: the haze at the foot of a range.</summary>
    static Color FootColour(Texture picture)
    {
        if (footColours.TryGetValue(picture, out var known) && known.version == picture.version) return known.colour;
        var foot = MeasureFoot(picture);
        footColours.AddOrUpdate(picture, new Foot(picture.version, foot));
        return foot;
    }

    static Color MeasureFoot(Texture picture)
    {
        var px = picture.pixels;
        int row = (picture.height - 1) * picture.width * 4;
        float r = 0, g = 0, b = 0, a = 0;
        for (int x = 0; x < picture.width; x++)
        {
            int i = row + x * 4;
            float alpha = px[i + 3] / 255f;
            r += px[i] * alpha; g += px[i + 1] * alpha; b += px[i + 2] * alpha; a += alpha;
        }
        if (a <= 0f) return Color.White;
        return new Color((int)(r / a), (int)(g / a), (int)(b / a));
    }

    public override void LateUpdate() => Follow();

    void Follow()
    {
        var cam = CameraScript.Instance;
        if (!cam.Alive()) return;
        var c = cam.transform.position;
        var look = cam.transform.forward;
        if ((c == lastCamera && look == lastLook) || !float.IsFinite(c.X) || !float.IsFinite(c.Y)) return;
        lastCamera = c;
        lastLook = look;
        float tan = MathF.Tan(MathHelper.ToRadians(cam.fieldOfView) * 0.5f);
        if (sky.Alive())
        {
            // Centred where the view meets the sky's depth and just larger than the view there, so the gradient
            // spans the screen also while the camera looks up or down (the intro's flight is pitched).
            float distance = skyDepth - c.Z;
            float pitch = look.Z > 0.05f ? look.Y / look.Z : 0f;
            float skyHalf = distance * tan * 1.05f / MathF.Max(0.2f, look.Z) * (1f + 1.5f * MathF.Abs(pitch));
            sky!.position = new Vector3(c.X, c.Y + pitch * distance, skyDepth);
            sky.localScale = new Vector3(2f * skyHalf * Engine.Loop.Screen.aspect, 2f * skyHalf, 1f);
        }
        foreach (var layer in layers)
        {
            if (!layer.transform.Alive() || layer.mesh == null) continue;
            // Wide enough for the widest view at the band's depth, in whole repeats.
            float distance = layer.z - c.Z;
            float half = distance * tan * Engine.Loop.Screen.aspect * 1.6f + layer.tileWidth;
            layer.transform!.position = new Vector3(c.X, c.Y + layer.yOffset, layer.z);
            layer.transform.localScale = new Vector3(2f * half, layer.height, 1f);
            float u0 = (c.X - half) / layer.tileWidth, u1 = (c.X + half) / layer.tileWidth;
            float shift = MathF.Floor(u0);
            u0 -= shift;
            u1 -= shift;
            // Half a texel in from the top and bottom rows, so the repeat in v never bleeds the foot over the ridge.
            float inset = layer.texelInset;
            layer.uv[0] = new Vector2(u0, inset);
            layer.uv[1] = new Vector2(u1, inset);
            layer.uv[2] = new Vector2(u0, 1f - inset);
            layer.uv[3] = new Vector2(u1, 1f - inset);
            layer.mesh.SetUVs(0, layer.uv);
        }
    }

    /// <summary>Applies the look of the backdrop's data file; call before the component is created.</summary>
    public void Configure(JsonElement s)
    {
        const string f = DataFile;
        skyDepth = DataReader.Float(s, nameof(skyDepth), skyDepth, f);
        skyTop = DataReader.Color(s, nameof(skyTop), skyTop, f);
        skyMiddle = DataReader.Color(s, nameof(skyMiddle), skyMiddle, f);
        skyBottom = DataReader.Color(s, nameof(skyBottom), skyBottom, f);
        skyMiddleAt = DataReader.Float(s, nameof(skyMiddleAt), skyMiddleAt, 0.01f, 0.99f, f);
        background = DataReader.Color(s, nameof(background), background, f);
        fogColor = DataReader.Color(s, nameof(fogColor), fogColor, f);
        float start = DataReader.Float(s, nameof(fogStart), fogStart, f);
        float end = DataReader.Float(s, nameof(fogEnd), fogEnd, f);
        if (start <= end) (fogStart, fogEnd) = (start, end);
        else if (s.TryGetProperty(nameof(fogEnd), out var at) || s.TryGetProperty(nameof(fogStart), out at))
            DataReader.Warn(f, at, $"the fog ends at {end}, before it starts at {start}; using {fogStart} to {fogEnd}");
        ambient = DataReader.Color(s, nameof(ambient), ambient, f);
        skirtHaze = DataReader.Float(s, nameof(skirtHaze), skirtHaze, 0f, 1f, f);
        var list = new List<BackdropLayer>();
        if (DataReader.Array(s, nameof(layers), f, out var items))
        {
            int i = 0;
            foreach (var e in items)
            {
                string where = $"{f}: layers[{i++}]";
                if (e.ValueKind != JsonValueKind.Object) { DataReader.Warn(where, e, "not an object; left out"); continue; }
                var layer = new BackdropLayer();
                layer.name = DataReader.String(e, "name", layer.name, where);
                layer.texture = DataReader.String(e, "texture", layer.texture, where);
                layer.z = DataReader.Float(e, "z", layer.z, where);
                layer.tileWidth = DataReader.Float(e, "tileWidth", layer.tileWidth, 1f, 100000f, where);
                layer.height = DataReader.Float(e, "height", layer.height, 0.1f, 100000f, where);
                layer.yOffset = DataReader.Float(e, "yOffset", layer.yOffset, where);
                layer.skirt = DataReader.Float(e, "skirt", layer.skirt, 0f, 100000f, where);
                layer.tint = DataReader.Color(e, "tint", layer.tint, where);
                list.Add(layer);
            }
        }
        // Far to near, so the nearer bands are drawn over the farther ones.
        list.Sort((a, b) => b.z.CompareTo(a.z));
        layers = list.ToArray();
    }
}
