using Tevo.Engine.Drawing;
using Tevo.Engine.UI;
using Tevo.Rider;

namespace Tevo.Interface;

/// <summary>Keeps a widget on the screen point of a world object, the rider by default.</summary>
public sealed class GuiWorldAnchor : Component
{
    public bool followPlayer;
    public Transform? followObject;
    public Vector3 offset;
    public bool snapToPixels = true;
    /// <summary>While this widget is invisible the anchor stands still.</summary>
    public UIWidget? disableWhenWidgetHidden;
    public Transform? thisTrans;

    public override void Start() => thisTrans ??= transform;

    // After every frame's steps, so the camera and the rider have moved for this frame.
    public override void LateUpdate()
    {
        if (disableWhenWidgetHidden.Alive() && disableWhenWidgetHidden!.alpha <= 0f) return;
        thisTrans ??= transform;
        if (!followObject.Alive() && followPlayer)
        {
            var player = Player.Instance;
            followObject = player.Alive() ? player!.transform : null;
        }
        thisTrans.localPosition = Place(followObject.Alive() ? followObject!.position : null);
    }

    /// <summary>The interface position of a world point (none: the origin).</summary>
    public Vector3 Place(Vector3? world)
    {
        var cam = Camera.main;
        if (world is not { } point || !cam.Alive()) return Vector3.Zero;
        var screen = cam!.WorldToScreenPoint(point);
        var gui = GUIManager.Instance;
        float k = gui.Alive() ? gui!.screenScaleFactor : 1f;
        var size = gui.Alive() ? gui!.screenSizeUI : Vector2.Zero;
        var p = new Vector3(screen.X * k - size.X / 2f + offset.X, screen.Y * k - size.Y / 2f + offset.Y, screen.Z * k + offset.Z);
        if (snapToPixels) p = new Vector3(MathF.Truncate(p.X), MathF.Truncate(p.Y), MathF.Truncate(p.Z));
        return p;
    }
}
