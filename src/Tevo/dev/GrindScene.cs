using Tevo.Core;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The developer scene "grind": the ride scene with a row of bunting poles put on the slope ahead of the
/// rider once it rides, and the rider dropped onto their first rail just before it gets there, so it grinds the
/// row. It logs where the rider is on screen at frames 300, 330, 360 and 390.</summary>
public static class GrindScene
{
    public const string SceneName = "grind";

    public static void Register() => SceneManager.Register(SceneName, Build);

    static void Build(Scene scene)
    {
        GameScenes.BuildRootManager();
        WorldScene.Build(scene);
        var flow = new GameObject("Ride Flow").AddComponent<RideFlow>();
        flow.player = RiderBuilder.Build(new Vector3(flow.startX, 0f, 0f));
        flow.gameObject.AddComponent<GrindShowcase>().player = flow.player;
        var probe = flow.gameObject.AddComponent<OnScreenProbe>();
        probe.what = "[Grind] rider";
        probe.logFrames = [300, 330, 360, 390];
        probe.target = flow.player.rotateTrans ?? flow.player.transform;
    }
}

/// <summary>Puts the row of poles ahead of the rider and drops the rider onto the first rail.</summary>
public sealed class GrindShowcase : Component
{
    public Player? player;
    /// <summary>Seconds of riding before the poles go up.</summary>
    public float placeAfter = 2.5f;
    public float ahead = 75f;
    public int poles = 5;
    public float spacing = 9f;
    /// <summary>How far before the first pole the rider is taken up onto the rail.</summary>
    public float dropBefore = 12f;
    float clock;
    float firstPole = float.NaN;
    bool dropped;
    readonly List<GameObject> placed = new();

    Player.PlayerState said = Player.PlayerState.sitting;
    int frame;

    public override void Update()
    {
        frame++;
        if (!player.Alive()) return;
        // What the pictures of the scene are read against.
        var state = player!.currentPlayerState;
        if (dropped && state != said) Log.Info($"[Grind] rider {state} at frame {frame} x {player.transform.position.X:0.0}", this);
        said = state;
        if (dropped) return;
        clock += Time.deltaTime;
        if (float.IsNaN(firstPole))
        {
            if (clock >= placeAfter && player!.currentPlayerState == Player.PlayerState.boarding) Place();
            return;
        }
        if (player!.transform.position.X >= firstPole - dropBefore) Drop();
    }

    void Place()
    {
        var items = ItemManager.Instance;
        var pools = ItemPoolManager.Instance;
        if (!items.Alive() || !pools.Alive()) return;
        int kind = Array.FindIndex(items!.terrainItems, i => i.itemName == "Bunting pole");
        if (kind < 0) return;
        firstPole = player!.transform.position.X + ahead;
        for (int i = 0; i < poles; i++)
        {
            float x = firstPole + i * spacing;
            var copy = pools!.SpawnItem(kind, 0, new Vector3(x, TerrainManager.GetTerrainHeight(x), 3f), Quaternion.Identity, false, false, true);
            if (copy != null) placed.Add(copy);
        }
        Log.Info($"[Grind] {placed.Count} poles from x {firstPole:0}", this);
    }

    void Drop()
    {
        dropped = true;
        var top = placed.Count > 0 ? placed[0].GetComponentInChildren<GrindPoint>() : null;
        var board = player!.snowboard;
        if (top == null || !board.Alive()) return;
        var at = top.transform.position;
        var here = new Vector3(at.X + 1.5f, at.Y + board!.thisSize.Y * 0.5f + 1.5f, 0f);
        board.ChangePlayerState(Player.PlayerState.jumping);
        var body = player.thisRigidbody!;
        body.isKinematic = false;
        player.transform.position = here;
        body.position = new Vector2(here.X, here.Y);
        body.velocity = new Vector2(MathF.Max(16f, board.playerSpeed), 0f);
        player.currentPosition = player.previousPosition = here;
        player.currentVelocity = new Vector3(body.velocity, 0f);
        if (player.rotateTrans.Alive()) player.rotateTrans!.rotation = Quaternion.Identity;
        board.preventLandingCollision = 0f;
        Engine.Physics.Physics2D.SyncTransforms();
        Log.Info("[Grind] rider dropped onto the rail", this);
    }
}
