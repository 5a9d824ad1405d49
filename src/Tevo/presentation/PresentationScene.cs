/*
 * Turns two JSON files into the sprite, shadow and blur objects of a scene. Build is the entry
 * point: BuildSprites makes one root object holding the sprite and shadow managers, with a child
 * from Sheet for each entry in the data, and then the main camera gets a Blur that Configure
 * fills. Every setting is read with a default and, for numbers, limits, so the objects are still
 * created when a file yields no data. Textures are looked up by paths that ResolutionPath makes
 * from a pattern, a name and the screen width.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.World;
using BlendMode = Tevo.Engine.Drawing.BlendMode;

namespace Tevo.Presentation;

/// <summary>Builds the presentation's part of a scene from data: the sprite sheets with their batchers (each one
/// mesh and one draw call, in its own render queue so shadows stay under their casters), the shadow manager, and
/// the blur on the main camera, switched off until a screen asks for it.</summary>
public static class PresentationScene
{
    public const string SpritesFile = "presentation/sprites.json";
    public const string EffectsFile = "presentation/screen_effects.json";

    public static void Build(Scene scene)
    {
        BuildSprites(GameData.ReadJson(SpritesFile));
        // While the scene is being built its cameras are not yet enabled, so the main one is found by its tag.
        var cam = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() ?? Camera.main;
        // A camera that already has a Blur is left as it is, both its settings and whether it is
        // enabled.
        if (cam.Alive() && cam!.GetComponent<Blur>() == null)
        {
            var blur = cam.gameObject.AddComponent<Blur>();
            // Without effects data the new Blur keeps the values it was created with.
            if (GameData.ReadJson(EffectsFile) is { } effects) Configure(blur, effects);
            blur.enabled = false;
        }
    }

    /// <summary>The sprite manager with one batcher per sheet, and the shadow manager.</summary>
    public static SpriteManager BuildSprites(JsonElement? data)
    {
        const string f = SpritesFile;
        var root = new GameObject("Sprite Manager");
        var manager = root.AddComponent<SpriteManager>();
        var shadows = root.AddComponent<ShadowManager>();
        // These values stand when there is no data, and each is also the fallback for its own key
        // when there is.
        var shadowColor = new Color(0, 0, 0);
        float shadowAlpha = 0.3f;
        int itemShadowQueue = 3010;
        Texture? itemShadowTexture = null;
        var sheets = new List<SpriteController>();
        if (data is { } d)
        {
            shadowColor = WorldDataReader.Color(d, "shadowColor", shadowColor, f);
            shadowAlpha = GameData.Float(d, "shadowAlpha", shadowAlpha, 0f, 1f, f);
            itemShadowQueue = GameData.Int(d, "itemShadowRenderQueue", itemShadowQueue, 0, 8191, f);
            shadows.shadowLength = GameData.Float(d, "shadowLength", 0.75f, 0f, 10f, f);
            shadows.shadowDirection = GameData.Float(d, "shadowDirection", 0f, -10f, 10f, f);
            shadows.UvPosition = WorldDataReader.Vector2(d, "UvPosition", shadows.UvPosition, f);
            string itemTexture = WorldDataReader.String(d, "itemShadowTexture", "", f);
            if (itemTexture.Length > 0) itemShadowTexture = TextureRegistry.Get(ResolutionPath(itemTexture, "Item Shadows"));
            // The shadow colour and alpha are read before this loop because each sheet receives
            // them. The count before adding serves as the sheet's number, starting at 0.
            if (WorldDataReader.Array(d, "sheets", f, out var list))
                foreach (var s in list) sheets.Add(Sheet(root, s, sheets.Count, shadowColor, shadowAlpha));
        }
        // Alpha goes from the range 0 to 1 to a byte: 1 gives 255, and 0.5 gives 127.5, which
        // Math.Round takes to the even 128.
        var tint = new Color(shadowColor.R, shadowColor.G, shadowColor.B, (byte)Math.Round(shadowAlpha * 255f));
        // Made outside the data block, so the shadow manager has a material even without data; its
        // texture is set only if one was found.
        shadows.shadowMaterial = new Material("Item Shadows") { blendMode = BlendMode.Alpha, renderQueue = itemShadowQueue, cullMode = CullMode.Off, color = tint, fog = false };
        if (itemShadowTexture != null) shadows.shadowMaterial.mainTexture = itemShadowTexture;
        // The sheets keep the order of the data file.
        manager.sheets = sheets.ToArray();
        return manager;
    }

    /// <summary>
    /// Builds one child of the root with its batcher and material. The shadow flag decides the
    /// layer, the blend mode and the flat tint together.
    /// </summary>
    static SpriteController Sheet(GameObject root, JsonElement s, int number, Color shadowColor, float shadowAlpha)
    {
        const string f = SpritesFile;
        // The name also fills {0} in the texture pattern, so renaming a sheet in the data can
        // change which texture it loads.
        string name = WorldDataReader.String(s, "name", "Sheet " + number, f);
        bool shadow = GameData.Bool(s, "shadow", false, f);
        var go = new GameObject(name) { layer = shadow ? ShadowManager.ShadowLayer : 0 };
        go.transform.SetParent(root.transform, false);
        var c = go.AddComponent<SpriteController>();
        c.allocBlockSize = GameData.Int(s, "allocBlockSize", 32, 1, 65536, f);
        c.plane = WorldDataReader.Enum(s, "plane", SpritePlane.XY, f);
        c.winding = WorldDataReader.Enum(s, "winding", WindingOrder.CCW, f);
        c.autoUpdateBounds = GameData.Bool(s, "autoUpdateBounds", true, f);
        c.boundUpdateTime = GameData.Float(s, "boundUpdateTime", 0f, 0f, 3600f, f);
        string pattern = WorldDataReader.String(s, "texture", "", f);
        Texture? texture = null;
        // The texture set is picked from the screen width at this moment; an empty pattern leaves
        // the material without a texture.
        if (pattern.Length > 0) texture = TextureRegistry.Get(ResolutionPath(pattern, name));
        // A shadow sheet always blends by alpha, whatever its data says under blend, because its
        // strength is carried in the alpha of the tint.
        var blend = shadow ? BlendMode.Alpha : WorldDataReader.Enum(s, "blend", BlendMode.Alpha, f);
        var m = Material.Create(name, blend, texture, GameData.Int(s, "renderQueue", Material.TransparentQueue, 0, 8191, f));
        // Culling is off, so the quads are drawn whichever winding the data selects.
        m.cullMode = CullMode.Off;
        // A shadow sheet draws its caster sheet's silhouettes in one flat colour.
        if (shadow) m.color = new Color(shadowColor.R, shadowColor.G, shadowColor.B, (byte)Math.Round(shadowAlpha * 255f));
        c.SetMaterial(m);
        return c;
    }

    /// <summary>A texture path with {0} the name and {1} the texture set of the screen (HD below 1200 pixels wide).</summary>
    static string ResolutionPath(string pattern, string name) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, name, Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD);

    /// <summary>
    /// Each single setting falls back to the value the Blur holds now, so a key left out changes
    /// nothing. The profile lists differ: a missing list replaces the current one with an empty
    /// array.
    /// </summary>
    public static void Configure(Blur blur, JsonElement e)
    {
        const string f = EffectsFile;
        // This puts a new set of requests in place of the old one, keeping its length unless the
        // data gives another, so call it before requests are made.
        blur.blurRequests = Blur.NewRequests(GameData.Int(e, "blurRequests", blur.blurRequests.Length, 1, 256, f));
        blur.targetBlur = GameData.Float(e, "targetBlur", blur.targetBlur, 0f, 1000f, f);
        blur.brightness = GameData.Float(e, "brightness", blur.brightness, 0f, 100f, f);
        blur.defaultScreenWidth = GameData.Float(e, "defaultScreenWidth", blur.defaultScreenWidth, 1f, 100000f, f);
        blur.screenPower = GameData.Float(e, "screenPower", blur.screenPower, -10f, 10f, f);
        blur.smartScaling = GameData.Bool(e, "smartScaling", blur.smartScaling, f);
        blur.smartScalingMode = WorldDataReader.Enum(e, "smartScalingMode", blur.smartScalingMode, f);
        blur.transitionFrameRate = GameData.Int(e, "transitionFrameRate", blur.transitionFrameRate, 0, 1000, f);
        blur.pausedFrameRate = GameData.Int(e, "pausedFrameRate", blur.pausedFrameRate, 0, 1000, f);
        blur.unpausedFrameRate = GameData.Int(e, "unpausedFrameRate", blur.unpausedFrameRate, 0, 1000, f);
        blur.blurProfilesLow = Profiles(e, "blurProfilesLow");
        blur.blurProfilesMid = Profiles(e, "blurProfilesMid");
        blur.blurProfilesMidTest = Profiles(e, "blurProfilesMidTest");
        blur.blurProfilesHigh = Profiles(e, "blurProfilesHigh");
    }

    /// <summary>
    /// Reads one list of blur profiles in file order. An entry with no keys becomes a profile with
    /// minimum 0, no downsampling, one iteration, nothing subtracted and scale 1.
    /// </summary>
    static Blur.BlurProfile[] Profiles(JsonElement e, string name)
    {
        const string f = EffectsFile;
        // A list that cannot be read gives an empty array and not null, so the Blur's profile
        // fields always receive an array from here.
        if (!WorldDataReader.Array(e, name, f, out var items)) return [];
        var list = new List<Blur.BlurProfile>();
        foreach (var p in items)
            list.Add(new Blur.BlurProfile
            {
                minValue = GameData.Float(p, "minValue", 0f, 0f, 10000f, f),
                downsample = GameData.Int(p, "downsample", 0, 0, 8, f),
                blurIterations = GameData.Int(p, "blurIterations", 1, 0, 16, f),
                blurSizeSubtract = GameData.Float(p, "blurSizeSubtract", 0f, -1000f, 1000f, f),
                scale = GameData.Float(p, "scale", 1f, 0f, 100f, f),
            });
        return list.ToArray();
    }
}
