namespace Tevo.Rider;

/// <summary>The chasm rescue flight: how long it waits and flies, and where its path goes (authored in the rider data).</summary>
public sealed class RescueSettings
{
    /// <summary>Seconds of game time before the flight starts.</summary>
    public float wait = 1f;
    public float flightTime = 2f;
    /// <summary>The target from the far end of the chasm keypoint.</summary>
    public Vector2 targetOffset = new(5f, 0f);
    /// <summary>How far above the target the landing ray starts.</summary>
    public float rayHeightOffset = 10f;
    /// <summary>The path's first control point this far above the chasm's middle.</summary>
    public float controlHeight = 10f;
    public float endControlHeight = 12f;
    /// <summary>The flight ends this far above the landing point.</summary>
    public float endHeight = 2f;
    /// <summary>The body's velocity when the flight lets go.</summary>
    public Vector2 exitVelocity = new(10f, -4f);
}
