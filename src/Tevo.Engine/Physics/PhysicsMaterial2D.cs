using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>Surface values shared by colliders. Colliders read it when it is assigned and when their shape is rebuilt.</summary>
public sealed class PhysicsMaterial2D : EngineObject
{
    public float friction = 0.4f;
    public float bounciness;

    public PhysicsMaterial2D() { }

    public PhysicsMaterial2D(string name, float friction = 0.4f, float bounciness = 0f)
    {
        this.name = name;
        this.friction = friction;
        this.bounciness = bounciness;
    }
}
