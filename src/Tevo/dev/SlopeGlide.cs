/*
 * Moves its object along the terrain without physics: Update works out a speed from the slope
 * under the point, and Place sets the point on the ground at the new x. Place also writes speed,
 * velocity and ground into the Player on the same object, if there is one, so code that reads the
 * rider sees a boarding one. Configure has to run before Start, which takes startSpeed and startX
 * from the fields.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>A developer stand-in for the rider: a point that glides down the generated slope at the rider's
/// speeds, faster downhill and slower uphill, which the game camera follows.</summary>
public sealed class SlopeGlide : Component
{
    public const string DataFile = "world/slope_glide.json";

    public float startSpeed = 26f;
    public MinMaxFloat speedLimit = new(20f, 60f);
    public float gravity = 25f;
    /// <summary>Speed lost per second per unit of speed: air and snow.</summary>
    public float drag = 0.004f;
    public float startX = 24f;
    public float speed;

    Player? player;

    public override void Start()
    {
        player = GetComponent<Player>();
        speed = startSpeed;
        var states = GameStateManager.Instance;
        if (states.Alive()) states.ChangeGameState(GameState.Gameplay, 0f);
        else GameStateManager.currentGameState = GameState.Gameplay;
        var terrain = TerrainManager.Instance;
        // In the items scene ItemsShowcase has inserted the hills and emptied startingHills by
        // now, so this call gets an empty list there.
        if (terrain.Alive()) terrain.InsertKeypoints(terrain.startingHills, false);
        Place(startX);
        var cam = CameraScript.Instance;
        if (cam.Alive())
        {
            cam.player = player;
            cam.playerTrans = transform;
            cam.TrackPlayer(true, 2f);
        }
    }

    public override void Update()
    {
        float dt = Engine.Loop.Time.deltaTime;
        if (dt <= 0f) return;
        var here = TerrainManager.GetTerrainBelow(transform.position);
        if (!here.found) return;
        // Along the slope: gravity pulls by the sine of the descent; the speed stays in the rider's window.
        float sine = -here.dy;
        // With dy = -0.5 at speed 26, gravity adds 12.5 and drag takes about 2.7, a gain of some
        // 9.8 per second.
        speed += (gravity * sine - drag * speed * speed) * dt;
        speed = Math.Clamp(speed, speedLimit.min, speedLimit.max);
        // Only the horizontal share of the speed moves x; the floor of 0.2 keeps the point
        // advancing on very steep ground.
        Place(transform.position.X + speed * MathF.Max(here.dx, 0.2f) * dt);
    }

    void Place(float x)
    {
        var ground = TerrainManager.GetTerrainBelow(new Vector3(x, 0f, 0f));
        // Without usable ground the point and the player keep their last state.
        if (!ground.found || !float.IsFinite(ground.y)) return;
        transform.position = new Vector3(x, ground.y, 0f);
        if (player.Alive())
        {
            // Maps the speed window to 0..1: in 20 to 60, a speed of 26 gives 0.15. An empty
            // window gives 0 instead of a division by zero.
            player!.speedScale = speedLimit.max > speedLimit.min ? Math.Clamp((speed - speedLimit.min) / (speedLimit.max - speedLimit.min), 0f, 1f) : 0f;
            player.heightFromTerrain = 0f;
            player.currentVelocity = new Vector3(speed * ground.dx, speed * ground.dy, 0f);
            player.terrainBelow = ground;
            player.terrainBelow.height = 0f;
            player.currentPlayerState = Player.PlayerState.boarding;
        }
    }

    public void Configure(JsonElement s)
    {
        const string f = DataFile;
        startSpeed = WorldDataReader.Float(s, nameof(startSpeed), startSpeed, f);
        speedLimit = WorldDataReader.MinMaxFloat(s, nameof(speedLimit), speedLimit, f);
        gravity = WorldDataReader.Float(s, nameof(gravity), gravity, f);
        drag = WorldDataReader.Float(s, nameof(drag), drag, f);
        startX = WorldDataReader.Float(s, nameof(startX), startX, f);
    }
}
