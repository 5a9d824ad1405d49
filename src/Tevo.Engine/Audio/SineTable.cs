namespace Tevo.Engine.Audio;

/// <summary>A sine by table look-up with linear interpolation; the phase is in cycles, any value.</summary>
internal static class SineTable
{
    const int Size = 4096;
    static readonly float[] table = Build();

    static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2.0 * Math.PI * i / Size);
        return t;
    }

    public static float Sin(float cycles)
    {
        float x = (cycles - MathF.Floor(cycles)) * Size;
        int i = (int)x;
        if (i >= Size) i = Size - 1;
        float frac = x - i;
        return table[i] + (table[i + 1] - table[i]) * frac;
    }
}
