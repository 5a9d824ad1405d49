using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>Builds the slope world's part of the main scene, made anew with every load: the item managers and pools, the
/// game camera with its tracking point, the mesh generator, the creatures' managers, the terrain manager and the backdrop, in the order
/// their creation steps need one another.</summary>
public static class WorldScene
{
    public const string CameraName = "Main Camera";
    public const string TrackingName = "Camera Tracking";

    public static void Build(Scene scene)
    {
        var itemObject = new GameObject("Item Manager");
        var items = itemObject.AddComponent<ItemManager>();
        var zones = itemObject.AddComponent<ItemZoneManager>();
        var difficulty = itemObject.AddComponent<DifficultyManager>();
        var pools = new GameObject("Item Pools").AddComponent<ItemPoolManager>();
        var collectables = new GameObject("Collectable Manager").AddComponent<CollectableManager>();
        // The llamas' and birds' settings first: the item templates of running llamas and flocks are built from them.
        LlamaBirdData.Load();
        new GameObject("Grind Manager").AddComponent<Rider.GrindManager>();
        ItemData.Load(items, zones, difficulty, pools, collectables);
        if (GameData.ReadJson(ItemManager.DataFile) is { } itemData) ItemEffects.BuildScene(itemData, items, ItemManager.DataFile);
        items.SetUp();

        var cameraSettings = GameData.ReadJson(CameraScript.DataFile);
        var start = cameraSettings is { } cs ? WorldDataReader.Vector3(cs, "position", new Vector3(20f, 6f, -70f), CameraScript.DataFile) : new Vector3(20f, 6f, -70f);
        var tracking = new GameObject(TrackingName);
        tracking.transform.position = new Vector3(start.X, start.Y, 0f);

        var camObject = new GameObject(CameraName) { tag = Camera.MainCameraTag };
        camObject.transform.position = start;
        var cam = camObject.AddComponent<Camera>();
        cam.nearClipPlane = 1f;
        cam.farClipPlane = 2000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        var script = camObject.AddComponent<CameraScript>();
        if (cameraSettings is { } settings) script.Configure(settings);
        script.trackingTrans = tracking.transform;
        camObject.AddComponent<UpdateTitleFov>();

        var meshObject = new GameObject("Mesh Generator");
        var mesh = meshObject.AddComponent<MeshGenerator>();
        if (GameData.ReadJson(MeshGenerator.DataFile) is { } meshSettings) mesh.Configure(meshSettings);

        // The creatures' managers come before the terrain manager, whose creation plans their first appearances. The
        // Elder's sequences name item kinds, so they are read after the items. Built with the scene: every run starts
        // at the Elder's first level.
        var elders = new GameObject("Elder Manager").AddComponent<ElderManager>();
        ElderData.Load(elders);
        var perches = new GameObject("Bird Perch Manager").AddComponent<BirdPerchManager>();
        perches.perchSize = LlamaBirdData.Bird.perchSize;

        var terrain = new GameObject("Terrain Manager").AddComponent<TerrainManager>();
        TerrainData.Load(terrain);
        // After the terrain manager, so the title's llamas find the slope to stand on when they are switched on.
        LlamaBirdData.BuildTitle(items);

        var backdrop = new GameObject("Backdrop").AddComponent<Backdrop>();
        if (GameData.ReadJson(Backdrop.DataFile) is { } look) backdrop.Configure(look);
        LightingRig.Build(backdrop, mesh);

        PresentationScene.Build(scene);
    }
}
