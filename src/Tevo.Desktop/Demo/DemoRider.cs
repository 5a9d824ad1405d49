using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Desktop.Demo;

/// <summary>Rides a point down the demo slope, bobbing over the bumps, and loops back.</summary>
internal sealed class DemoRider : Component
{
    public float speed = 10f;
    public float startX = -12f;
    public float endX = 40f;
    float x;

    public override void Start() => x = startX;

    public override void Update()
    {
        x += speed * Time.deltaTime;
        if (x > endX) x = startX;
        float y = DemoArt.SlopeHeight(x) + 0.9f + 0.6f * MathF.Abs(MathF.Sin(x * 0.35f));
        transform.position = new Vector3(x, y, -1f);
    }
}
