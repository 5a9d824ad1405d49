/*
 * Keeps the started routines in one list and moves them from wait to wait. Start puts the
 * enumerator on the Coroutine's stack, and Advance runs it until it yields something to wait for,
 * which is noted on the Coroutine. GameLoop calls the Resume passes in the fixed steps, after the
 * updates and after drawing; Ready tells which waits are over, and those routines advance.
 * Stopping goes through Finish, which only marks the entry, and the end of a pass sweeps marked
 * entries out of the list.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tevo.Engine.Scene;
using static Tevo.Engine.Scene.Coroutine;

namespace Tevo.Engine.Loop;

/// <summary>Steps every running routine at the point of the frame its wait names.</summary>
internal static class Routines
{
    static readonly List<Coroutine> active = new(256);
    /// <summary>
    /// Failed lookups are cached too, as null, so a wrong name costs the reflection search once per
    /// type and name.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    static readonly Predicate<Coroutine> finished = static c => !c.running;

    internal static int Count => active.Count;

    /// <summary>
    /// Runs the routine up to its first wait before returning. The result is never null: when
    /// nothing could start it is a Coroutine that is not running, and a routine that yields it goes
    /// on at its next per-frame pass.
    /// </summary>
    public static Coroutine Start(Component owner, IEnumerator? routine, string? name)
    {
        var co = new Coroutine { owner = owner, methodName = name ?? NameOf(routine) };
        if (routine == null) return co;
        if (!owner.Alive())
        {
            Log.Warning($"Coroutine '{co.methodName}' couldn't be started because its component is destroyed");
            return co;
        }
        if (!owner.gameObject.activeInHierarchy || owner.gameObject.isTemplate)
        {
            Log.Warning($"Coroutine couldn't be started because the game object '{owner.gameObject.name}' is inactive!", owner);
            return co;
        }
        co.running = true;
        co.stack.Push(routine);
        // Listed before the first advance, so that a routine which calls StopAll or StopByName on
        // its own component during that run is found.
        active.Add(co);
        Advance(co);
        return co;
    }

    public static Coroutine StartByName(Component owner, string methodName, object? argument)
    {
        var m = methods.GetOrAdd((owner.GetType(), methodName), static k => FindRoutine(k.Item1, k.Item2));
        if (m == null)
        {
            Log.Warning($"Coroutine '{methodName}' couldn't be started: {owner.GetType().Name} has no such routine", owner);
            return new Coroutine { owner = owner, methodName = methodName };
        }
        IEnumerator? e;
        try
        {
            // For an iterator method this only creates the enumerator; the body first runs inside
            // Start. A method with a parameter gets the argument even when it is null.
            e = (IEnumerator?)m.Invoke(owner, m.GetParameters().Length == 0 ? null : new[] { argument });
        }
        catch (TargetInvocationException ex)
        {
            Log.Error($"Exception in {owner.GetType().Name}.{methodName} on '{owner.gameObject.name}': {ex.InnerException}", owner);
            return new Coroutine { owner = owner, methodName = methodName };
        }
        return Start(owner, e, methodName);
    }

    /// <summary>
    /// Goes from the runtime type up through its bases one level at a time, so the most derived
    /// match wins and private methods of base classes are found as well.
    /// </summary>
    static MethodInfo? FindRoutine(Type t, string name)
    {
        for (var x = t; x != null; x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && typeof(IEnumerator).IsAssignableFrom(m.ReturnType) && m.GetParameters().Length <= 1)
                    return m;
        return null;
    }

    /// <summary>Compiler-made routine types are named "&lt;Method&gt;d__N": that gives the routine its name.</summary>
    static string? NameOf(IEnumerator? e)
    {
        if (e == null) return null;
        var n = e.GetType().Name;
        if (n.Length > 2 && n[0] == '<')
        {
            int end = n.IndexOf('>');
            // "<Blink>d__3" has its '>' at index 6 and gives "Blink"; a name starting with "<>"
            // has nothing between the brackets and gives null.
            if (end > 1) return n.Substring(1, end - 1);
        }
        return null;
    }

    public static void Stop(Coroutine? co)
    {
        if (co == null || !co.running) return;
        Finish(co);
    }

    /// <summary>
    /// Stops all matches on this component, including routines started from an enumerator whose
    /// name came from NameOf.
    /// </summary>
    public static void StopByName(Component owner, string name)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.running && c.owner == owner && c.methodName == name) Finish(c);
        }
    }

    public static void StopAll(Component owner)
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.running && c.owner == owner) Finish(c);
        }
    }

    /// <summary>Routines stop with their object: switched off or destroyed.</summary>
    public static void StopOrphans()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var c = active[i];
            if (c.running && !OwnerLive(c)) Finish(c);
        }
    }

    static bool OwnerLive(Coroutine c) => c.owner.Alive() && c.owner.gameObject.activeInHierarchy;

    /// <summary>
    /// Leaves the entry in the active list, so callers can finish routines while walking it by
    /// index.
    /// </summary>
    static void Finish(Coroutine co)
    {
        co.running = false;
        co.stack.Clear();
        co.custom = null;
        co.awaited = null;
        co.wait = WaitKind.None;
    }

    public static void ResumeFixed() => Resume(WaitKind.FixedStep);
    public static void ResumeEndOfFrame() => Resume(WaitKind.EndOfFrame);

    /// <summary>The per-frame pass: next-frame, timed, predicate and nested waits.</summary>
    public static void ResumeFrame() => Resume(WaitKind.None);

    static void Resume(WaitKind phase)
    {
        // The count is taken once, so routines started during the pass are not resumed by it. The
        // second bound in the loop covers a list that shrinks meanwhile, as Reset makes it do.
        int n = active.Count;
        for (int i = 0; i < n && i < active.Count; i++)
        {
            var c = active[i];
            if (!c.running) continue;
            if (!OwnerLive(c)) { Finish(c); continue; }
            if (Ready(c, phase))
            {
                c.wait = WaitKind.None;
                Advance(c);
            }
        }
        active.RemoveAll(finished);
    }

    static bool Ready(Coroutine c, WaitKind phase)
    {
        switch (c.wait)
        {
            case WaitKind.FixedStep: return phase == WaitKind.FixedStep;
            case WaitKind.EndOfFrame: return phase == WaitKind.EndOfFrame;
        }
        // Fixed-step and end-of-frame waits were answered above; the remaining kinds are looked at
        // only in the per-frame pass.
        if (phase != WaitKind.None) return false;
        switch (c.wait)
        {
            // A routine that yields null in frame 10 has readyFrame 11, so one started during an
            // update is not resumed by the per-frame pass of the same frame.
            case WaitKind.NextFrame: return Time.frameCount >= c.readyFrame;
            case WaitKind.GameSeconds: return Time.timeAsDouble >= c.until;
            case WaitKind.UnscaledSeconds: return Time.unscaledTimeAsDouble >= c.until;
            case WaitKind.RealSeconds: return Time.realtimeSinceStartupAsDouble >= c.until;
            // Ended, stopped and failed routines all count as done. If the awaited one stands
            // later in the list and ends in this pass, the waiter goes on in the next frame.
            case WaitKind.Routine: return c.awaited == null || !c.awaited.running;
            case WaitKind.Custom:
                try { return c.custom == null || !c.custom.keepWaiting; }
                catch (Exception e)
                {
                    Log.Error($"Exception in a wait of routine '{c.methodName}' on '{c.owner?.gameObject.name}': {e}", c.owner);
                    // A predicate that throws ends its own routine, and the pass goes on with the
                    // others.
                    Finish(c);
                    return false;
                }
            default: return true;
        }
    }

    static void Advance(Coroutine co)
    {
        while (co.running)
        {
            // The top of the stack is the innermost enumerator. When it runs out it is popped and
            // the one that yielded it continues at once, without losing a frame.
            var top = co.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Exception in routine '{co.methodName}' on '{co.owner?.gameObject.name}': {e}", co.owner);
                // An exception in a nested enumerator ends the whole routine; the outer ones get
                // no chance to catch it.
                Finish(co);
                return;
            }
            // The body may have stopped its own routine during MoveNext. Finish has then emptied
            // the stack, and the Pop below would throw.
            if (!co.running) return;
            if (!moved)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { Finish(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.wait = WaitKind.NextFrame;
                    co.readyFrame = Time.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.wait = WaitKind.GameSeconds;
                    co.until = Time.timeAsDouble + w.seconds;
                    // Zero or negative seconds wait one frame, as null does; a time already
                    // reached could let the routine resume within the same frame.
                    if (w.seconds <= 0) { co.wait = WaitKind.NextFrame; co.readyFrame = Time.frameCount + 1; }
                    return;
                case WaitForSecondsRealtime r:
                    co.wait = WaitKind.RealSeconds;
                    co.until = Time.realtimeSinceStartupAsDouble + r.waitTime;
                    return;
                case WaitForUnscaledSeconds u:
                    co.wait = WaitKind.UnscaledSeconds;
                    co.until = Time.unscaledTimeAsDouble + u.seconds;
                    return;
                case WaitForFixedUpdate:
                    co.wait = WaitKind.FixedStep;
                    return;
                case WaitForEndOfFrame:
                    co.wait = WaitKind.EndOfFrame;
                    return;
                case CustomYieldInstruction custom:
                    co.wait = WaitKind.Custom;
                    co.custom = custom;
                    return;
                case Coroutine other:
                    co.wait = WaitKind.Routine;
                    co.awaited = other;
                    return;
                case IEnumerator nested:
                    // Runs the nested enumerator immediately as part of this routine, whereas a
                    // yielded Coroutine is advanced on its own and only waited for.
                    co.stack.Push(nested);
                    continue;
                default:
                    co.wait = WaitKind.NextFrame;
                    co.readyFrame = Time.frameCount + 1;
                    return;
            }
        }
    }

    internal static void Reset()
    {
        // Finished before the list is cleared, so Coroutine objects still held elsewhere read as
        // not running. The method cache stays, since it depends only on types.
        foreach (var c in active) Finish(c);
        active.Clear();
    }
}
