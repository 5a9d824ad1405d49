using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

public static class ParticleSystemExtension
{
    /// <summary>Sets the emitter's emission over time to a constant rate; its other settings stay.</summary>
    public static void SetEmissionRate(ParticleSystem? system, float rate)
    {
        if (system.Alive()) system!.rateOverTime = MathF.Max(0f, rate);
    }
}
