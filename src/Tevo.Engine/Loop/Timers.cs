/*
 * Queues calls to parameterless void methods found by name and makes them once game time reaches
 * their due moment. Add resolves the method and binds it to its owner, and Step makes the calls
 * that are due. Cancel and Step only mark entries dead; the sweep at the end of Step removes them,
 * so indices hold while calls run.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Loop;

/// <summary>Delayed and repeating calls by method name, in game time.</summary>
internal static class Timers
{
    sealed class Entry
    {
        public Component owner = null!;
        public string name = "";
        public Action call = null!;
        public double next;
        /// <summary>
        /// Seconds between calls; a negative value means a single call.
        /// </summary>
        public float rate;
        public bool dead;
    }

    static readonly List<Entry> entries = new(64);
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    static readonly Predicate<Entry> isDead = static e => e.dead;

    internal static int Count => entries.Count;

    public static void Add(Component owner, string name, float delay, float rate)
    {
        // A failed search is cached as null too, so a wrong name is not searched for again, though
        // each Add still warns.
        var m = methods.GetOrAdd((owner.GetType(), name), static k => Find(k.Item1, k.Item2));
        if (m == null)
        {
            Log.Warning($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.", owner);
            return;
        }
        if (rate == 0f)
        {
            Log.Warning($"InvokeRepeating of {owner.GetType().Name}.{name} with a repeat rate of 0: called once", owner);
            rate = -1f;
        }
        entries.Add(new Entry
        {
            owner = owner,
            name = name,
            call = m.CreateDelegate<Action>(owner),
            next = Time.timeAsDouble + Math.Max(0f, delay),
            rate = rate,
        });
    }

    static MethodInfo? Find(Type t, string name)
    {
        // Goes up level by level because reflection on a derived type does not return private
        // methods of its bases; the most derived match wins.
        for (var x = t; x != null; x = x.BaseType)
        {
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }

    public static void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (e.owner == owner && (name == null || e.name == name)) e.dead = true;
    }

    public static bool IsInvoking(Component owner, string? name)
    {
        foreach (var e in entries)
            if (!e.dead && e.owner == owner && (name == null || e.name == name)) return true;
        return false;
    }

    public static void Step()
    {
        double now = Time.timeAsDouble;
        // Entries added by a running call lie past n and wait for the next Step.
        int n = entries.Count;
        for (int i = 0; i < n; i++)
        {
            var e = entries[i];
            if (e.dead) continue;
            if (!e.owner.Alive()) { e.dead = true; continue; }
            if (now < e.next) continue;
            // Settled before the call, so a one-shot method can queue itself again. A repeat
            // counts from its due time, not from now: due 1.0, rate 0.5, now 1.7 gives 1.5, which
            // the next Step calls.
            if (e.rate < 0) e.dead = true;
            else e.next += e.rate;
            try { e.call(); }
            catch (Exception ex)
            {
                Log.Error($"Exception in {e.owner.GetType().Name}.{e.name} on '{e.owner.gameObject.name}': {ex}", e.owner);
            }
        }
        entries.RemoveAll(isDead);
    }

    internal static void Reset() => entries.Clear();
}
