using System.Text;
using Tevo.Engine.Input;
using Tevo.Engine.Tweening;

namespace Tevo.Core;

/// <summary>Helpers shared by every subsystem: hill curves, hand-evaluated eases, direction angles, the clock text,
/// two-finger tracking and pinch maths. Only the finger tracker keeps state.</summary>
public static class Utilities
{
    /// <summary>A pinch result: the translation and the scale.</summary>
    public struct TranslateScale2D
    {
        public Vector2 translate;
        public float scale;
    }

    /// <summary>One tracked finger of <see cref="GetTwoTouches"/>.</summary>
    public struct TouchEntry
    {
        /// <summary>The slot holds a finger this frame.</summary>
        public bool used;
        public Touch touch;
        /// <summary>Where the finger was when it was first tracked.</summary>
        public Vector2 startPosition;
        /// <summary>Where it was at the previous call.</summary>
        public Vector2 oldPosition;
    }

    static int[]? fingerIDs;
    static Vector2[]? fingerStarts;
    static Vector2[]? fingerPositions;
    static readonly TouchEntry[] twoTouches = new TouchEntry[2];

    const float HalfPi = 1.5707964f;
    const float Pi = 3.1415927f;
    /// <summary>A pinch never reports a smaller scale, so the translation it divides by stays finite.</summary>
    const float MinPinchScale = 1e-4f;

    /// <summary>The hill curve at time <paramref name="t"/> of <paramref name="d"/>, from <paramref name="b"/> changing
    /// by <paramref name="c"/>. Unknown types are the sine in-out. Callers keep t within [0, d]; outside it the
    /// circular shapes hold their value at the edge of their circle rather than give no number.</summary>
    public static float EaseCurve(HillShape type, float b, float c, float t, float d)
    {
        float p = t / d;
        float q = t / (d / 2f);
        switch (type)
        {
            case HillShape.SineIn:
                return b + c - c * MathF.Cos(p * HalfPi);
            case HillShape.SineOut:
                return b + c * MathF.Sin(p * HalfPi);
            case HillShape.CircInOut:
                return q < 1f
                    ? b - c / 2f * (Root(1f - q * q) - 1f)
                    : b + c / 2f * (Root(1f - (q - 2f) * (q - 2f)) + 1f);
            case HillShape.CircIn:
                return b - c * (Root(1f - p * p) - 1f);
            case HillShape.CircOut:
                return b + c * Root(1f - (p - 1f) * (p - 1f));
            case HillShape.ExpoInOut:
                if (t == 0f) return b;
                if (t == d) return b + c;
                return q < 1f
                    ? b + c / 2f * MathF.Pow(2f, 10f * (q - 1f))
                    : b + c / 2f * (2f - MathF.Pow(2f, -10f * (q - 1f)));
            case HillShape.ExpoIn:
                return t == 0f ? b : b + c * MathF.Pow(2f, 10f * (p - 1f));
            case HillShape.ExpoOut:
                return t == d ? b + c : b + c * (1f - MathF.Pow(2f, -10f * p));
            case HillShape.Linear:
                return b + c * p;
            case HillShape.SineOutBack:
                float u = t < d / 2f ? 2f * t / d : 2f * (d - t) / d;
                return b + c * MathF.Sin(HalfPi * u);
            default:
                return b - c / 2f * (MathF.Cos(Pi * t / d) - 1f);
        }
    }

    static float Root(float x) => MathF.Sqrt(MathF.Max(x, 0f));

    /// <summary>The tween library's ease <paramref name="type"/> (1 to 32) at fraction <paramref name="current"/>
    /// between <paramref name="from"/> and <paramref name="to"/>; any other type gives 0.</summary>
    public static float TweenEaseValue(int type, float from, float to, float current)
    {
        if (type < (int)EaseType.Linear || type > (int)EaseType.Spring) return 0f;
        float c = to - from;
        float t = current;
        switch ((EaseType)type)
        {
            // Circular eases leave the circle outside [0, 1]; they keep the value at its edge.
            case EaseType.CircIn:
                return -c * (Root(1f - t * t) - 1f) + from;
            case EaseType.CircOut:
                return c * Root(1f - (t - 1f) * (t - 1f)) + from;
            case EaseType.CircInOut:
                t *= 2f;
                return t < 1f
                    ? -c / 2f * (Root(1f - t * t) - 1f) + from
                    : c / 2f * (Root(1f - (t - 2f) * (t - 2f)) + 1f) + from;
            default:
                return Ease.Evaluate((EaseType)type, from, to, current);
        }
    }

    /// <summary>Degrees below the horizontal, 0 to 360: level 0, downhill 30 either way 30, straight down 90,
    /// straight up 270.</summary>
    public static float GetAngleFromVector(Vector3 inputVector)
    {
        float lengthSquared = inputVector.LengthSquared();
        if (lengthSquared < 1e-10f) return 0f;
        float sine = Math.Clamp(inputVector.Y / MathF.Sqrt(lengthSquared), -1f, 1f);
        float angle = -MathF.Asin(sine) * (180f / MathF.PI);
        if (angle < 0f) angle += 360f;
        return angle;
    }

    /// <summary>Turns the transform about z so its +x axis points along the direction (plus an offset), at once or
    /// by a spherical blend of frame time x speed.</summary>
    public static void RotateToFaceDirection(Transform rotateTrans, Vector3 inputDirection, float speed, float offsetAngle = 0f, bool withLerp = true)
    {
        if (!rotateTrans.Alive()) return;
        if (inputDirection.LengthSquared() < 1e-10f) return;
        if ((inputDirection - Vector3.UnitY).LengthSquared() < 1e-10f) return;
        float phi = MathF.Atan2(inputDirection.Y, inputDirection.X) * (180f / MathF.PI);
        var target = Transform.FromZ(phi + offsetAngle);
        if (!withLerp)
        {
            rotateTrans.rotation = target;
            return;
        }
        float k = Math.Clamp(Time.deltaTime * speed, 0f, 1f);
        rotateTrans.rotation = Quaternion.Slerp(rotateTrans.rotation, target, k);
    }

    /// <summary>The in-run clock text of a time-of-day angle (0 noon, 180 midnight): "06:00 pm".</summary>
    public static string FormatTime(float time)
    {
        StringBuilder? builder = null;
        return FormatTime(time, ref builder).ToString();
    }

    /// <summary>Writes the clock text into the builder, made when none is given, and returns it; no allocation
    /// when a builder is reused.</summary>
    public static StringBuilder FormatTime(float time, ref StringBuilder? builder)
    {
        builder ??= new StringBuilder(8);
        builder.Clear();
        float x = time - 180f;
        if (x < 0f) x += 360f;
        float hours = x / 360f * 24f;
        int h = (int)MathF.Floor(hours);
        int m = (int)MathF.Floor((hours - h) * 60f);
        int shown = h >= 13 ? h - 12 : h;
        if (shown < 10) builder.Append('0');
        builder.Append(shown).Append(':');
        if (m < 10) builder.Append('0');
        builder.Append(m).Append(h > 11 ? " pm" : " am");
        return builder;
    }

    /// <summary>Tracks up to two fingers across frames (one caller per frame): a lifted finger frees its slot, the
    /// second finger moves up when the first goes, and free slots take new touches. The entries are rewritten by the
    /// next call.</summary>
    public static TouchEntry[] GetTwoTouches()
    {
        fingerIDs ??= [-1, -1];
        fingerStarts ??= new Vector2[2];
        fingerPositions ??= new Vector2[2];
        int count = TouchInput.touchCount;

        for (int slot = 0; slot < 2; slot++)
            if (fingerIDs[slot] != -1 && !FindLive(fingerIDs[slot], count, out _)) fingerIDs[slot] = -1;

        if (fingerIDs[0] == -1 && fingerIDs[1] != -1)
        {
            fingerIDs[0] = fingerIDs[1];
            fingerStarts[0] = fingerStarts[1];
            fingerPositions[0] = fingerPositions[1];
            fingerIDs[1] = -1;
        }

        for (int slot = 0; slot < 2; slot++)
        {
            if (fingerIDs[slot] != -1) continue;
            int other = fingerIDs[1 - slot];
            for (int i = 0; i < count; i++)
            {
                var t = TouchInput.GetTouch(i);
                if (t.fingerId == other || !Live(t)) continue;
                fingerIDs[slot] = t.fingerId;
                fingerStarts[slot] = t.position;
                fingerPositions[slot] = t.position;
            }
        }

        for (int slot = 0; slot < 2; slot++)
        {
            var entry = new TouchEntry();
            if (fingerIDs[slot] != -1 && FindLive(fingerIDs[slot], count, out var touch))
            {
                entry.oldPosition = fingerPositions[slot];
                fingerPositions[slot] = touch.position;
                entry.touch = touch;
                entry.used = true;
                entry.startPosition = fingerStarts[slot];
            }
            twoTouches[slot] = entry;
        }
        return twoTouches;
    }

    static bool Live(in Touch t) => t.phase != TouchPhase.Ended && t.phase != TouchPhase.Cancelled;

    static bool FindLive(int fingerId, int count, out Touch touch)
    {
        for (int i = 0; i < count; i++)
        {
            touch = TouchInput.GetTouch(i);
            if (touch.fingerId == fingerId && Live(touch)) return true;
        }
        touch = default;
        return false;
    }

    internal static void ResetProcessState()
    {
        fingerIDs = null;
        fingerStarts = null;
        fingerPositions = null;
    }

    /// <summary>Scale and translation of a two-finger pinch from start positions A1, B1 to current A2, B2. Fingers that
    /// started together give scale 1, and the scale never reaches 0, so the result is always a number.</summary>
    public static TranslateScale2D PinchTranslateScale(Vector2 A1, Vector2 B1, Vector2 A2, Vector2 B2, float scalemin = 0f, float scalemax = float.MaxValue)
    {
        float start = (B1 - A1).Length();
        float scale = start > 0f ? (B2 - A2).Length() / start : 1f;
        scale = MathF.Min(MathF.Max(scale, scalemin), scalemax);
        if (!(scale >= MinPinchScale)) scale = MinPinchScale;
        return new TranslateScale2D
        {
            scale = scale,
            translate = (A1 + B1) / 2f - (A2 + B2) / 2f / scale,
        };
    }

    /// <summary>Width and height of the world a perspective camera with this vertical field of view (degrees) sees at
    /// distance <paramref name="d"/> on the current screen.</summary>
    public static Vector2 ScreenSizeWorld(float verticalFieldOfView, float d)
    {
        float height = 2f * d * MathF.Tan(MathHelper.ToRadians(verticalFieldOfView) / 2f);
        return new Vector2(height * Engine.Loop.Screen.aspect, height);
    }

    /// <summary>The vertical field of view (degrees) that shows <paramref name="height"/> at distance <paramref name="d"/>.</summary>
    public static float WorldHeightToFOV(float d, float height) =>
        MathHelper.ToDegrees(2f * MathF.Atan(height / (2f * d)));
}
