/*
 * Each side has a ring buffer, and both share one index: a step reads the oldest sample,
 * low-passes it and stores it back, scaled, with the new input. The wet output takes the raw read,
 * so the first repeat is unfiltered and later ones have passed the low-pass once more each time.
 */
namespace Tevo.Engine.Audio;

/// <summary>A feedback delay whose repeats lose their top end, so they fade like an echo off a slope.</summary>
internal sealed class Echo
{
    readonly float[] bufferL, bufferR;
    readonly float feedback, toneCoefficient;
    int index;
    float lowL, lowR;

    public Echo(float seconds, float feedback, float tone, int sampleRate)
    {
        int length = Math.Max(1, (int)(Math.Max(0.001f, seconds) * sampleRate));
        bufferL = new float[length];
        bufferR = new float[length];
        this.feedback = Math.Clamp(feedback, 0f, 0.95f);
        toneCoefficient = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(tone, 50f, sampleRate * 0.45f) / sampleRate);
    }

    public static float TailSeconds(float seconds, float feedback)
    {
        // Counts the passes until the feedback has shrunk a repeat to 0.001 (-60 dB): at 0.35 that
        // is 6.58, rounded up to 7, plus one for the first repeat, so 0.25 s gives 2 s.
        float fb = Math.Clamp(feedback, 0.01f, 0.95f);
        float repeats = MathF.Ceiling(MathF.Log(0.001f) / MathF.Log(fb));
        return Math.Min(4f, Math.Max(0.001f, seconds) * (repeats + 1));
    }

    /// <summary>The repeats of the input (without the dry signal); state carries over between calls.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Process(float[] inL, float[] inR, float[] wetL, float[] wetR)
    {
        int n = inL.Length;
        for (int i = 0; i < n; i++)
        {
            float dl = bufferL[index], dr = bufferR[index];
            lowL += (dl - lowL) * toneCoefficient;
            lowR += (dr - lowR) * toneCoefficient;
            if (lowL is > -1e-15f and < 1e-15f) lowL = 0f;
            if (lowR is > -1e-15f and < 1e-15f) lowR = 0f;
            bufferL[index] = inL[i] + lowL * feedback;
            bufferR[index] = inR[i] + lowR * feedback;
            if (++index >= bufferL.Length) index = 0;
            wetL[i] = dl;
            wetR[i] = dr;
        }
    }
}
