/*
 * Splits the bytes a frame allocates among the frame's parts and samples which types they go to.
 * FrameStart stores the thread's allocation counter in mark; each hook then charges the growth
 * since mark to one segment and moves mark on, and FrameEnd folds the frame into the totals. Call
 * Attach first, put FrameStart and FrameEnd around each step on the loop's thread, and call
 * StartCounting once the frames worth counting begin. Separately, OnEventWritten gathers the
 * runtime's allocation ticks by type, and Report prints both sets of figures.
 */
using System.Diagnostics.Tracing;
using Tevo.Engine.Loop;

namespace Tevo.Bench;

/// <summary>Where a frame's allocations fall: the bytes of the loop's thread between the edges of the frame's phases
/// (hooks at both ends of each phase), and the types the runtime's allocation ticks name (one tick about every
/// 100 KB, so a type's share is a sample, not a count).</summary>
public sealed class FrameAllocations : EventListener
{
    /// <summary>
    /// The values index segmentNames and the arrays sized from it, so a new segment needs its name
    /// at the same position there.
    /// </summary>
    public enum Segment
    {
        InputPoll,
        FixedSteps,
        Physics,
        Contacts,
        Updates,
        Tweens,
        LateUpdates,
        AfterFrame,
        Draw,
        EndOfFrame,
    }

    static readonly string[] segmentNames =
    {
        "input poll",
        "fixed steps of the components and their routines",
        "physics step (the physics library and the engine's bookkeeping of it)",
        "contact callbacks",
        "frame updates, routines and timers",
        "tweens",
        "late updates",
        "after-frame hooks (interface, followers)",
        "draw lists",
        "end of frame (routines, destroys, scene loads)",
    };

    readonly long[] bytes = new long[segmentNames.Length];
    readonly int[] frames = new int[segmentNames.Length];
    /// <summary>
    /// The current frame only. A segment can close several times in a frame, so its parts are added
    /// up here first: two physics steps of 40 and 60 bytes count as one frame with 100.
    /// </summary>
    readonly long[] frameBytes = new long[segmentNames.Length];
    readonly long[] worst = new long[segmentNames.Length];
    /// <summary>
    /// Bytes by type name. Events may arrive on a different thread from the one that reports, so
    /// gate guards each access.
    /// </summary>
    readonly Dictionary<string, long> ticks = new(StringComparer.Ordinal);
    readonly object gate = new();
    GameLoop? loop;
    long mark;
    bool counting;
    /// <summary>
    /// Volatile because the event callback may read it on another thread than the one that sets it.
    /// </summary>
    volatile bool listening;

    /// <summary>
    /// The orders of -10,000 and 10,000 put these hooks at the outer edges of a phase, so hooks
    /// with orders in between are charged to that phase. A phase without a start hook here is
    /// measured from the previous mark.
    /// </summary>
    public void Attach(GameLoop gameLoop)
    {
        loop = gameLoop;
        loop.AddHook(FramePhase.InputPoll, InputEnd, 10_000);
        loop.AddHook(FramePhase.PhysicsSimulate, PhysicsStart, -10_000);
        loop.AddHook(FramePhase.PhysicsSimulate, PhysicsEnd, 10_000);
        loop.AddHook(FramePhase.ContactDispatch, ContactsEnd, 10_000);
        loop.AddHook(FramePhase.Tweens, TweensStart, -10_000);
        loop.AddHook(FramePhase.Tweens, TweensEnd, 10_000);
        loop.AddHook(FramePhase.AfterFrame, AfterFrameStart, -10_000);
        loop.AddHook(FramePhase.Draw, DrawStart, -10_000);
        loop.AddHook(FramePhase.Draw, DrawEnd, 10_000);
        loop.AddHook(FramePhase.EndOfFrame, EndOfFrameStart, -10_000);
    }

    /// <summary>
    /// Must mirror Attach pair by pair. Naming a method again makes a new delegate, but one equal
    /// to the first, as target and method are the same. The totals are kept, so Report still works
    /// afterwards, and a second call returns at once.
    /// </summary>
    public void Detach()
    {
        if (loop == null) return;
        loop.RemoveHook(FramePhase.InputPoll, InputEnd);
        loop.RemoveHook(FramePhase.PhysicsSimulate, PhysicsStart);
        loop.RemoveHook(FramePhase.PhysicsSimulate, PhysicsEnd);
        loop.RemoveHook(FramePhase.ContactDispatch, ContactsEnd);
        loop.RemoveHook(FramePhase.Tweens, TweensStart);
        loop.RemoveHook(FramePhase.Tweens, TweensEnd);
        loop.RemoveHook(FramePhase.AfterFrame, AfterFrameStart);
        loop.RemoveHook(FramePhase.Draw, DrawStart);
        loop.RemoveHook(FramePhase.Draw, DrawEnd);
        loop.RemoveHook(FramePhase.EndOfFrame, EndOfFrameStart);
        loop = null;
        listening = false;
    }

    /// <summary>From now on the segments are summed and the allocation ticks kept.</summary>
    public void StartCounting()
    {
        counting = true;
        // Set before the events are enabled, so that the first ticks are not dropped by the check
        // in OnEventWritten.
        listening = true;
        // Allocation ticks are only raised at the Verbose level, so a lower one would bring none.
        foreach (var source in EventSource.GetSources())
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void FrameStart() => mark = GC.GetAllocatedBytesForCurrentThread();

    public void FrameEnd()
    {
        // Closes the tail of the frame even when not counting. The segment was also closed at the
        // start of its phase, so it includes whatever lies between the end of drawing and that
        // point.
        Close(Segment.EndOfFrame);
        if (!counting) return;
        for (int i = 0; i < frameBytes.Length; i++)
        {
            // Only frames that allocated in a segment raise its frame count.
            if (frameBytes[i] > 0)
            {
                bytes[i] += frameBytes[i];
                frames[i]++;
                worst[i] = Math.Max(worst[i], frameBytes[i]);
            }
            frameBytes[i] = 0;
        }
    }

    /// <summary>
    /// Each handler names the stretch that has just ended, so a start hook closes the segment
    /// before its own phase: PhysicsStart closes FixedSteps, TweensStart closes Updates.
    /// </summary>
    void InputEnd() => Close(Segment.InputPoll);
    void PhysicsStart() => Close(Segment.FixedSteps);
    void PhysicsEnd() => Close(Segment.Physics);
    void ContactsEnd() => Close(Segment.Contacts);
    void TweensStart() => Close(Segment.Updates);
    void TweensEnd() => Close(Segment.Tweens);
    void AfterFrameStart() => Close(Segment.LateUpdates);
    void DrawStart() => Close(Segment.AfterFrame);
    void DrawEnd() => Close(Segment.Draw);
    void EndOfFrameStart() => Close(Segment.EndOfFrame);

    void Close(Segment segment)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (counting) frameBytes[(int)segment] += now - mark;
        // Moves on even when not counting, so the first counted segment does not take in earlier
        // bytes. With mark at 1,000 and now at 1,240 the segment gets 240.
        mark = now;
    }

    /// <summary>A tick names a nested type (a closure's class) without its outer type: the loaded types of that name
    /// are looked up so the method that made it can be found.</summary>
    static string Owner(string type)
    {
        // Names of closure classes start with '<'; other names already say enough. Several outer
        // types can hold a closure class of the same name, so all matches are listed.
        if (!type.StartsWith('<')) return type;
        var owners = new List<string>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
            foreach (var t in Types(assembly))
                if (t.Name == type && t.DeclaringType != null)
                {
                    // The lambdas' names carry the method they were written in.
                    var lambdas = t.GetMethods(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic |
                                               System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly);
                    string inside = lambdas.Length > 0 ? $" ({lambdas[0].Name})" : "";
                    owners.Add((t.DeclaringType.FullName ?? t.DeclaringType.Name) + inside);
                }
        return owners.Count == 0 ? type : $"{type} of {string.Join(" or ", owners)}";
    }

    static Type[] Types(System.Reflection.Assembly assembly)
    {
        // One type that cannot be loaded makes GetTypes throw; that assembly is then left out of
        // the search instead of ending the report.
        try { return assembly.GetTypes(); }
        catch (System.Reflection.ReflectionTypeLoadException) { return Type.EmptyTypes; }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime adds a version suffix to the event's name.
        if (!listening || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        if (at < 0 || e.Payload[at] is not string type) return;
        int amount = e.PayloadNames!.IndexOf("AllocationAmount64");
        // Without a readable amount the tick counts as 100,000 bytes, its usual spacing.
        long size = amount >= 0 && e.Payload[amount] is ulong a ? (long)a : 100_000;
        lock (gate) ticks[type] = ticks.GetValueOrDefault(type) + size;
    }

    public void Report(int steadyFrames, int top)
    {
        Console.WriteLine("  allocations after the first km by part of the frame (bytes per frame; frames that allocate there, the most in one):");
        // The average is over all steady frames, not just those that allocated: 6,000 bytes in 3
        // of 600 frames prints 10.0 (3 frames).
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] > 0) Console.WriteLine($"    {segmentNames[i]}: {(double)bytes[i] / steadyFrames:0.0} ({frames[i]} frames, {worst[i]} bytes)");
        KeyValuePair<string, long>[] sampled;
        // Copied under the lock and printed outside it, because Owner may search every loaded
        // type.
        lock (gate) sampled = ticks.OrderByDescending(t => t.Value).Take(top).ToArray();
        if (sampled.Length == 0) return;
        Console.WriteLine("  types the runtime's allocation ticks named after the first km (sampled, about one tick per 100 KB, all threads):");
        foreach (var (type, size) in sampled) Console.WriteLine($"    {Owner(type)}: ~{size / 1024.0:0} KiB");
    }
}
