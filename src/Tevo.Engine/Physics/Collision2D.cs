using Tevo.Engine.Scene;

namespace Tevo.Engine.Physics;

/// <summary>A solid contact as a component sees it: <see cref="collider"/> is the other one.</summary>
public class Collision2D
{
    public Collider2D collider = null!;
    public Collider2D otherCollider = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
