using Microsoft.Xna.Framework;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Tweening;

/// <summary>Reads and writes what each kind of tween drives.</summary>
internal static class TweenTargets
{
    static uint shakeState = 0x9E3779B9u;

    /// <summary>The value a tween starts from when the caller gave none: the target's present value.</summary>
    public static Vector4 Read(TweenRecord r)
    {
        switch (r.kind)
        {
            case TweenKind.Alpha:
                return r.colorTarget is null ? r.from : new Vector4(r.colorTarget.TweenAlpha, 0f, 0f, 0f);
            case TweenKind.TargetColor:
                return r.colorTarget is null ? r.from : r.colorTarget.TweenColor.ToVector4();
            default:
                return r.from;
        }
    }

    public static void Write(TweenRecord r)
    {
        switch (r.kind)
        {
            case TweenKind.Alpha:
                if (r.colorTarget is not null) r.colorTarget.TweenAlpha = r.value.X;
                break;
            case TweenKind.TargetColor:
                if (r.colorTarget is not null) r.colorTarget.TweenColor = new Color(r.value);
                break;
        }
    }

    public static bool OwnedBy(TweenRecord r, EngineObject owner) => ReferenceEquals(r.owner, owner);

    /// <summary>A uniform draw in [-1, 1] for the shake ease.</summary>
    public static float ShakeDraw()
    {
        shakeState ^= shakeState << 13;
        shakeState ^= shakeState >> 17;
        shakeState ^= shakeState << 5;
        return (shakeState >> 8) * (2f / 16777215f) - 1f;
    }
}
