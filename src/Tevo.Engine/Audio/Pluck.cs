namespace Tevo.Engine.Audio;

/// <summary>A plucked string: a burst of noise circulating in a delay line one period long, softened on every pass.</summary>
internal sealed class Pluck
{
    readonly float[] line;
    readonly float delay, feedback, blend;
    int write;
    float previous;

    public Pluck(float frequency, float brightness, int sampleRate, int seed)
    {
        float b = Math.Clamp(brightness, 0f, 1f);
        blend = 0.5f - 0.42f * b;
        float f = Math.Clamp(frequency, 20f, sampleRate * 0.25f);
        delay = sampleRate / f - blend;
        line = new float[(int)MathF.Ceiling(delay * 1.5f) + 4];
        float ring = 0.8f + 4f * b;
        feedback = MathF.Pow(10f, -3f / (ring * f));
        var noise = new NoiseSource(seed);
        float low = 0f;
        float tone = 0.25f + 0.7f * b;
        for (int i = 0; i < line.Length; i++)
        {
            low += (noise.White() - low) * tone;
            line[i] = low;
        }
    }

    /// <summary>The next sample; a pitch factor above 1 shortens the period (for vibrato and sweeps).</summary>
    public float Next(float pitch)
    {
        float d = Math.Clamp(delay / Math.Max(0.25f, pitch), 1f, line.Length - 2);
        float read = write - d;
        if (read < 0f) read += line.Length;
        int i0 = (int)read;
        float frac = read - i0;
        int i1 = i0 + 1 >= line.Length ? 0 : i0 + 1;
        float y = line[i0] + (line[i1] - line[i0]) * frac;
        float filtered = y * (1f - blend) + previous * blend;
        previous = y;
        line[write] = filtered * feedback;
        if (++write >= line.Length) write = 0;
        return filtered;
    }
}
