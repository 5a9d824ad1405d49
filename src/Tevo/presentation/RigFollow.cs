namespace Tevo.Presentation;

/// <summary>Keeps the sky pieces in front of the camera at their own depth, so the sun, moon and stars stay put
/// on screen while the slope scrolls past.</summary>
[ExecutionOrder(100)]
public sealed class RigFollow : Component
{
    public Vector3 offset;
    /// <summary>Follows only the camera's height (for scenery anchored to the world along x).</summary>
    public bool heightOnly;

    public override void Awake() => Follow();

    public override void LateUpdate() => Follow();

    public void Follow()
    {
        var cam = CameraScript.Instance;
        if (!cam.Alive()) return;
        var c = cam.transform.position;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y)) return;
        transform.position = heightOnly ? new Vector3(transform.position.X, c.Y + offset.Y, offset.Z) : new Vector3(c.X + offset.X, c.Y + offset.Y, offset.Z);
    }
}
