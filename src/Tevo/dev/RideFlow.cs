using Tevo.Core;
using Tevo.Engine.Input;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>The run of the "ride" scene in place of the run flow: play starts at once, the rider sits on the slope and
/// is launched after a moment; after a crash the next press of a key, button or touch starts the ride anew, so the
/// game-over screen shows what happened but takes no answer.</summary>
public sealed class RideFlow : Component
{
    public Player? player;
    public float startX = 24f;
    /// <summary>Seconds seated before the launch.</summary>
    public float launchDelay = 1.2f;
    /// <summary>Seconds after a crash before a press starts again (so the press that crashed does not).</summary>
    public float restartDelay = 0.8f;
    /// <summary>How far below the rim the fog of a chasm starts.</summary>
    public float chasmFogDepth = 6f;
    float clock;
    float overFor;
    bool launched;
    Engine.Physics.BoxCollider2D? fog;
    Engine.UI.UICamera? heldInterface;
    (bool keyboard, bool controller, bool mouse, bool touch) heldUses;
    int fogKeypoint = -1;

    public override void Start()
    {
        Physics2DSetup();
        var states = GameStateManager.Instance;
        if (states.Alive())
        {
            if (GameStateManager.currentGameState != GameState.Gameplay) states.ChangeGameState(GameState.Gameplay, 0f);
        }
        else GameStateManager.currentGameState = GameState.Gameplay;
        var terrain = TerrainManager.Instance;
        if (terrain.Alive()) terrain.InsertKeypoints(terrain.startingHills, false);
        if (!player.Alive()) return;
        var ground = TerrainManager.GetTerrainBelow(new Vector3(startX, 0f, 0f));
        float lift = player!.snowboard.Alive() ? player.snowboard!.thisSize.Y * 0.5f : 1f;
        player.transform.position = new Vector3(startX, ground.found ? ground.y + lift : 0f, 0f);
        player.currentPosition = player.previousPosition = player.transform.position;
        if (ground.found && player.rotateTrans.Alive()) player.rotateTrans!.rotation = Transform.FromZ(-ground.angle);
        if (player.snowboard.Alive()) player.snowboard!.preventJump = 100f;
        var cam = CameraScript.Instance;
        if (cam.Alive())
        {
            cam.player = player;
            cam.playerTrans = player.transform;
            cam.TrackPlayer(true, 2f);
        }
        player.SetUpConsumables(true, false);
        // The chasm fog the chasm items place in a run: one trigger, moved into the next chasm ahead.
        var fogObject = new GameObject("Chasm Fog") { tag = "Chasm" };
        fog = fogObject.AddComponent<Engine.Physics.BoxCollider2D>();
        fog.isTrigger = true;
        fog.enabled = false;
    }

    void PlaceChasmFog()
    {
        var buffer = TerrainManager.keypoints;
        if (buffer == null || !fog.Alive() || !player.Alive()) return;
        float x = player!.transform.position.X;
        for (int i = 0; i < buffer.Length; i++)
        {
            ref readonly var k = ref buffer.list[i];
            if (!k.isChasm || k.x < x) continue;
            if (k.index == fogKeypoint) return;
            fogKeypoint = k.index;
            float rim = MathF.Min(k.y - k.height, k.y);
            fog!.transform.position = new Vector3(k.x - k.width * 0.5f, rim - chasmFogDepth - 2f, 0f);
            fog.size = new Vector2(MathF.Max(1f, k.width - 2f), 4f);
            fog.enabled = true;
            return;
        }
    }

    static void Physics2DSetup() => Engine.Physics.Physics2D.gravity = new Vector2(0f, -25f);

    public override void Update()
    {
        if (!player.Alive()) return;
        clock += Time.deltaTime;
        PlaceChasmFog();
        if (!launched && clock >= launchDelay)
        {
            launched = true;
            if (player!.snowboard.Alive()) player.snowboard!.preventJump = 0f;
            player.TouchDown();
        }
        if (GameStateManager.currentGameState != GameState.GameOver)
        {
            overFor = 0f;
            HoldInterface(false);
            return;
        }
        HoldInterface(true);
        overFor += Time.unscaledDeltaTime;
        if (overFor >= restartDelay && (InputSystem.anyKeyDown || AnyTouchBegan()))
            SceneManager.LoadScene(RideScene.SceneName);
    }

    public override void OnDestroy() => HoldInterface(false);

    /// <summary>Keeps the interface from taking the presses that belong to the ride while it is over.</summary>
    void HoldInterface(bool hold)
    {
        var ui = hold ? Engine.UI.UICamera.first : heldInterface;
        if (ui == null || hold == (heldInterface != null)) return;
        if (hold)
        {
            heldUses = (ui.useKeyboard, ui.useController, ui.useMouse, ui.useTouch);
            ui.useKeyboard = ui.useController = ui.useMouse = ui.useTouch = false;
        }
        else (ui.useKeyboard, ui.useController, ui.useMouse, ui.useTouch) = heldUses;
        heldInterface = hold ? ui : null;
    }

    static bool AnyTouchBegan()
    {
        for (int i = 0; i < TouchInput.touchCount; i++)
            if (TouchInput.GetTouch(i).phase == TouchPhase.Began) return true;
        for (int i = 0; i < GamePads.MaxPads; i++)
        {
            var pad = GamePads.GetDevice(i);
            if (pad != null && pad.attached && pad.anyButtonPressed) return true;
        }
        return false;
    }
}
