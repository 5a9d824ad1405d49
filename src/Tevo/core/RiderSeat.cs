using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Core;

/// <summary>Seats the main scene's rider on the title slope before its first frame and hands it to the camera, so
/// the rider waits on the snow until a run releases it.</summary>
public sealed class RiderSeat : Component
{
    public const string DataFile = "core/main_scene.json";

    /// <summary>Where along the slope the rider sits.</summary>
    public float startX = 24f;

    public override void Start()
    {
        var player = GetComponent<Player>();
        if (!player.Alive()) return;
        var ground = TerrainManager.GetTerrainBelow(new Vector3(startX, 0f, 0f));
        float lift = player!.snowboard.Alive() ? player.snowboard!.thisSize.Y * 0.5f : 1f;
        if (ground.found)
        {
            player.transform.position = new Vector3(startX, ground.y + lift, 0f);
            if (player.rotateTrans.Alive()) player.rotateTrans!.rotation = Transform.FromZ(-ground.angle);
        }
        else
        {
            Log.Warning($"[RiderSeat] No slope below x = {startX}; the rider waits where it was built", this);
        }
        player.currentPosition = player.previousPosition = player.transform.position;
        var cam = CameraScript.Instance;
        if (cam.Alive())
        {
            cam.player = player;
            cam.playerTrans = player.transform;
        }
    }
}
