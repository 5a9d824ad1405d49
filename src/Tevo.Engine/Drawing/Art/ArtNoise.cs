using System.Runtime.CompilerServices;
namespace Tevo.Engine.Drawing.Art;

/// <summary>Deterministic noise for generated art: the same seed always draws the same picture. Periodic
/// variants tile seamlessly for repeating textures.</summary>
public static class ArtNoise
{
    /// <summary>A well-mixed 32-bit hash of the inputs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static uint Hash(int x, int y = 0, int seed = 0)
    {
        unchecked
        {
            uint h = (uint)seed * 0x9E3779B9u;
            h ^= (uint)x * 0x85EBCA6Bu;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE35u;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A value in [0, 1) from the hash.</summary>
    public static float Value(int x, int y = 0, int seed = 0) => (Hash(x, y, seed) >> 8) * (1f / 16777216f);

    /// <summary>A value in [a, b) from the hash.</summary>
    public static float Range(float a, float b, int x, int y = 0, int seed = 0) => a + (b - a) * Value(x, y, seed);

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static int Wrap(int i, int period) => period > 0 ? ((i % period) + period) % period : i;

    /// <summary>Smooth 1D value noise in [0, 1); with a period above 0 it repeats every period units.</summary>
    public static float Smooth1(float x, int seed = 0, int period = 0)
    {
        int i = (int)MathF.Floor(x);
        float f = Smooth(x - i);
        float a = Value(Wrap(i, period), 0, seed), b = Value(Wrap(i + 1, period), 0, seed);
        return a + (b - a) * f;
    }

    /// <summary>Smooth 2D value noise in [0, 1), periodic per axis when the period is above 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth2(float x, float y, int seed = 0, int periodX = 0, int periodY = 0)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        int x0 = Wrap(ix, periodX), x1 = Wrap(ix + 1, periodX), y0 = Wrap(iy, periodY), y1 = Wrap(iy + 1, periodY);
        float a = Value(x0, y0, seed), b = Value(x1, y0, seed), c = Value(x0, y1, seed), d = Value(x1, y1, seed);
        float top = a + (b - a) * fx, bottom = c + (d - c) * fx;
        return top + (bottom - top) * fy;
    }

    /// <summary>Octaves of 1D noise (each twice as fine and half as strong), in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal1(float x, int octaves, int seed = 0, int period = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Smooth1(x, seed + o * 101, period) * amp;
            norm += amp;
            x *= 2;
            period *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    /// <summary>Octaves of 2D noise, in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal2(float x, float y, int octaves, int seed = 0, int periodX = 0, int periodY = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Smooth2(x, y, seed + o * 101, periodX, periodY) * amp;
            norm += amp;
            x *= 2; y *= 2;
            periodX *= 2; periodY *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}
