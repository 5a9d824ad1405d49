namespace Tevo.Engine.Physics;

/// <summary>A 2D affine map in the row-vector convention of the math library: x' = a x + c y + tx, y' = b x + d y + ty.</summary>
internal struct Affine2
{
    public float a, b, c, d, tx, ty;

    public static Affine2 Identity => new() { a = 1, d = 1 };

    /// <summary>The xy part of a world matrix (depth and tilt are dropped).</summary>
    public static Affine2 FromMatrix(in Matrix m) => new() { a = m.M11, b = m.M12, c = m.M21, d = m.M22, tx = m.M41, ty = m.M42 };

    /// <summary>World to local of a body at <paramref name="position"/> turned by <paramref name="angle"/> radians.</summary>
    public static Affine2 InversePose(Vector2 position, float angle)
    {
        float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
        return new Affine2
        {
            a = cs, b = -sn, c = sn, d = cs,
            tx = -(cs * position.X + sn * position.Y),
            ty = -(-sn * position.X + cs * position.Y),
        };
    }

    /// <summary>The map that applies <paramref name="first"/>, then <paramref name="then"/>.</summary>
    public static Affine2 Then(in Affine2 first, in Affine2 then) => new()
    {
        a = then.a * first.a + then.c * first.b,
        c = then.a * first.c + then.c * first.d,
        tx = then.a * first.tx + then.c * first.ty + then.tx,
        b = then.b * first.a + then.d * first.b,
        d = then.b * first.c + then.d * first.d,
        ty = then.b * first.tx + then.d * first.ty + then.ty,
    };

    public readonly Vector2 Apply(Vector2 p) => new(a * p.X + c * p.Y + tx, b * p.X + d * p.Y + ty);

    public readonly float Determinant => a * d - b * c;

    /// <summary>The larger stretch of the two axes: a circle's radius grows with it.</summary>
    public readonly float MaxScale => MathF.Max(MathF.Sqrt(a * a + b * b), MathF.Sqrt(c * c + d * d));

    public readonly bool IsFinite => float.IsFinite(a) && float.IsFinite(b) && float.IsFinite(c) && float.IsFinite(d) && float.IsFinite(tx) && float.IsFinite(ty);

    public readonly bool NearlyEquals(in Affine2 o)
    {
        const float e = 1e-5f;
        return MathF.Abs(a - o.a) < e && MathF.Abs(b - o.b) < e && MathF.Abs(c - o.c) < e && MathF.Abs(d - o.d) < e
            && MathF.Abs(tx - o.tx) < e && MathF.Abs(ty - o.ty) < e;
    }
}
