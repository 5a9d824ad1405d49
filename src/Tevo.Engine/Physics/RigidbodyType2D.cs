namespace Tevo.Engine.Physics;

/// <summary>How a 2D body moves: by the simulation, only by its velocity and the code that places it, or not at all.</summary>
public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
