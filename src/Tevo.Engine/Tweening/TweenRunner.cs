/*
 * Plays tweens out of a pool of records addressed by slot number. Start takes a slot from the free
 * list and appends it to the active list; each Step walks that list, where StepOne spends the
 * delay, advances the legs, eases, writes the value and calls the step callbacks. Tweens that
 * reach their end are queued, and their completions run in a second pass. Cancelling only marks a
 * record as finished: its slot stays in the active list until the Sweep at the end of a step, so
 * the lists can be walked while callbacks start and cancel tweens.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Tweening;

/// <summary>Owns every tween and steps them once per frame in the loop's tween phase.
/// Records live in arrays and are reused; completions run after all tweens have stepped,
/// so a cancel made by one completion also stops another tween's completion due the same frame.</summary>
public static class TweenRunner
{
    /// <summary>
    /// An id is the generation shifted up by 16 bits with the slot in the low 16: generation 3 in
    /// slot 5 gives 3 * 65536 + 5 = 196613. MaxGeneration comes to 32766, which keeps the shifted
    /// value inside a positive int.
    /// </summary>
    const int SlotBits = 16;
    const int MaxRecords = 1 << SlotBits;
    const int SlotMask = MaxRecords - 1;
    const int MaxGeneration = (int.MaxValue >> SlotBits) - 1;

    static TweenRecord[] records = [];
    static int[] active = new int[64];
    static int activeCount;
    static int[] free = [];
    static int freeCount;
    static int[] completing = new int[64];
    static int completingCount;
    static bool stepping;
    static GameLoop? installedOn;
    static readonly Action step = Step;

    /// <summary>Tweens that are running or waiting for their delay.</summary>
    public static int runningCount
    {
        get
        {
            // Finished records stay in the active list until the next sweep, so activeCount alone
            // would count too many.
            int n = 0;
            for (int i = 0; i < activeCount; i++)
            {
                var s = records[active[i]].state;
                if (s == TweenState.Running || s == TweenState.Completing) n++;
            }
            return n;
        }
    }

    /// <summary>Steps the tweens in the loop's tween phase; installing twice on one loop does nothing.</summary>
    public static void Install(GameLoop loop)
    {
        if (ReferenceEquals(installedOn, loop)) return;
        installedOn = loop;
        loop.AddHook(FramePhase.Tweens, step);
    }

    /// <summary>Advances every tween by the frame time of its clock: game, unscaled or manual.</summary>
    public static void Step() => Step(Time.deltaTime, Time.unscaledDeltaTime, Time.manualDeltaTime);

    internal static void Step(float gameDelta, float unscaledDelta, float manualDelta)
    {
        // A nested step would sweep and compact the active list while the outer loop is still
        // indexing it.
        if (stepping)
        {
            Log.Warning("tween step called from inside a tween callback; ignored");
            return;
        }
        stepping = true;
        try
        {
            int count = activeCount; // tweens started by callbacks begin next frame
            for (int i = 0; i < count; i++)
            {
                var r = records[active[i]];
                if (r.state != TweenState.Running) continue;
                float dt = r.clock switch
                {
                    TweenClock.Unscaled => unscaledDelta,
                    TweenClock.Manual => manualDelta,
                    _ => gameDelta,
                };
                // A negative or NaN frame time counts as 0, so a tween cannot run backwards.
                StepOne(r, dt > 0f ? dt : 0f);
            }
            for (int i = 0; i < completingCount; i++)
            {
                int slot = completing[i];
                var r = records[slot];
                if (r.state != TweenState.Completing) continue;
                // Marked before the callbacks run, so inside its own completion the tween already
                // reads as not running and cannot be cancelled.
                r.state = TweenState.Finished;
                Complete(r);
            }
            completingCount = 0;
            // Comes after the completions, so a tween started by one of them cannot take a slot
            // still waiting in the completing list.
            Sweep();
        }
        finally
        {
            stepping = false;
        }
    }

    /// <summary>Drops every tween without calling anything (between tests, at shutdown).</summary>
    public static void Reset()
    {
        for (int i = 0; i < activeCount; i++)
        {
            // Records and their generations are kept, so handles from before the reset do not
            // match tweens started after it.
            var r = records[active[i]];
            if (r.state != TweenState.Free) Release(r, active[i]);
        }
        activeCount = 0;
        completingCount = 0;
        stepping = false;
    }

    static void StepOne(TweenRecord r, float dt)
    {
        if (r.hasOwner && !r.owner.Alive())
        {
            r.state = TweenState.Finished;
            return;
        }
        if (r.delay > 0f)
        {
            r.delay -= dt;
            if (r.delay > 0f) return;
            // Time left over from the delay goes into the tween: with 0.1 s of delay left and a
            // step of 0.25 s, delay becomes -0.15 and the first leg gets 0.15 s.
            dt = -r.delay;
            r.delay = 0f;
        }
        if (!r.started)
        {
            r.started = true;
            // Read only now, after the delay, so the tween sets out from where the target is at
            // this moment.
            if (!r.hasFrom) TweenTargets.ReadStart(r);
        }

        bool finished = false;
        r.elapsed += dt;
        if (r.duration <= 0f) finished = AdvanceLegs(r, instant: true);
        else if (r.elapsed >= r.duration) finished = AdvanceLegs(r, instant: false);

        float p = finished || r.duration <= 0f ? 1f : Math.Clamp(r.elapsed / r.duration, 0f, 1f);
        r.fraction = Fraction(r, p, finished);
        TweenTargets.Apply(r);
        if (!Notify(r)) return;
        // A step callback may have cancelled this tween, in which case no completion is queued.
        if (finished && r.state == TweenState.Running)
        {
            r.state = TweenState.Completing;
            Push(ref completing, ref completingCount, r.id & SlotMask);
        }
    }

    /// <summary>Called with the current leg used up: moves on through the legs the elapsed time covers.
    /// True when the last leg is done.</summary>
    static bool AdvanceLegs(TweenRecord r, bool instant)
    {
        while (true)
        {
            // The direction is left as the last leg had it, so Fraction can tell at which end the
            // tween stops.
            if (r.legsLeft == 1) return true;
            if (instant)
            {
                // An instant tween with endless legs would never end: hold it at the start of a leg.
                if (r.legsLeft < 0)
                {
                    r.elapsed = 0f;
                    return false;
                }
            }
            else
            {
                // The surplus carries over into the next leg. With a duration of 1, elapsed 2.5
                // and 5 legs left, two rounds leave elapsed 0.5 and 3 legs.
                r.elapsed -= r.duration;
                // A long stall over an endless tween: skip whole cycles at once.
                if (r.legsLeft < 0 && r.elapsed >= r.duration)
                {
                    // A ping-pong cycle is two legs, and dropping whole cycles keeps the
                    // direction. With duration 1 and elapsed 4.3 on a forward leg, the subtraction
                    // above leaves 3.3, the remainder is 1.3, and the odd leg taken off leaves 0.3
                    // with one flip. The flip below makes it forward again, as the fifth leg
                    // should be.
                    float cycle = r.loopMode == LoopMode.PingPong ? 2f * r.duration : r.duration;
                    r.elapsed %= cycle;
                    if (r.elapsed >= r.duration)
                    {
                        r.elapsed -= r.duration;
                        if (r.loopMode == LoopMode.PingPong) r.reversed = !r.reversed;
                    }
                }
            }
            if (r.legsLeft > 0) r.legsLeft--;
            if (r.loopMode == LoopMode.PingPong) r.reversed = !r.reversed;
            if (!instant && r.elapsed < r.duration) return false;
        }
    }

    static float Fraction(TweenRecord r, float p, bool finished)
    {
        float t = r.reversed ? 1f - p : p;
        // A curve takes precedence over the ease, even on the last step, so a curve that does not
        // end at 1 leaves the tween off its target.
        if (r.curve is not null) return r.curve.Evaluate(t);
        // Shake uses the undirected progress and finishes at 0, back at the start value.
        if (r.ease == EaseType.Shake) return finished ? 0f : Ease.Shake(0f, 1f, p, TweenTargets.ShakeDraw());
        // The eases that end on their target land on it exactly, whatever rounding the formula has.
        if (finished) return r.reversed ? 0f : 1f;
        return Ease.IsFunctionOfTime(r.ease) ? Ease.Evaluate(r.ease, 0f, 1f, t) : t;
    }

    static bool Notify(TweenRecord r)
    {
        // An exception ends only this tween, without a completion; the rest of the frame's tweens
        // still step.
        try
        {
            bool scalar = TweenTargets.IsScalar(r.kind);
            r.onUpdateFloat?.Invoke(scalar ? r.value.X : r.fraction);
            if (r.onUpdateFloatArg is not null) r.onUpdateFloatArg(scalar ? r.value.X : r.fraction, r.updateArg);
            r.onUpdateVector2?.Invoke(new Vector2(r.value.X, r.value.Y));
            r.onUpdateVector3?.Invoke(new Vector3(r.value.X, r.value.Y, r.value.Z));
            r.onUpdateColor?.Invoke(new Color(r.value));
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"tween step callback failed, tween stopped: {e}", r.owner);
            r.state = TweenState.Finished;
            return false;
        }
    }

    static void Complete(TweenRecord r)
    {
        // Taken into locals first, so what the first callback does to the record cannot change
        // what is called next. If the first throws, the second is skipped.
        var plain = r.onComplete;
        var withArg = r.onCompleteArg;
        var arg = r.completeArg;
        var owner = r.owner;
        try
        {
            plain?.Invoke();
            withArg?.Invoke(arg);
        }
        catch (Exception e)
        {
            Log.Error($"tween completion failed: {e}", owner);
        }
    }

    static void Sweep()
    {
        // Compacts in place and keeps the order; kept never passes i, so no unread entry is
        // overwritten.
        int kept = 0;
        for (int i = 0; i < activeCount; i++)
        {
            int slot = active[i];
            var r = records[slot];
            if (r.state == TweenState.Running || r.state == TweenState.Completing) active[kept++] = slot;
            else Release(r, slot);
        }
        activeCount = kept;
    }

    static void Release(TweenRecord r, int slot)
    {
        r.Clear();
        r.state = TweenState.Free;
        r.id = 0;
        // A new generation makes old ids for this slot stop matching. After 32766 it wraps to 1,
        // skipping 0 so that slot 0 cannot yield id 0.
        r.generation = r.generation >= MaxGeneration ? 1 : r.generation + 1;
        Push(ref free, ref freeCount, slot);
    }

    static void Push(ref int[] list, ref int count, int value)
    {
        if (count == list.Length) Array.Resize(ref list, Math.Max(64, list.Length * 2));
        list[count++] = value;
    }

    internal static TweenRecord? Start(TweenKind kind, EngineObject? owner, float duration)
    {
        if (freeCount == 0 && !Grow())
        {
            Log.Error($"too many tweens at once ({MaxRecords}); this one does not run", owner);
            return null;
        }
        int slot = free[--freeCount];
        var r = records[slot];
        // A record fresh from Grow has had no Clear yet, and its legsLeft of 0 would not count as
        // a last leg.
        r.Clear();
        r.id = (r.generation << SlotBits) | slot;
        r.state = TweenState.Running;
        r.kind = kind;
        r.owner = owner;
        r.hasOwner = owner is not null;
        // A duration of 0 makes the tween instant: its first step after the delay applies the end
        // value.
        if (float.IsNaN(duration) || duration < 0f) duration = 0f;
        r.duration = duration;
        Push(ref active, ref activeCount, slot);
        return r;
    }

    static bool Grow()
    {
        int old = records.Length;
        if (old >= MaxRecords) return false;
        int size = Math.Min(MaxRecords, Math.Max(256, old * 2));
        Array.Resize(ref records, size);
        if (free.Length < size) Array.Resize(ref free, size);
        // Filled from the top down, so the lowest new slot is popped first.
        for (int i = size - 1; i >= old; i--)
        {
            records[i] = new TweenRecord();
            free[freeCount++] = i;
        }
        return true;
    }

    /// <summary>The running record with this id, or none.</summary>
    internal static TweenRecord? Find(int id)
    {
        if (id <= 0) return null;
        int slot = id & SlotMask;
        if (slot >= records.Length) return null;
        var r = records[slot];
        // Excludes a tween waiting for its completion, so the handle's setters no longer affect
        // it, while IsRunning still reports it.
        return r.id == id && r.state == TweenState.Running ? r : null;
    }

    internal static bool IsRunning(int id)
    {
        if (id <= 0) return false;
        int slot = id & SlotMask;
        if (slot >= records.Length) return false;
        var r = records[slot];
        return r.id == id && (r.state == TweenState.Running || r.state == TweenState.Completing);
    }

    internal static bool IsRunning(EngineObject owner)
    {
        for (int i = 0; i < activeCount; i++)
        {
            var r = records[active[i]];
            if ((r.state == TweenState.Running || r.state == TweenState.Completing) && TweenTargets.OwnedBy(r, owner)) return true;
        }
        return false;
    }

    internal static bool Cancel(int id)
    {
        if (!IsRunning(id)) return false;
        // Also stops a queued completion, since Step skips records no longer in the Completing
        // state.
        records[id & SlotMask].state = TweenState.Finished;
        return true;
    }

    internal static int Cancel(EngineObject owner)
    {
        int n = 0;
        for (int i = 0; i < activeCount; i++)
        {
            var r = records[active[i]];
            if ((r.state == TweenState.Running || r.state == TweenState.Completing) && TweenTargets.OwnedBy(r, owner))
            {
                r.state = TweenState.Finished;
                n++;
            }
        }
        return n;
    }
}
