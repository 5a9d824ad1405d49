using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;

namespace Tevo.Engine.Tweening;

/// <summary>Names one started tween. The setters shape it (call them right after starting it); once the tween
/// has ended or was cancelled they do nothing, so a stale handle is harmless. Id 0 names no tween.</summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    public readonly int id;

    public TweenHandle(int id) => this.id = id;

    /// <summary>True while the tween runs, waits for its delay, or has a completion still to deliver.</summary>
    public bool isRunning => TweenRunner.IsRunning(id);

    public TweenHandle SetEase(EaseType ease)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        if (ease < EaseType.None || ease > EaseType.Shake)
        {
            Log.Warning($"unknown ease type {(int)ease}; the tween runs linear", r.owner);
            ease = EaseType.Linear;
        }
        r.ease = ease;
        r.curve = null;
        return this;
    }

    /// <summary>Eases by a curve over [0, 1]; its value is the fraction of the way from start to end.</summary>
    public TweenHandle SetEase(AnimationCurve curve)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.curve = curve;
        return this;
    }

    /// <summary>Seconds of the tween's own clock before it starts; the start value is read when it starts.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        var r = TweenRunner.Find(id);
        if (r is not null && !r.started) r.delay = seconds > 0f ? seconds : 0f;
        return this;
    }

    public TweenHandle SetClock(TweenClock clock)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.clock = clock;
        return this;
    }

    /// <summary>Plays <paramref name="legs"/> legs of one duration each (<see cref="Tween.Infinite"/> for no end).
    /// Ping-pong legs alternate direction, so an even count ends back at the start.</summary>
    public TweenHandle SetLoops(int legs, LoopMode mode = LoopMode.Restart)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        r.legsLeft = legs < 0 ? -1 : Math.Max(1, legs);
        r.loopMode = mode;
        return this;
    }

    public TweenHandle SetFrom(float from) => SetFrom(new Vector4(from, 0f, 0f, 0f));
    public TweenHandle SetFrom(Vector2 from) => SetFrom(new Vector4(from, 0f, 0f));
    public TweenHandle SetFrom(Vector3 from) => SetFrom(new Vector4(from, 0f));
    public TweenHandle SetFrom(Color from) => SetFrom(from.ToVector4());

    /// <summary>The start of a rotation tween, instead of the rotation it finds when it starts.</summary>
    public TweenHandle SetFrom(Quaternion from)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        r.rotationFrom = Quaternion.Normalize(from);
        r.hasFrom = true;
        return this;
    }

    TweenHandle SetFrom(Vector4 from)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        r.from = from;
        r.hasFrom = true;
        return this;
    }

    /// <summary>Each step: the value for one-number tweens (values, alpha, angles), else the eased progress.</summary>
    public TweenHandle OnUpdate(Action<float> step)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.onUpdateFloat = step;
        return this;
    }

    /// <summary>As <see cref="OnUpdate(Action{float})"/>, handing <paramref name="arg"/> along each step.</summary>
    public TweenHandle OnUpdate(Action<float, object?> step, object? arg)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        r.onUpdateFloatArg = step;
        r.updateArg = arg;
        return this;
    }

    public TweenHandle OnUpdateVector2(Action<Vector2> step)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.onUpdateVector2 = step;
        return this;
    }

    /// <summary>Each step: the vector value (values, positions, scales).</summary>
    public TweenHandle OnUpdateVector3(Action<Vector3> step)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.onUpdateVector3 = step;
        return this;
    }

    public TweenHandle OnUpdateColor(Action<Color> step)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.onUpdateColor = step;
        return this;
    }

    /// <summary>Called once after the last step, unless the tween is cancelled or its owner destroyed first.</summary>
    public TweenHandle OnComplete(Action done)
    {
        var r = TweenRunner.Find(id);
        if (r is not null) r.onComplete = done;
        return this;
    }

    public TweenHandle OnComplete(Action<object?> done, object? arg)
    {
        var r = TweenRunner.Find(id);
        if (r is null) return this;
        r.onCompleteArg = done;
        r.completeArg = arg;
        return this;
    }

    /// <summary>Stops the tween where it is; no completion follows.</summary>
    public bool Cancel() => TweenRunner.Cancel(id);

    public bool Equals(TweenHandle other) => id == other.id;
    public override bool Equals(object? obj) => obj is TweenHandle h && h.id == id;
    public override int GetHashCode() => id;
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.id == b.id;
    public static bool operator !=(TweenHandle a, TweenHandle b) => a.id != b.id;
}
