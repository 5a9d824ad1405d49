using Tevo.Core;

namespace Tevo.Presentation;

/// <summary>Eases a flare's alpha towards random targets, like a light seen through moving air; all flickering
/// rests while no flicker-registered renderer is on screen.</summary>
public sealed class FlareFlicker : Component
{
    /// <summary>How many flicker-registered renderers are visible.</summary>
    public static int flickerCount;

    public VertexColorGlobal? thisFlare;
    public MinRangeFloat alphaRange = new(true, 0.6f, 0.4f);
    public MinRangeFloat timerRange = new(true, 0.05f, 0.2f);
    public float lerpSpeed = 2f;
    public float flickerTimer = 1f;
    public float targetAlpha = 1f;
    public float currentAlpha = 1f;

    public override void Start()
    {
        flickerTimer = timerRange.random;
        targetAlpha = alphaRange.random;
        currentAlpha = 0f;
        if (thisFlare.Alive()) thisFlare!.alpha = 0f;
    }

    public override void Update()
    {
        if (flickerCount <= 0 || !thisFlare.Alive()) return;
        float dt = Time.deltaTime;
        if (flickerTimer <= 0f)
        {
            flickerTimer = timerRange.random;
            targetAlpha = alphaRange.random;
        }
        flickerTimer -= dt;
        currentAlpha += (targetAlpha - currentAlpha) * Math.Clamp(dt * lerpSpeed, 0f, 1f);
        thisFlare!.alpha = currentAlpha;
    }

    internal static void ResetProcessState() => flickerCount = 0;
}
