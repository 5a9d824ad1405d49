/*
 * Carries the whole state of one tween from frame to frame: its settings, its progress, the
 * present value and the callbacks to hand that value to. TweenRunner takes a record from its pool,
 * Tween and TweenHandle then fill in what differs from the defaults, and each step moves elapsed,
 * fraction and value on.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Tweening;

/// <summary>One pooled tween. Records are reused, never freed, so a running tween costs nothing per frame.</summary>
internal sealed class TweenRecord
{
    public int id;
    /// <summary>
    /// The part of the id above the slot bits. Starting at 1 keeps ids above 0, the id that names
    /// no tween.
    /// </summary>
    public int generation = 1;
    public TweenState state;
    public TweenKind kind;

    public EngineObject? owner;
    /// <summary>
    /// Tells a tween started without an owner, which runs on regardless, from one whose owner has
    /// since died, which must stop.
    /// </summary>
    public bool hasOwner;
    public ITweenColorTarget? colorTarget;
    public Transform? transform;
    public BezierPath? path;
    public Quaternion rotationFrom;
    public Quaternion rotationTo;
    public Vector3 axis;
    public float lastAngle;

    public TweenClock clock;
    public EaseType ease;
    public AnimationCurve? curve;
    public float duration;
    public float delay;
    public float elapsed;
    /// <summary>Legs still to play including the current one; negative means without end.</summary>
    public int legsLeft;
    public LoopMode loopMode;
    public bool reversed;
    public bool started;
    public bool hasFrom;

    public Vector4 from;
    public Vector4 to;
    public Vector4 value;
    public float fraction;

    public Action<float>? onUpdateFloat;
    public Action<float, object?>? onUpdateFloatArg;
    public object? updateArg;
    public Action<Vector2>? onUpdateVector2;
    public Action<Vector3>? onUpdateVector3;
    public Action<Color>? onUpdateColor;
    public Action? onComplete;
    public Action<object?>? onCompleteArg;
    public object? completeArg;

    /// <summary>
    /// Restores the defaults but leaves id, generation, state and kind to the runner. A field added
    /// to the record needs its reset here, or its value carries over into the next tween using the
    /// slot.
    /// </summary>
    public void Clear()
    {
        owner = null;
        hasOwner = false;
        colorTarget = null;
        transform = null;
        path = null;
        rotationFrom = rotationTo = Quaternion.Identity;
        axis = Vector3.UnitZ;
        lastAngle = 0f;
        curve = null;
        onUpdateFloat = null;
        onUpdateFloatArg = null;
        updateArg = null;
        onUpdateVector2 = null;
        onUpdateVector3 = null;
        onUpdateColor = null;
        onComplete = null;
        onCompleteArg = null;
        completeArg = null;
        delay = 0f;
        elapsed = 0f;
        duration = 0f;
        legsLeft = 1;
        loopMode = LoopMode.Restart;
        reversed = false;
        started = false;
        hasFrom = false;
        ease = EaseType.Linear;
        clock = TweenClock.Game;
        from = to = value = Vector4.Zero;
        fraction = 0f;
    }
}
