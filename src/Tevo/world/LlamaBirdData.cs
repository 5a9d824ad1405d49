/*
 * Turns the llama and bird sections of the creature JSON into two cached settings objects and
 * assembles game objects from them. The Llama and Bird getters load the data on first use; Load
 * and Apply replace both caches together, so a getter has an object to return afterwards. The
 * readers start from built-in values and overwrite them with what the JSON supplies, warning about
 * what their checks refuse. BuildLlama and BuildBird put the settings on new components, so a
 * later Load does not reach objects already built. BuildFlock and BuildTitle work through those
 * two builders, which set the collision masks first.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Presentation;
using Tevo.Presentation.Art;

namespace Tevo.World;

/// <summary>The llamas' and the birds' authored settings (the "llamas" and "birds" sections of the creature data),
/// the objects built from them (a llama or a flock of birds as an item template, and the idle ones on the title
/// slope), and the physics layers that keep them from reacting to anything but what they should.</summary>
public static class LlamaBirdData
{
    /// <summary>A llama's solid body: it stands on and lands on the terrain and meets nothing else.</summary>
    public const int LlamaLayer = 13;
    /// <summary>A bird's trigger: only the rider's layer scares it, not the terrain, coins or llamas.</summary>
    public const int BirdLayer = 14;
    /// <summary>A llama's pickup: the rider takes it, and a chasm's fog (on the items' layer) tells it it fell.</summary>
    public const int LlamaPickupLayer = 15;
    /// <summary>The layer the rider's collider is on.</summary>
    public const int RiderLayer = 0;
    /// <summary>
    /// Llamas and birds share this sheet; BuildLlama and BuildBird each select their part of it
    /// through the frame grid and UV values in CreatureSheet.
    /// </summary>
    public const int CreatureSheetNumber = 3;
    public const int CreatureShadowSheetNumber = 4;

    /// <summary>
    /// The initialisers double as fallbacks: ReadLlamas starts from a fresh instance and hands its
    /// values to the readers as defaults. The 2.2 of size is written out again in the refusal
    /// branch there, so change both together.
    /// </summary>
    public sealed class LlamaSettings
    {
        public Color[] colors = [new Color(244, 236, 224)];
        public Vector2 size = new(2.2f, 2.2f);
        /// <summary>
        /// Given as a start and a spread: x begins at 8 and spans 4, y begins at 12 and spans 3.
        /// BuildLlama writes it over the different default that the Llamas component carries.
        /// </summary>
        public MinRangeVector3 chasmJumpStrength = new(new Vector3(8f, 12f, 0f), new Vector3(4f, 3f, 0f));
        public MinRangeVector3 steepTerrainJumpStrength = new(new Vector3(2f, 4f, 0f), new Vector3(2f, 2f, 0f));
        public float steepTerrainJumpAngle = 50f;
        public Vector2 runFrameGrid = new(8, 1);
        public float framesPerMetre = 1f;
        public List<(Vector3 position, Llamas.State state)> title = new();
    }

    /// <summary>
    /// Serves ReadBirds as its set of defaults, in the same way as the llama settings. The 0.9 of
    /// size is repeated in the refusal branch there.
    /// </summary>
    public sealed class BirdSettings
    {
        public Vector2 size = new(0.9f, 0.9f);
        public Vector3 perchSize = new(4f, 4f, 10f);
        public StatValue.Type spookedStat = StatValue.Type.BirdsSpooked;
        public MinRangeFloat flySpeed = new(1f, 1f), reactionSpeed = new(0f, 0.3f), fps = new(18f, 4f),
            flyHomeDelay = new(1f, 1f), flyHomeTime = new(4f, 2f), flutterTime = new(0.2f, 0.8f), restTime = new(3f, 2f);
        /// <summary>
        /// The x part starts at -1 and spans 7, so it can point either way. That is why ReadBirds
        /// does not run this entry through Positive, which refuses a negative start.
        /// </summary>
        public MinRangeVector2 escapeDirection = new(new Vector2(-1f, 4.5f), new Vector2(7f, 0f));
        public float railPerchChance = 0.7f;
        public float triggerRadius = 2.5f;
        public List<Vector3> title = new();
        public List<Vector3> titlePerches = new();
    }

    /// <summary>
    /// Null means not read yet. Load and Apply assign both fields in one go, so either getter may
    /// trigger the load for both and then return its own field without a second check.
    /// </summary>
    static LlamaSettings? llamas;
    static BirdSettings? birds;

    /// <summary>
    /// Puts both caches back to unread, so the next getter reads the data file again instead of
    /// handing out settings from before the reset.
    /// </summary>
    internal static void ResetProcessState()
    {
        llamas = null;
        birds = null;
    }

    /// <summary>The llamas' settings, read from the creature data the first time they are asked for.</summary>
    public static LlamaSettings Llama
    {
        get
        {
            if (llamas == null) Load();
            return llamas!;
        }
    }

    public static BirdSettings Bird
    {
        get
        {
            if (birds == null) Load();
            return birds!;
        }
    }

    /// <summary>Reads both sections of the shipped creature data; called with every build of the world.</summary>
    public static void Load(string file = CreatureData.DataFile)
    {
        // When Read yields nothing, both caches still receive built-in settings; leaving them null
        // would break the getters, which promise an object.
        if (CreatureData.Read(file) is { } json) Apply(json, file);
        else
        {
            llamas = new LlamaSettings();
            birds = new BirdSettings();
        }
    }

    /// <summary>Reads both sections; a missing one keeps the built-in settings. A refused entry is named in a warning
    /// and its default kept.</summary>
    public static void Apply(JsonElement json, string file)
    {
        // The two sections are judged separately, so a missing llama section leaves the birds'
        // data in force. A section that is not accepted gets a fresh object, which drops values
        // from an earlier load.
        llamas = CreatureData.Section(json, "llamas", file, out var l) ? ReadLlamas(l, file + ": llamas") : new LlamaSettings();
        birds = CreatureData.Section(json, "birds", file, out var b) ? ReadBirds(b, file + ": birds") : new BirdSettings();
    }

    static LlamaSettings ReadLlamas(JsonElement e, string where)
    {
        var s = new LlamaSettings();
        var colours = new List<Color>();
        // Entries are judged one by one: if the second of three is no colour, the other two are
        // used. The authored list replaces the built-in colour only when something survived, so
        // RandomiseLlama has a colour to pick from.
        if (WorldDataReader.Array(e, "colors", where, out var list))
            foreach (var c in list)
                if (c.ValueKind == JsonValueKind.String && WorldDataReader.TryParseColor(c.GetString(), out var colour)) colours.Add(colour);
                else Log.Warning($"[Llamas] {where}: colors holds '{c}', which is no colour; left out");
        if (colours.Count > 0) s.colors = [.. colours];
        else Log.Warning($"[Llamas] {where}: colors names no colour; the llamas keep the built-in colour");
        s.size = WorldDataReader.Vector2(e, "size", s.size, where);
        // The test is a negated "all in range", so NaN, which fails every comparison, is refused
        // too. The limits themselves do not pass, and one bad side replaces both.
        if (!(s.size.X > 0.05f && s.size.Y > 0.05f && s.size.X < 50f && s.size.Y < 50f))
        {
            Log.Warning($"[Llamas] {where}: size {s.size} is refused (0.05 to 50 each); using 2.2 x 2.2");
            s.size = new Vector2(2.2f, 2.2f);
        }
        s.chasmJumpStrength = Strength(e, "chasmJumpStrength", s.chasmJumpStrength, where);
        s.steepTerrainJumpStrength = Strength(e, "steepTerrainJumpStrength", s.steepTerrainJumpStrength, where);
        s.steepTerrainJumpAngle = GameData.Float(e, "steepTerrainJumpAngle", s.steepTerrainJumpAngle, 1f, 89f, where);
        var grid = WorldDataReader.Vector2(e, "runFrameGrid", s.runFrameGrid, where);
        // Cells are cut to whole numbers before the test: 4.9 x 2 becomes 4 x 2, makes 8 and
        // passes, while 3 x 3 makes 9 and is refused. The cap matters because Llamas.RunFrame
        // wraps at this product, and frame 8 is already the standing picture.
        if ((int)grid.X >= 1 && (int)grid.Y >= 1 && (int)grid.X * (int)grid.Y <= 8) s.runFrameGrid = new Vector2((int)grid.X, (int)grid.Y);
        else Log.Warning($"[Llamas] {where}: runFrameGrid {grid.X} x {grid.Y} is refused (at least one cell, at most the 8 run frames); using 8 x 1");
        s.framesPerMetre = GameData.Float(e, "framesPerMetre", s.framesPerMetre, 0.01f, 100f, where);
        if (WorldDataReader.Array(e, "title", where, out var title))
        {
            int i = 0;
            foreach (var t in title)
            {
                // The index counts refused entries too, so title[2] in a warning is the third
                // entry in the data even when an earlier one was left out.
                string at = $"{where}: title[{i++}]";
                if (t.ValueKind != JsonValueKind.Object)
                {
                    Log.Warning($"[Llamas] {at} is not an object; left out");
                    continue;
                }
                s.title.Add((WorldDataReader.Vector3(t, "position", Vector3.Zero, at), WorldDataReader.Enum(t, "state", Llamas.State.Idle, at)));
            }
        }
        return s;
    }

    /// <summary>An impulse: [x, y] or { "min": [x, y], "range": [x, y] }.</summary>
    static MinRangeVector3 Strength(JsonElement e, string name, MinRangeVector3 fallback, string where)
    {
        // The entry is read in two dimensions, so the fallback loses its z here and the accepted
        // result gets z = 0. A refusal returns the untouched three-dimensional fallback.
        var d = new MinRangeVector2(fallback.useRange, new Vector2(fallback.min.X, fallback.min.Y), new Vector2(fallback.range.X, fallback.range.Y));
        var v = WorldDataReader.MinRangeVector2(e, name, d, where);
        // Llamas.Jump adds this to the running velocity, so a y of 0 or less would give no lift.
        // With the ranges not negative, the spread cannot undo the check on the minimum. One bad
        // part refuses the whole entry.
        if (v.min.Y <= 0f || v.range.X < 0f || v.range.Y < 0f)
        {
            Log.Warning($"[Llamas] {where}: {name} is refused (it must lift the llama: y above 0, ranges not negative); using the default");
            return fallback;
        }
        return new MinRangeVector3(v.useRange, new Vector3(v.min, 0f), new Vector3(v.range, 0f));
    }

    static BirdSettings ReadBirds(JsonElement e, string where)
    {
        var s = new BirdSettings();
        s.size = WorldDataReader.Vector2(e, "size", s.size, where);
        if (!(s.size.X > 0.05f && s.size.Y > 0.05f && s.size.X < 20f && s.size.Y < 20f))
        {
            Log.Warning($"[Birds] {where}: size {s.size} is refused (0.05 to 20 each); using 0.9 x 0.9");
            s.size = new Vector2(0.9f, 0.9f);
        }
        var perch = WorldDataReader.Vector3(e, "perchSize", s.perchSize, where);
        // All or nothing: [4, 0, 10] is refused for its zero, and all three sides keep their
        // previous values.
        if (perch.X > 0f && perch.Y > 0f && perch.Z > 0f) s.perchSize = perch;
        else Log.Warning($"[Birds] {where}: perchSize {perch} is refused (every side above 0); using {s.perchSize}");
        s.spookedStat = WorldDataReader.Enum(e, "spookedStat", s.spookedStat, where);
        s.flySpeed = Positive(e, "flySpeed", s.flySpeed, where);
        s.reactionSpeed = Positive(e, "reactionSpeed", s.reactionSpeed, where);
        s.fps = Positive(e, "fps", s.fps, where);
        s.flyHomeDelay = Positive(e, "flyHomeDelay", s.flyHomeDelay, where);
        s.flyHomeTime = Positive(e, "flyHomeTime", s.flyHomeTime, where);
        s.flutterTime = Positive(e, "flutterTime", s.flutterTime, where);
        s.restTime = Positive(e, "restTime", s.restTime, where);
        s.escapeDirection = WorldDataReader.MinRangeVector2(e, "escapeDirection", s.escapeDirection, where);
        s.railPerchChance = GameData.Float(e, "railPerchChance", s.railPerchChance, 0f, 1f, where);
        s.triggerRadius = GameData.Float(e, "triggerRadius", s.triggerRadius, 0.1f, 50f, where);
        ReadPoints(e, "title", s.title, where);
        ReadPoints(e, "titlePerches", s.titlePerches, where);
        return s;
    }

    /// <summary>
    /// Despite the name, zero passes: the built-in reactionSpeed starts at 0 and spans 0.3. The
    /// upper limit applies to the sum, so 999 with a range of 2 is refused though each number alone
    /// is below 1000. NaN fails the comparisons and yields the fallback.
    /// </summary>
    static MinRangeFloat Positive(JsonElement e, string name, MinRangeFloat fallback, string where)
    {
        var v = WorldDataReader.MinRangeFloat(e, name, fallback, where);
        if (v.min >= 0f && v.range >= 0f && v.min + v.range <= 1000f) return v;
        Log.Warning($"[Birds] {where}: {name} {v.min} + {v.range} is refused (0 to 1000, range not negative); using {fallback.min} + {fallback.range}");
        return fallback;
    }

    /// <summary>Entries { "position": [x, y, z] }.</summary>
    static void ReadPoints(JsonElement e, string name, List<Vector3> into, string where)
    {
        if (!WorldDataReader.Array(e, name, where, out var list)) return;
        int i = 0;
        foreach (var p in list)
        {
            string at = $"{where}: {name}[{i++}]";
            // An entry without a position is dropped here, whereas ReadLlamas keeps such a title
            // entry and places it at the origin.
            if (p.ValueKind == JsonValueKind.Object && WorldDataReader.Has(p, "position")) into.Add(WorldDataReader.Vector3(p, "position", Vector3.Zero, at));
            else Log.Warning($"[Birds] {at} is not {{ \"position\": [x, y, z] }}; left out");
        }
    }

    /// <summary>Llama bodies meet only the terrain; birds only the rider. Process-wide, so set with every build.</summary>
    public static void ApplyLayers()
    {
        // A mask holds one bit for each layer that may be met, so 1 << RiderLayer is 1, layer 0
        // alone. Shifts bind before the | in the pickup's mask, which therefore has two bits.
        Physics2D.SetLayerCollisionMask(LlamaLayer, 1 << MeshGenerator.TerrainLayer);
        Physics2D.SetLayerCollisionMask(BirdLayer, 1 << RiderLayer);
        Physics2D.SetLayerCollisionMask(LlamaPickupLayer, 1 << RiderLayer | 1 << ItemTemplates.ItemLayer);
    }

    /// <summary>A llama: its solid body on the root, the tilting part with the picture, and the pickup the rider takes.</summary>
    public static GameObject BuildLlama(string name, bool template, Llamas.State startState, bool idle)
    {
        ApplyLayers();
        var s = Llama;
        var root = template ? GameObject.CreateTemplate(name) : new GameObject(name);
        // Off while it is put together, so its switch-on sees the finished llama.
        if (!template) root.SetActive(false);
        root.layer = LlamaLayer;
        var body = root.AddComponent<Rigidbody2D>();
        // Kinematic until a jump, when Llamas.SetKinematic hands the body to physics. Rotation is
        // frozen because the tilt belongs to the Rotate child; a turning root would swing the
        // collider's offset away from the feet.
        body.bodyType = RigidbodyType2D.Kinematic;
        body.freezeRotation = true;
        // Must equal the height Llamas.Create derives from the plane size and heightOffset: 2.2 -
        // 0.1 = 2.1. If the two differ, the collider's lowest point no longer matches the foot
        // point used for snapping.
        float height = s.size.Y - 0.1f;
        var solid = root.AddComponent<CircleCollider2D>();
        float r = MathF.Min(s.size.X, height) * 0.3f;
        solid.radius = r;
        // Places the circle's lowest point half the height below the centre. With the built-in
        // size, r is 2.1 x 0.3 = 0.63 and the offset is -(1.05 - 0.63) = -0.42, so the circle ends
        // at -1.05.
        solid.offset = new Vector2(0f, -(height * 0.5f - r));

        var rotate = template ? GameObject.CreateTemplate("Rotate") : new GameObject("Rotate");
        rotate.transform.SetParent(root.transform, false);
        var sprite = rotate.AddComponent<SpriteInstance>();
        sprite.sheetNumber = CreatureSheetNumber;
        sprite.planeSize = s.size;
        sprite.frameGrid = CreatureSheet.LlamaFrameGrid;
        sprite.lowerLeftUV = CreatureSheet.LlamaLowerLeftUV;
        sprite.UvDimensions = CreatureSheet.LlamaUvDimensions;
        // The same number as StandFrame in Llamas, so the picture is a standing llama until a
        // state change selects another.
        sprite.currentFrame = 8;
        var shadow = rotate.AddComponent<SpriteShadowFlat>();
        shadow.spriteSheetNumber = CreatureShadowSheetNumber;
        shadow.heightMode = SpriteShadowFlat.HeightMode.GetOwnTerrainInfo;

        var pickup = template ? GameObject.CreateTemplate("Pickup") : new GameObject("Pickup");
        pickup.layer = LlamaPickupLayer;
        pickup.transform.SetParent(root.transform, false);
        var trigger = pickup.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        // Takes the larger side where the solid body takes the smaller: 2.2 x 0.45 = 0.99 against
        // 0.63, so the rider can take the llama without reaching its body.
        trigger.radius = MathF.Max(s.size.X, height) * 0.45f;
        var collectable = pickup.AddComponent<Collectable>();
        collectable.collectableType = Collectable.CollectableType.llama;
        collectable.incrementStat = new StatValue { type = StatValue.Type.Llamas };
        collectable.collectSounds = ["Llama Visible"];

        var llama = root.AddComponent<Llamas>();
        // Has to be set before the root is switched on: Llamas.Create copies currentState into
        // startState once, and OnEnable enters that state.
        llama.currentState = startState;
        llama.idle = idle;
        // The array is handed over without copying, so llamas built from the same settings share
        // it. RandomiseLlama only reads it.
        llama.llamaColors = s.colors;
        llama.chasmJumpStrength = s.chasmJumpStrength;
        llama.steepTerrainJumpStrength = s.steepTerrainJumpStrength;
        llama.steepTerrainJumpAngle = s.steepTerrainJumpAngle;
        llama.runFrameGrid = s.runFrameGrid;
        llama.framesPerMetre = s.framesPerMetre;
        llama.sprite = sprite;
        llama.rotateTrans = rotate.transform;
        llama.collectable = collectable;
        // Bound by method name, so Llamas.Collected must stay callable by the delegate without
        // arguments.
        collectable.onCollect.Add(new EventDelegate(llama, nameof(Llamas.Collected)));
        if (!template) root.SetActive(true);
        return root;
    }

    /// <summary>A bird: its picture and the trigger around it that only the rider's layer meets.</summary>
    public static GameObject BuildBird(string name, bool template, bool findPerch, bool onTitle)
    {
        ApplyLayers();
        var s = Bird;
        var go = template ? GameObject.CreateTemplate(name) : new GameObject(name);
        // Kept off while its components and ranges are filled in, so the switch-on at the end
        // finds a complete bird.
        if (!template) go.SetActive(false);
        go.layer = BirdLayer;
        var sprite = go.AddComponent<SpriteInstance>();
        sprite.sheetNumber = CreatureSheetNumber;
        sprite.planeSize = s.size;
        sprite.frameGrid = CreatureSheet.BirdFrameGrid;
        sprite.lowerLeftUV = CreatureSheet.BirdLowerLeftUV;
        sprite.UvDimensions = CreatureSheet.BirdUvDimensions;
        var body = go.AddComponent<Rigidbody2D>();
        // A kinematic body is not pulled down by gravity, and the collider is a trigger, so
        // contact with the rider is reported without pushing either of them.
        body.bodyType = RigidbodyType2D.Kinematic;
        var trigger = go.AddComponent<CircleCollider2D>();
        trigger.isTrigger = true;
        trigger.radius = s.triggerRadius;
        var bird = go.AddComponent<Birds>();
        bird.findPerchPointOnEnable = findPerch;
        bird.randomiseOnEnable = true;
        bird.onTitle = onTitle;
        bird.flySpeedRange = s.flySpeed;
        bird.reactionSpeedRange = s.reactionSpeed;
        bird.fpsRange = s.fps;
        bird.flyHomeDelayRange = s.flyHomeDelay;
        bird.flyHomeTimeRange = s.flyHomeTime;
        bird.flutterTimeRange = s.flutterTime;
        bird.restTimeRange = s.restTime;
        bird.escapeDirectionRange = s.escapeDirection;
        bird.railPerchChance = s.railPerchChance;
        bird.spookedStat = new StatValue { type = s.spookedStat };
        if (!template) go.SetActive(true);
        return go;
    }

    /// <summary>An item template of a few birds spread along the slope, each settling on the snow below it.</summary>
    public static GameObject BuildFlock(string name, int count, float spread)
    {
        var root = GameObject.CreateTemplate(name);
        root.layer = BirdLayer;
        for (int i = 0; i < count; i++)
        {
            var bird = BuildBird("Bird " + i, true, true, false);
            bird.transform.SetParent(root.transform, false);
            // Spreads the birds evenly about the middle: three birds with a spread of 6 stand at
            // -3, 0 and 3. A single bird goes to 0, since the formula would divide by zero. The
            // cast keeps the division from being done in whole numbers.
            float x = count > 1 ? (i / (float)(count - 1) - 0.5f) * spread : 0f;
            // Neighbours alternate between heights 1.5 and 1.9, by odd and even index.
            bird.transform.localPosition = new Vector3(x, 1.5f + 0.4f * (i % 2), 0f);
        }
        return root;
    }

    /// <summary>The title slope's idle llamas, birds and perches, on the start scene object so they go once the run
    /// has left the title slope behind.</summary>
    public static void BuildTitle(ItemManager? items)
    {
        var l = Llama;
        var b = Bird;
        // Leaves before the start object is looked up, so empty title lists create nothing in the
        // scene.
        if (l.title.Count == 0 && b.title.Count == 0 && b.titlePerches.Count == 0) return;
        var start = GameObject.Find(GameStateManager.StartSceneName) ?? new GameObject(GameStateManager.StartSceneName);
        var holder = new GameObject("Title Creatures");
        holder.transform.SetParent(start.transform, false);
        // Perches come first because BuildBird switches each title bird on with
        // findPerchPointOnEnable set; built later, they would not exist yet at that moment.
        for (int i = 0; i < b.titlePerches.Count; i++)
        {
            var perch = new GameObject("Perch " + i);
            perch.transform.SetParent(holder.transform, false);
            perch.transform.position = b.titlePerches[i];
            perch.AddComponent<BirdPerch>();
        }
        for (int i = 0; i < l.title.Count; i++)
        {
            var (position, state) = l.title[i];
            // The idle flag is passed for Idle alone. A llama authored as Standing or Sitting
            // holds that pose, because Llamas.LateUpdate runs the grazing and sitting cycle only
            // with the flag set.
            var llama = BuildLlama("Title Llama " + i, false, state, state == Llamas.State.Idle);
            llama.transform.SetParent(holder.transform, false);
            // The world position is set after parenting, so the authored coordinates hold wherever
            // the start object stands.
            llama.transform.position = position;
        }
        for (int i = 0; i < b.title.Count; i++)
        {
            var bird = BuildBird("Title Bird " + i, false, true, true);
            bird.transform.SetParent(holder.transform, false);
            bird.transform.position = b.title[i];
        }
        // The array is replaced by one that is longer by the holder. Without a live item manager
        // the holder just stays a child of the start object.
        if (items.Alive()) items!.startObjects = [.. items.startObjects, holder];
    }
}
