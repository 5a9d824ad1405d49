/*
 * Hooks the static pre-cull event while enabled, so a changed aspect refits CameraScript's field
 * of view just before the camera culls.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>Re-fits the game camera's field of view whenever the screen's aspect changes (a resized window).</summary>
public sealed class UpdateTitleFov : Component
{
    public float prevRatio;
    Camera? cam;

    public override void OnEnable()
    {
        cam = GetComponent<Camera>();
        Refit();
        if (cam != null) prevRatio = cam.aspect;
        Camera.onPreCull += BeforeCull;
    }

    /// <summary>
    /// Left subscribed, the static event would keep a reference to this component and go on calling
    /// it.
    /// </summary>
    public override void OnDisable() => Camera.onPreCull -= BeforeCull;

    void BeforeCull(Camera c)
    {
        // The event passes a camera, and only this object's own counts.
        if (!ReferenceEquals(c, cam) || !isActiveAndEnabled) return;
        float ratio = c.aspect;
        if (ratio == prevRatio) return;
        Refit();
        prevRatio = ratio;
    }

    void Refit()
    {
        var script = CameraScript.Instance;
        if (!script.Alive()) return;
        script.ScaleFOV();
        script.fieldOfView = script.CalculateFOV(script.titleScreenFOV);
    }
}
