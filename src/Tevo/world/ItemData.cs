/*
 * Turns the parsed item file into the live state of the item, zone, difficulty, pool and
 * collectable managers. Load reads the file and hands it to Apply, which works in a fixed order:
 * plain settings, templates, item names, the items themselves, selectors, presets and last the
 * zones. Later steps look names up in the Context that earlier steps filled, so the order matters.
 * ReadEmbed is a second way in, for slope data, and needs a catalogue and presets that are already
 * loaded. Entries that cannot be used are logged and dropped, mostly without stopping the rest.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>Reads and checks the item data (data/world/items.json): templates, the catalogue, the pattern presets,
/// the item zones, the difficulty curve, the pools and the power-ups. Items name each other by itemName; every
/// reference must resolve, the catalogue holds at most 31 kinds (bit 31 of a mask never tests as set), ranges
/// must be positive and the coin magnet must exist by name. A broken entry is left out with a warning naming it.</summary>
public static class ItemData
{
    /// <summary>
    /// Leaves indices 0 to 30 for the catalogue. Index 31 would give 1 &lt;&lt; 31, which is
    /// int.MinValue, and Item.InMask asks for a result above 0.
    /// </summary>
    public const int MaxKinds = 31;

    /// <summary>
    /// The lookup tables of one read, passed down through the readers. Names compare ordinally, so
    /// a reference must match in upper and lower case too.
    /// </summary>
    sealed class Context
    {
        public required string file;
        public readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);
        /// <summary>
        /// Item name to catalogue position. The same number serves as selector index and as mask
        /// bit, so it must not change once handed out.
        /// </summary>
        public readonly Dictionary<string, int> itemIndex = new(StringComparer.Ordinal);
        public readonly Dictionary<string, int> presetIndex = new(StringComparer.Ordinal);
    }

    /// <summary>Reads the file into the world's managers; false (defaults kept, error logged) when it cannot be read.</summary>
    public static bool Load(ItemManager items, ItemZoneManager? zones, DifficultyManager? difficulty, ItemPoolManager? pools,
        CollectableManager? collectables, string file = ItemManager.DataFile)
    {
        var root = GameData.ReadJson(file);
        if (root is not { } json || json.ValueKind != JsonValueKind.Object)
        {
            // A null root gets no message here; only a file that was read but holds something
            // other than an object is reported at this point.
            if (root != null) Log.Error($"[ItemManager] {file} is not an object; no items are placed");
            return false;
        }
        Apply(json, file, items, zones, difficulty, pools, collectables);
        return true;
    }

    /// <summary>
    /// Fills the managers from a parsed object. Plain settings fall back to the managers' current
    /// values, but the catalogue, the forbidden list and the presets are replaced even when their
    /// lists are missing, and are then empty. A null manager skips its own section and leaves the
    /// others unaffected.
    /// </summary>
    public static void Apply(JsonElement json, string file, ItemManager items, ItemZoneManager? zones, DifficultyManager? difficulty,
        ItemPoolManager? pools, CollectableManager? collectables)
    {
        var ctx = new Context { file = file };
        if (WorldDataReader.Has(json, "placement"))
        {
            var p = json.GetProperty("placement");
            // The field names double as the JSON keys through nameof, so renaming a field also
            // renames the key the data must use. The value already on the manager is the fallback,
            // and the two numbers are the bounds.
            items.itemSpacing = GameData.Float(p, nameof(items.itemSpacing), items.itemSpacing, 0.5f, 50f, file);
            items.bufferSize = GameData.Int(p, nameof(items.bufferSize), items.bufferSize, 0, 100, file);
            items.hillObstaclePreventAngle = GameData.Float(p, nameof(items.hillObstaclePreventAngle), items.hillObstaclePreventAngle, 1f, 89f, file);
            items.hillObstaclePreventDistance = GameData.Float(p, nameof(items.hillObstaclePreventDistance), items.hillObstaclePreventDistance, 0f, 1000f, file);
            items.maxItemDepth = GameData.Float(p, nameof(items.maxItemDepth), items.maxItemDepth, 0f, 500f, file);
        }
        if (pools != null && WorldDataReader.Has(json, "pools"))
        {
            var p = json.GetProperty("pools");
            pools.defaultPoolSize = GameData.Int(p, nameof(pools.defaultPoolSize), pools.defaultPoolSize, 0, 200, file);
            pools.spawnPerFrame = GameData.Int(p, nameof(pools.spawnPerFrame), pools.spawnPerFrame, 1, 100, file);
            pools.poolWarningSize = GameData.Int(p, nameof(pools.poolWarningSize), pools.poolWarningSize, 1, 100000, file);
            pools.lingerDistance = GameData.Float(p, nameof(pools.lingerDistance), pools.lingerDistance, 0f, 10000f, file);
        }
        if (difficulty != null && WorldDataReader.Has(json, "difficulty")) ReadDifficulty(json.GetProperty("difficulty"), difficulty, file);
        // Called even when the file has no collectables section, because the check for the magnet
        // at its end must run either way.
        if (collectables != null) ReadPowerUps(json, collectables, file);

        // Templates have to be built before the items: ReadItem drops an item that names a
        // template missing from this table, and one that Build returned null for never gets in.
        if (WorldDataReader.Has(json, "templates") && json.GetProperty("templates").ValueKind == JsonValueKind.Object)
            foreach (var t in json.GetProperty("templates").EnumerateObject())
                if (ItemTemplates.Build(t.Name, t.Value, file) is { } built) ctx.templates[t.Name] = built;

        // Names first, so rules may name kinds further down the list.
        var entries = new List<JsonElement>();
        if (WorldDataReader.Array(json, "items", file, out var list))
            foreach (var e in list)
            {
                string name = WorldDataReader.String(e, "itemName", "", file);
                // The first entry with a name keeps it. A second one is skipped, since references
                // go by name and could not tell the two apart.
                if (name.Length == 0 || ctx.itemIndex.ContainsKey(name))
                {
                    Log.Warning($"[ItemManager] {file}: items[{entries.Count}] needs a name of its own ('{name}'); left out");
                    continue;
                }
                // Reached by the next usable name after 31 have been accepted; duplicates and
                // nameless entries skipped before it do not count.
                if (entries.Count >= MaxKinds)
                {
                    Log.Error($"[ItemManager] {file}: more than {MaxKinds} item kinds; '{name}' and the rest are left out (an item mask has {MaxKinds} usable bits)");
                    break;
                }
                // The count before the add is the position the entry is about to take, so the
                // index and the list stay in step.
                ctx.itemIndex[name] = entries.Count;
                entries.Add(e);
            }
        var catalogue = new Item[entries.Count];
        for (int i = 0; i < entries.Count; i++)
            catalogue[i] = ReadItem(entries[i], ctx, $"{file}: item '{WorldDataReader.String(entries[i], "itemName", "", file)}'") ?? new Item { itemName = "(broken)", enabled = false, templates = [] };
        items.terrainItems = catalogue;

        // Without this section the manager's selectors stay as they are; with it, each selector is
        // set, and one not named in it becomes -1.
        if (WorldDataReader.Has(json, "selectors"))
        {
            var s = json.GetProperty("selectors");
            items.coin = Selector(s, "coin", ctx, file);
            items.ramp = Selector(s, "ramp", ctx, file);
            items.warningSign = Selector(s, "warningSign", ctx, file);
            items.chasmLeft = Selector(s, "chasmLeft", ctx, file);
            items.chasmRight = Selector(s, "chasmRight", ctx, file);
            items.chasmFog = Selector(s, "chasmFog", ctx, file);
            items.llamaHornItem = Selector(s, "llamaHornItem", ctx, file);
        }
        if (items.chasmFog.index < 0) Log.Error($"[ItemManager] {file}: no chasmFog item; a rider falling into a chasm would not be caught");
        var forbidden = new List<Item.Selector>();
        // A name that does not resolve is skipped, so the resulting array can be shorter than the
        // list in the data.
        if (WorldDataReader.Array(json, "zenModeForbiddenItems", file, out var zen))
            foreach (var z in zen)
                if (Resolve(z, ctx, $"{file}: zenModeForbiddenItems", out int idx)) forbidden.Add(new Item.Selector(idx));
        items.zenModeForbiddenItems = forbidden.ToArray();

        var presets = new List<ItemPattern.Preset>();
        if (WorldDataReader.Array(json, "presets", file, out var pl))
            foreach (var p in pl)
            {
                var preset = new ItemPattern.Preset
                {
                    presetName = WorldDataReader.String(p, "presetName", "", file),
                    category = WorldDataReader.Enum(p, "category", ItemPattern.Preset.Category.Small, file),
                };
                string where = $"{file}: preset '{preset.presetName}'";
                // Null means a pattern was unusable and drops the whole preset. A preset without a
                // patterns array comes back with an empty one and is kept.
                if (ReadPatterns(p, ctx, catalogue, where) is not { } patterns) continue;
                preset.patterns = patterns;
                ctx.presetIndex[preset.presetName] = presets.Count;
                presets.Add(preset);
            }
        items.itemPatternPresets = presets.ToArray();

        // Zones come last because their modifications refer to items by name and copy the item's
        // name out of the finished catalogue.
        if (zones != null && WorldDataReader.Has(json, "itemZones")) ReadZones(json.GetProperty("itemZones"), zones, ctx, catalogue);
    }

    /// <summary>
    /// Reads the obstacle spacing at both ends of the difficulty curve and the distance it spans,
    /// then replaces values the curve cannot work with by fixed ones.
    /// </summary>
    static void ReadDifficulty(JsonElement d, DifficultyManager m, string file)
    {
        m.obstacleSpacingStart = MinRangeInt(d, nameof(m.obstacleSpacingStart), m.obstacleSpacingStart, file);
        m.obstacleSpacingEnd = MinRangeInt(d, nameof(m.obstacleSpacingEnd), m.obstacleSpacingEnd, file);
        m.distanceRange = WorldDataReader.Float(d, nameof(m.distanceRange), m.distanceRange, file);
        // Written as a negated comparison so that NaN is caught as well; a plain test for 0 or
        // less would let it through.
        if (!(m.distanceRange > 0f))
        {
            Log.Warning($"[ItemManager] {file}: difficulty distanceRange {m.distanceRange} must be above 0; using 5000");
            m.distanceRange = 5000f;
        }
        // One bad number resets both ends, so the start and end of the curve remain a matching
        // pair: a minimum of 14 with range 8, falling to 5 with range 4.
        if (m.obstacleSpacingStart.min < 1 || m.obstacleSpacingEnd.min < 1 || m.obstacleSpacingStart.range < 0 || m.obstacleSpacingEnd.range < 0)
        {
            Log.Warning($"[ItemManager] {file}: obstacle spacing must be at least 1 with ranges of 0 or more; using 14 + 8 to 5 + 4");
            m.obstacleSpacingStart = new MinRangeInt(true, 14, 8);
            m.obstacleSpacingEnd = new MinRangeInt(true, 5, 4);
        }
    }

    /// <summary>
    /// Reads the shared coin and magnet settings, then builds the timed power-ups. The effect name
    /// is read before the magnet is checked, since the data may rename it.
    /// </summary>
    static void ReadPowerUps(JsonElement json, CollectableManager m, string file)
    {
        if (WorldDataReader.Has(json, "collectables"))
        {
            var c = json.GetProperty("collectables");
            m.magnetEffectName = WorldDataReader.String(c, nameof(m.magnetEffectName), m.magnetEffectName, file);
            m.coinGlowDuration = GameData.Float(c, nameof(m.coinGlowDuration), m.coinGlowDuration, 0f, 10f, file);
            m.coinGlowColor = WorldDataReader.Color(c, nameof(m.coinGlowColor), m.coinGlowColor, file);
            m.speed = WorldDataReader.Vector3(c, nameof(m.speed), m.speed, file);
            var ups = new List<TimedPowerUp>();
            if (WorldDataReader.Array(c, "timedPowerUps", file, out var list))
                foreach (var e in list)
                {
                    var up = ReadPowerUp(e, m, file);
                    if (up != null) ups.Add(up);
                }
            // The list is replaced as a whole, so a collectables section without timedPowerUps
            // leaves the manager with none.
            m.timedPowerUps = ups.ToArray();
        }
        if (m.magnet == null) Log.Error($"[ItemManager] {file}: no timed power-up is named '{m.magnetEffectName}'; coins are not drawn to the magnet");
    }

    /// <summary>One timed power-up on an object of its own under the manager (each claims a glow slot for its object):
    /// "type" magnet, hover or plain (a power-up that only runs its time).</summary>
    static TimedPowerUp? ReadPowerUp(JsonElement e, CollectableManager m, string file)
    {
        // Must come before any property is read, as an entry that is not an object has no
        // properties to ask for.
        if (e.ValueKind != JsonValueKind.Object)
        {
            Log.Warning($"[ItemManager] {file}: a timed power-up is not an object; left out");
            return null;
        }
        string name = WorldDataReader.String(e, "effectName", "Effect Name", file);
        string where = $"{file}: timed power-up '{name}'";
        // An explicit type wins. Without one the name decides: "CoinMagnet" becomes a magnet,
        // "Hover" a hover, and any other name a plain timer.
        string type = WorldDataReader.String(e, "type", name switch { "CoinMagnet" => "magnet", "Hover" => "hover", _ => "plain" }, where);
        var holder = new GameObject(name);
        holder.transform.SetParent(m.transform, false);
        TimedPowerUp up;
        // Stays null for a plain power-up, so a pulse section given for one is ignored further
        // down.
        PowerUpPulseLook? look = null;
        switch (type)
        {
            case "magnet":
                var magnet = holder.AddComponent<CoinMagnetEffect>();
                magnet.attractDistance = GameData.Float(e, nameof(magnet.attractDistance), magnet.attractDistance, 0f, 1000f, where);
                magnet.pulseObjectName = WorldDataReader.String(e, nameof(magnet.pulseObjectName), magnet.pulseObjectName, where);
                // This is a reference to the component's own look object, not a copy, so the
                // colour, size and time written through it at the end take effect on the magnet.
                look = magnet.pulseLook;
                up = magnet;
                break;
            case "hover":
                var hover = holder.AddComponent<InvincibilityEffect>();
                hover.hoverVolume = GameData.Float(e, nameof(hover.hoverVolume), hover.hoverVolume, 0f, 4f, where);
                hover.pulseObjectName = WorldDataReader.String(e, nameof(hover.pulseObjectName), hover.pulseObjectName, where);
                look = hover.pulseLook;
                up = hover;
                break;
            default:
                // An unknown type is reported but not dropped; it is built as a plain timer and
                // keeps its name and times.
                if (type != "plain") Log.Warning($"[ItemManager] {where}: unknown type '{type}'; it only runs its time");
                up = holder.AddComponent<TimedPowerUp>();
                break;
        }
        up.effectName = name;
        up.timerLevels = GameData.Int(e, nameof(up.timerLevels), up.timerLevels, 1, 100, where);
        up.timerBaseLength = GameData.Float(e, nameof(up.timerBaseLength), up.timerBaseLength, 0.1f, 600f, where);
        up.timerLevelIncrease = GameData.Float(e, nameof(up.timerLevelIncrease), up.timerLevelIncrease, 0f, 600f, where);
        // Starts the length at the base value just read; the increase per level is stored but not
        // added here. With a base of 10 and an increase of 2, the length begins at 10.
        up.timerLength = up.timerBaseLength;
        up.playerBaseColor = WorldDataReader.Color(e, nameof(up.playerBaseColor), up.playerBaseColor, where);
        up.colorRequestPriority = GameData.Int(e, nameof(up.colorRequestPriority), up.colorRequestPriority, 0, 63, where);
        // The look's present values are the fallbacks, so the data may change just one of colour,
        // size and time.
        if (look != null && WorldDataReader.Has(e, "pulse"))
        {
            var p = e.GetProperty("pulse");
            string at = where + " pulse";
            look.color = WorldDataReader.Color(p, "color", look.color, at);
            look.size = WorldDataReader.Vector2(p, "size", look.size, at);
            look.time = GameData.Float(p, "time", look.time, 0.05f, 10f, at);
        }
        return up;
    }

    /// <summary>
    /// Reads one item, or returns null after a warning when its ranges are negative or its
    /// templates cannot be used. It serves both the catalogue and the replacement items of zones,
    /// and needs the templates and the name index complete. The callers differ on null: the
    /// catalogue puts in a disabled entry, a zone is dropped.
    /// </summary>
    static Item? ReadItem(JsonElement e, Context ctx, string where)
    {
        // The fallbacks here repeat the field defaults of Item, so a changed default must be
        // changed in both places. useTimeRange has no key of its own: giving a timeRange is what
        // switches it on.
        var item = new Item
        {
            itemName = WorldDataReader.String(e, "itemName", "New Item", where),
            enabled = GameData.Bool(e, "enabled", true, where),
            autoSpawn = GameData.Bool(e, "autoSpawn", false, where),
            dontAutoHide = GameData.Bool(e, "dontAutoHide", false, where),
            spawnTemplatesSequentially = GameData.Bool(e, "spawnTemplatesSequentially", false, where),
            dontUseSameTemplateTwice = GameData.Bool(e, "dontUseSameTemplateTwice", false, where),
            rotateType = WorldDataReader.Enum(e, "rotateType", Item.RotateType.MatchTerrain, where),
            spawnAheadOffset = GameData.Float(e, "spawnAheadOffset", 0f, 0f, 500f, where),
            useObstacleSpacing = GameData.Bool(e, "useObstacleSpacing", false, where),
            spacing = MinRangeInt(e, "spacing", default, where),
            chainLength = MinRangeInt(e, "chainLength", default, where),
            chainSpacing = MinRangeInt(e, "chainSpacing", default, where),
            resetChainIfBroken = GameData.Bool(e, "resetChainIfBroken", false, where),
            countersAlwaysActive = GameData.Bool(e, "countersAlwaysActive", false, where),
            zonesResetCounters = GameData.Bool(e, "zonesResetCounters", true, where),
            maxInclineAngle = GameData.Int(e, "maxInclineAngle", 40, 0, 90, where),
            chasmClearance = GameData.Float(e, "chasmClearance", 20f, 0f, 1000f, where),
            startClearance = GameData.Float(e, "startClearance", 0f, 0f, 100000f, where),
            addTutorialToStartClearance = GameData.Bool(e, "addTutorialToStartClearance", false, where),
            useTimeRange = WorldDataReader.Has(e, "timeRange"),
            timeRange = WorldDataReader.MinMaxFloat(e, "timeRange", default, where),
            isObstacle = GameData.Bool(e, "isObstacle", false, where),
        };
        // Zero is allowed, and is what a missing key gives. Only a negative minimum or range
        // rejects the item.
        foreach (var r in new[] { item.spacing, item.chainLength, item.chainSpacing })
            if (r.min < 0 || r.range < 0)
            {
                Log.Warning($"[ItemManager] {where}: spacing and chain ranges must not be negative; left out");
                return null;
            }
        var templates = new List<Item.Template>();
        if (WorldDataReader.Array(e, "templates", where, out var tl))
            foreach (var t in tl)
            {
                // A template may be a bare name or an object. The bare form keeps a weight of 1
                // and uses the item's placements; the object form can set both itself.
                string name = t.ValueKind == JsonValueKind.String ? t.GetString()! : WorldDataReader.String(t, "template", "", where);
                // One unknown name rejects the whole item, not just this template, so an item does
                // not appear with part of its variants missing.
                if (!ctx.templates.TryGetValue(name, out var obj))
                {
                    Log.Warning($"[ItemManager] {where}: no template '{name}'; left out");
                    return null;
                }
                var template = new Item.Template { template = name, templateObject = obj };
                if (t.ValueKind == JsonValueKind.Object)
                {
                    template.probabilityWeight = GameData.Float(t, "probabilityWeight", 1f, 0f, 1e6f, where);
                    template.placements = ReadPlacements(t, where);
                    // Derived, not read: having at least one placement makes
                    // Item.GetRandomPlacement draw from this template's list instead of the
                    // item's. An empty list leaves the item's in force.
                    template.useOwnPlacement = template.placements.Length > 0;
                }
                templates.Add(template);
            }
        // Covers both a missing templates array and an empty one.
        if (templates.Count == 0)
        {
            Log.Warning($"[ItemManager] {where} has no template; left out");
            return null;
        }
        item.templates = templates.ToArray();
        item.placements = ReadPlacements(e, where);
        // An item without placements gets a single one with zero position and rotation, so that
        // its list holds at least one entry to draw from.
        if (item.placements.Length == 0) item.placements = [new Item.Placement()];
        var rules = new List<Item.Exclude>();
        if (WorldDataReader.Array(e, "itemsToExclude", where, out var xl))
            foreach (var x in xl)
            {
                // An unknown name in the rule only loses its own bit; the rule itself stays, with
                // the names that did resolve.
                var rule = new Item.Exclude
                {
                    items = Mask(x, "items", ctx, where),
                    pointsBefore = GameData.Int(x, "pointsBefore", 0, 0, 500, where),
                    pointsAfter = GameData.Int(x, "pointsAfter", 0, 0, 500, where),
                };
                rules.Add(rule);
            }
        item.itemsToExclude = rules.ToArray();
        return item;
    }

    /// <summary>
    /// Returns an empty array when the list is missing, and leaves the meaning to the caller: a
    /// template falls back to the item's placements, an item gets a default one.
    /// </summary>
    static Item.Placement[] ReadPlacements(JsonElement e, string where)
    {
        var list = new List<Item.Placement>();
        if (WorldDataReader.Array(e, "placements", where, out var pl))
            foreach (var p in pl)
                list.Add(new Item.Placement { position = MinRangeVector3(p, "position", where), rotation = MinRangeVector3(p, "rotation", where) });
        return list.ToArray();
    }

    /// <summary>
    /// Builds an item mask by setting one bit per resolved name. Items at positions 0 and 3 give 1
    /// | 8 = 9; naming one twice changes nothing, and a missing list gives 0, which matches no
    /// item.
    /// </summary>
    static int Mask(JsonElement e, string name, Context ctx, string where)
    {
        int mask = 0;
        if (WorldDataReader.Array(e, name, where, out var list))
            foreach (var n in list)
                if (Resolve(n, ctx, where, out int i)) mask |= Item.Bit(i);
        return mask;
    }

    /// <summary>
    /// Turns a name into a catalogue position. Callers must go by the returned bool and not by
    /// index: a name that is not found leaves 0 there, itself a valid position, while a value that
    /// is not a string leaves -1.
    /// </summary>
    static bool Resolve(JsonElement n, Context ctx, string where, out int index)
    {
        index = -1;
        if (n.ValueKind == JsonValueKind.String && ctx.itemIndex.TryGetValue(n.GetString()!, out index)) return true;
        Log.Warning($"[ItemManager] {where}: '{n}' names no item; ignored");
        return false;
    }

    /// <summary>
    /// Index -1 stands for no item. A selector that is absent gets it silently; one that names an
    /// unknown item gets it with the warning from Resolve.
    /// </summary>
    static Item.Selector Selector(JsonElement e, string name, Context ctx, string file)
    {
        if (!WorldDataReader.Has(e, name)) return new Item.Selector(-1);
        var v = e.GetProperty(name);
        return Resolve(v, ctx, $"{file}: selector {name}", out int i) ? new Item.Selector(i) : new Item.Selector(-1);
    }

    /// <summary>The patterns of a preset or embed; none (with a warning) when one of them cannot be placed.</summary>
    static ItemPattern[]? ReadPatterns(JsonElement e, Context ctx, Item[] catalogue, string where)
    {
        var list = new List<ItemPattern>();
        // A missing array is an empty result, not a failure; null is kept for patterns that are
        // present but unusable.
        if (!WorldDataReader.Array(e, "patterns", where, out var pl)) return [];
        foreach (var p in pl)
        {
            var pattern = new ItemPattern
            {
                type = WorldDataReader.Enum(p, "type", ItemPattern.Type.Single, where),
                count = GameData.Int(p, "count", 0, 0, 200, where),
                position = WorldDataReader.Vector3(p, "position", Vector3.Zero, where),
                distance = WorldDataReader.Vector3(p, "distance", Vector3.Zero, where),
                useItemPositionOffsets = GameData.Bool(p, "useItemPositionOffsets", true, where),
                shape = WorldDataReader.Enum(p, "shape", HillShape.SineInOut, where),
                useLastChainPoint = GameData.Bool(p, "useLastChainPoint", true, where),
                spacing = GameData.Float(p, "spacing", 2f, 0.1f, 100f, where),
            };
            // The order of the tests matters: idx may index the catalogue only after Resolve has
            // succeeded. The last test turns away entries that were broken and so have no template
            // to place.
            if (!WorldDataReader.Has(p, "item") || !Resolve(p.GetProperty("item"), ctx, where, out int idx) || catalogue[idx].templates.Length == 0)
            {
                Log.Warning($"[ItemManager] {where}: a pattern names no placeable item; left out");
                return null;
            }
            pattern.item = new Item.Selector(idx, GameData.Int(p, "template", -1, -1, 100, where));
            // Since count falls back to 0, a chain that leaves it out ends here too. Other types
            // may have a count of 0.
            if (pattern.type == ItemPattern.Type.Chain && pattern.count < 1)
            {
                Log.Warning($"[ItemManager] {where}: a chain needs a count of at least 1; left out");
                return null;
            }
            if (pattern.type == ItemPattern.Type.Grid && WorldDataReader.Array(p, "rows", where, out var rows))
            {
                // Rows as text: "x.x" fills cells 0 and 2.
                var cols = new List<int>();
                // One int of cell bits per row, hence at most 32 rows.
                var values = new int[32];
                foreach (var r in rows)
                {
                    string row = r.GetString() ?? "";
                    // A row too many or one longer than 30 cells ends the reading; the rows before
                    // it are kept and the pattern is still used.
                    if (cols.Count >= 32 || row.Length > 30) break;
                    // Cell c goes to bit c + 1, so bit 0 stays unused and 30 cells fill bits 1 to
                    // 30, clear of the sign bit. For "x.x" the bits are 1 and 3, which gives 2 + 8
                    // = 10. Any character but a dot or a space fills its cell.
                    for (int c = 0; c < row.Length; c++)
                        if (row[c] != '.' && row[c] != ' ') values[cols.Count] |= 1 << (c + 1);
                    // Each row keeps its own length, so rows of a grid may differ in width.
                    cols.Add(row.Length);
                }
                pattern.matrix = new BoolMatrix { rows = cols.Count, columns = cols.ToArray(), values = values };
            }
            list.Add(pattern);
        }
        return list.ToArray();
    }

    /// <summary>A keypoint's embed from the slope data: {"preset": "name"}, {"category": "Small"} or {"patterns": [...]}.</summary>
    public static ItemPatternEmbed? ReadEmbed(JsonElement e, string where)
    {
        // The item manager must be alive and loaded by now, since names and presets are looked up
        // in it. Of the three forms, patterns is tried first, then category, then preset, and the
        // first one present decides. Null means that nothing is placed.
        var items = ItemManager.Instance;
        if (!items.Alive()) return null;
        var ctx = new Context { file = where };
        // Rebuilds the name index from the loaded catalogue, as the Context of the load is gone.
        // Assigning instead of using Add matters: several broken entries can share the name
        // "(broken)", and Add would throw on the second.
        for (int i = 0; i < items.terrainItems.Length; i++) ctx.itemIndex[items.terrainItems[i].itemName] = i;
        var embed = new ItemPatternEmbed { offset = WorldDataReader.Vector3(e, "offset", Vector3.Zero, where) };
        if (WorldDataReader.Has(e, "patterns"))
        {
            embed.type = ItemPatternEmbed.Type.New;
            if (ReadPatterns(e, ctx, items.terrainItems, where) is not { } patterns) return null;
            embed.patterns = patterns;
        }
        else if (WorldDataReader.Has(e, "category"))
        {
            embed.type = ItemPatternEmbed.Type.PresetCategory;
            embed.category = WorldDataReader.Enum(e, "category", ItemPattern.Preset.Category.Small, where);
            // Checked while reading, so that an embed is not returned for a category without a
            // single preset to choose from.
            if (!Array.Exists(items.itemPatternPresets, p => p.category == embed.category))
            {
                Log.Warning($"[ItemManager] {where}: no preset of category {embed.category}; no items placed");
                return null;
            }
        }
        else
        {
            string name = WorldDataReader.String(e, "preset", "", where);
            // The first preset with this name is taken. The embed stores its position, not its
            // name, so it is only valid for the preset array as it stands now.
            int index = Array.FindIndex(items.itemPatternPresets, p => p.presetName == name);
            if (index < 0)
            {
                Log.Warning($"[ItemManager] {where}: no preset '{name}'; no items placed");
                return null;
            }
            embed.preset = index;
        }
        return embed;
    }

    /// <summary>
    /// Reads the switching settings and the zones. A zone with a bad length or a modification that
    /// cannot be resolved is left out as a whole, while the other zones are kept.
    /// </summary>
    static void ReadZones(JsonElement z, ItemZoneManager m, Context ctx, Item[] catalogue)
    {
        string file = ctx.file;
        m.zoneSwitchingEnabled = GameData.Bool(z, nameof(m.zoneSwitchingEnabled), m.zoneSwitchingEnabled, file);
        m.distanceBetweenZones = WorldDataReader.MinRangeFloat(z, nameof(m.distanceBetweenZones), m.distanceBetweenZones, file);
        // The negated test catches NaN along with zero and negative distances. The replacement is
        // a fixed 400 without a range.
        if (!(m.distanceBetweenZones.min > 0f) || m.distanceBetweenZones.range < 0f)
        {
            Log.Warning($"[ItemManager] {file}: distanceBetweenZones must start above 0; using 400");
            m.distanceBetweenZones = new MinRangeFloat(false, 400f, 0f);
        }
        var zones = new List<ItemZone>();
        if (WorldDataReader.Array(z, "zones", file, out var list))
            foreach (var e in list)
            {
                var zone = new ItemZone
                {
                    name = WorldDataReader.String(e, "name", "New Item Zone", file),
                    zoneLength = WorldDataReader.MinRangeFloat(e, "zoneLength", new MinRangeFloat(false, 300f, 0f), file),
                };
                string where = $"{file}: item zone '{zone.name}'";
                // Checked before the modifications are read, so a zone with a bad length gives no
                // further warnings about its items.
                if (!(zone.zoneLength.min > 0f) || zone.zoneLength.range < 0f)
                {
                    Log.Warning($"[ItemManager] {where}: zoneLength must start above 0; left out");
                    continue;
                }
                var mods = new List<ItemZone.ItemModifier>();
                // A break only leaves the modification loop, so this flag carries the failure out
                // to where the zone itself can be skipped.
                bool broken = false;
                if (WorldDataReader.Array(e, "modifications", where, out var ml))
                    foreach (var me in ml)
                    {
                        var mod = new ItemZone.ItemModifier { mode = WorldDataReader.Enum(me, "mode", ItemZone.ItemModifier.Mode.Enable, where) };
                        if (!WorldDataReader.Has(me, "item") || !Resolve(me.GetProperty("item"), ctx, where, out int idx))
                        {
                            broken = true;
                            break;
                        }
                        mod.itemToModify = new Item.Selector(idx);
                        mod.name = catalogue[idx].itemName;
                        if (mod.mode == ItemZone.ItemModifier.Mode.Replace)
                        {
                            // Only Replace needs a newItem. It passes through the same checks as a
                            // catalogue item, but is not added to the catalogue: it takes no index
                            // or mask bit of its own and hangs on the modifier of the item it
                            // replaces.
                            if (!WorldDataReader.Has(me, "newItem") || ReadItem(me.GetProperty("newItem"), ctx, where) is not { } replacement)
                            {
                                broken = true;
                                break;
                            }
                            mod.newItem = replacement;
                        }
                        mods.Add(mod);
                    }
                if (broken)
                {
                    Log.Warning($"[ItemManager] {where}: a modification cannot be resolved; left out");
                    continue;
                }
                // Reached only when every modification resolved, so a zone is never kept with some
                // of its changes missing.
                zone.modifications = mods.ToArray();
                zones.Add(zone);
            }
        m.itemZones = zones.ToArray();
    }

    /// <summary>
    /// Reads through the float form and cuts off the fraction toward zero, so a minimum of 5.9
    /// becomes 5. A missing key returns the fallback unchanged.
    /// </summary>
    static MinRangeInt MinRangeInt(JsonElement obj, string name, MinRangeInt fallback, string where)
    {
        if (!WorldDataReader.Has(obj, name)) return fallback;
        var f = WorldDataReader.MinRangeFloat(obj, name, new MinRangeFloat(fallback.useRange, fallback.min, fallback.range), where);
        return new MinRangeInt(f.useRange, (int)f.min, (int)f.range);
    }

    /// <summary>
    /// Accepts two forms. A plain array is a fixed value without a range; an object holds min and
    /// range, each zero when left out. A missing key gives the all-zero default.
    /// </summary>
    static MinRangeVector3 MinRangeVector3(JsonElement obj, string name, string where)
    {
        if (!WorldDataReader.Has(obj, name)) return default;
        var v = obj.GetProperty(name);
        if (v.ValueKind == JsonValueKind.Array) return new MinRangeVector3(false, WorldDataReader.Vector3(obj, name, Vector3.Zero, where), Vector3.Zero);
        var min = WorldDataReader.Vector3(v, "min", Vector3.Zero, where);
        var range = WorldDataReader.Vector3(v, "range", Vector3.Zero, where);
        // The range is switched on only when one of its parts is not zero. A min of (0, 1, 0) with
        // a range of (0, 2, 0) is ranged; the same min without a range is fixed, just as if
        // written as an array.
        return new MinRangeVector3(range != Vector3.Zero, min, range);
    }
}
