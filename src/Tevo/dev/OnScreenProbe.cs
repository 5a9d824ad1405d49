using System.Globalization;
using Tevo.Engine.Drawing;

namespace Tevo.Dev;

/// <summary>Says at some frames where the main camera shows an object, in pixels from the lower left, so a picture of
/// that frame can be read at the place the object is drawn. Runs after the camera has moved for the frame.</summary>
[ExecutionOrder(1000)]
public sealed class OnScreenProbe : Component
{
    public Transform? target;
    /// <summary>Begins the line, e.g. "[Ride] rider".</summary>
    public string what = "";
    public int[] logFrames = [300];
    int frames;

    public override void LateUpdate()
    {
        if (Array.IndexOf(logFrames, ++frames) < 0) return;
        var cam = Camera.main;
        if (!cam.Alive() || !target.Alive()) return;
        var p = cam!.WorldToScreenPoint(target!.position);
        FormattableString line = $"{what} on screen at {p.X:F0} {p.Y:F0} at frame {frames}";
        Log.Info(line.ToString(CultureInfo.InvariantCulture), this);
    }
}
