/*
 * Set turns a cut-off and q into normalised coefficients, and Process runs one sample through
 * them, keeping two past inputs and outputs. Set leaves that history alone, so the cut-off can
 * move mid-stream without a restart.
 */
namespace Tevo.Engine.Audio;

/// <summary>Second-order filter (the usual cookbook forms), direct form I.</summary>
internal struct Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }

    float b0, b1, b2, a1, a2;
    float x1, x2, y1, y2;

    public void Set(Kind kind, float frequency, float q, int sampleRate)
    {
        // The ceiling stays below half the sample rate, so w is under pi and alpha positive; at
        // 44100 Hz it is 19845 Hz.
        float f = Math.Clamp(frequency, 10f, sampleRate * 0.45f);
        float w = 2f * MathF.PI * f / sampleRate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
        float a0 = 1f + alpha;
        switch (kind)
        {
            case Kind.LowPass:
                b0 = (1f - cos) * 0.5f; b1 = 1f - cos; b2 = b0;
                break;
            case Kind.HighPass:
                b0 = (1f + cos) * 0.5f; b1 = -(1f + cos); b2 = b0;
                break;
            default:
                b0 = alpha; b1 = 0f; b2 = -alpha;
                break;
        }
        a1 = -2f * cos; a2 = 1f - alpha;
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
