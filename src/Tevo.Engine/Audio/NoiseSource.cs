/*
 * A xorshift generator supplies the white noise, and Pink and Brown filter draws from it, so one
 * seed and one order of calls give the same samples.
 */
namespace Tevo.Engine.Audio;

/// <summary>Deterministic noise: white, pink (equal energy per octave) and brown (integrated).</summary>
internal struct NoiseSource
{
    uint state;
    float p0, p1, p2, p3, p4, p5, p6, brown;

    public NoiseSource(int seed)
    {
        state = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        // Xorshift never leaves zero, which would make White a constant -1.
        if (state == 0) state = 1;
        p0 = p1 = p2 = p3 = p4 = p5 = p6 = brown = 0;
    }

    public float White()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // The top 24 bits fit a float exactly, giving -1 up to just below 1.
        return (state >> 8) * (2f / 16777216f) - 1f;
    }

    public float Pink()
    {
        float w = White();
        p0 = 0.99886f * p0 + w * 0.0555179f;
        p1 = 0.99332f * p1 + w * 0.0750759f;
        p2 = 0.96900f * p2 + w * 0.1538520f;
        p3 = 0.86650f * p3 + w * 0.3104856f;
        p4 = 0.55000f * p4 + w * 0.5329522f;
        p5 = -0.7616f * p5 - w * 0.0168980f;
        float pink = p0 + p1 + p2 + p3 + p4 + p5 + p6 + w * 0.5362f;
        p6 = w * 0.115926f;
        return pink * 0.11f;
    }

    public float Brown()
    {
        brown = (brown + 0.02f * White()) / 1.02f;
        return brown * 3.5f;
    }
}
