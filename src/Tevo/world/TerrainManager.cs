using System.Collections;
using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.Presentation;
using Tevo.Rider;

namespace Tevo.World;

/// <summary>Keeps the slope ahead of the camera. At its creation it makes the keypoint buffer and builds the title
/// hills at once; during a run it builds one more chunk whenever the camera's item view reaches the end of the
/// built terrain; a repeating timer inserts hand-made sequences and changes terrain zones as the camera passes
/// planned positions.</summary>
public sealed class TerrainManager : Singleton<TerrainManager>
{
    public const string DataFile = "world/terrain.json";
    public const string TerrainUpdateTimer = nameof(TerrainUpdate);
    public const float TerrainUpdateFirst = 10f;
    public const float TerrainUpdateRate = 5f;
    const int SequenceDraws = 100;
    const float FallbackMeshWidth = 40f;

    /// <summary>x from which the run's distance counts.</summary>
    public float gameStart;
    public Vector2 keypointOrigin = new(0f, -1f);
    public Keypoint[] titleScreenHills = [];
    public Keypoint[] startingHills = [];
    public TerrainZone[] terrainZones = [];
    public int currentTerrainZoneIndex;
    public float nextTerrainZoneInsertPosition;
    public CustomSequence[] customSequences = [];
    public MinRangeFloat sequenceSpacing = new(300f, 300f);
    public int lastUsedSequenceCount = 5;
    public float nextSequenceInsertPosition;
    /// <summary>Recently inserted sequences, oldest first; -1 for an empty entry.</summary>
    public int[] lastUsedSequences = [];
    public bool autoTerrainTypeSwitch = true;
    public bool autoInsertSequences = true;

    /// <summary>The process-wide keypoint buffer, replaced by every new terrain manager.</summary>
    public static KeypointGenerator? keypoints;

    /// <summary>Buffer slot of the last keypoint already sampled into terrain points.</summary>
    public int lastUsedKeypointIndex;
    /// <summary>Sampled terrain points not yet built into a chunk, in x order.</summary>
    public readonly List<Vector3> terrainPoints = new(512);
    /// <summary>Scratch list returned by <see cref="CalculateTerrainPoints"/>.</summary>
    public readonly List<Vector3> points = new(512);
    float mWidth;
    public Transform? cameraTrans;
    public int terrainLayerMask = 1 << MeshGenerator.TerrainLayer;
    public int terrainGrindLayerMask = 1 << MeshGenerator.TerrainLayer;

    readonly List<int> chasmSequenceScratch = new(32);
    readonly List<int> freshScratch = new(32);
    readonly List<(float point, int frame)> delayedItemSpawns = new(8);
    Coroutine? itemSpawnRoutine;
    bool warnedNoWidth;

    public TerrainZone? currentZone =>
        currentTerrainZoneIndex >= 0 && currentTerrainZoneIndex < terrainZones.Length ? terrainZones[currentTerrainZoneIndex] : null;

    /// <summary>The x width of one terrain chunk: the widest view the camera can have over the chunks in view.</summary>
    public float meshWidth
    {
        get
        {
            if (mWidth != 0f) return mWidth;
            var camera = CameraScript.Instance;
            var mesh = MeshGenerator.Instance;
            int chunks = mesh.Alive() ? mesh.terrainObjectCount : 5;
            float w = camera.Alive() ? camera.maxVisibleTerrainWidth / Math.Max(1, chunks - 1) : 0f;
            if (!(w > 0f) || !float.IsFinite(w))
            {
                if (!warnedNoWidth) Log.Warning($"[TerrainManager] No camera to size the terrain chunks; using {FallbackMeshWidth}");
                warnedNoWidth = true;
                return FallbackMeshWidth;
            }
            return mWidth = w;
        }
    }

    float cameraX => cameraTrans.Alive() ? cameraTrans!.position.X : 0f;

    public override void Awake()
    {
        base.Awake();
        // Items of an earlier slope must not land on this one.
        var items = ItemManager.Instance;
        if (items.Alive()) items.ResetForNewTerrain();
        keypoints = new KeypointGenerator(keypointOrigin, () => currentZone);
        var camera = CameraScript.Instance;
        cameraTrans = camera.Alive() ? camera.transform : Engine.Drawing.Camera.main?.transform;
        transform.position = Vector3.Zero;
        var player = Player.Instance;
        gameStart = player.Alive() ? player.transform.position.X : 0f;
        float distance = 0f;
        foreach (var k in titleScreenHills) distance += k.width;
        foreach (var k in startingHills) distance += k.width;
        SetInitialSpacing(distance);
        InsertKeypoints(titleScreenHills, true);
        InvokeRepeating(TerrainUpdateTimer, TerrainUpdateFirst, TerrainUpdateRate);
        lastUsedSequences = new int[Math.Max(1, lastUsedSequenceCount)];
        Array.Fill(lastUsedSequences, -1);
        CheckBufferRoom();
    }

    public override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this) || !Instance.Alive()) keypoints = null;
    }

    /// <summary>Warns when the slope in view plus the longest sequence could need more keypoints than the buffer holds.</summary>
    void CheckBufferRoom()
    {
        var camera = CameraScript.Instance;
        if (!camera.Alive()) return;
        float narrowest = float.MaxValue;
        int longest = Math.Max(titleScreenHills.Length, startingHills.Length);
        foreach (var zone in terrainZones)
            foreach (var hill in zone.hillTypes)
                narrowest = MathF.Min(narrowest, TerrainData.MinWidth(hill));
        foreach (var s in customSequences)
        {
            longest = Math.Max(longest, s.keypoints.Length);
            foreach (var k in s.keypoints) narrowest = MathF.Min(narrowest, k.width);
        }
        if (narrowest == float.MaxValue || narrowest <= 0f) return;
        var item = ItemManager.Instance;
        float ahead = item.Alive() ? item.maxSpawnAheadOffset : 0f;
        float span = camera.maxVisibleTerrainWidth + 2f * meshWidth + ahead;
        int needed = (int)MathF.Ceiling(span / narrowest) + longest + 2;
        if (needed > KeypointGenerator.BufferSize)
            Log.Warning($"[TerrainManager] The slope in view ({span:0} units over keypoints from {narrowest:0.#} wide) plus a sequence of {longest} may need {needed} keypoints; the buffer holds {KeypointGenerator.BufferSize}");
    }

    /// <summary>Plans the next sequence, zone change, item zone and Elder from a distance along the slope.</summary>
    public void SetInitialSpacing(float distance)
    {
        nextSequenceInsertPosition = distance + sequenceSpacing.random;
        nextTerrainZoneInsertPosition = distance + (terrainZones.Length > 0 ? terrainZones[0].length.random : 0f);
        var zones = ItemZoneManager.Instance;
        if (zones.Alive()) zones.nextInsertPoint = distance + zones.distanceBetweenZones.random;
        var elder = ElderManager.Instance;
        if (elder.Alive()) elder.nextElderInsert = distance + elder.firstElderInsert;
    }

    /// <summary>Appends a list of keypoints after the last generated one, writing their absolute end points into
    /// the list; with <paramref name="spawnImmediate"/> the not yet sampled slope is thrown away first and the
    /// list is built at once. All or nothing: when the buffer has no room for the whole list nothing changes and
    /// false is returned, so the caller can try again later.</summary>
    public bool InsertKeypoints(Keypoint[] keypointList, bool spawnImmediate)
    {
        var buffer = keypoints;
        if (buffer == null) return false;
        if (spawnImmediate) ResetKeypointsToCurrentPosition();
        int room = spawnImmediate ? KeypointGenerator.BufferSize - 1 - lastUsedKeypointIndex : buffer.freeSlots;
        if (keypointList.Length > room)
        {
            Log.Warning($"[TerrainManager] No room for {keypointList.Length} keypoints ({room} free of {KeypointGenerator.BufferSize}); not inserted");
            return false;
        }
        var items = ItemManager.Instance;
        if (spawnImmediate)
        {
            DeleteUnusedTerrainData();
            // What was queued for the slope just thrown away goes with it.
            if (items.Alive()) items.ClearSpawnListAfterPoint(buffer.lastUsedPosition.X);
        }
        int startIndex = lastUsedKeypointIndex;
        int last = buffer.Add(keypointList);
        if (last < 0) return false;
        if (items.Alive())
        {
            items.InsertItemPatternsFromKeypoints(keypointList);
            foreach (var k in keypointList)
                if (k.isChasm) items.PlaceChasmItems(k);
        }
        if (spawnImmediate)
        {
            lastUsedKeypointIndex = last;
            var mesh = MeshGenerator.Instance;
            if (mesh.Alive()) mesh.DrawMesh(startIndex, last);
            if (items.Alive())
                items.ProcessItemPointList(CalculateTerrainPoints(buffer.list, startIndex, last, false, false, true, items.itemSpacing, true));
        }
        return true;
    }

    /// <summary>Appends a hand-made sequence; false (nothing changed) when the buffer has no room for it.</summary>
    public bool InsertCustomSequence(CustomSequence sequence)
    {
        if (!InsertKeypoints(sequence.keypoints, false)) return false;
        var items = ItemManager.Instance;
        if (sequence.removeObstacles && sequence.keypoints.Length > 0 && items.Alive())
            items.AddObsticleFreeZone(sequence.keypoints[0].start, sequence.keypoints[^1].x);
        nextSequenceInsertPosition = keypoints!.lastUsedPosition.X + sequenceSpacing.random;
        Log.Info($"[TerrainManager] Inserted sequence '{sequence.sequenceName}' ending at {keypoints.lastUsedPosition.X:0}");
        return true;
    }

    /// <summary>Forces a chasm (a chase that must end): a chasm sequence not used recently, else any chasm
    /// sequence. False when no sequence has a chasm or the buffer has no room now.</summary>
    public bool InsertChasmSequence()
    {
        chasmSequenceScratch.Clear();
        freshScratch.Clear();
        for (int i = 0; i < customSequences.Length; i++)
        {
            if (!customSequences[i].hasChasm) continue;
            chasmSequenceScratch.Add(i);
            if (!SequenceRecentlyUsed(i)) freshScratch.Add(i);
        }
        if (chasmSequenceScratch.Count == 0)
        {
            Log.Error("[TerrainManager] No custom sequence has a chasm; no chasm can be forced");
            return false;
        }
        var pool = freshScratch.Count > 0 ? freshScratch : chasmSequenceScratch;
        int index = pool[GameRandom.Range(0, pool.Count)];
        if (!InsertCustomSequence(customSequences[index])) return false;
        AddToLastUsedSequences(index);
        return true;
    }

    /// <summary>The timer's random choice: a sequence not used recently, and without a chasm while the Elder
    /// withholds them; sequence 0 after 100 unlucky draws. A sequence that finds no room is tried again at the
    /// next tick.</summary>
    void InsertCustomSequence()
    {
        int count = customSequences.Length;
        if (count == 0) return;
        var elder = ElderManager.Instance;
        float nextChasm = elder.Alive() ? elder.nextChasm : 0f;
        int index = -1;
        for (int draw = 0; draw < SequenceDraws; draw++)
        {
            int i = GameRandom.Range(0, count);
            if (SequenceRecentlyUsed(i)) continue;
            if (customSequences[i].hasChasm && !(cameraX > nextChasm)) continue;
            index = i;
            break;
        }
        if (index < 0) index = 0;
        if (InsertCustomSequence(customSequences[index])) AddToLastUsedSequences(index);
    }

    void AddToLastUsedSequences(int index)
    {
        if (lastUsedSequences.Length == 0) return;
        for (int i = 0; i < lastUsedSequences.Length - 1; i++) lastUsedSequences[i] = lastUsedSequences[i + 1];
        lastUsedSequences[^1] = index;
    }

    bool SequenceRecentlyUsed(int index) => Array.IndexOf(lastUsedSequences, index) >= 0;

    /// <summary>Changes to another enabled zone drawn at random (the current one when no other is drawn).</summary>
    public void ChangeTerrainZone()
    {
        int candidate = currentTerrainZoneIndex;
        for (int draw = 0; draw < SequenceDraws && terrainZones.Length > 0; draw++)
        {
            int i = GameRandom.Range(0, terrainZones.Length);
            if (terrainZones[i].enabled) candidate = i;
            if (candidate != currentTerrainZoneIndex) break;
        }
        ChangeTerrainZone(candidate);
    }

    /// <summary>Keypoints generated from now on come from the zone; its next change is planned one length beyond
    /// the end of the generated slope.</summary>
    public void ChangeTerrainZone(int newIndex)
    {
        if (newIndex < 0 || newIndex >= terrainZones.Length) return;
        float end = keypoints != null ? keypoints.lastUsedPosition.X : 0f;
        nextTerrainZoneInsertPosition = end + terrainZones[newIndex].length.random;
        if (newIndex != currentTerrainZoneIndex)
            Log.Info($"[TerrainManager] Terrain zone '{terrainZones[newIndex].name}' from {end:0}");
        currentTerrainZoneIndex = newIndex;
    }

    void TerrainUpdate()
    {
        if (TutorialActive) return;
        if (autoInsertSequences && cameraX > nextSequenceInsertPosition) InsertCustomSequence();
        if (autoTerrainTypeSwitch && cameraX > nextTerrainZoneInsertPosition) ChangeTerrainZone();
    }

    static bool TutorialActive => TutorialState.Active;

    public override void Update() => ExtensionStep();

    /// <summary>The frame's step: in play, one more chunk when the camera's item view has reached the built end.</summary>
    internal void ExtensionStep()
    {
        var state = GameStateManager.currentGameState;
        if (state != GameState.Gameplay && state != GameState.GameOver) return;
        if (TutorialActive) TutorialState.update?.Invoke();
        var camera = CameraScript.Instance;
        var mesh = MeshGenerator.Instance;
        if (!camera.Alive() || !mesh.Alive() || keypoints == null) return;
        if (camera.cameraBoundsItems.max.X < mesh.lastGeneratedVert.X) return;
        ExtendTerrain(mesh);
    }

    /// <summary>Samples the keypoints up to one chunk (plus the item lead) beyond the built end and builds that chunk.</summary>
    void ExtendTerrain(MeshGenerator mesh)
    {
        var buffer = keypoints!;
        ResetKeypointsToCurrentPosition();
        int startIndex = lastUsedKeypointIndex;
        float v = mesh.lastGeneratedVert.X;
        float w = meshWidth;
        var items = ItemManager.Instance;
        float target = v + w + (items.Alive() ? items.maxSpawnAheadOffset : 0f);
        if (TutorialActive)
        {
            while (lastUsedKeypointIndex < buffer.lastGeneratedIndex && buffer.list[lastUsedKeypointIndex].x < target)
                lastUsedKeypointIndex++;
        }
        else
        {
            while (true)
            {
                if (!buffer.TryGet(lastUsedKeypointIndex, out var k))
                {
                    // Sample what exists; the rest follows once keypoints behind the view are dropped.
                    lastUsedKeypointIndex = Math.Max(startIndex, Math.Min(lastUsedKeypointIndex, buffer.lastGeneratedIndex));
                    break;
                }
                if (k.x >= target) break;
                lastUsedKeypointIndex++;
            }
        }
        if (lastUsedKeypointIndex > startIndex)
        {
            var sampled = CalculateTerrainPoints(buffer.list, startIndex, lastUsedKeypointIndex, false, true);
            for (int i = 0; i < sampled.Count; i++) terrainPoints.Add(sampled[i]);
            if (items.Alive())
                items.ProcessItemPointList(CalculateTerrainPoints(buffer.list, startIndex, lastUsedKeypointIndex, false, false, true, items.itemSpacing, true));
        }
        DrawMeshToPoint(v + w);
        DelayItemSpawn(mesh.lastGeneratedVert.X);
    }

    /// <summary>The items up to the end of a chunk spawn in the next frame's routine pass, after the chunk has
    /// settled. One routine serves every chunk, so building one starts nothing new.</summary>
    void DelayItemSpawn(float point)
    {
        if (itemSpawnRoutine == null || !itemSpawnRoutine.isRunning)
        {
            // A routine stopped with its object took its waiting spawns with it.
            delayedItemSpawns.Clear();
            itemSpawnRoutine = StartCoroutine(DelayedItemSpawns());
        }
        delayedItemSpawns.Add((point, Engine.Loop.Time.frameCount + 1));
    }

    IEnumerator DelayedItemSpawns()
    {
        while (true)
        {
            int ready = 0;
            while (ready < delayedItemSpawns.Count && Engine.Loop.Time.frameCount >= delayedItemSpawns[ready].frame) ready++;
            for (int i = 0; i < ready; i++)
            {
                var items = ItemManager.Instance;
                if (items.Alive()) items.SpawnItemsBehindPoint(delayedItemSpawns[i].point);
            }
            if (ready > 0) delayedItemSpawns.RemoveRange(0, ready);
            yield return null;
        }
    }

    /// <summary>Drops the keypoints that have left the view: those before the one under the left edge of the
    /// camera's item view (or the rider, if further left), so everything on screen still finds its ground. When
    /// the view lies beyond the live slope (a jump ahead) every keypoint already sampled goes but the last.</summary>
    void ResetKeypointsToCurrentPosition()
    {
        var buffer = keypoints;
        if (buffer == null) return;
        float keepFrom = float.PositiveInfinity;
        var player = Player.Instance;
        if (player.Alive()) keepFrom = player.transform.position.X;
        var camera = CameraScript.Instance;
        if (camera.Alive()) keepFrom = MathF.Min(keepFrom, camera.cameraBoundsItems.min.X);
        if (float.IsPositiveInfinity(keepFrom) || float.IsNaN(keepFrom)) return;
        int k = buffer.InKeypoint(keepFrom);
        if (k < 0)
        {
            int last = buffer.lastGeneratedIndex;
            if (last < 0 || keepFrom <= buffer.list[last].x) return;
            k = lastUsedKeypointIndex;
        }
        k = Math.Min(k, lastUsedKeypointIndex);
        if (k <= 0) return;
        buffer.ResetToIndex(k);
        lastUsedKeypointIndex -= k;
    }

    /// <summary>Forgets the generated keypoints not yet sampled.</summary>
    public void DeleteUnusedTerrainData()
    {
        ResetKeypointsToCurrentPosition();
        keypoints?.ClearAfterIndex(lastUsedKeypointIndex);
    }

    /// <summary>Samples slots startIndex + 1 to endIndex into the scratch list <see cref="points"/> (valid until
    /// the next call): a chasm gives one point at its start (its width in z when <paramref name="addChasmPoints"/>);
    /// any other keypoint ceil(width / spacing) points along its curve, its own end point being the next one's
    /// start.</summary>
    public List<Vector3> CalculateTerrainPoints(Keypoint[] keypointList, int startIndex, int endIndex, bool includeEndKeypoint,
        bool addChasmPoints, bool useManualSpacing = false, float manualSpacing = 2f, bool addMaskToZ = false)
    {
        points.Clear();
        var mesh = MeshGenerator.Instance;
        float segmentWidth = mesh.Alive() ? mesh.terrainSegmentWidth : MeshGenerator.DefaultSegmentWidth;
        endIndex = Math.Min(endIndex, keypointList.Length - 1);
        for (int i = Math.Max(1, startIndex + 1); i <= endIndex; i++)
        {
            ref readonly var k = ref keypointList[i];
            var s = keypointList[i - 1].endPoint;
            float mask = addMaskToZ ? k.excludeItems : 0f;
            if (k.isChasm)
            {
                points.Add(new Vector3(s.X, s.Y, addChasmPoints ? k.width : mask));
                continue;
            }
            float spacing = useManualSpacing ? manualSpacing : segmentWidth * (k.segmentScale == 0f ? 1f : k.segmentScale);
            if (!(spacing > 0f)) continue;
            int n = (int)MathF.Ceiling(k.width / spacing);
            if (n < 1) continue;
            points.Add(new Vector3(s.X, s.Y, mask));
            for (int j = 1; j < n; j++)
                points.Add(new Vector3(s.X + k.width / n * j, Utilities.EaseCurve(k.shape, s.Y, k.height, j, n), mask));
        }
        if (includeEndKeypoint && endIndex >= 0)
            points.Add(new Vector3(keypointList[endIndex].x, keypointList[endIndex].y, 0f));
        return points;
    }

    /// <summary>Builds one chunk from the queued terrain points up to x, starting at the end of the built terrain.</summary>
    public void DrawMeshToPoint(float point)
    {
        var mesh = MeshGenerator.Instance;
        points.Clear();
        int kept = 0;
        for (int i = 0; i < terrainPoints.Count; i++)
        {
            var p = terrainPoints[i];
            if (p.X <= point)
            {
                if (points.Count == 0 && mesh.Alive()) points.Add(mesh.lastGeneratedVert);
                points.Add(p);
            }
            else terrainPoints[kept++] = p;
        }
        terrainPoints.RemoveRange(kept, terrainPoints.Count - kept);
        if (points.Count > 0 && mesh.Alive()) mesh.DrawMesh(points);
    }

    // Terrain queries over the process-wide buffer.

    /// <summary>A copy of the live keypoint that holds the position; the all-zero keypoint where none does.</summary>
    public static Keypoint GetKeypoint(float position) =>
        keypoints != null && keypoints.TryGetKeypoint(position, out var k) ? k : default;

    /// <summary>Slope height at the position; 0 where no keypoint holds it (use <see cref="TryGetTerrainHeight"/>
    /// to tell that from a slope that passes through 0).</summary>
    public static float GetTerrainHeight(float position) => GetTerrainHeightWithKeypoint(position, out _);

    public static float GetTerrainHeightWithKeypoint(float position, out Keypoint key)
    {
        TryGetTerrainHeight(position, out float h, out key);
        return h;
    }

    public static bool TryGetTerrainHeight(float position, out float height, out Keypoint key)
    {
        key = default;
        height = 0f;
        return keypoints != null && keypoints.TryGetHeight(position, out height, out key);
    }

    /// <summary>The slope under (or over) a point, from the keypoints. Not found outside the live keypoints; over a
    /// chasm the chasm keypoint's curve bridges the gap (test <see cref="InChasm"/>).</summary>
    public static TerrainInfo GetTerrainBelow(Vector3 point)
    {
        var info = new TerrainInfo { x = point.X };
        if (!float.IsFinite(point.X) || !TryGetTerrainHeight(point.X, out float h, out var k)) return info;
        float x2 = point.X - 0.1f;
        Vector2 v;
        if (TryGetTerrainHeight(x2, out float h2, out _)) v = new Vector2(point.X - x2, h - h2);
        else
        {
            // At the left end of the live slope look ahead instead of behind.
            float x3 = point.X + 0.1f;
            v = TryGetTerrainHeight(x3, out float h3, out _) ? new Vector2(x3 - point.X, h3 - h) : Vector2.Zero;
        }
        float length = v.Length();
        var dir = length > 0.00001f ? v / length : Vector2.Zero;
        info.found = true;
        info.keypoint = k;
        info.height = point.Y - h;
        info.y = h;
        info.dx = dir.X;
        info.dy = dir.Y;
        info.nx = -dir.Y;
        info.ny = dir.X;
        info.angle = Utilities.GetAngleFromVector(new Vector3(dir.X, dir.Y, 0f));
        return info;
    }

    /// <summary>The surface under a point found by a ray straight down (1000 long, from rayHeightOffset above the
    /// point) against the terrain colliders, and the grind rails when asked; over a chasm it finds the pit floor.</summary>
    public static TerrainInfo GetTerrainBelowRay(Vector3 point, bool includeGrindRails = false, float rayHeightOffset = 1f)
    {
        var manager = Instance;
        int mask = manager.Alive() ? (includeGrindRails ? manager.terrainGrindLayerMask : manager.terrainLayerMask) : 1 << MeshGenerator.TerrainLayer;
        var hit = Physics2D.Raycast(new Vector2(point.X, point.Y + rayHeightOffset), new Vector2(0f, -1f), 1000f, mask);
        if (!hit) return default;
        var n = hit.normal;
        var info = new TerrainInfo
        {
            found = true,
            x = hit.point.X,
            y = hit.point.Y,
            height = hit.fraction * 1000f - rayHeightOffset,
            nx = n.X,
            ny = n.Y,
            dx = n.Y,
            dy = -n.X,
            obj = hit.collider!.gameObject,
        };
        info.angle = Utilities.GetAngleFromVector(new Vector3(info.dx, info.dy, 0f));
        return info;
    }

    public static bool InChasm(float position, float clearance = 0f) => keypoints != null && keypoints.InChasm(position, clearance);

    public static bool ChasmsAhead() => keypoints != null && keypoints.ChasmsAhead();

    public static int InKeypoint(float position) => keypoints?.InKeypoint(position) ?? -1;

    public static bool InKeypoint(float position, Keypoint keypoint) => keypoint.Contains(position);
}
