using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Desktop.Demo;

/// <summary>Slides the camera sideways so the hill layers show their parallax.</summary>
internal sealed class DemoCameraDrift : Component
{
    public float speed = 3f;

    public override void Update()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X + speed * Time.deltaTime, p.Y, p.Z);
    }
}
