using Tevo.Core;
using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>Owns a pool of copies for every object template, the queue of due spawns (worked off a few per frame)
/// and the list of visible copies that are switched off once they fall behind the camera. Copies are made
/// switched off and never destroyed during play.</summary>
public sealed class ItemPoolManager : Singleton<ItemPoolManager>
{
    public sealed class ItemPool
    {
        public string name = "";
        public GameObject? template;
        /// <summary>Copies made so far (not a limit).</summary>
        public int poolSize;
        public GameObject? parent;
        public readonly List<GameObject> instances = new(8);
        /// <summary>Most copies switched on at once.</summary>
        public int highWaterMark;
        public int inUse;
    }

    public readonly List<ItemPool> itemPools = new(64);
    public bool disableAutoItemRemoval;
    public int defaultPoolSize = 5;
    public readonly List<GameObject> visibleItems = new(512);
    /// <summary>Copies of kinds that stay when out of view; they go once they are this far behind it.</summary>
    public readonly List<GameObject> lingeringItems = new(64);
    public float lingerDistance = 150f;
    public readonly List<ItemToSpawn> readyToSpawn = new(256);
    public int spawnPerFrame = 2;
    /// <summary>A pool that grows past this many copies is reported.</summary>
    public int poolWarningSize = 64;

    readonly Dictionary<GameObject, ItemPool> byTemplate = new(ReferenceEqualityComparer.Instance);
    bool poolsBuilt;

    public override void Start() => BuildPools();

    /// <summary>One pool per template of every catalogue kind, then of every zone replacement; templates used
    /// more than once share a pool.</summary>
    public void BuildPools()
    {
        if (poolsBuilt) return;
        poolsBuilt = true;
        var items = ItemManager.Instance;
        if (!items.Alive()) return;
        foreach (var item in items.terrainItems) CreateItemPool(item);
        var zones = ItemZoneManager.Instance;
        if (!zones.Alive()) return;
        foreach (var zone in zones.itemZones)
            foreach (var m in zone.modifications)
                if (m.mode == ItemZone.ItemModifier.Mode.Replace && m.newItem != null) CreateItemPool(m.newItem);
    }

    public void CreateItemPool(Item item)
    {
        item.pools = new ItemPool[item.templates.Length];
        for (int i = 0; i < item.templates.Length; i++)
        {
            var t = item.templates[i].templateObject;
            if (t == null) continue;
            item.pools[i] = GetExistingPool(t) ?? CreateTemplatePool(t);
        }
    }

    public ItemPool? GetExistingPool(GameObject template) => byTemplate.TryGetValue(template, out var pool) ? pool : null;

    public ItemPool CreateTemplatePool(GameObject template)
    {
        var pool = new ItemPool { template = template, name = template.name };
        pool.parent = new GameObject(template.name + "_pool");
        pool.parent.transform.SetParent(transform, false);
        var marker = template.GetComponent<ItemTemplate>();
        int count = marker != null ? marker.initPoolSize : defaultPoolSize;
        for (int i = 0; i < count; i++) InstantiateObject(pool, false, Vector3.Zero, Quaternion.Identity, false, false);
        itemPools.Add(pool);
        byTemplate[template] = pool;
        return pool;
    }

    /// <summary>One more copy. It is made switched off, so nothing of its switch-on handling runs at creation.</summary>
    GameObject InstantiateObject(ItemPool pool, bool makeActive, Vector3 position, Quaternion rotation, bool ignoreRotation, bool addToVisibleList)
    {
        var copy = Instantiate(pool.template!, pool.parent!.transform, inactive: true);
        ItemCard.ApplyAll(copy);
        copy.transform.position = position;
        copy.transform.rotation = ignoreRotation ? transform.rotation : rotation;
        copy.name = pool.name + "_" + pool.poolSize;
        pool.instances.Add(copy);
        pool.poolSize++;
        // Growth during play is the pool's new high-water mark: the data can size the pool up front from it.
        if (poolsBuilt && makeActive)
        {
            string line = $"[ItemPoolManager] Pool '{pool.name}' grew to {pool.poolSize} copies (high-water mark {pool.poolSize})";
            if (pool.poolSize > poolWarningSize) Log.Warning(line);
            else Log.Info(line);
        }
        if (makeActive)
        {
            copy.SetActive(true);
            Used(pool);
            if (addToVisibleList) visibleItems.Add(copy);
        }
        return copy;
    }

    static void Used(ItemPool pool)
    {
        int on = 0;
        foreach (var c in pool.instances)
            if (c.activeSelf) on++;
        pool.inUse = on;
        if (on > pool.highWaterMark) pool.highWaterMark = on;
    }

    /// <summary>The largest high-water mark of all pools.</summary>
    public int highWaterMark
    {
        get
        {
            int m = 0;
            foreach (var p in itemPools) m = Math.Max(m, p.highWaterMark);
            return m;
        }
    }

    public GameObject? SpawnItem(GameObject template, Vector3 position, Quaternion rotation, bool spread, bool ignoreRotation, bool addToVisibleList) =>
        Spawn(template, position, rotation, ignoreRotation, addToVisibleList);

    public GameObject? SpawnItem(int itemIndex, int templateIndex, Vector3 position, Quaternion rotation, bool spread, bool ignoreRotation, bool addToVisibleList)
    {
        var t = TemplateOf(-1, itemIndex, templateIndex, out _);
        return t == null ? null : Spawn(t, position, rotation, ignoreRotation, addToVisibleList);
    }

    public GameObject? SpawnItem(int itemIndex, Vector3 position) => SpawnItem(itemIndex, 0, position, Quaternion.Identity, false, false, true);

    public GameObject? SpawnItem(ItemToSpawn entry)
    {
        var t = TemplateOf(entry.zoneIndex, entry.itemIndex, entry.templateIndex, out var record);
        if (t == null || record == null) return null;
        var items = ItemManager.Instance;
        if (!items.Alive()) return null;
        var base_ = items.terrainItems[entry.itemIndex];
        bool ignore = base_.rotateType == Item.RotateType.ControlsOwnRotation;
        var copy = Spawn(t, entry.position, entry.rotation, ignore, !record.dontAutoHide);
        if (copy != null && record.dontAutoHide) lingeringItems.Add(copy);
        return copy;
    }

    GameObject? TemplateOf(int zoneIndex, int itemIndex, int templateIndex, out Item? record)
    {
        record = null;
        var items = ItemManager.Instance;
        if (!items.Alive()) return null;
        var table = items.ZoneItems(zoneIndex);
        if (itemIndex < 0 || itemIndex >= table.Length || itemIndex >= items.terrainItems.Length)
        {
            Log.Warning($"[ItemPoolManager] No item {itemIndex} in table {zoneIndex}; not spawned");
            return null;
        }
        record = table[itemIndex];
        if (templateIndex < 0 || templateIndex >= record.templates.Length || record.templates[templateIndex].templateObject == null)
        {
            Log.Warning($"[ItemPoolManager] Item '{record.itemName}' has no template {templateIndex}; not spawned");
            return null;
        }
        return record.templates[templateIndex].templateObject;
    }

    GameObject Spawn(GameObject template, Vector3 position, Quaternion rotation, bool ignoreRotation, bool addToVisibleList)
    {
        var pool = GetExistingPool(template) ?? CreateTemplatePool(template);
        var list = pool.instances;
        for (int i = 0; i < list.Count; i++)
        {
            var copy = list[i];
            if (!copy.Alive() || copy.activeSelf) continue;
            // The place first, so the copy's own switch-on handling already sees where it is.
            copy.transform.position = position;
            copy.SetActive(true);
            if (!ignoreRotation) copy.transform.rotation = rotation;
            if (addToVisibleList) visibleItems.Add(copy);
            Used(pool);
            return copy;
        }
        return InstantiateObject(pool, true, position, rotation, ignoreRotation, addToVisibleList);
    }

    public void AddToVisibleItems(GameObject obj) => visibleItems.Add(obj);

    public override void Update()
    {
        for (int n = 0; n < spawnPerFrame && readyToSpawn.Count > 0; n++)
        {
            var entry = readyToSpawn[0];
            readyToSpawn.RemoveAt(0);
            SpawnItem(entry);
        }
    }

    /// <summary>Switches off the visible copies whose right edge lies left of the point (in play only), and the
    /// lingering ones once they are far behind it.</summary>
    public void RemoveItemsBehindPoint(float point)
    {
        if (disableAutoItemRemoval) return;
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.GameOver) return;
        Remove(visibleItems, point);
        Remove(lingeringItems, point - lingerDistance);
    }

    void Remove(List<GameObject> list, float point)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var obj = list[i];
            if (!obj.Alive() || !obj.activeSelf)
            {
                list.RemoveAt(i);
                continue;
            }
            if (point > RightEdge(obj))
            {
                obj.SetActive(false);
                list.RemoveAt(i);
            }
        }
    }

    static float RightEdge(GameObject obj)
    {
        var r = obj.GetComponent<MeshRenderer>();
        if (r != null && r.enabled) return r.bounds.max.X;
        var t = obj.transform;
        return t.position.X + t.localScale.X * 0.5f;
    }

    /// <summary>Switches every copy off and empties the queue and the lists: a new slope starts.</summary>
    public void ReturnAll()
    {
        readyToSpawn.Clear();
        visibleItems.Clear();
        lingeringItems.Clear();
        foreach (var pool in itemPools)
        {
            foreach (var c in pool.instances)
                if (c.Alive() && c.activeSelf) c.SetActive(false);
            pool.inUse = 0;
        }
    }
}
