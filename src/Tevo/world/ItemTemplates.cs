/*
 * Turns one JSON description into an inactive-looking pattern object that spawned copies are made
 * from. Build picks one of three routes: the Elder rig, a creature from BuildCreature, or a flat
 * card assembled here. On the card route Card makes the mesh, MaterialFor finds or makes the
 * material and Show attaches both; the optional Add steps then hang behaviour on the result, one
 * per key present in the data. Show has to run before the steps that look up its renderer or card
 * component. The material cache is the state shared between calls, and ResetProcessState empties
 * it.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Physics;
using Tevo.Goals;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>Builds the item object templates described in the item data: a flat picture card facing the camera
/// (a region of the item sheet), its collider, tag and the components it reacts with. The cards are authored
/// facing the camera, so the copies need no facing turn.</summary>
public static class ItemTemplates
{
    public const string SheetName = "Items";
    public const string ChasmTag = "Chasm";
    /// <summary>Layer of the item colliders.</summary>
    public const int ItemLayer = 9;

    /// <summary>
    /// Keyed by the look string that MaterialFor builds. Templates with the same look hold the same
    /// instance, so changing a material taken from here changes every card that uses it.
    /// </summary>
    static readonly Dictionary<string, Material> materials = new(StringComparer.Ordinal);

    /// <summary>Builds one template from its description; none (with a warning) when it is not an object.</summary>
    public static GameObject? Build(string name, JsonElement e, string file)
    {
        // Handed to the data readers as the context for their messages, so a bad value can be
        // traced to its data file and template.
        string where = $"{file}: template '{name}'";
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[ItemManager] {where} is not an object; left out");
            return null;
        }
        // The Elder is a rig of sprites, not a card.
        if (WorldDataReader.Has(e, "elder")) return ElderFigure.Build(name, ElderData.LoadRig(), GameData.Int(e, "poolSize", 1, 0, 8, where));
        // Creatures return here, before any card work, so of the keys read below only "poolSize"
        // also counts for them.
        if (WorldDataReader.Has(e, "llama") || WorldDataReader.Has(e, "birds")) return BuildCreature(name, e, where);
        var root = GameObject.CreateTemplate(name);
        // The tag has to be set before the grind steps: GrindHolder copies it and AddGrind
        // compares it with "Roof".
        root.tag = WorldDataReader.String(e, "tag", "Untagged", where);
        root.layer = ItemLayer;
        var size = WorldDataReader.Vector2(e, "size", Vector2.One, where);
        var pivot = WorldDataReader.Vector2(e, "pivot", new Vector2(0.5f, 0f), where);
        // At least one column is needed, since Card divides by this number. More columns give a
        // warped card more places to bend.
        int columns = GameData.Int(e, "columns", 1, 1, 64, where);
        string sprite = WorldDataReader.String(e, "sprite", "", where);
        var mesh = Card(name, sprite, size, pivot, columns);
        var tint = WorldDataReader.Color(e, "color", Color.White, where);
        // An empty sprite name asks for an untextured material, so the card shows as a plain
        // rectangle in its tint.
        Show(root, mesh, MaterialFor(WorldDataReader.String(e, "blend", "alpha", where), tint, sprite.Length > 0));
        if (WorldDataReader.Has(e, "overlay")) AddOverlay(root, e.GetProperty("overlay"), where);
        // The fallback -1 stands for "not given" and leaves the marker component off. An explicit
        // 0 does attach it, with an initial pool size of zero.
        int pool = GameData.Int(e, "poolSize", -1, -1, 1000, where);
        if (pool >= 0) root.AddComponent<ItemTemplate>().initPoolSize = pool;
        // A flat top that is ground: its collider lies on the grind layer, on an object of its own.
        var grindTop = WorldDataReader.Has(e, "grind") && !GameData.Bool(e.GetProperty("grind"), "pole", false, where) ? GrindHolder(root) : null;
        // With a flat grind top the collider goes on the holder, so it gets the grind layer while
        // the card keeps the item layer. For poles and items that don't grind, the holder is null
        // and the root takes the collider.
        if (WorldDataReader.Has(e, "collider")) AddCollider(grindTop ?? root, e.GetProperty("collider"), where);
        if (WorldDataReader.Has(e, "collectable")) AddCollectable(root, e.GetProperty("collectable"), where);
        if (WorldDataReader.Has(e, "obstacle")) AddObstacle(root, e.GetProperty("obstacle"), size, where);
        if (WorldDataReader.Has(e, "rockJump")) AddRockJump(root, e.GetProperty("rockJump"), size, where);
        if (GameData.Bool(e, "iceZone", false, where)) root.AddComponent<IceZone>();
        if (WorldDataReader.Has(e, "flag"))
        {
            // Zero gravity scale keeps the body from falling while the flag hangs in place.
            root.AddComponent<Rigidbody2D>().gravityScale = 0f;
            root.AddComponent<Flag>().flagStat = new StatValue { type = StatValue.Type.FlagsRipped };
        }
        // The same mesh built above is passed on, so the grind surface and the warp step both
        // refer to the shape that is drawn.
        if (WorldDataReader.Has(e, "grind")) AddGrind(root, grindTop, e.GetProperty("grind"), mesh, where);
        if (WorldDataReader.Has(e, "warp")) AddWarp(root, e.GetProperty("warp"), mesh, where);
        if (WorldDataReader.Has(e, "plant")) AddPlant(root, e.GetProperty("plant"), where);
        return root;
    }

    /// <summary>A running llama ("llama": true) or a flock ("birds": { "count", "spread" }), drawn by the creature sheet.</summary>
    static GameObject BuildCreature(string name, JsonElement e, string where)
    {
        GameObject root;
        if (WorldDataReader.Has(e, "llama"))
        {
            // Read only for llamas, with Running as the fallback; a flock takes no start state.
            var start = WorldDataReader.Enum(e, "startState", Llamas.State.Running, where);
            root = LlamaBirdData.BuildLlama(name, true, start, false);
        }
        else
        {
            var b = e.GetProperty("birds");
            // "birds" may be an object or a bare value such as true. A bare value has no
            // properties to read, so it gets the same defaults as an empty object: three birds
            // with a spread of 4.
            int count = b.ValueKind == JsonValueKind.Object ? GameData.Int(b, "count", 3, 1, 12, where) : 3;
            float spread = b.ValueKind == JsonValueKind.Object ? GameData.Float(b, "spread", 4f, 0f, 40f, where) : 4f;
            root = LlamaBirdData.BuildFlock(name, count, spread);
        }
        // Same rule as for cards: a missing size leaves the marker off, and zero or more attaches
        // it.
        int pool = GameData.Int(e, "poolSize", -1, -1, 1000, where);
        if (pool >= 0) root.AddComponent<ItemTemplate>().initPoolSize = pool;
        return root;
    }

    /// <summary>
    /// Attaches the renderer and records the same mesh and material on an ItemCard. AddWarp later
    /// fetches that ItemCard and AddObstacle fetches the renderer, so both depend on this having
    /// run on the root.
    /// </summary>
    static void Show(GameObject go, Mesh mesh, Material material)
    {
        MeshRenderer.Attach(go, mesh, material);
        var card = go.AddComponent<ItemCard>();
        card.mesh = mesh;
        card.material = material;
    }

    /// <summary>One shared material per look, so the cards of a sheet batch together.</summary>
    static Material MaterialFor(string blend, Color tint, bool textured)
    {
        // The key holds everything that varies between these materials: blend word, packed tint
        // and whether there is a texture. A new setting that differs between cards must join the
        // key, or cards would receive a material made for another look. The blend word goes in as
        // written, so an unknown word gets its own entry although it is drawn as alpha.
        string key = $"{blend} {tint.PackedValue:x8} {textured}";
        if (materials.TryGetValue(key, out var m)) return m;
        m = new Material("Items " + key)
        {
            blendMode = blend == "additive" ? BlendMode.Additive : BlendMode.Alpha,
            renderQueue = Material.TransparentQueue,
            fog = true,
            color = tint,
            depthWrite = false,
            // The cards of a sheet in view share one draw.
            batchMeshes = true,
        };
        // The sheet is looked up when a look is first needed, and the cached material keeps that
        // texture even if the screen width changes afterwards. Headless runs load no texture but
        // still cache the material.
        if (textured && !Engine.Loop.Application.isHeadless) m.mainTexture = TextureRegistry.Get(SheetPath);
        // Additive cards, such as glows, are left out of the lighting setup and keep their plain
        // tint.
        if (m.blendMode != BlendMode.Additive) LightingManager.LightMaterial(m);
        materials[key] = m;
        return m;
    }

    /// <summary>A second card on the first: flames over a fire pit, lit windows over a house.</summary>
    static void AddOverlay(GameObject root, JsonElement o, string where)
    {
        var child = GameObject.CreateTemplate(root.name + " overlay");
        child.transform.SetParent(root.transform, false);
        // The fallback offset moves the overlay 0.05 along z, so the two cards do not lie in the
        // same plane.
        child.transform.localPosition = WorldDataReader.Vector3(o, "offset", new Vector3(0f, 0f, -0.05f), where);
        string sprite = WorldDataReader.String(o, "sprite", "", where);
        var size = WorldDataReader.Vector2(o, "size", Vector2.One, where);
        var pivot = WorldDataReader.Vector2(o, "pivot", new Vector2(0.5f, 0f), where);
        var tint = WorldDataReader.Color(o, "color", Color.White, where);
        // The overlay gets one column and a mesh of its own, so the warp step, which is set up on
        // the root card, does not refer to it.
        Show(child, Card(child.name, sprite, size, pivot, 1), MaterialFor(WorldDataReader.String(o, "blend", "alpha", where), tint, sprite.Length > 0));
    }

    /// <summary>
    /// Worked out anew at each read from the current screen width: 1199 pixels gives the HD sheet,
    /// 1200 the UD one.
    /// </summary>
    static string SheetPath => TextureRegistry.Format(Presentation.Art.ArtPaths.TexturePath, SheetName,
        Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD);

    /// <summary>A card of the given size, split into columns so a follower can bend it.</summary>
    static Mesh Card(string name, string sprite, Vector2 size, Vector2 pivot, int columns)
    {
        // These defaults span the whole texture. They stay in force when running headless, when no
        // sprite is named, when the atlas is missing and when the atlas has no such region; only
        // the last case logs a warning.
        var uv0 = Vector2.Zero;
        var uvSize = Vector2.One;
        if (!Engine.Loop.Application.isHeadless && sprite.Length > 0 && TextureRegistry.TryGetAtlas(SheetPath, out var atlas))
        {
            if (atlas.TryGetRegion(sprite, out var region))
            {
                uv0 = region.LowerLeftUV;
                uvSize = region.UVDimensions;
            }
            else Log.Warning($"[ItemManager] The item sheet has no picture '{sprite}' for template '{name}'");
        }
        var mesh = new Mesh(name);
        // Each column edge has a bottom and a top vertex, and neighbouring columns share an edge.
        // Four columns give 5 edges, so 10 vertices, and 4 quads, so 24 triangle indices.
        var verts = new Vector3[(columns + 1) * 2];
        var uvs = new Vector2[verts.Length];
        var tris = new int[columns * 6];
        for (int c = 0; c <= columns; c++)
        {
            float u = c / (float)columns;
            // The pivot is a fraction of the card and lands on the object's origin. With size (2,
            // 3) and pivot (0.5, 0), x runs from -1 to 1 and y from 0 to 3, so the card stands on
            // its origin.
            float x = (u - pivot.X) * size.X;
            verts[c * 2] = new Vector3(x, -pivot.Y * size.Y, 0f);
            verts[c * 2 + 1] = new Vector3(x, (1f - pivot.Y) * size.Y, 0f);
            uvs[c * 2] = uv0 + new Vector2(u * uvSize.X, 0f);
            uvs[c * 2 + 1] = uv0 + new Vector2(u * uvSize.X, uvSize.Y);
            // The last edge closes the card and has no quad to its right; going on would write
            // past the end of the index array.
            if (c == columns) break;
            int t = c * 6, v = c * 2;
            // Here v is the quad's lower left, v + 1 its upper left, v + 2 its lower right and v +
            // 3 its upper right. Both triangles wind the same way, so they face the same side.
            tris[t] = v; tris[t + 1] = v + 1; tris[t + 2] = v + 2;
            tris[t + 3] = v + 2; tris[t + 4] = v + 1; tris[t + 5] = v + 3;
        }
        mesh.SetVertices(verts);
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(tris, 0);
        return mesh;
    }

    static void AddCollider(GameObject go, JsonElement c, string where)
    {
        // Only the exact word "circle" gives a circle; any other shape name falls through to the
        // box.
        string shape = WorldDataReader.String(c, "shape", "box", where);
        Collider2D collider;
        if (shape == "circle")
        {
            var circle = go.AddComponent<CircleCollider2D>();
            circle.radius = WorldDataReader.Float(c, "radius", 0.5f, where);
            collider = circle;
        }
        else
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.size = WorldDataReader.Vector2(c, "size", Vector2.One, where);
            collider = box;
        }
        collider.offset = WorldDataReader.Vector2(c, "offset", Vector2.Zero, where);
        // Colliders are triggers unless the data says otherwise, so an item that should be solid
        // needs "trigger": false.
        collider.isTrigger = GameData.Bool(c, "trigger", true, where);
    }

    /// <summary>
    /// Null means the key is absent, which is different from a stat of type None. AddObstacle
    /// relies on this to set hasIceSmashStat.
    /// </summary>
    static StatValue? Stat(JsonElement e, string name, string where)
    {
        if (!WorldDataReader.Has(e, name)) return null;
        return new StatValue { type = WorldDataReader.Enum(e, name, StatValue.Type.None, where) };
    }

    /// <summary>
    /// Entries that are not strings are skipped without a message, and a list that cannot be read
    /// gives an empty array rather than null.
    /// </summary>
    static string[] Strings(JsonElement e, string name, string where)
    {
        var list = new List<string>();
        if (WorldDataReader.Array(e, name, where, out var items))
            foreach (var s in items)
                if (s.ValueKind == JsonValueKind.String) list.Add(s.GetString()!);
        return list.ToArray();
    }

    static void AddCollectable(GameObject go, JsonElement c, string where)
    {
        var col = go.AddComponent<Collectable>();
        col.collectableType = WorldDataReader.Enum(c, "type", Collectable.CollectableType.coin, where);
        // Many keys here and in the methods below come from nameof, so renaming such a component
        // field also changes the key expected in the item data.
        col.attractedToMagnet = GameData.Bool(c, nameof(col.attractedToMagnet), false, where);
        col.collectWhenSitting = GameData.Bool(c, nameof(col.collectWhenSitting), true, where);
        col.powerupName = WorldDataReader.String(c, nameof(col.powerupName), "", where);
        col.collectSounds = Strings(c, nameof(col.collectSounds), where);
        col.incrementStat = Stat(c, nameof(col.incrementStat), where);
        ItemEffects.Add(col, c, where);
    }

    static void AddObstacle(GameObject go, JsonElement o, Vector2 size, string where)
    {
        var ob = go.AddComponent<Obstacle>();
        ob.crashable = GameData.Bool(o, nameof(ob.crashable), false, where);
        ob.bounceable = GameData.Bool(o, nameof(ob.bounceable), false, where);
        ob.smashable = GameData.Bool(o, nameof(ob.smashable), false, where);
        ob.crashSound = WorldDataReader.String(o, nameof(ob.crashSound), "", where);
        ob.crashMessageId = WorldDataReader.String(o, nameof(ob.crashMessageId), "crash", where);
        ob.bounceSound = WorldDataReader.String(o, nameof(ob.bounceSound), "", where);
        ob.bounceTrick = WorldDataReader.String(o, nameof(ob.bounceTrick), "", where);
        ob.bounceScale = WorldDataReader.Float(o, nameof(ob.bounceScale), 1f, where);
        ob.smashSound = WorldDataReader.String(o, nameof(ob.smashSound), "", where);
        ob.smashTrick = WorldDataReader.String(o, nameof(ob.smashTrick), "", where);
        ob.crashStat = Stat(o, nameof(ob.crashStat), where);
        ob.bounceStat = Stat(o, nameof(ob.bounceStat), where);
        ob.smashStat = Stat(o, nameof(ob.smashStat), where);
        ob.iceSmashStat = Stat(o, nameof(ob.iceSmashStat), where);
        ob.hasIceSmashStat = ob.iceSmashStat != null;
        // Takes the renderer that Show put on the root, so the obstacle must be added after the
        // card.
        ob.disableRenderersOnSmash = [go.GetComponent<MeshRenderer>()!];
        ItemEffects.Add(ob, o, where);
        int shards = GameData.Int(o, "shards", 0, 0, 16, where);
        // Without shards the method ends here and smashProjectiles keeps whatever the component
        // starts with.
        if (shards == 0) return;
        string shardSprite = WorldDataReader.String(o, "shardSprite", "RockShard", where);
        var holder = GameObject.CreateTemplate("Shards");
        holder.transform.SetParent(go.transform, false);
        // Places the pieces at 40 percent of the card's height above the origin: 0.8 for a card 2
        // units high.
        holder.transform.localPosition = new Vector3(0f, size.Y * 0.4f, 0f);
        var pieces = new GameObject[shards];
        var material = MaterialFor("alpha", Color.White, true);
        for (int i = 0; i < shards; i++)
        {
            var piece = GameObject.CreateTemplate($"Shard_{i}");
            piece.transform.SetParent(holder.transform, false);
            // The sprite number wraps after five pictures, so piece 6 with the default name uses
            // RockShard1. The pieces have separate meshes but share one material.
            Show(piece, Card($"{go.name} shard", $"{shardSprite}{i % 5}", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 1), material);
            var body = piece.AddComponent<Rigidbody2D>();
            body.gravityScale = 1f;
            piece.AddComponent<CircleCollider2D>().radius = 0.2f;
            // One layer above the items, which is layer 10, so collision rules can treat shards
            // apart from the items themselves.
            piece.layer = ItemLayer + 1;
            pieces[i] = piece;
        }
        ob.smashProjectiles =
        [
            new Obstacle.Projectile
            {
                // The pieces' common holder is the parent, so the launch starts out from the
                // raised point set above.
                parent = holder.transform,
                strength = new MinMaxVector3(new Vector3(2f, 4f, 0f), new Vector3(8f, 10f, 0f)),
                spin = new MinMaxFloat(-2f, 2f),
                instances = pieces,
            },
        ];
    }

    /// <summary>
    /// Puts a trigger over the rock on a child object, separate from the rock's own collider, so
    /// that passing above it can be told from touching it.
    /// </summary>
    static void AddRockJump(GameObject go, JsonElement r, Vector2 size, string where)
    {
        var detector = GameObject.CreateTemplate("Jump Detector");
        detector.layer = ItemLayer;
        detector.transform.SetParent(go.transform, false);
        var box = detector.AddComponent<BoxCollider2D>();
        float height = WorldDataReader.Float(r, "height", 8f, where);
        box.size = new Vector2(size.X * 0.6f, height);
        // The box starts at size.Y and reaches up by its height. For a card of (3, 2) and height 8
        // it is 1.8 wide and spans y from 2 to 10, centred on 6. It is measured from the origin,
        // so its lower edge meets the card's top when the pivot's y is 0.
        box.offset = new Vector2(0f, size.Y + height * 0.5f);
        box.isTrigger = true;
        var d = detector.AddComponent<RockJumpDetect>();
        d.jumpStat = Stat(r, nameof(d.jumpStat), where);
        d.hoverStat = Stat(r, nameof(d.hoverStat), where);
        d.passedOverStat = Stat(r, nameof(d.passedOverStat), where);
    }

    /// <summary>A grindable item. A pole ("pole": true) strings a rail from its top ("top", [x, y]) to the pole
    /// before it, with flags of the kind "flagItem"; anything else is a flat top ("mergeDistance") whose collider
    /// moves onto the grind layer, merging with its neighbours.</summary>
    static void AddGrind(GameObject root, GameObject? holder, JsonElement g, Mesh mesh, string where)
    {
        string at = where + " grind";
        if (GameData.Bool(g, "pole", false, at))
        {
            // The pole's rail parts sit on a child at the top of the pole, on the grind layer,
            // while the pole's card and collider stay on the root.
            var top = GameObject.CreateTemplate("Grind Point");
            top.layer = Rider.GrindSurface.GrindLayer;
            top.transform.SetParent(root.transform, false);
            var offset = WorldDataReader.Vector2(g, "top", new Vector2(0f, 4f), at);
            top.transform.localPosition = new Vector3(offset, 0f);
            var line = top.AddComponent<LineRenderer>();
            // The rail runs between separate poles, so its points are world positions and do not
            // follow this object's transform.
            line.useWorldSpace = true;
            float width = WorldDataReader.Float(g, "railWidth", 0.09f, at);
            line.startWidth = line.endWidth = width;
            var colour = WorldDataReader.Color(g, "railColor", new Color(60, 48, 40), at);
            // Made fresh for each pole template rather than taken from the cache, so it is not
            // shared with the cards and ResetProcessState does not affect it.
            var railMaterial = new Material("Bunting rail")
            {
                blendMode = BlendMode.Alpha,
                renderQueue = Material.TransparentQueue,
                fog = true,
                color = colour,
                depthWrite = false,
            };
            // No rail points are known while the template is built, so the line and the edge
            // collider below both start switched off.
            line.enabled = false;
            var edge = top.AddComponent<EdgeCollider2D>();
            edge.isTrigger = true;
            edge.enabled = false;
            var surface = top.AddComponent<Rider.GrindSurface>();
            surface.kind = Rider.GrindSurface.Kind.Bunting;
            // Passing the component's current value as the fallback keeps its own default when the
            // key is missing. The settings that follow, here and for the flat top, do the same.
            surface.grindTrickUpdateInterval = WorldDataReader.Float(g, "trickInterval", surface.grindTrickUpdateInterval, at);
            surface.trickId = WorldDataReader.String(g, nameof(surface.trickId), surface.trickId, at);
            var point = top.AddComponent<Rider.GrindPoint>();
            point.railResolution = GameData.Int(g, nameof(point.railResolution), point.railResolution, 1, 200, at);
            point.lineSag = WorldDataReader.Float(g, nameof(point.lineSag), point.lineSag, at);
            point.maxConnectDistance = WorldDataReader.Float(g, nameof(point.maxConnectDistance), point.maxConnectDistance, at);
            point.railOverlap = WorldDataReader.Float(g, nameof(point.railOverlap), point.railOverlap, at);
            point.flagItem = WorldDataReader.String(g, nameof(point.flagItem), point.flagItem, at);
            point.railMaterial = railMaterial;
            line.sharedMaterial = railMaterial;
            // A pole ends here; the flat surface below would be a second, different grind surface
            // on the same item.
            return;
        }
        var flat = (holder ?? root).AddComponent<Rider.GrindSurface>();
        flat.autoMerge = true;
        // Only the tag "Roof" selects the roof kind; every other tag is treated as bunting.
        flat.kind = root.tag == "Roof" ? Rider.GrindSurface.Kind.Roof : Rider.GrindSurface.Kind.Bunting;
        flat.thisMesh = mesh;
        // The surface may sit on the holder, so it is given the root as the object it belongs to.
        flat.prop = root;
        flat.mergeDistance = GameData.Int(g, nameof(flat.mergeDistance), flat.mergeDistance, 0, 1000, at);
        flat.autoDisable = GameData.Bool(g, nameof(flat.autoDisable), flat.autoDisable, at);
        flat.grindTrickUpdateInterval = WorldDataReader.Float(g, "trickInterval", flat.grindTrickUpdateInterval, at);
        flat.trickId = WorldDataReader.String(g, nameof(flat.trickId), flat.trickId, at);
    }

    /// <summary>
    /// An object has one layer, so a flat top needs a child to put its collider on the grind layer.
    /// The tag is copied because a collision reports the child, not the root.
    /// </summary>
    static GameObject GrindHolder(GameObject root)
    {
        var holder = GameObject.CreateTemplate("Grind Surface");
        holder.tag = root.tag;
        holder.layer = Rider.GrindSurface.GrindLayer;
        holder.transform.SetParent(root.transform, false);
        return holder;
    }

    static void AddWarp(GameObject go, JsonElement w, Mesh reference, string where)
    {
        var warp = go.AddComponent<WarpToTerrain>();
        // The card mesh serves as the undistorted shape to warp from, so it must not be altered
        // itself.
        warp.referenceMesh = reference;
        warp.warpOnEnable = true;
        warp.checkEveryVert = GameData.Bool(w, nameof(warp.checkEveryVert), true, where);
        warp.warpDepth = GameData.Bool(w, nameof(warp.warpDepth), false, where);
        warp.orientToNormals = GameData.Bool(w, nameof(warp.orientToNormals), false, where);
        warp.offset = WorldDataReader.Vector3(w, nameof(warp.offset), Vector3.Zero, where);
        // Each copy bends a mesh of its own.
        go.GetComponent<ItemCard>()!.ownMesh = true;
    }

    static void AddPlant(GameObject go, JsonElement p, string where)
    {
        var plant = go.AddComponent<PlantOnTerrain>();
        plant.type = WorldDataReader.Enum(p, nameof(plant.type), PlantOnTerrain.Type.Keypoint, where);
        // Planting on enable and keeping the depth are fixed for every planted item; the other
        // settings come from the data.
        plant.plantOnEnable = true;
        plant.preserveDepth = true;
        plant.heightFromTerrain = WorldDataReader.Float(p, nameof(plant.heightFromTerrain), 0f, where);
        plant.rotateToNormal = GameData.Bool(p, nameof(plant.rotateToNormal), false, where);
        plant.disableInChasm = GameData.Bool(p, nameof(plant.disableInChasm), false, where);
        plant.rotateOffset = WorldDataReader.Float(p, nameof(plant.rotateOffset), 0f, where);
        plant.sinkPerDepth = WorldDataReader.Float(p, nameof(plant.sinkPerDepth), 0f, where);
    }

    /// <summary>
    /// Only the cache is emptied. Templates built earlier keep their materials, and the next
    /// MaterialFor call makes new ones that do not batch with them.
    /// </summary>
    internal static void ResetProcessState() => materials.Clear();
}
