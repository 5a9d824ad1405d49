namespace Tevo.Engine.Physics;

/// <summary>How a 3D force or torque is applied: over the step (scaled by mass or not) or at once.</summary>
public enum ForceMode
{
    Force = 0,
    Acceleration = 5,
    Impulse = 1,
    VelocityChange = 2,
}
