/*
 * Each input sample is smeared by two all-pass diffusers and fed into all eight delay lines, whose
 * damped outputs make the wet sides and, once mixed, feed back into the lines. The constructor
 * derives the line lengths, gains and damping from the room; Process then carries the filter and
 * buffer state from block to block. DecaySeconds serves both the gains and TailSeconds, so the
 * reported tail follows the actual decay.
 */
namespace Tevo.Engine.Audio;

/// <summary>A small stereo room: eight delay lines fed back through a Hadamard mix, each line damped and
/// scaled so the tail falls by 60 dB in the room's decay time. Even lines feed the left side, odd the right.</summary>
internal sealed class Reverb
{
    const int Lines = 8;
    static readonly float[] lineMs = { 29.7f, 37.1f, 41.1f, 43.7f, 47.9f, 53.3f, 59.9f, 67.1f };
    static readonly int[] diffuserSamples = { 142, 379 };

    readonly float[] buffer;
    /// <summary>
    /// The lines lie end to end in one buffer: line k owns length[k] samples from offset[k], and
    /// index[k] is its position within them.
    /// </summary>
    readonly int[] offset = new int[Lines], length = new int[Lines], index = new int[Lines];
    readonly float[] gain = new float[Lines], low = new float[Lines];
    readonly float[][] diffusers;
    readonly int[] diffuserIndex;
    readonly float dampCoefficient;

    public Reverb(float room, float damping, int sampleRate)
    {
        float r = Math.Clamp(room, 0f, 1f);
        float size = 0.6f + 0.8f * r;
        float decaySeconds = DecaySeconds(r);
        int total = 0;
        for (int k = 0; k < Lines; k++)
        {
            length[k] = Math.Max(1, (int)(lineMs[k] * 0.001f * size * sampleRate));
            offset[k] = total;
            total += length[k];
            gain[k] = MathF.Pow(10f, -3f * length[k] / (decaySeconds * sampleRate));
        }
        buffer = new float[total];
        // The diffuser lengths are counted at 44100 Hz and scaled to keep their duration; at 48000
        // Hz, 142 becomes 154.
        float scale = sampleRate / 44100f;
        diffusers = new float[diffuserSamples.Length][];
        for (int i = 0; i < diffusers.Length; i++) diffusers[i] = new float[Math.Max(1, (int)(diffuserSamples[i] * scale))];
        diffuserIndex = new int[diffusers.Length];
        // Damping is a one-pole low-pass in each line: 0 leaves it open, 1 closes it to about 1.5 kHz.
        float cutoff = 12000f * MathF.Pow(1500f / 12000f, Math.Clamp(damping, 0f, 1f));
        dampCoefficient = 1f - MathF.Exp(-2f * MathF.PI * cutoff / sampleRate);
    }

    static float DecaySeconds(float room) => 0.4f + 2.6f * room;

    /// <summary>Seconds until the tail has died away (-60 dB).</summary>
    public static float TailSeconds(float room) => DecaySeconds(Math.Clamp(room, 0f, 1f)) + 0.1f;

    /// <summary>The wet signal of <paramref name="input"/> (the dry sum of both sides); state carries over between calls.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public unsafe void Process(float[] input, float[] wetL, float[] wetR)
    {
        int n = Math.Min(input.Length, Math.Min(wetL.Length, wetR.Length));
        float damp = dampCoefficient;
        // One over the square root of 8 makes the mix keep the energy of its inputs, so only the
        // gains and the damping shrink the tail. A larger value could let the loop grow.
        const float norm = 0.35355339f;
        // Pointers skip the bounds checks, so the code relies on Write keeping each index below
        // its line's length.
        fixed (float* buf = buffer, lp = low, g = gain, inp = input, outL = wetL, outR = wetR)
        fixed (int* off = offset, idx = index, len = length)
        {
            for (int i = 0; i < n; i++)
            {
                float x = Diffuse(inp[i] * 0.25f);
                // Read all eight taps before the first Write: each write mixes every tap and
                // overwrites the slot its line was just read from. Tap also advances the damping
                // filter, so call it once per line and sample.
                float y0 = Tap(buf, off, idx, lp, 0, damp), y1 = Tap(buf, off, idx, lp, 1, damp);
                float y2 = Tap(buf, off, idx, lp, 2, damp), y3 = Tap(buf, off, idx, lp, 3, damp);
                float y4 = Tap(buf, off, idx, lp, 4, damp), y5 = Tap(buf, off, idx, lp, 5, damp);
                float y6 = Tap(buf, off, idx, lp, 6, damp), y7 = Tap(buf, off, idx, lp, 7, damp);
                outL[i] = y0 - y2 + y4 - y6;
                outR[i] = y1 - y3 + y5 - y7;
                // 8-point Hadamard mix in three butterfly stages.
                float a0 = y0 + y1, a1 = y0 - y1, a2 = y2 + y3, a3 = y2 - y3, a4 = y4 + y5, a5 = y4 - y5, a6 = y6 + y7, a7 = y6 - y7;
                float b0 = a0 + a2, b1 = a1 + a3, b2 = a0 - a2, b3 = a1 - a3, b4 = a4 + a6, b5 = a5 + a7, b6 = a4 - a6, b7 = a5 - a7;
                // The sums and differences here are the third butterfly stage: b0 + b4 adds all
                // eight taps, b0 - b4 takes the last four from the first four.
                Write(buf, off, idx, len, 0, x + (b0 + b4) * norm * g[0]);
                Write(buf, off, idx, len, 1, x + (b1 + b5) * norm * g[1]);
                Write(buf, off, idx, len, 2, x + (b2 + b6) * norm * g[2]);
                Write(buf, off, idx, len, 3, x + (b3 + b7) * norm * g[3]);
                Write(buf, off, idx, len, 4, x + (b0 - b4) * norm * g[4]);
                Write(buf, off, idx, len, 5, x + (b1 - b5) * norm * g[5]);
                Write(buf, off, idx, len, 6, x + (b2 - b6) * norm * g[6]);
                Write(buf, off, idx, len, 7, x + (b3 - b7) * norm * g[7]);
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static unsafe float Tap(float* buf, int* off, int* idx, float* lp, int k, float damp)
    {
        float o = buf[off[k] + idx[k]];
        float l = lp[k] + (o - lp[k]) * damp;
        // Flush the tail to zero before it turns denormal and slows everything down.
        if (l is > -1e-15f and < 1e-15f) l = 0f;
        lp[k] = l;
        return l;
    }

    /// <summary>
    /// Storing where Tap has just read and then stepping on makes the delay exactly len[k] samples.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static unsafe void Write(float* buf, int* off, int* idx, int* len, int k, float v)
    {
        int at = idx[k];
        buf[off[k] + at] = v;
        idx[k] = at + 1 >= len[k] ? 0 : at + 1;
    }

    /// <summary>
    /// Two all-pass stages in series spread a click in time without colouring its spectrum. A
    /// single 1 leaves the first stage as -0.6 at once, then 0.64 and 0.384, one line length apart.
    /// </summary>
    float Diffuse(float x)
    {
        for (int d = 0; d < diffusers.Length; d++)
        {
            var line = diffusers[d];
            int at = diffuserIndex[d];
            float b = line[at];
            float v = x + b * 0.6f;
            if (v is > -1e-15f and < 1e-15f) v = 0f;
            line[at] = v;
            x = b - v * 0.6f;
            diffuserIndex[d] = at + 1 >= line.Length ? 0 : at + 1;
        }
        return x;
    }
}
