using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Tweening;

/// <summary>Starts, finds and cancels tweens. Every tween has an owner (cancel them together, and they stop
/// silently when it is destroyed) and an id (<see cref="TweenHandle.id"/>). Defaults: linear ease, game time,
/// no delay, one leg. The step delegates are the caller's: create them once, not per start, to keep frames free
/// of allocation.</summary>
public static class Tween
{
    /// <summary>Leg count for a tween that loops until cancelled.</summary>
    public const int Infinite = -1;

    public static TweenHandle Value(EngineObject? owner, float from, float to, float time) =>
        Start(TweenKind.Float, owner, time, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f));

    public static TweenHandle Value(EngineObject? owner, Vector2 from, Vector2 to, float time) =>
        Start(TweenKind.Vector2, owner, time, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f));

    public static TweenHandle Value(EngineObject? owner, Vector3 from, Vector3 to, float time) =>
        Start(TweenKind.Vector3, owner, time, new Vector4(from, 0f), new Vector4(to, 0f));

    public static TweenHandle Value(EngineObject? owner, Color from, Color to, float time) =>
        Start(TweenKind.Color, owner, time, from.ToVector4(), to.ToVector4());

    /// <summary>Tints the target from its present colour (read when the tween starts) to <paramref name="to"/>.</summary>
    public static TweenHandle ColorTo<T>(T target, Color to, float time) where T : EngineObject, ITweenColorTarget =>
        StartTarget(TweenKind.TargetColor, target, time, to.ToVector4());

    /// <summary>Fades the target from its present opacity (read when the tween starts) to <paramref name="to"/>.</summary>
    public static TweenHandle AlphaTo<T>(T target, float to, float time) where T : EngineObject, ITweenColorTarget =>
        StartTarget(TweenKind.Alpha, target, time, new Vector4(to, 0f, 0f, 0f));

    /// <summary>Moves the world position from where it is when the tween starts.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float time) =>
        StartTransform(TweenKind.Move, target, time, new Vector4(to, 0f));

    public static TweenHandle MoveLocal(Transform target, Vector3 to, float time) =>
        StartTransform(TweenKind.MoveLocal, target, time, new Vector4(to, 0f));

    /// <summary>Moves the world position along the path by distance; the single-number step gets the eased progress.
    /// Progress past either end (overshooting eases) stays at that end.</summary>
    public static TweenHandle MovePath(Transform target, BezierPath path, float time) => StartPath(TweenKind.MovePath, target, path, time);

    public static TweenHandle MovePathLocal(Transform target, BezierPath path, float time) => StartPath(TweenKind.MovePathLocal, target, path, time);

    /// <summary>Turns the local z angle to <paramref name="toDegrees"/> the shorter way from the angle it finds;
    /// give <see cref="TweenHandle.SetFrom(float)"/> for a turn of more than half a circle.</summary>
    public static TweenHandle RotateZ(Transform target, float toDegrees, float time) =>
        StartTransform(TweenKind.RotateZ, target, time, new Vector4(toDegrees, 0f, 0f, 0f));

    /// <summary>Turns the local rotation along the shortest arc to <paramref name="to"/>.</summary>
    public static TweenHandle Rotate(Transform target, Quaternion to, float time)
    {
        var h = StartTransform(TweenKind.Rotate, target, time, Vector4.Zero);
        var r = TweenRunner.Find(h.id);
        if (r is not null) r.rotationTo = Quaternion.Normalize(to);
        return h;
    }

    /// <summary>Turns about a local axis by an eased angle that goes from 0 to <paramref name="degrees"/>. Each step
    /// applies only the change, so several such tweens on one object (a shake about x, y and z) add up.</summary>
    public static TweenHandle RotateAround(Transform target, Vector3 axis, float degrees, float time)
    {
        var h = StartTransform(TweenKind.RotateAround, target, time, new Vector4(degrees, 0f, 0f, 0f));
        var r = TweenRunner.Find(h.id);
        if (r is null) return h;
        r.hasFrom = true;
        if (axis.LengthSquared() < 1e-12f || !float.IsFinite(axis.LengthSquared()))
        {
            Log.Warning("rotation tween about a zero axis; turning about z instead", target);
            axis = Vector3.UnitZ;
        }
        r.axis = Vector3.Normalize(axis);
        return h;
    }

    public static TweenHandle Scale(Transform target, Vector3 to, float time) =>
        StartTransform(TweenKind.Scale, target, time, new Vector4(to, 0f));

    /// <summary>Stops every tween of the owner, pending completions included; returns how many.</summary>
    public static int Cancel(EngineObject? owner) => owner is null ? 0 : TweenRunner.Cancel(owner);

    /// <summary>Stops one tween by id, a pending completion included; false when it was not running.</summary>
    public static bool Cancel(int id) => TweenRunner.Cancel(id);

    public static bool IsTweening(int id) => TweenRunner.IsRunning(id);

    public static bool IsTweening(EngineObject? owner) => owner is not null && TweenRunner.IsRunning(owner);

    static TweenHandle Start(TweenKind kind, EngineObject? owner, float time, Vector4 from, Vector4 to)
    {
        var r = TweenRunner.Start(kind, owner, time);
        if (r is null) return default;
        r.from = from;
        r.to = to;
        r.hasFrom = true;
        return new TweenHandle(r.id);
    }

    static TweenHandle StartTransform(TweenKind kind, Transform target, float time, Vector4 to)
    {
        if (!target.Alive())
        {
            Log.Warning("tween of a missing or destroyed transform ignored");
            return default;
        }
        var r = TweenRunner.Start(kind, target, time);
        if (r is null) return default;
        r.transform = target;
        r.to = to;
        return new TweenHandle(r.id);
    }

    static TweenHandle StartPath(TweenKind kind, Transform target, BezierPath path, float time)
    {
        if (path is null)
        {
            Log.Warning("path tween without a path ignored", target);
            return default;
        }
        var h = StartTransform(kind, target, time, Vector4.Zero);
        var r = TweenRunner.Find(h.id);
        if (r is not null)
        {
            r.path = path;
            r.hasFrom = true;
        }
        return h;
    }

    static TweenHandle StartTarget(TweenKind kind, EngineObject target, float time, Vector4 to)
    {
        if (!target.Alive())
        {
            Log.Warning("colour tween of a missing or destroyed target ignored");
            return default;
        }
        var r = TweenRunner.Start(kind, target, time);
        if (r is null) return default;
        r.colorTarget = (ITweenColorTarget)target;
        r.to = to;
        return new TweenHandle(r.id);
    }
}
