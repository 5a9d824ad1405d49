namespace Tevo.Engine.Loop;

/// <summary>The one random source of the process; seeded, it gives the same run every time.</summary>
public static class GameRandom
{
    static ulong state = 0x853c49e6748fea9bUL;
    const ulong increment = 1442695040888963407UL;

    public static int seed { get; private set; }

    public static void Seed(int value)
    {
        seed = value;
        state = 0;
        Next();
        state += (ulong)(uint)value ^ 0x9E3779B97F4A7C15UL;
        Next();
    }

    // PCG32: small, fast and the same on every machine.
    static uint Next()
    {
        ulong old = state;
        state = old * 6364136223846793005UL + increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)Next() * span) >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => Next() / (float)uint.MaxValue;

    public static Vector2 insideUnitCircle
    {
        get
        {
            float a = value * MathF.Tau;
            float r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = value * MathF.Tau;
            float r = MathF.Sqrt(1 - z * z);
            return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
        }
    }
}
