using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.Tests.Core;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.Rider;

/// <summary>A headless ride: a test slope built by the real keypoint buffer, terrain mesh and colliders, the game
/// camera following the rider, the game-state machine and the statistics, and the rider built as in the game (six
/// characters, all the default character unless a test gives its own).</summary>
public sealed class RideFixture : IDisposable
{
    public TestWorld world { get; }
    public Player player = null!;
    public MovementSnowboard board = null!;
    public Rigidbody2D body = null!;
    public TerrainManager terrain = null!;
    public MeshGenerator mesh = null!;
    public CameraScript camera = null!;
    public GameStateManager states = null!;
    public StatsManager stats = null!;
    public int jumps, landings, checks, boosts;
    public readonly List<bool> checkResults = new();

    /// <summary>x where every test slope starts its interesting part.</summary>
    public const float Start = 40f;

    public RideFixture(Keypoint[] slope, CharacterStats? character = null, float startY = 0f)
    {
        Player.ClearEvents();
        TerrainData.maxSlopeDegrees = 80f;
        TerrainData.minHillWidth = 1f;
        var roster = new CharacterStats[CharacterRoster.Count];
        for (int i = 0; i < roster.Length; i++) roster[i] = new CharacterStats { name = ((Character.Type)i).ToString() };
        if (character != null) roster[0] = character;
        world = new TestWorld(scene =>
        {
            new GameObject("Item Manager").AddComponent<ItemManager>();
            var track = new GameObject("Camera Tracking");
            var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            camObject.transform.position = new Vector3(Start, startY, -70f);
            camObject.AddComponent<Camera>();
            camera = camObject.AddComponent<CameraScript>();
            camera.trackingTrans = track.transform;
            mesh = new GameObject("Mesh Generator").AddComponent<MeshGenerator>();
            terrain = new GameObject("Terrain Manager").AddComponent<TerrainManager>();
            terrain.keypointOrigin = new Vector2(0f, startY);
            terrain.titleScreenHills = slope;
            terrain.terrainZones = [Zone("Flat", Fixed(40f, 0f, HillShape.Linear))];
            terrain.autoInsertSequences = false;
            states = new GameObject("Game State Manager").AddComponent<GameStateManager>();
            stats = new GameObject("Stats Manager").AddComponent<StatsManager>();
            player = RiderBuilder.Build(new Vector3(Start, startY + 5f, 0f), roster, readTuning: false, withSprite: false);
            board = player.snowboard!;
            body = player.thisRigidbody!;
        });
        Physics2D.gravity = new Vector2(0f, -25f);
        GameStateManager.currentGameState = GameState.Gameplay;
        camera.player = player;
        camera.playerTrans = player.transform;
        camera.TrackPlayer(true, 0.01f);
        Player.jumpEvent += () => jumps++;
        Player.landingEvent += () => landings++;
        Player.landingCheckEvent += ok => { checks++; checkResults.Add(ok); };
        Player.boostEvent += _ => boosts++;
        world.Step();
    }

    /// <summary>A straight hill falling at the angle (degrees) over the width.</summary>
    public static Keypoint Straight(float width, float degrees) =>
        new() { width = width, height = -width * MathF.Tan(MathHelper.ToRadians(degrees)), shape = HillShape.Linear };

    /// <summary>Puts the rider on the ground at x riding at the speed, in the given state (boarding by default).</summary>
    public void PlaceOnGround(float x, float speed, Player.PlayerState state = Player.PlayerState.boarding)
    {
        var ground = TerrainManager.GetTerrainBelow(new Vector3(x, 0f, 0f));
        Assert.True(ground.found, $"no slope at {x}");
        var up = new Vector3(ground.nx, ground.ny, 0f);
        var position = new Vector3(ground.x, ground.y, 0f) + up * (board.thisSize.Y * 0.5f);
        body.isKinematic = true;
        player.rotateTrans!.rotation = Transform.FromZ(-ground.angle);
        player.transform.position = position;
        body.position = new Vector2(position.X, position.Y);
        player.currentPlayerState = state;
        player.currentPosition = player.previousPosition = position;
        player.currentVelocity = new Vector3(ground.dx, ground.dy, 0f) * speed;
        player.currentMagnitude = speed;
        board.playerSpeed = speed;
        board.hillMomentum = speed;
        board.colliderBelow = ground;
        player.colliderBelow = ground;
        board.preventJump = 0f;
        board.preventLandingDetatch = 0f;
        board.waitingToJump = false;
        Physics2D.SyncTransforms();
    }

    /// <summary>Puts the rider in the air at the point, moving with the velocity, the board turned to the angle
    /// (the measure of <see cref="Player.playerAngle"/>).</summary>
    public void PlaceInAir(Vector3 position, Vector2 velocity, float boardAngle = 0f, Player.PlayerState state = Player.PlayerState.jumping)
    {
        board.ChangePlayerState(state);
        player.currentPlayerState = state;
        body.isKinematic = false;
        player.rotateTrans!.rotation = Transform.FromZ(-boardAngle);
        player.transform.position = position;
        body.position = new Vector2(position.X, position.Y);
        body.velocity = velocity;
        player.currentPosition = player.previousPosition = position;
        player.currentVelocity = new Vector3(velocity, 0f);
        player.playerAngle = boardAngle;
        board.preventLandingCollision = 0f;
        board.preventFlipping = 0f;
        board.waitingToJump = false;
        Physics2D.SyncTransforms();
    }

    public ScoreManager? scores;
    /// <summary>The ids of the tricks and events scored since <see cref="WithScores"/>, in order.</summary>
    public readonly List<string> tricks = new();
    public readonly List<(bool success, int multiplier, int score)> chainsLanded = new();

    /// <summary>Adds the score manager with the shipped score table, writing down what it scores and every chain's end.</summary>
    public ScoreManager WithScores()
    {
        scores = new GameObject("Score Manager").AddComponent<ScoreManager>();
        ScoreEventTable.Load(scores);
        Assert.NotEmpty(scores.scoreEvents);
        ScoreManager.trickPerformed += OnTrick;
        ScoreManager.trickLanded += OnChainLanded;
        world.Step();
        return scores;
    }

    void OnTrick(int index) => tricks.Add(scores!.scoreEvents[index].id);
    void OnChainLanded(bool success, int multiplier, int score) => chainsLanded.Add((success, multiplier, score));

    /// <summary>A patch of ice the width of <paramref name="width"/> centred on x, on the slope's surface.</summary>
    public static IceZone IcePatch(float x, float width)
    {
        var ice = new GameObject("Ice");
        ice.transform.position = new Vector3(x, 0f, 0f);
        var patch = new Mesh("Ice");
        float half = width * 0.5f;
        patch.SetVertices(new[] { new Vector3(-half, -0.5f, 0f), new Vector3(half, 0.5f, 0f), new Vector3(half, -0.5f, 0f) });
        patch.SetTriangles(new[] { 0, 1, 2 }, 0);
        ice.AddComponent<MeshFilter>().sharedMesh = patch;
        return ice.AddComponent<IceZone>();
    }

    /// <summary>Steps frames while the jump input is held (or not), as the input manager calls the rider.</summary>
    public void Hold(float seconds, bool held = true)
    {
        int frames = (int)MathF.Ceiling(seconds / TestWorld.Frame - 1e-4f);
        for (int i = 0; i < frames; i++)
        {
            player.Touching(held);
            world.Step();
        }
    }

    public void Dispose()
    {
        ScoreManager.trickPerformed -= OnTrick;
        ScoreManager.trickLanded -= OnChainLanded;
        world.Dispose();
        TerrainManager.keypoints = null;
        Player.ClearEvents();
    }
}
