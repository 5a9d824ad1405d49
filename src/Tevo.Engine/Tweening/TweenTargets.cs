using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Tweening;

/// <summary>Reads and writes what each kind of tween drives.</summary>
internal static class TweenTargets
{
    /// <summary>Kinds whose single-number step callback gets the value rather than the eased progress.</summary>
    public static bool IsScalar(TweenKind kind) =>
        kind is TweenKind.Float or TweenKind.Alpha or TweenKind.RotateZ or TweenKind.RotateAround;

    /// <summary>Captures the start of a tween whose caller gave none: the target's present value.</summary>
    public static void ReadStart(TweenRecord r)
    {
        var t = r.transform;
        switch (r.kind)
        {
            case TweenKind.Alpha:
                if (r.colorTarget is not null) r.from = new Vector4(r.colorTarget.TweenAlpha, 0f, 0f, 0f);
                break;
            case TweenKind.TargetColor:
                if (r.colorTarget is not null) r.from = r.colorTarget.TweenColor.ToVector4();
                break;
            case TweenKind.Move:
                if (t is not null) r.from = new Vector4(t.position, 0f);
                break;
            case TweenKind.MoveLocal:
                if (t is not null) r.from = new Vector4(t.localPosition, 0f);
                break;
            case TweenKind.RotateZ:
                if (t is not null)
                {
                    // The transform reports 0..360; start within half a turn of the target so -10 to 20 turns 30 degrees.
                    float gap = t.localEulerZ - r.to.X;
                    gap -= 360f * MathF.Round(gap / 360f);
                    r.from = new Vector4(r.to.X + gap, 0f, 0f, 0f);
                }
                break;
            case TweenKind.Rotate:
                if (t is not null) r.rotationFrom = t.localRotation;
                break;
            case TweenKind.Scale:
                if (t is not null) r.from = new Vector4(t.localScale, 0f);
                break;
        }
    }

    /// <summary>Works out the value at the record's eased fraction and writes it to the target.</summary>
    public static void Apply(TweenRecord r)
    {
        float f = r.fraction;
        var t = r.transform;
        switch (r.kind)
        {
            case TweenKind.MovePath:
            case TweenKind.MovePathLocal:
                if (r.path is null) return;
                var point = r.path.Evaluate(f);
                r.value = new Vector4(point, 0f);
                if (t is null) return;
                if (r.kind == TweenKind.MovePath) t.position = point;
                else t.localPosition = point;
                return;
            case TweenKind.Rotate:
                if (t is not null) t.localRotation = Quaternion.Normalize(Quaternion.Slerp(r.rotationFrom, r.rotationTo, f));
                return;
        }

        r.value = r.from + (r.to - r.from) * f;
        var v = r.value;
        switch (r.kind)
        {
            case TweenKind.Alpha:
                if (r.colorTarget is not null) r.colorTarget.TweenAlpha = v.X;
                break;
            case TweenKind.TargetColor:
                if (r.colorTarget is not null) r.colorTarget.TweenColor = new Color(v);
                break;
            case TweenKind.Move:
                if (t is not null) t.position = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.MoveLocal:
                if (t is not null) t.localPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.RotateZ:
                if (t is not null) t.localEulerZ = v.X;
                break;
            case TweenKind.RotateAround:
                // Applied as a change since the last step, so several of these on one object add up.
                if (t is not null)
                    t.localRotation = Quaternion.Normalize(t.localRotation * Quaternion.CreateFromAxisAngle(r.axis, MathHelper.ToRadians(v.X - r.lastAngle)));
                r.lastAngle = v.X;
                break;
            case TweenKind.Scale:
                if (t is not null) t.localScale = new Vector3(v.X, v.Y, v.Z);
                break;
        }
    }

    /// <summary>A tween belongs to its owner, and to the game object of an owning component.</summary>
    public static bool OwnedBy(TweenRecord r, EngineObject owner)
    {
        if (ReferenceEquals(r.owner, owner)) return true;
        return owner is GameObject go && r.owner is Component c && ReferenceEquals(c.gameObject, go);
    }

    /// <summary>A uniform draw in [-1, 1] for the shake ease, from the seeded game random source.</summary>
    public static float ShakeDraw() => GameRandom.Range(-1f, 1f);
}
