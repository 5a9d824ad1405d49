namespace Tevo.Engine.Physics;

/// <summary>Accepted for authored data; the bodies place their objects at the physics step either way.</summary>
public enum RigidbodyInterpolation2D
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
