using Microsoft.Xna.Framework;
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

    static TweenHandle StartTarget(TweenKind kind, EngineObject target, float time, Vector4 to)
    {
        var r = TweenRunner.Start(kind, target, time);
        if (r is null) return default;
        r.colorTarget = (ITweenColorTarget)target;
        r.to = to;
        return new TweenHandle(r.id);
    }
}
