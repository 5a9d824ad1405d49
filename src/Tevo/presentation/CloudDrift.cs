namespace Tevo.Presentation;

/// <summary>Moves a cloud slowly across the sky and brings it back in on the other side.</summary>
public sealed class CloudDrift : Component
{
    public float speed = 1f;
    public float halfSpan = 400f;

    public override void Update()
    {
        var p = transform.localPosition;
        p.X += speed * Time.deltaTime;
        if (p.X > halfSpan) p.X -= 2f * halfSpan;
        else if (p.X < -halfSpan) p.X += 2f * halfSpan;
        transform.localPosition = p;
    }
}
