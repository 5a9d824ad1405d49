using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.World;

/// <summary>A headless slope: item manager, game camera following a tracking point, mesh generator and terrain
/// manager, set up from inline data (or the shipped data). The camera sits on the tracking point, so moving the
/// point moves the camera's views.</summary>
public sealed class WorldFixture : IDisposable
{
    public TestWorld world { get; }
    public TerrainManager terrain = null!;
    public MeshGenerator mesh = null!;
    public CameraScript camera = null!;
    public ItemManager items = null!;
    public ItemZoneManager zones = null!;
    public DifficultyManager difficulty = null!;
    public ItemPoolManager pools = null!;
    public CollectableManager collectables = null!;
    public Transform tracking = null!;

    /// <param name="configureItems">Sets up the item managers before the terrain starts (the shipped item data when
    /// <paramref name="shippedData"/> is set and this is none).</param>
    public WorldFixture(Action<TerrainManager>? configure = null, float cameraZ = -70f, bool shippedData = false, bool gameplay = true,
        Action<WorldFixture>? configureItems = null)
    {
        world = new TestWorld(scene =>
        {
            var itemObject = new GameObject("Item Manager");
            items = itemObject.AddComponent<ItemManager>();
            zones = itemObject.AddComponent<ItemZoneManager>();
            difficulty = itemObject.AddComponent<DifficultyManager>();
            pools = new GameObject("Item Pools").AddComponent<ItemPoolManager>();
            collectables = new GameObject("Collectable Manager").AddComponent<CollectableManager>();
            if (configureItems != null) configureItems(this);
            else if (shippedData) ItemData.Load(items, zones, difficulty, pools, collectables);
            items.SetUp();
            var track = new GameObject("Camera Tracking");
            track.transform.position = new Vector3(20f, 0f, 0f);
            tracking = track.transform;
            var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camObject.transform.position = new Vector3(20f, 0f, cameraZ);
            camObject.AddComponent<Camera>();
            camera = camObject.AddComponent<CameraScript>();
            camera.trackingTrans = tracking;
            mesh = new GameObject("Mesh Generator").AddComponent<MeshGenerator>();
            terrain = new GameObject("Terrain Manager").AddComponent<TerrainManager>();
            if (shippedData) TerrainData.Load(terrain);
            else
            {
                terrain.keypointOrigin = new Vector2(0f, -1f);
                terrain.titleScreenHills = [Hill(30f, -1f), Hill(30f, -3f)];
                terrain.terrainZones = [Zone("Test", Fixed(10f, -5f))];
                terrain.customSequences = [Sequence("Plain", Hill(20f, -4f))];
            }
            configure?.Invoke(terrain);
        });
        if (gameplay) GameStateManager.currentGameState = GameState.Gameplay;
    }

    public static Keypoint Hill(float width, float height, HillShape shape = HillShape.SineInOut) =>
        new() { width = width, height = height, shape = shape };

    public static Keypoint Chasm(float width, float height = 0f) =>
        new() { width = width, height = height, isChasm = true, chasmActive = true };

    public static HillType Fixed(float width, float height, HillShape shape = HillShape.SineInOut) =>
        new() { name = $"{width} x {height}", size = new MinRangeVector2(false, new Vector2(width, height), Vector2.Zero), shape = shape };

    public static TerrainZone Zone(string name, params HillType[] hills) =>
        new() { name = name, length = new MinRangeFloat(false, 1000f, 0f), hillTypes = hills };

    public static CustomSequence Sequence(string name, params Keypoint[] keypoints) =>
        new() { sequenceName = name, keypoints = keypoints };

    public KeypointGenerator buffer => TerrainManager.keypoints!;

    /// <summary>Puts the camera (through its tracking point) at x, on the slope there, and runs one frame so its
    /// views follow.</summary>
    public void MoveCamera(float x, int frames = 1)
    {
        float y = TerrainManager.TryGetTerrainHeight(x, out float h, out _) ? h : tracking.position.Y;
        tracking.position = new Vector3(x, y, 0f);
        world.Step(frames);
    }

    public void Dispose()
    {
        world.Dispose();
    }
}
