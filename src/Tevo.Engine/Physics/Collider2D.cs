using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>Base of every 2D collider.</summary>
public abstract class Collider2D : Component
{
}
