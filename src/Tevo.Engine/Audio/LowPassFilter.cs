using Tevo.Engine.Scene;

namespace Tevo.Engine.Audio;

/// <summary>Muffles everything heard while enabled (slow motion); with several, the lowest cut-off wins.</summary>
public sealed class LowPassFilter : Component
{
    /// <summary>Hz; sound above it is softened.</summary>
    public float cutoffFrequency = 5000f;

    public override void OnEnable() => SoundSystem.AddFilter(this);
    public override void OnDisable() => SoundSystem.RemoveFilter(this);
    public override void OnDestroy() => SoundSystem.RemoveFilter(this);
}
