using System.Runtime.CompilerServices;

namespace Tevo.Engine.Drawing.Art;

/// <summary>What fills a shape: one colour, a linear or radial gradient, or a function of the position.
/// Positions are in the canvas's drawing units (the space its transform maps to pixels).</summary>
public sealed class Paint
{
    enum Kind { Solid, Linear, Radial, Custom }

    const int LutSize = 256;

    readonly Kind kind;
    readonly Vector4 solid;
    readonly Vector4[]? lut;
    readonly Vector2 origin;
    readonly Vector2 axis;
    readonly Vector2 inverseRadii;
    readonly Func<float, float, Vector4>? custom;

    Paint(Kind kind, Vector4 solid = default, Vector4[]? lut = null, Vector2 origin = default, Vector2 axis = default,
        Vector2 inverseRadii = default, Func<float, float, Vector4>? custom = null)
    {
        this.kind = kind;
        this.solid = solid;
        this.lut = lut;
        this.origin = origin;
        this.axis = axis;
        this.inverseRadii = inverseRadii;
        this.custom = custom;
    }

    internal bool IsSolid => kind == Kind.Solid;
    internal Vector4 SolidPremultiplied => solid;

    public static Paint Solid(Color color) => new(Kind.Solid, Premultiply(color.ToVector4()));

    /// <summary>A colour given as straight RGBA from 0 to 1.</summary>
    public static Paint Solid(Vector4 straightRgba) => new(Kind.Solid, Premultiply(Clamp01(straightRgba)));

    public static Paint Linear(Vector2 from, Vector2 to, Color start, Color end) =>
        Linear(from, to, new GradientStop(0, start), new GradientStop(1, end));

    /// <summary>Colour changes along the line from <paramref name="from"/> to <paramref name="to"/> and stays constant across it;
    /// beyond the ends the end colours hold.</summary>
    public static Paint Linear(Vector2 from, Vector2 to, params GradientStop[] stops)
    {
        var d = to - from;
        float len2 = d.LengthSquared();
        var axis = len2 > 1e-12f ? d / len2 : Vector2.Zero;
        return new Paint(Kind.Linear, lut: BuildLut(stops), origin: from, axis: axis);
    }

    public static Paint Radial(Vector2 center, float radius, Color inner, Color outer) =>
        Radial(center, new Vector2(radius, radius), new GradientStop(0, inner), new GradientStop(1, outer));

    public static Paint Radial(Vector2 center, float radius, params GradientStop[] stops) =>
        Radial(center, new Vector2(radius, radius), stops);

    /// <summary>Colour changes with the (elliptical) distance from the centre: position 0 at the centre, 1 at the radii.</summary>
    public static Paint Radial(Vector2 center, Vector2 radii, params GradientStop[] stops)
    {
        var inv = new Vector2(radii.X > 1e-6f ? 1f / radii.X : 0f, radii.Y > 1e-6f ? 1f / radii.Y : 0f);
        return new Paint(Kind.Radial, lut: BuildLut(stops), origin: center, inverseRadii: inv);
    }

    /// <summary>A function of the position in drawing units that returns straight RGBA from 0 to 1.</summary>
    public static Paint Custom(Func<float, float, Vector4> shader) => new(Kind.Custom, custom: shader);

    /// <summary>Premultiplied colour at a position in drawing units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector4 Evaluate(float x, float y)
    {
        switch (kind)
        {
            case Kind.Solid:
                return solid;
            case Kind.Linear:
                return Sample(lut!, (x - origin.X) * axis.X + (y - origin.Y) * axis.Y);
            case Kind.Radial:
            {
                float dx = (x - origin.X) * inverseRadii.X, dy = (y - origin.Y) * inverseRadii.Y;
                return Sample(lut!, MathF.Sqrt(dx * dx + dy * dy));
            }
            default:
                return Premultiply(Clamp01(custom!(x, y)));
        }
    }

    /// <summary>Premultiplied colours of <paramref name="count"/> points from <paramref name="start"/> in steps of
    /// <paramref name="step"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EvaluateRow(Vector2 start, Vector2 step, Vector4[] output, int count)
    {
        float x = start.X, y = start.Y;
        switch (kind)
        {
            case Kind.Solid:
                for (int i = 0; i < count; i++) output[i] = solid;
                break;
            case Kind.Linear:
            {
                var table = lut!;
                float t = (x - origin.X) * axis.X + (y - origin.Y) * axis.Y;
                float dt = step.X * axis.X + step.Y * axis.Y;
                for (int i = 0; i < count; i++, t += dt) output[i] = Sample(table, t);
                break;
            }
            case Kind.Radial:
            {
                var table = lut!;
                float dx = (x - origin.X) * inverseRadii.X, dy = (y - origin.Y) * inverseRadii.Y;
                float sx = step.X * inverseRadii.X, sy = step.Y * inverseRadii.Y;
                for (int i = 0; i < count; i++, dx += sx, dy += sy) output[i] = Sample(table, MathF.Sqrt(dx * dx + dy * dy));
                break;
            }
            default:
                for (int i = 0; i < count; i++) output[i] = Premultiply(Clamp01(custom!(x + step.X * i, y + step.Y * i)));
                break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector4 Sample(Vector4[] table, float t)
    {
        if (!(t > 0f)) return table[0];
        if (t >= 1f) return table[LutSize - 1];
        float f = t * (LutSize - 1);
        int i = (int)f;
        float w = f - i;
        ref readonly var a = ref table[i];
        ref readonly var b = ref table[i + 1];
        return new Vector4(a.X + (b.X - a.X) * w, a.Y + (b.Y - a.Y) * w, a.Z + (b.Z - a.Z) * w, a.W + (b.W - a.W) * w);
    }

    /// <summary>Stops interpolate in premultiplied space so a fade to transparent keeps its hue.</summary>
    static Vector4[] BuildLut(GradientStop[] stops)
    {
        var table = new Vector4[LutSize];
        if (stops.Length == 0) return table;
        var sorted = (GradientStop[])stops.Clone();
        Array.Sort(sorted, (a, b) => a.Position.CompareTo(b.Position));
        for (int i = 0; i < LutSize; i++)
        {
            float t = i / (float)(LutSize - 1);
            int k = 0;
            while (k < sorted.Length && sorted[k].Position < t) k++;
            Vector4 c;
            if (k == 0) c = Premultiply(sorted[0].Color.ToVector4());
            else if (k == sorted.Length) c = Premultiply(sorted[^1].Color.ToVector4());
            else
            {
                var a = sorted[k - 1];
                var b = sorted[k];
                float span = b.Position - a.Position;
                float w = span > 1e-6f ? (t - a.Position) / span : 1f;
                c = Vector4.Lerp(Premultiply(a.Color.ToVector4()), Premultiply(b.Color.ToVector4()), w);
            }
            table[i] = c;
        }
        return table;
    }

    internal static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);

    internal static Vector4 Clamp01(Vector4 c) => Vector4.Clamp(c, Vector4.Zero, Vector4.One);
}
