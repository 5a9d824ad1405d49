using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Tweening;
using Tevo.Interface;

namespace Tevo.Dev;

/// <summary>Walks the popup scene on real time: past the intro into a run, then the three bubbles; the marker the
/// third one follows glides from inside the screen to just past its right edge, so its box slides and its arrow
/// moves to the box's side.</summary>
public sealed class PopupNotificationSceneDriver : Component
{
    public Transform? marker;
    /// <summary>Where the marker glides on the screen, in interface units across from the centre, and how long it takes.</summary>
    public float markerFrom = 380f, markerTo = 660f, markerHeight = 40f, glideTime = 2.5f;
    public PopupNotification? corner, rider, edge;
    int step;
    double start = -1, glideStart;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        double t = Time.unscaledTimeAsDouble - start;
        var states = GameStateManager.Instance;
        if (!states.Alive()) return;
        switch (step)
        {
            case 0 when t > 0.0:
                DeveloperSceneSteps.SkipIntroToTitle(states!);
                step = 1;
                break;
            case 1 when t >= 0.3:
                states.ChangeGameState(GameState.Gameplay, 0f);
                step = 2;
                break;
            case 2 when t >= 0.6:
                Spawn();
                glideStart = t;
                step = 3;
                break;
            case 3:
                PlaceMarker((float)Math.Clamp((t - glideStart) / glideTime, 0.0, 1.0));
                break;
        }
    }

    void Spawn()
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive())
        {
            Log.Warning("[PopupNotificationSceneDriver] No popup layer: nothing to show", this);
            step = 99;
            return;
        }
        corner = popups!.SpawnPopup(new PopupNotification.Settings
        {
            message = "Popups point at a place on the screen",
            dismissText = "Tap anywhere to close",
            interaction = PopupNotification.InteractionType.Dismiss,
            anchorType = PopupNotification.AnchorType.AnchorToScreen,
            screenAnchorPosition = PopupNotification.BottomLeft,
            anchorEdge = PopupNotification.AnchorEdge.left,
            width = 300,
        }, false);
        rider = popups.SpawnPopup(new PopupNotification.Settings
        {
            message = "Or at something in the world, like you",
            anchorType = PopupNotification.AnchorType.AnchorToObject,
            followPlayer = true,
            anchorEdge = PopupNotification.AnchorEdge.bottom,
            distanceFromObject = 40f,
            width = 260,
        }, false);
        PlaceMarker(0f);
        edge = popups.SpawnPopup("Near the edge the box slides and the arrow moves", "", marker, 240, 10,
            PopupNotification.AnchorEdge.top, PopupNotification.AnchorType.AnchorToObject, Vector3.Zero, PopupNotification.BottomLeft, false);
    }

    /// <summary>Puts the marker in the world where the game camera shows it at the glide's point.</summary>
    void PlaceMarker(float f)
    {
        var cam = Camera.main;
        var player = Rider.Player.Instance;
        if (!marker.Alive() || !cam.Alive()) return;
        var size = GUIManager.ScreenSizeUI;
        float x = markerFrom + (markerTo - markerFrom) * f;
        var depthRef = player.Alive() ? player!.transform.position : Vector3.Zero;
        float distance = cam!.WorldToViewportPoint(depthRef).Z;
        var viewport = new Vector3(x / size.X + 0.5f, markerHeight / size.Y + 0.5f, distance);
        marker!.position = cam.ViewportToWorldPoint(viewport);
    }
}
