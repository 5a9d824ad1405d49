/*
 * Builds the lighting objects of the main scene from the JSON data and leaves references to them
 * on a LightingManager. Build is the only way in for the scene: it registers art, fills the
 * manager from the data, creates the sky pieces, then calls the helpers for clouds, lightning,
 * village and weather. The manager must be filled first, because later steps read its sunHeight
 * and weatherSystems. Missing sections of the data reach the helpers as an undefined element, for
 * which Num and Count give their fallbacks. Materials that take the scene's light are gathered in
 * the manager's litMaterials list as each step makes them.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Audio;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation.Art;
using Tevo.World;
using BlendMode = Tevo.Engine.Drawing.BlendMode;

namespace Tevo.Presentation;

/// <summary>Builds the lighting rig of the main scene from its data: the sky pieces that turn with the clock (sun
/// disc, glow and flare, moon, stars), clouds, the rainbow, the directional light, the lightning bolt, the weather
/// grids and a distant village whose windows light up at night; then the manager that drives them.</summary>
public static class LightingRig
{
    public const string DataFile = "presentation/lighting.json";
    /// <summary>
    /// Base render queue of the sky. Stars use 2600, the rainbow 2605, sun glow and moon flare
    /// 2610, the two discs 2620, the sun flare 2630 and clouds 2640. These materials write no
    /// depth, so their order rests on these numbers.
    /// </summary>
    const int SkyPieces = 2600;
    /// <summary>
    /// RegisterArt stores the streak under this name and BuildGrid looks it up by it, so both must
    /// use the constant.
    /// </summary>
    public const string RainDrop = "RainDrop";

    /// <summary>Builds the rig and its manager in the scene being built (their creation steps run once it is).</summary>
    public static LightingManager Build(Backdrop? backdrop, MeshGenerator? terrainMesh)
    {
        // Must run before BuildGrids, whose rain cells ask the registry for the streak texture.
        RegisterArt();
        var data = GameData.ReadJson(DataFile);
        var root = new GameObject("Lighting");
        var manager = root.AddComponent<LightingManager>();
        // When there is no rig object this is a default JsonElement. Looking up a property on one
        // throws, which is why the rig is read only through Num and Count.
        var rig = data is { } d && d.TryGetProperty("rig", out var r) && r.ValueKind == JsonValueKind.Object ? r : default;
        if (data is { } all) LightingData.Read(manager, all);
        else LightingData.UseDefaults(manager);
        var c = manager.components;
        string f = DataFile + ": rig";

        // The rig's offset is (0, -120, 900) by default, and the sun starts 240 above that pivot,
        // so it stands 120 above the height the rig follows.
        float skyZ = Num(rig, "skyZ", 900f, f);
        float pivotY = Num(rig, "pivotY", -120f, f);
        float orbit = Num(rig, "orbitRadius", 240f, f);
        var follow = root.AddComponent<RigFollow>();
        follow.offset = new Vector3(0f, pivotY, skyZ);
        c.backgroundFollow = follow;
        c.thisTrans = root.transform;

        // Children of this object turn with the clock about the pivot. The clouds, the rainbow and
        // the lightning origin hang on the root instead, so they keep their place while the sky
        // turns.
        var skyRotate = Child(root, "Sky Rotate", Vector3.Zero);
        c.skyRotate = skyRotate.transform;

        // The sky plane is the backdrop's: it draws behind everything and the rig only colours it.
        var skyPlane = backdrop != null ? backdrop.BuildSky() : null;
        backdrop?.BuildLayers();
        if (skyPlane != null)
        {
            var script = skyPlane.AddComponent<VertexColorGlobal>();
            script.colorType = VertexColorGlobal.ColorType.PerVertex;
            c.skyPlaneScript = script;
        }

        float sunSize = Num(rig, "sunSize", 26f, f);
        var sun = Child(skyRotate, "Sun", new Vector3(0f, orbit, 0f));
        // The glow's size is a radius while the disc's is a full width: 26 * 5 gives a radius of
        // 130 round a disc only 13 in radius. It sits 4 behind the disc and the flare 2 in front,
        // matching their queue order.
        c.sunGlowScript = Tinted(Child(sun, "Sun Glow", new Vector3(0f, 0f, 4f)), Fan(sunSize * Num(rig, "glowScale", 5f, f), 24),
            SkyMaterial("Sun Glow", null, BlendMode.Additive, SkyPieces + 10), VertexColorGlobal.ColorType.PerVertex);
        c.sunShapeScript = Tinted(sun, Quad(sunSize, sunSize), SkyMaterial("Sun", Texture("Sun"), BlendMode.Alpha, SkyPieces + 20));
        c.sunFlareScript = Tinted(Child(sun, "Sun Flare", new Vector3(0f, 0f, -2f)), Quad(sunSize * 3f, sunSize * 3f),
            SkyMaterial("Sun Flare", Texture("Flare"), BlendMode.Additive, SkyPieces + 30));
        c.sunFlareScript.AddComponent<LightFlare>();

        float moonSize = Num(rig, "moonSize", 18f, f);
        // Opposite the sun across the pivot, so half a turn of the sky lowers one and raises the
        // other.
        var moonPivot = Child(skyRotate, "Moon Pivot", new Vector3(0f, -orbit, 0f));
        // The moon's flare is a sibling of the moon, not its child, so turning or scaling
        // moonTrans leaves the flare alone.
        var moon = Child(moonPivot, "Moon", Vector3.Zero);
        c.moonTrans = moon.transform;
        c.moonShapeScript = Tinted(moon, Quad(moonSize, moonSize), SkyMaterial("Moon", Texture("Moon"), BlendMode.Alpha, SkyPieces + 20));
        c.moonFlareScript = Tinted(Child(moonPivot, "Moon Flare", new Vector3(0f, 0f, 2f)), Quad(moonSize * 5f, moonSize * 5f),
            SkyMaterial("Moon Flare", Texture("Glow"), BlendMode.Additive, SkyPieces + 10));
        c.moonFlareScript.AddComponent<LightFlare>();

        // Two fields turning with the sky: the disc round the pivot covers every view of a ride at any hour; the ring
        // beyond it is the high sky seen only while the intro looks up, and goes with the title.
        c.starMaterial = SkyMaterial("Stars", Texture("Star"), BlendMode.Additive, SkyPieces);
        // Used twice: as the outer edge of the disc and the inner edge of the ring, so the two
        // fields meet without overlapping.
        float starRadius = Num(rig, "starRadius", 700f, 1f, MaxSkyRadius, f);
        var stars = Child(skyRotate, "Stars", new Vector3(0f, 0f, 20f)).AddComponent<StarField>();
        stars.count = Count(rig, "starCount", 260, MaxStars, f);
        stars.radius = starRadius;
        // The field's count, radii and seed are set before Build is called. Both fields share one
        // material, so a change to it shows on both.
        stars.Build(c.starMaterial);
        c.stars = stars;
        var upper = Child(skyRotate, "Stars Top", new Vector3(0f, 0f, 20f)).AddComponent<StarField>();
        upper.count = Count(rig, "starTopCount", 300, MaxStars, f);
        upper.innerRadius = starRadius;
        // Keeps the outer edge from falling inside the inner one: a starRadius of 1200 with a
        // starTopRadius of 1000 gives 1200, a ring of no width.
        upper.radius = MathF.Max(starRadius, Num(rig, "starTopRadius", 1000f, 1f, MaxSkyRadius, f));
        // A different seed, so the ring does not repeat the disc's pattern.
        upper.seed = stars.seed + 1;
        upper.Build(c.starMaterial);
        c.upperStars = upper;
        c.starsTop = upper.gameObject;

        c.flareMaterial = SkyMaterial("Rainbow", Texture("Rainbow"), BlendMode.Additive, SkyPieces + 5);
        var bow = Child(root, "Rainbow", new Vector3(Num(rig, "rainbowX", 90f, f), Num(rig, "rainbowY", 60f, f), -60f));
        // The quad is half as tall as it is wide, so the default width of 320 gives a height of
        // 160.
        MeshRenderer.Attach(bow, Quad(Num(rig, "rainbowWidth", 320f, f), Num(rig, "rainbowWidth", 320f, f) * 0.5f), c.flareMaterial);

        BuildClouds(root, rig, c, f);

        // On the turning sky, so by day it stands on the sun's side and by night (a negative height) on the moon's:
        // the shadows fall away from whichever is up.
        var lightObject = Child(skyRotate, "Global Light", new Vector3(Num(rig, "lightX", 0f, f), manager.sunHeight, 0f));
        c.globalLightTrans = lightObject.transform;
        c.globalLight = lightObject.AddComponent<Light>();
        RenderSettings.sun = c.globalLight;

        BuildLightning(root, data, manager);
        BuildVillage(data, manager);
        BuildGrids(data, manager);
        // Backdrop and terrain materials join the village walls and weather particles already in
        // the list, so the manager finds them all in one place.
        if (backdrop != null) foreach (var m in backdrop.litMaterials) c.litMaterials.Add(m);
        if (terrainMesh != null)
        {
            // The mesh is created before its lit materials are asked for.
            terrainMesh.Create();
            foreach (var m in terrainMesh.LitMaterials()) c.litMaterials.Add(m);
        }
        // A backdrop's own fog start wins over the value the manager got from the data.
        manager.fogStart = backdrop != null ? backdrop.fogStart : manager.fogStart;
        return manager;
    }

    /// <summary>
    /// Spreads the clouds over a band from -span to +span, each in its own slice of the width, and
    /// gives each a drift speed.
    /// </summary>
    static void BuildClouds(GameObject root, JsonElement rig, LightingManager.Components c, string f)
    {
        int count = Count(rig, "cloudCount", 7, MaxClouds, f);
        var atlas = TextureRegistry.GetAtlas(Path("Clouds"));
        if (atlas == null || count <= 0) return;
        var regions = atlas.regions.Values.ToArray();
        var material = SkyMaterial("Clouds", atlas.texture, BlendMode.Alpha, SkyPieces + 40);
        float span = Num(rig, "cloudSpan", 420f, f);
        // The fixed seed gives the same sky on each start. Each cloud takes four numbers in order
        // (width, x, height, speed), so an added or moved draw changes the clouds after it too.
        var random = new Random(5);
        for (int i = 0; i < count; i++)
        {
            // Pictures repeat in turn when there are more clouds than regions in the atlas.
            var region = regions[i % regions.Length];
            float w = 28f + 34f * (float)random.NextDouble();
            // Height follows the picture's proportions; the floor of 1 keeps a region of zero
            // width from dividing by zero.
            float h = w * region.Pixels.Height / MathF.Max(1f, region.Pixels.Width);
            // With 7 clouds and a span of 420 each slice is 120 wide and the random shift at most
            // 72, so cloud 0 starts between -420 and -348 and cloud 1 no further left than -300.
            // Each cloud is also 20 nearer than the one before, which keeps them off one shared
            // depth.
            var cloud = Child(root, "Cloud " + i, new Vector3(-span + 2f * span * (i + (float)random.NextDouble() * 0.6f) / count,
                Num(rig, "cloudY", 190f, f) + 60f * (float)random.NextDouble(), -80f - 20f * i));
            // The material is shared, but each cloud has its own mesh, so its colour can be set
            // apart from the others.
            var script = Tinted(cloud, Quad(w, h, region.LowerLeftUV, region.UVDimensions), material);
            c.cloudScripts.Add(script);
            var drift = cloud.AddComponent<CloudDrift>();
            drift.speed = 0.6f + 0.8f * (float)random.NextDouble();
            drift.halfSpan = span;
        }
    }

    /// <summary>
    /// Builds one reusable bolt. The origin moves with the rig, while the bolt object has no parent
    /// and reaches the origin through its transform.
    /// </summary>
    static void BuildLightning(GameObject root, JsonElement? data, LightingManager manager)
    {
        var bolt = data is { } d && d.TryGetProperty("bolt", out var b) && b.ValueKind == JsonValueKind.Object ? b : default;
        string f = DataFile + ": bolt";
        var origin = Child(root, "Lightning Origin", new Vector3(Num(bolt, "x", 60f, f), Num(bolt, "y", 330f, f), Num(bolt, "z", -380f, f)));
        var obj = new GameObject("Lightning");
        // Switched off before its components are added, so no bolt shows until something activates
        // the object.
        obj.SetActive(false);
        var line = obj.AddComponent<LineRenderer>();
        // Sorted by depth among the ranges: the bolt strikes between them, not behind them all.
        line.sharedMaterial = SkyMaterial("Lightning", null, BlendMode.Additive, Material.TransparentQueue);
        var script = obj.AddComponent<LightningBolt>();
        script.lineRenderer = line;
        script.lightningOrigin = origin.transform;
        // The fallbacks here and below are the script's own starting values, so a key left out of
        // the data changes nothing.
        script.boltHeight = Num(bolt, "boltHeight", script.boltHeight, f);
        script.sway = Num(bolt, "sway", script.sway, f);
        script.jaggedness = Num(bolt, "jaggedness", script.jaggedness, f);
        // Limited first, then cut to a whole number: 75 gives 60, 0 gives 1 and 7.9 gives 7.
        script.resolution = (int)Math.Clamp(Num(bolt, "resolution", script.resolution, f), 1f, 60f);
        script.boltThicknessStart = Num(bolt, "boltThicknessStart", script.boltThicknessStart, f);
        script.boltThicknessEnd = Num(bolt, "boltThicknessEnd", script.boltThicknessEnd, f);
        script.fadeWidthWithAlpha = bolt.ValueKind == JsonValueKind.Object && GameData.Bool(bolt, "fadeWidthWithAlpha", false, f);
        manager.lightningObject = obj;
        manager.lightningScript = script;
    }

    /// <summary>A row of small houses in the distance, carried along under the camera, with windows that the
    /// building lights switch on at night.</summary>
    static void BuildVillage(JsonElement? data, LightingManager manager)
    {
        var v = data is { } d && d.TryGetProperty("village", out var e) && e.ValueKind == JsonValueKind.Object ? e : default;
        // The village is optional: without its object no houses are made and buildingMaterials is
        // left as it was, unlike the rig and bolt, which fall back to defaults.
        if (v.ValueKind != JsonValueKind.Object) return;
        string f = DataFile + ": village";
        float z = Num(v, "z", 150f, f);
        float width = Num(v, "tileWidth", 160f, f);
        var holder = new GameObject("Village");
        var follow = holder.AddComponent<RigFollow>();
        follow.heightOnly = true;
        follow.offset = new Vector3(0f, Num(v, "yOffset", -27f, f), z);
        // Placed at the offset at once, so the village already has its depth and a starting height
        // before the follow script acts.
        holder.transform.position = follow.offset;
        var wall = new Material("Village") { blendMode = BlendMode.Alpha, vertexColors = true, cullMode = CullMode.Off, batchMeshes = true };
        var windows = new Material("Village Windows") { blendMode = BlendMode.Additive, vertexColors = true, renderQueue = 3100, cullMode = CullMode.Off, batchMeshes = true };
        // Windows start with no glow. Their material goes to buildingMaterials and not to
        // litMaterials, so the tint applied to the walls does not reach them.
        windows.SetFloat(Material.GlowScale, 0f);
        manager.components.litMaterials.Add(new LitMaterial(wall, Vector4.One));
        manager.components.buildingMaterials = [windows];

        var template = new GameObject("Houses");
        template.transform.SetParent(holder.transform, false);
        var (houses, lights) = VillageMeshes(width, Count(v, "houses", 5, MaxHouses, f), (int)Num(v, "seed", 3f, f),
            WorldDataReader.Color(v, "wall", new Color(96, 84, 92), f).ToVector4(), WorldDataReader.Color(v, "roof", new Color(70, 64, 84), f).ToVector4());
        MeshRenderer.Attach(template, houses, wall);
        var lit = new GameObject("Windows");
        lit.transform.SetParent(template.transform, false);
        // Slightly nearer than the walls, so the windows do not share their plane.
        lit.transform.localPosition = new Vector3(0f, 0f, -0.5f);
        Tinted(lit, lights, windows, VertexColorGlobal.ColorType.PerVertex);
        lit.AddComponent<BuildingLight>();
        var tile = holder.AddComponent<Tile>();
        // The tile repeats this template, windows included since they are its child. The mesh's
        // bounds give the repeat width.
        tile.tileGrid.templateObject = template;
    }

    /// <summary>
    /// Makes houses and windows in one pass, since each window is placed from its house's random
    /// size. The same seed, width and count give the same row.
    /// </summary>
    static (Mesh houses, Mesh windows) VillageMeshes(float width, int count, int seed, Vector4 wall, Vector4 roof)
    {
        var random = new Random(seed);
        var hv = new List<Vector3>(); var hc = new List<Vector4>(); var ht = new List<int>();
        var wv = new List<Vector3>(); var wc = new List<Vector4>(); var wt = new List<int>();
        // Added over the dark wall, so a little short of the light it gives.
        var warm = new Vector4(0.95f, 0.62f, 0.26f, 1f);
        // Each house draws four numbers and then one per window, so changing the window rules also
        // changes the houses that follow.
        for (int i = 0; i < count; i++)
        {
            // The centre stays within the middle 40 percent of the house's slot: with a width of
            // 160 and 5 houses a slot is 32, and house 0 lies between -70.4 and -57.6.
            float cx = -width / 2 + width * (i + 0.3f + 0.4f * (float)random.NextDouble()) / count;
            float w = 4.5f + 2.5f * (float)random.NextDouble(), h = 3.2f + 2.6f * (float)random.NextDouble(), roofH = w * 0.45f;
            float shade = 0.85f + 0.3f * (float)random.NextDouble();
            // Index of this house's first vertex. The next four are the wall corners and the last
            // three the roof, which overhangs the wall by 0.6 on each side.
            int b = hv.Count;
            hv.AddRange([new(cx - w / 2, 0, 0), new(cx + w / 2, 0, 0), new(cx - w / 2, h, 0), new(cx + w / 2, h, 0),
                new(cx - w / 2 - 0.6f, h, 0), new(cx + w / 2 + 0.6f, h, 0), new(cx, h + roofH, 0)]);
            var wallC = new Vector4(wall.X * shade, wall.Y * shade, wall.Z * shade, 1f);
            hc.AddRange([wallC, wallC, wallC, wallC, roof, roof, roof]);
            ht.AddRange([b, b + 2, b + 1, b + 1, b + 2, b + 3, b + 4, b + 6, b + 5]);
            // Walls run from 4.5 to 7 wide and 3.2 to 5.8 high, so only the larger houses get a
            // second column or row.
            int rows = h > 4.8f ? 2 : 1, cols = w > 5.8f ? 2 : 1;
            for (int r = 0; r < rows; r++)
                for (int k = 0; k < cols; k++)
                {
                    // The extra 0.2 lowers the windows a little: a single row in a wall 4 high is
                    // centred at 1.67 instead of 2, and two rows in a wall 5 high at 1.14 and
                    // 3.41.
                    float wx = cx - w / 2 + w * (k + 0.5f) / cols, wy = h * (r + 0.5f) / (rows + 0.2f);
                    float s = 0.55f;
                    int o = wv.Count;
                    wv.AddRange([new(wx - s, wy - s * 1.2f, 0), new(wx + s, wy - s * 1.2f, 0), new(wx - s, wy + s * 1.2f, 0), new(wx + s, wy + s * 1.2f, 0)]);
                    // About three windows in four get the full colour; the rest are dimmed to 55
                    // percent, alpha included.
                    var lit = random.NextDouble() < 0.75 ? warm : warm * 0.55f;
                    wc.AddRange([lit, lit, lit, lit]);
                    wt.AddRange([o, o + 2, o + 1, o + 1, o + 2, o + 3]);
                }
        }
        // The tile takes its width from the row's bounds: two bare points make the row span the whole tile.
        hv.Add(new Vector3(-width / 2, 0, 0));
        hv.Add(new Vector3(width / 2, 0, 0));
        // The two points take colours as well, because the colour array must match the vertices in
        // length. No triangle uses them, so they are never drawn.
        hc.Add(Vector4.Zero);
        hc.Add(Vector4.Zero);
        var houses = new Mesh("Houses");
        houses.SetVertices(hv.ToArray()); houses.SetColors(hc.ToArray()); houses.SetUVs(0, new Vector2[hv.Count]); houses.SetTriangles(ht.ToArray(), 0);
        var windows = new Mesh("Windows");
        windows.SetVertices(wv.ToArray()); windows.SetColors(wc.ToArray()); windows.SetUVs(0, new Vector2[wv.Count]); windows.SetTriangles(wt.ToArray(), 0);
        return (houses, windows);
    }

    /// <summary>
    /// Matches the entries of the weather array to the manager's slots by position and gives each
    /// its sounds and its particle grid.
    /// </summary>
    static void BuildGrids(JsonElement? data, LightingManager manager)
    {
        if (data is not { } d || !WorldDataReader.Array(d, "weather", DataFile, out var slots)) return;
        int i = 0;
        foreach (var s in slots)
        {
            // Entries beyond the last slot are ignored.
            if (i >= manager.weatherSystems.Length) break;
            // The index moves on before the entry is checked, so an entry that is not an object
            // still uses up its slot: in [null, {...}] the object goes to slot 1.
            var slot = manager.weatherSystems[i++];
            if (s.ValueKind != JsonValueKind.Object) continue;
            slot.ambientSounds = BuildSounds(slot.name, s, $"{DataFile}: weather {slot.name}");
            // A slot may have sounds and no grid, so the sounds are built before this check.
            if (!s.TryGetProperty("grid", out var g) || g.ValueKind != JsonValueKind.Object) continue;
            slot.weatherGrid = BuildGrid(slot.name, g, manager, $"{DataFile}: weather {slot.name} grid");
        }
    }

    /// <summary>The slot's ambient loops, one set per sound id, cross-faded by the weight lighting gives them.</summary>
    static LoopingSound? BuildSounds(string name, JsonElement s, string f)
    {
        if (!WorldDataReader.Array(s, "ambientSounds", f, out var ids)) return null;
        var sets = new List<LoopingSound.Set>();
        var obj = new GameObject(name + " Ambience");
        foreach (var id in ids)
        {
            if (id.ValueKind != JsonValueKind.String) continue;
            var source = obj.AddComponent<AudioSource>();
            source.clipId = id.GetString()!;
            source.loop = true;
            // Starts silent; the set's lerped volume is what brings the loop in.
            source.volume = 0f;
            sets.Add(new LoopingSound.Set
            {
                volumeModifier = GameData.Float(s, "ambientVolume", 1f, 0f, 2f, f),
                volumeWithSpeed = true,
                lerpVolume = true,
                lerpSpeed = 1.5f,
                sounds = [source],
            });
        }
        // With no usable id the slot gets null, not an empty player.
        if (sets.Count == 0) return null;
        var loops = obj.AddComponent<LoopingSound>();
        loops.soundSets = sets.ToArray();
        loops.playing = true;
        return loops;
    }

    static WeatherGrid BuildGrid(string name, JsonElement g, LightingManager manager, string f)
    {
        // Any value other than "rain" is treated as snow, which changes the blending, the texture,
        // the spin and the default sizes, lifetime and speed.
        bool rain = WorldDataReader.String(g, "particle", "rain", f) == "rain";
        var template = new GameObject(name + " Cell");
        // Kept inactive because it only serves as the pattern for the grid's cells.
        template.SetActive(false);
        var ps = template.AddComponent<ParticleSystem>();
        var material = new Material(name + " Particles") { blendMode = rain ? BlendMode.Additive : BlendMode.Alpha, mainTexture = Texture(rain ? RainDrop : "SnowFlake") };
        var tint = WorldDataReader.Color(g, "color", Color.White, f).ToVector4();
        manager.components.litMaterials.Add(new LitMaterial(material, tint));
        ps.sharedMaterial = material;
        // Particles already in the air keep their own path when the cell that emitted them is
        // moved.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape = ParticleShapeType.Box;
        // One size serves both the emitting box and the grid's spacing, so neighbouring cells meet
        // without gaps.
        var cell = WorldDataReader.Vector2(g, "cellSize", new Vector2(14f, 14f), f);
        ps.shapeBoxSize = new Vector3(cell.X, cell.Y, GameData.Float(g, "depth", 6f, 0f, 100f, f));
        // Lifetime times fall speed is the distance a particle covers: about 1.2 * 26 = 31 for
        // default rain and 4 * 3 = 12 for snow. Change the two together, or particles may vanish
        // before they cross the view.
        float life = GameData.Float(g, "lifetime", rain ? 1.2f : 4f, 0.05f, 30f, f);
        ps.startLifetime = life;
        ps.gravityModifier = 0f;
        ps.startSize = new ValueRange(GameData.Float(g, "sizeMin", rain ? 0.9f : 0.2f, 0.01f, 20f, f), GameData.Float(g, "sizeMax", rain ? 1.3f : 0.45f, 0.01f, 20f, f));
        // Each of up to 16 x 16 cells holds its own drops: the whole grid stays within a quarter of a million.
        ps.maxParticles = GameData.Int(g, "maxParticles", 200, 1, 1000, f);
        // Emitted upwards at a negative speed: the particles fall.
        float fall = GameData.Float(g, "fallSpeed", rain ? 26f : 3f, 0f, 500f, f);
        // A spread of 15 percent either way: 26 gives speeds from -29.9 to -22.1. Gravity is zero,
        // so the speed does not build up.
        ps.startSpeed = new ValueRange(-fall * 1.15f, -fall * 0.85f);
        // Rain does not spin, which keeps its streaks in line with their fall.
        if (!rain) ps.angularVelocity = new ValueRange(-40f, 40f);
        // The template emits nothing by itself; the rate from the data goes to the grid's
        // emissionRate.
        ps.rateOverTime = 0f;
        ps.colorOverLifetime = null;
        var holder = new GameObject(name + " Weather");
        var grid = holder.AddComponent<WeatherGrid>();
        grid.emissionRate = GameData.Float(g, "emissionRate", 20f, 0f, 10000f, f);
        grid.weatherGrid.templateObject = template;
        grid.weatherGrid.rowCount = GameData.Int(g, "rows", 4, 1, 16, f);
        grid.weatherGrid.columnCount = GameData.Int(g, "columns", 6, 1, 16, f);
        grid.weatherGrid.cellSize = new Vector3(cell, 1f);
        grid.cameraPadding = WorldDataReader.Vector2(g, "cameraPadding", new Vector2(4f, 4f), f);
        grid.startOffset = WorldDataReader.Vector2(g, "startOffset", new Vector2(0f, 4f), f);
        grid.disableHidden = GameData.Bool(g, "disableHidden", false, f);
        float z = GameData.Float(g, "z", -6f, -60f, 500f, f);
        holder.transform.position = new Vector3(0f, 0f, z);
        template.transform.position = new Vector3(0f, 0f, z);
        return grid;
    }

    /// <summary>Each star, cloud and house is its own piece of mesh or object: far past the sky's need a count only
    /// stalls the start.</summary>
    public const int MaxStars = 5000, MaxClouds = 64, MaxHouses = 64;

    /// <summary>The star fields are discs round the sky's pivot: a radius below nothing has no disc to fill.</summary>
    public const float MaxSkyRadius = 100_000f;

    /// <summary>
    /// The object check lets callers pass a section that is missing from the data. The fallback is
    /// then returned as it is, without the 0 to max limits.
    /// </summary>
    static int Count(JsonElement obj, string name, int fallback, int max, string f) =>
        obj.ValueKind == JsonValueKind.Object ? GameData.Int(obj, name, fallback, 0, max, f) : fallback;

    static float Num(JsonElement obj, string name, float fallback, string f) =>
        obj.ValueKind == JsonValueKind.Object ? WorldDataReader.Float(obj, name, fallback, f) : fallback;

    /// <summary>
    /// As the other Num, but with a range for values read from the data; use it where an extreme
    /// number would break the geometry.
    /// </summary>
    static float Num(JsonElement obj, string name, float fallback, float min, float max, string f) =>
        obj.ValueKind == JsonValueKind.Object ? GameData.Float(obj, name, fallback, min, max, f) : fallback;

    /// <summary>
    /// The position is relative to the parent, so a piece moves and turns with whatever it hangs
    /// on.
    /// </summary>
    static GameObject Child(GameObject parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = local;
        return go;
    }

    /// <summary>
    /// Picks the texture size from the screen width on each call: HD below 1200 pixels, UD from
    /// there up.
    /// </summary>
    static string Path(string name) => TextureRegistry.Format(ArtPaths.TexturePath, name,
        Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD);

    static Texture Texture(string name) => TextureRegistry.Get(Path(name));

    /// <summary>
    /// Fog is off because the sky lies so far away that fog would cover it. Vertex colours are on
    /// because Tinted colours pieces through their mesh.
    /// </summary>
    static Material SkyMaterial(string name, Texture? texture, BlendMode blend, int queue)
    {
        var m = new Material(name) { blendMode = blend, fog = false, renderQueue = queue, vertexColors = true, depthWrite = false, batchMeshes = true };
        if (texture != null) m.mainTexture = texture;
        return m;
    }

    /// <summary>
    /// The type and the mesh are set before GetVertexColors, which takes no arguments and has only
    /// the script's fields to work from. Give each object its own mesh: colours belong to the mesh,
    /// so sharing one would tie the objects' colours together.
    /// </summary>
    static VertexColorGlobal Tinted(GameObject go, Mesh mesh, Material material, VertexColorGlobal.ColorType type = VertexColorGlobal.ColorType.Solid)
    {
        MeshRenderer.Attach(go, mesh, material);
        var script = go.AddComponent<VertexColorGlobal>();
        script.colorType = type;
        script.thisMesh = mesh;
        script.GetVertexColors();
        return script;
    }

    static Mesh Quad(float w, float h) => Quad(w, h, Vector2.Zero, Vector2.One);

    static Mesh Quad(float w, float h, Vector2 uv0, Vector2 uvSize)
    {
        var m = new Mesh("Quad");
        m.MarkDynamic();
        // Corner order is bottom left, bottom right, top left, top right; the UVs and the two
        // triangles below depend on it.
        m.SetVertices(new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0) });
        m.SetUVs(0, new[] { uv0, uv0 + new Vector2(uvSize.X, 0), uv0 + new Vector2(0, uvSize.Y), uv0 + uvSize });
        m.SetColors(new[] { Vector4.One, Vector4.One, Vector4.One, Vector4.One });
        m.SetTriangles(new[] { 0, 2, 1, 1, 2, 3 }, 0);
        return m;
    }

    /// <summary>A disc of triangles round its centre, which is vertex 1 (the glow is opaque only there).</summary>
    static Mesh Fan(float radius, int segments)
    {
        // One vertex for the centre and one per segment on the rim. The centre holds index 1, so
        // the rim uses 0, 2, 3 and so on: with 24 segments, step 0 goes to index 0, step 1 to 2
        // and step 23 to 24.
        var v = new Vector3[segments + 1];
        v[1] = Vector3.Zero;
        for (int k = 0; k < segments; k++)
        {
            float a = MathF.Tau * k / segments;
            v[k == 0 ? 0 : k + 1] = new Vector3(radius * MathF.Cos(a), radius * MathF.Sin(a), 0f);
        }
        var t = new int[segments * 3];
        for (int k = 0; k < segments; k++)
        {
            // Finds the rim indices of this step and the next, stepping over the centre. The last
            // step wraps to 0 and closes the disc: for step 23 of 24, a is 24 and b is 0.
            int a = k == 0 ? 0 : k + 1, b = k + 1 == segments ? 0 : k + 2;
            t[3 * k] = 1; t[3 * k + 1] = b; t[3 * k + 2] = a;
        }
        var m = new Mesh("Glow");
        m.MarkDynamic();
        m.SetVertices(v);
        m.SetUVs(0, new Vector2[v.Length]);
        // All colours start at zero, so the additive glow adds nothing until its colours are set.
        m.SetColors(new Vector4[v.Length]);
        m.SetTriangles(t, 0);
        return m;
    }

    /// <summary>The rig's own pictures: a thin slanted rain streak in a square (particles are square). Part of the
    /// standard art, so a fresh start keeps what is already made; registered here too when that art is not in use.</summary>
    internal static void RegisterArt()
    {
        string path = Path(RainDrop);
        if (TextureRegistry.Contains(path)) return;
        TextureRegistry.RegisterScaled(ArtPaths.TexturePath, RainDrop, () =>
        {
            const int s = 64;
            var canvas = new Canvas(s, s);
            var px = canvas.pixels;
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    // A thin streak, brightest in the middle of its length.
                    float t = y / (float)(s - 1);
                    float centre = s * 0.5f;
                    float d = MathF.Abs(x + 0.5f - centre);
                    // Alpha drops to zero 2 pixels from the centre line, so only columns 30 to 33
                    // show, at 0.25, 0.75, 0.75 and 0.25. The sine fades both ends to nothing. The
                    // centre is the same for each row, so the streak stands upright.
                    float a = MathF.Max(0f, 1f - d / 2f) * MathF.Sin(MathF.PI * t);
                    int o = (y * s + x) * 4;
                    // Colour is white throughout and only alpha draws the shape, so the material's
                    // tint decides the colour. The strongest pixels reach about 0.75 * 0.8 = 0.6.
                    px[o] = 1f; px[o + 1] = 1f; px[o + 2] = 1f; px[o + 3] = a * 0.8f;
                }
            return canvas;
        });
    }
}
