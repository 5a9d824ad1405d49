using Tevo.Core;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>Fills the slope with items. Every new stretch arrives as item points; for each point it decides which
/// kinds start there, spreads their exclusion rules over the neighbouring points, removes too-short coin runs and
/// turns the points into pending spawns, which wait until the built terrain reaches them. Keypoints bring their
/// own patterns and chasm pieces onto the same list.</summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    public const string DataFile = "world/items.json";
    const int OrphanMin = 3;

    /// <summary>x distance between item points; the terrain samples new stretches at this spacing.</summary>
    public float itemSpacing = 2f;
    /// <summary>Margin the camera adds on each side of the widest visible terrain.</summary>
    public float maxItemWidth = 2f;
    /// <summary>z of the deepest item layer: the camera's item view is taken at this depth.</summary>
    public float maxItemDepth = 40f;
    /// <summary>How far beyond the built terrain item points are made: the largest spawn-ahead offset of the kinds.</summary>
    public float maxSpawnAheadOffset;
    /// <summary>Slope angle (degrees) from which a stretch counts as a steep hill.</summary>
    public float hillObstaclePreventAngle = 35f;
    /// <summary>Length of the obstacle-free zone after a steep hill.</summary>
    public float hillObstaclePreventDistance = 25f;
    /// <summary>Newest item points held back after each batch, open to exclusion marks of the next one.</summary>
    public int bufferSize = 10;

    /// <summary>The base catalogue: bit i of an item mask stands for entry i.</summary>
    public Item[] terrainItems = [];
    public ItemPattern.Preset[] itemPatternPresets = [];
    public Item.Selector coin = new(-1);
    public Item.Selector ramp = new(-1);
    public Item.Selector warningSign = new(-1);
    public Item.Selector chasmLeft = new(-1);
    public Item.Selector chasmRight = new(-1);
    public Item.Selector chasmFog = new(-1);
    public Item.Selector llamaHornItem = new(-1);
    public Item.Selector[] zenModeForbiddenItems = [];
    public GameObject[] startObjects = [];

    public readonly ItemPointList itemPointList = new();
    /// <summary>Pending spawns; the newest at the front.</summary>
    public readonly List<ItemToSpawn> spawnList = new(512);
    /// <summary>x ranges in which obstacle kinds do not start.</summary>
    public readonly List<MinMaxFloat> obstacleFreeZones = new(16);
    public Vector2 previousVert = new(1f, 0f);
    public bool steepHillFound;

    bool warnedSlices;
    /// <summary>The clock of the day and the Zen switch, read once per batch: the lookups walk the scene when the
    /// manager behind them is missing, which is too dear for every point.</summary>
    float batchTime;
    bool batchZen;

    /// <summary>Creation, once the data is in: start objects listed, every kind waiting its own spacing before
    /// its first chain, the lead of the furthest kind, the zone tables.</summary>
    public void SetUp()
    {
        var pools = ItemPoolManager.Instance;
        if (pools.Alive())
            foreach (var o in startObjects)
                if (o.Alive()) pools.AddToVisibleItems(o);
        foreach (var item in terrainItems) item.spacingCounter = item.useSpacing.random;
        maxSpawnAheadOffset = 0f;
        foreach (var item in terrainItems) maxSpawnAheadOffset = MathF.Max(maxSpawnAheadOffset, item.spawnAheadOffset);
        var zones = ItemZoneManager.Instance;
        if (zones.Alive()) zones.SetUpZones();
    }

    /// <summary>Forgets every pending spawn, point and zone of the slope before: a new terrain starts from scratch.
    /// Without this a manager that outlives a reload would drop the old slope's coins and chasm edges onto the new one.</summary>
    public void ResetForNewTerrain()
    {
        itemPointList.Clear();
        spawnList.Clear();
        obstacleFreeZones.Clear();
        previousVert = new Vector2(1f, 0f);
        steepHillFound = false;
        foreach (var item in terrainItems)
        {
            item.chainCounter = item.chainSpacingCounter = item.orphanCounter = 0;
            item.spacingCounter = item.useSpacing.random;
        }
        var pools = ItemPoolManager.Instance;
        if (pools.Alive()) pools.ReturnAll();
        var zones = ItemZoneManager.Instance;
        if (zones.Alive()) zones.ResetPlan();
        IceZone.ResetProcessState();
    }

    public bool ItemOK(int index) => ItemOK(index, ZenActive);

    bool ItemOK(int index, bool zen)
    {
        if (!zen) return true;
        foreach (var s in zenModeForbiddenItems)
            if (s.index == index) return false;
        return true;
    }

    static bool ZenActive
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    public Item[] ZoneItems(int i)
    {
        if (i < 0) return terrainItems;
        var zones = ItemZoneManager.Instance;
        return zones.Alive() && i < zones.itemZones.Length ? zones.itemZones[i].zoneItems : terrainItems;
    }

    static bool TutorialActive => TutorialState.Active;

    bool batchTutorial;

    int heldBack => batchTutorial ? 0 : Math.Max(0, bufferSize);

    /// <summary>Takes the item points of a new stretch (x, y, and the keypoint's exclusion mask in z), in x order.
    /// A batch larger than the window is worked in slices, so no point falls off its end.</summary>
    public void ProcessItemPointList(List<Vector3> newPoints)
    {
        batchTime = TimeOfDay;
        batchZen = ZenActive;
        batchTutorial = TutorialActive;
        int slice = Math.Max(1, ItemPointList.Capacity - heldBack - 1);
        if (newPoints.Count > slice && !warnedSlices)
        {
            Log.Warning($"[ItemManager] A batch of {newPoints.Count} item points is more than the window takes at once; worked in slices of {slice}");
            warnedSlices = true;
        }
        for (int from = 0; from < newPoints.Count; from += slice)
            ProcessSlice(newPoints, from, Math.Min(newPoints.Count, from + slice));
    }

    void ProcessSlice(List<Vector3> newPoints, int from, int to)
    {
        var zones = ItemZoneManager.Instance;
        var list = itemPointList;
        for (int n = from; n < to; n++)
        {
            var p = newPoints[n];
            int s = list.lastGeneratedIndex + 1;
            if (s >= ItemPointList.Capacity) break;
            int exclude = list.list[s].exclude | MaskFromZ(p.Z);
            int zone = zones.Alive() ? zones.currentZoneIndex : -1;
            int include = GetItemIncludes(p.X, p.Y, exclude, zone);
            list.Set(s, p, include, exclude, zone);
            ApplyExcludes(s, include);
            if (zones.Alive() && zones.zoneSwitchingEnabled && p.X >= zones.nextInsertPoint) zones.InsertRandomZone();
        }
        if (coin.index >= 0 && coin.index < terrainItems.Length)
            list.CleanUpOrphans(list.lastCleanedIndex + 1, terrainItems[coin.index], coin.index, OrphanMin);
        int last = list.lastGeneratedIndex - heldBack;
        for (int s = 0; s <= last; s++)
        {
            AddToSpawnList(list.list[s], batchZen);
            list.lastSpawnedIndex = s;
        }
        list.ResetToIndex(list.lastSpawnedIndex + 1);
    }

    static int MaskFromZ(float z)
    {
        if (float.IsInfinity(z)) return int.MinValue;
        if (float.IsNaN(z)) return 0;
        return (int)Math.Clamp(MathF.Truncate(z), int.MinValue, int.MaxValue);
    }

    /// <summary>Degrees below the horizontal of a step, 0 to 360: a descent reads its angle, a climb 360 minus it.</summary>
    public static float PitchAngle(float dx, float dy)
    {
        if (dx == 0f && dy == 0f) return 0f;
        float a = -MathF.Atan2(dy, MathF.Abs(dx)) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Decides which kinds start at a point, running their counters.</summary>
    public int GetItemIncludes(float x, float y, int exclude, int zoneIndex)
    {
        int patternMask = GetSpawnListExcludeMask(x);
        float angle = PitchAngle(x - previousVert.X, y - previousVert.Y);
        if (angle >= hillObstaclePreventAngle && angle < 180f && !steepHillFound) steepHillFound = true;
        else if (angle < hillObstaclePreventAngle && steepHillFound)
        {
            steepHillFound = false;
            AddObsticleFreeZone(x, x + hillObstaclePreventDistance);
        }
        var table = ZoneItems(zoneIndex);
        float time = batchTime;
        int include = 0;
        for (int i = 0; i < terrainItems.Length; i++)
        {
            var b = terrainItems[i];
            var z = i < table.Length ? table[i] : b;
            bool eligible = z.enabled && z.autoSpawn && x > b.startClearance && !Item.InMask(exclude, i)
                && (!z.useTimeRange || (time >= z.timeRange.min && time <= z.timeRange.max))
                && !(angle > z.maxInclineAngle && angle < 360f - z.maxInclineAngle)
                && !TerrainManager.InChasm(x, z.chasmClearance)
                && !(z.isObstacle && InObstacleFreeZone(x));
            if (!eligible || Item.InMask(patternMask, i))
            {
                if (b.resetChainIfBroken) b.chainCounter = 0;
                if (b.countersAlwaysActive && b.spacingCounter > 0 && b.chainCounter <= 0) b.spacingCounter--;
                continue;
            }
            if (b.spacingCounter > 0 && b.chainCounter <= 0)
            {
                b.spacingCounter--;
                continue;
            }
            if (b.chainSpacingCounter > 0)
            {
                b.chainSpacingCounter--;
                continue;
            }
            include |= Item.Bit(i);
            b.spacingCounter = z.useSpacing.random;
            b.chainSpacingCounter = z.chainSpacing.random;
            if (b.chainCounter > 0) b.chainCounter--;
            else b.chainCounter = z.chainLength.random;
        }
        previousVert = new Vector2(x, y);
        return include;
    }

    static float TimeOfDay
    {
        get
        {
            var lighting = LightingManager.Instance;
            return lighting.Alive() ? lighting.currentTime : 0f;
        }
    }

    /// <summary>Marks the exclusion rules of the kinds starting at slot s on the slots around it, s itself included.</summary>
    public void ApplyExcludes(int s, int include)
    {
        for (int i = 0; i < terrainItems.Length; i++)
        {
            if (!Item.InMask(include, i)) continue;
            foreach (var rule in terrainItems[i].itemsToExclude)
                for (int k = s - rule.pointsBefore; k <= s + rule.pointsAfter; k++) itemPointList.AddExclude(k, rule.items);
        }
    }

    /// <summary>The rule masks of pending pattern copies near x, 2 units per rule point.</summary>
    public int GetSpawnListExcludeMask(float x)
    {
        int mask = 0;
        for (int i = 0; i < spawnList.Count; i++)
        {
            var e = spawnList[i];
            if (!e.patternHasExcludes || e.itemIndex < 0 || e.itemIndex >= terrainItems.Length) continue;
            foreach (var rule in terrainItems[e.itemIndex].itemsToExclude)
                if (e.x - 2f * rule.pointsBefore <= x && x <= e.x + 2f * rule.pointsAfter) mask |= rule.items;
        }
        return mask;
    }

    /// <summary>Turns a handed-over point into pending spawns, one per kind starting there, in catalogue order.</summary>
    public void AddToSpawnList(ItemPoint point) => AddToSpawnList(point, ZenActive);

    void AddToSpawnList(ItemPoint point, bool zen)
    {
        if (point.include == 0) return;
        var table = ZoneItems(point.zoneIndex);
        for (int i = 0; i < terrainItems.Length && i < table.Length; i++)
        {
            if (!Item.InMask(point.include, i) || !ItemOK(i, zen)) continue;
            var z = table[i];
            if (z.templates.Length == 0) continue;
            int template = z.spawnTemplatesSequentially ? z.sequentialTemplateIndex : z.randomTemplateIndex;
            var placement = z.GetRandomPlacement(template);
            var offset = placement.position.random;
            var rotation = Engine.Scene.Transform.FromEuler(placement.rotation.random);
            spawnList.Insert(0, new ItemToSpawn(point.zoneIndex, i, template, new Vector3(point.x + offset.X, point.y + offset.Y, offset.Z), rotation, false));
        }
    }

    public void AddToSpawnList(ItemToSpawn entry)
    {
        if (ItemOK(entry.itemIndex)) spawnList.Insert(0, entry);
    }

    public void AddToSpawnListEnd(ItemToSpawn entry)
    {
        if (ItemOK(entry.itemIndex)) spawnList.Add(entry);
    }

    public void ClearSpawnListAfterPoint(float point)
    {
        for (int i = spawnList.Count - 1; i >= 0; i--)
            if (spawnList[i].x > point) spawnList.RemoveAt(i);
    }

    /// <summary>One frame after every terrain update, with the end of the built terrain: hides what fell behind the
    /// camera's item view and hands the due pending spawns to the pools' queue, oldest first.</summary>
    public void SpawnItemsBehindPoint(float point)
    {
        var camera = CameraScript.Instance;
        float left = camera.Alive() ? camera.cameraBoundsItems.min.X : float.NegativeInfinity;
        var pools = ItemPoolManager.Instance;
        if (pools.Alive() && camera.Alive()) pools.RemoveItemsBehindPoint(left);
        for (int i = spawnList.Count - 1; i >= 0; i--)
        {
            var e = spawnList[i];
            var table = ZoneItems(e.zoneIndex);
            float ahead = e.itemIndex >= 0 && e.itemIndex < table.Length ? table[e.itemIndex].spawnAheadOffset : 0f;
            if (!(e.x < point + ahead)) continue;
            if (pools.Alive()) pools.readyToSpawn.Add(e);
            spawnList.RemoveAt(i);
        }
        if (camera.Alive()) RemoveObstableFreeZonesBehindPoint(left);
    }

    /// <summary>Adds [zoneStart, zoneEnd]: a zone that covers it already leaves the list as it is; the first zone it
    /// overlaps is widened to hold both; otherwise it is appended.</summary>
    public void AddObsticleFreeZone(float zoneStart, float zoneEnd)
    {
        for (int i = 0; i < obstacleFreeZones.Count; i++)
        {
            var z = obstacleFreeZones[i];
            if (z.min <= zoneStart && zoneEnd <= z.max) return;
            bool startInside = zoneStart >= z.min && zoneStart <= z.max && zoneEnd > z.max;
            bool endInside = zoneEnd >= z.min && zoneEnd <= z.max && zoneStart < z.min;
            bool covers = zoneStart <= z.min && zoneEnd >= z.max;
            if (startInside || endInside || covers)
            {
                obstacleFreeZones[i] = new MinMaxFloat(MathF.Min(z.min, zoneStart), MathF.Max(z.max, zoneEnd));
                return;
            }
        }
        obstacleFreeZones.Add(new MinMaxFloat(zoneStart, zoneEnd));
    }

    public void RemoveObstableFreeZonesBehindPoint(float point)
    {
        for (int i = obstacleFreeZones.Count - 1; i >= 0; i--)
            if (obstacleFreeZones[i].max < point) obstacleFreeZones.RemoveAt(i);
    }

    /// <summary>True when x lies in an obstacle-free zone, ends included.</summary>
    public bool InObstacleFreeZone(float x)
    {
        for (int i = 0; i < obstacleFreeZones.Count; i++)
            if (obstacleFreeZones[i].min <= x && x <= obstacleFreeZones[i].max) return true;
        return false;
    }

    // Patterns and chasm pieces.

    /// <summary>Expands the patterns of every inserted keypoint that has some, anchored at its start point.</summary>
    public void InsertItemPatternsFromKeypoints(Keypoint[] keypoints)
    {
        foreach (var k in keypoints)
            if (k.hasPatterns && k.itemPatterns != null)
            {
                var s = k.startPoint;
                InsertItemPattern(k.itemPatterns, new Vector3(s.X, s.Y, 0f));
            }
    }

    /// <summary>Expands one embed. Bad references are refused at load; one that slips through is skipped with a
    /// warning, so the rest of the insertion (the chasm fog above all) still happens.</summary>
    public void InsertItemPattern(ItemPatternEmbed embed, Vector3 anchor)
    {
        ItemPattern[]? patterns = null;
        switch (embed.type)
        {
            case ItemPatternEmbed.Type.New:
                patterns = embed.patterns;
                break;
            case ItemPatternEmbed.Type.PresetCategory:
            {
                int found = 0;
                foreach (var p in itemPatternPresets)
                    if (p.category == embed.category) found++;
                if (found == 0)
                {
                    Log.Warning($"[ItemManager] No item pattern preset of category {embed.category}; nothing placed");
                    return;
                }
                int pick = GameRandom.Range(0, found);
                foreach (var p in itemPatternPresets)
                    if (p.category == embed.category && pick-- == 0) patterns = p.patterns;
                anchor += embed.offset;
                break;
            }
            case ItemPatternEmbed.Type.Preset:
                if (embed.preset < 0) return;
                if (embed.preset >= itemPatternPresets.Length)
                {
                    Log.Warning($"[ItemManager] No item pattern preset {embed.preset} (there are {itemPatternPresets.Length}); nothing placed");
                    return;
                }
                patterns = itemPatternPresets[embed.preset].patterns;
                anchor += embed.offset;
                break;
        }
        if (patterns == null) return;
        foreach (var pattern in patterns) ExpandPattern(pattern, anchor);
    }

    void ExpandPattern(ItemPattern pattern, Vector3 anchor)
    {
        int index = pattern.item.index;
        if (index < 0 || index >= terrainItems.Length || terrainItems[index].templates.Length == 0)
        {
            Log.Warning($"[ItemManager] An item pattern names item {index}, which the catalogue of {terrainItems.Length} cannot place; skipped");
            return;
        }
        var kind = terrainItems[index];
        if (!kind.enabled) return;
        bool excludes = kind.itemsToExclude.Length > 0;
        switch (pattern.type)
        {
            case ItemPattern.Type.Single:
                QueueCopy(kind, index, pattern, anchor + pattern.position, excludes);
                break;
            case ItemPattern.Type.Chain:
            {
                if (pattern.count < 1) return;
                // A chain of one copy has no step to divide by: it is a single copy at the start.
                int n = Math.Max(1, pattern.useLastChainPoint ? pattern.count - 1 : pattern.count);
                for (int j = 0; j < pattern.count; j++)
                {
                    float x = anchor.X + pattern.position.X + pattern.distance.X / n * j;
                    float y = anchor.Y + pattern.position.Y + Utilities.EaseCurve(pattern.shape, 0f, pattern.distance.Y, j, n);
                    QueueCopy(kind, index, pattern, new Vector3(x, y, anchor.Z + pattern.position.Z), excludes);
                }
                break;
            }
            case ItemPattern.Type.Grid:
            {
                int template = TemplateFor(kind, pattern);
                var placement = kind.GetRandomPlacement(template);
                var rotation = Engine.Scene.Transform.FromEuler(placement.rotation.random);
                var m = pattern.matrix;
                for (int r = 0; r < m.rows && r < m.columns.Length; r++)
                {
                    int c = m.columns[r];
                    for (int k = 0; k < c; k++)
                    {
                        if (!m.Filled(r, k)) continue;
                        var offset = pattern.useItemPositionOffsets ? placement.position.random : Vector3.Zero;
                        float x = anchor.X + pattern.position.X - pattern.spacing * (c - 1) / 2f + pattern.spacing * k + offset.X;
                        float y = anchor.Y + pattern.position.Y + pattern.spacing * (m.rows - 1) / 2f - pattern.spacing * r + offset.Y;
                        AddToSpawnList(new ItemToSpawn(-1, index, template, new Vector3(x, y, offset.Z), rotation, excludes));
                    }
                }
                break;
            }
        }
    }

    static int TemplateFor(Item kind, ItemPattern pattern)
    {
        int t = pattern.item.template;
        return t >= 0 && t < kind.templates.Length ? t : GameRandom.Range(0, kind.templates.Length);
    }

    void QueueCopy(Item kind, int index, ItemPattern pattern, Vector3 at, bool excludes)
    {
        int template = TemplateFor(kind, pattern);
        var placement = kind.GetRandomPlacement(template);
        if (pattern.useItemPositionOffsets) at += placement.position.random;
        var rotation = Engine.Scene.Transform.FromEuler(placement.rotation.random);
        AddToSpawnList(new ItemToSpawn(-1, index, template, at, rotation, excludes));
    }

    /// <summary>The pieces of one chasm: both edges, the warning sign and the ramp when asked (at the back of the
    /// spawn list), and the fog trigger, spawned at once and sized to catch a fall anywhere over the gap.</summary>
    public void PlaceChasmItems(Keypoint activeChasm)
    {
        if (!activeChasm.isChasm) return;
        var start = activeChasm.startPoint;
        var end = activeChasm.endPoint;
        float w = end.X - start.X;
        QueuePiece(chasmLeft, start);
        QueuePiece(chasmRight, end);
        if (activeChasm.chasmHasWarningSign) QueuePiece(warningSign, new Vector2(start.X - activeChasm.chasmWarningSignDistance, start.Y));
        if (activeChasm.chasmHasRamp) QueuePiece(ramp, start);
        if (!Valid(chasmFog)) return;
        var draw = FirstPlacement(chasmFog);
        var pools = ItemPoolManager.Instance;
        if (!pools.Alive()) return;
        var fog = pools.SpawnItem(chasmFog.index, new Vector3(activeChasm.center + draw.X, MathF.Min(start.Y, end.Y) + draw.Y, draw.Z));
        if (fog == null) return;
        fog.transform.localScale = new Vector3(w + 60f, 50f, 40f);
        var box = fog.GetComponent<Engine.Physics.BoxCollider2D>();
        if (box == null) return;
        box.size = new Vector2(w / (w + 60f), 1f);
        // A fall switches the trigger off; a reused copy must catch the next fall.
        box.enabled = true;
    }

    bool Valid(Item.Selector s) => s.index >= 0 && s.index < terrainItems.Length && terrainItems[s.index].templates.Length > 0;

    Vector3 FirstPlacement(Item.Selector s)
    {
        var p = terrainItems[s.index].placements;
        return p.Length > 0 ? p[0].position.random : Vector3.Zero;
    }

    void QueuePiece(Item.Selector s, Vector2 at)
    {
        if (!Valid(s)) return;
        var d = FirstPlacement(s);
        AddToSpawnListEnd(new ItemToSpawn(-1, s.index, 0, new Vector3(at.X + d.X, at.Y + d.Y, d.Z), Quaternion.Identity, false));
    }

    /// <summary>From the title into a run, the llama horn appears on the slope only once the profile has it.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Gameplay || from != GameState.TitleScreen) return;
        var items = Instance;
        var stats = StatsManager.Instance;
        if (items.Alive() && stats.Alive() && items.llamaHornItem.index >= 0 && items.llamaHornItem.index < items.terrainItems.Length)
            items.terrainItems[items.llamaHornItem.index].autoSpawn = stats.statsProfile.llamaHorn == 1;
    }
}
