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
    double start = -1, t, glideStart;
    GameStateManager? states;
    StepScript? script;

    public override void Update()
    {
        if (start < 0) start = Time.unscaledTimeAsDouble;
        t = Time.unscaledTimeAsDouble - start;
        states = GameStateManager.Instance;
        if (!states.Alive()) return;
        script ??= new StepScript(static () => Time.unscaledTimeAsDouble)
            .WaitUntil("the state machine has started", () => t > 0.0)
            .Step("past the intro to the title", () => DeveloperSceneSteps.SkipIntroToTitle(states!))
            .WaitUntil("0.3 s on the title", () => t >= 0.3)
            .Step("into a run", () => DeveloperSceneSteps.IntoARun(states!))
            .WaitUntil("0.6 s", () => t >= 0.6)
            .Step("three popups", () =>
            {
                glideStart = t;
                Spawn();
            })
            // The glide runs for as long as the scene does.
            .WaitUntil("the marker glides past the edge", Glide, double.PositiveInfinity);
        DeveloperSceneSteps.Advance(script, this);
    }

    bool Glide()
    {
        PlaceMarker((float)Math.Clamp((t - glideStart) / glideTime, 0.0, 1.0));
        return false;
    }

    void Spawn()
    {
        var popups = PopupNotificationManager.Instance;
        if (!popups.Alive())
        {
            Log.Warning("[PopupNotificationSceneDriver] No popup layer: nothing to show", this);
            script?.Stop();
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
