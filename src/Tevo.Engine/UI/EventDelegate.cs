/*
 * Runs the listeners of an event, each being a plain callback or a component method found by
 * reflection. The static Execute walks a list and calls the instance Execute on its entries. An
 * entry prefers its callback; otherwise it looks up methods by the target's runtime type and name
 * in a shared cache, picks one that accepts the arguments and invokes it. Exceptions thrown by a
 * listener are logged rather than passed on, so later entries still run. Add, Set and Remove only
 * edit the list handed to them.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>A call bound in data: a method of a target component by name, with fixed arguments or none. With no fixed
/// arguments a method of one parameter receives the value of the event (a slider's value, a toggle's state).
/// Code can bind a plain callback instead.</summary>
public sealed class EventDelegate
{
    public Component? target;
    public string methodName = "";
    /// <summary>Fixed arguments; none passes the event's value (or nothing).</summary>
    public object?[]? parameters;
    /// <summary>Removed from its list after it has run once.</summary>
    public bool oneShot;
    Action? callback;

    /// <summary>
    /// Holds all overloads found for a type and name, so the reflection walk is not repeated on
    /// each event. A name with no match is cached too, as an empty array.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?[]> cache = new();

    public EventDelegate() { }

    public EventDelegate(Component target, string methodName, params object?[]? parameters)
    {
        this.target = target;
        this.methodName = methodName;
        // A call without fixed arguments arrives as an empty array; storing null instead is what
        // lets Execute pass the event's value.
        this.parameters = parameters is { Length: > 0 } ? parameters : null;
    }

    public EventDelegate(Action callback) { this.callback = callback; }

    /// <summary>
    /// Does not check that the method exists; a wrong name shows up only as a warning from Execute.
    /// </summary>
    public bool isValid => callback != null || target.Alive() && !string.IsNullOrEmpty(methodName);

    /// <summary>
    /// True means a listener was found and called, even if it threw; false means there was no live
    /// target, no name or no fitting method.
    /// </summary>
    public bool Execute(object? value = null)
    {
        if (callback != null)
        {
            try { callback(); }
            catch (Exception e) { Log.Error($"Exception in an event callback: {e}"); }
            return true;
        }
        if (!target.Alive() || string.IsNullOrEmpty(methodName)) return false;
        var methods = cache.GetOrAdd((target.GetType(), methodName), static k => Find(k.Item1, k.Item2));
        // Fixed arguments win over the event's value. A slider's 0.5f becomes one argument; a null
        // value becomes none.
        object?[] args = parameters ?? (value != null ? new[] { value } : Array.Empty<object?>());
        MethodInfo? chosen = null;
        object?[]? callArgs = null;
        foreach (var m in methods)
        {
            if (m == null) continue;
            var ps = m.GetParameters();
            // The first fit wins, not the closest one. Types must match without numeric
            // conversion: an int does not fit a float parameter.
            if (ps.Length == args.Length && Fits(ps, args)) { chosen = m; callArgs = args; break; }
        }
        // A method without parameters may still handle an event that carries a value, but fixed
        // arguments are never dropped this way.
        if (chosen == null && parameters == null)
            foreach (var m in methods)
                if (m != null && m.GetParameters().Length == 0) { chosen = m; callArgs = Array.Empty<object?>(); break; }
        if (chosen == null)
        {
            Log.Warning($"[UI] {target.GetType().Name} has no method {methodName} that takes these arguments", target);
            return false;
        }
        // Reflection wraps what the method throws, so the inner exception is the one worth
        // logging.
        try { chosen.Invoke(target, callArgs); }
        catch (TargetInvocationException e) { Log.Error($"Exception in {target.GetType().Name}.{methodName} on '{target.name}': {e.InnerException}", target); }
        return true;
    }

    static bool Fits(ParameterInfo[] ps, object?[] args)
    {
        for (int i = 0; i < ps.Length; i++)
        {
            var t = ps[i].ParameterType;
            // Null fits a reference type or a nullable such as int?, but not int. It can only come
            // from fixed arguments.
            if (args[i] == null) { if (t.IsValueType && Nullable.GetUnderlyingType(t) == null) return false; }
            else if (!t.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    static MethodInfo?[] Find(Type t, string name)
    {
        var found = new List<MethodInfo?>();
        // Goes from the most derived class upwards, stopping before Component, so derived methods
        // are tried first. Taking declared methods level by level also finds private ones in base
        // classes, which a single query on the derived type would miss.
        for (var x = t; x != null && x != typeof(Component); x = x.BaseType)
            foreach (var m in x.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) found.Add(m);
        return found.ToArray();
    }

    /// <summary>Runs every valid entry in order; one-shot entries are removed afterwards.</summary>
    public static void Execute(List<EventDelegate>? list, object? value = null)
    {
        if (list == null) return;
        // Entries that a listener appends during the run wait for the next event; the second bound
        // in the loop stops it if the list shrinks.
        int n = list.Count;
        bool removeAny = false;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var d = list[i];
            if (d == null) continue;
            d.Execute(value);
            if (d.oneShot) removeAny = true;
        }
        // Removal waits until the loop is over so that indices do not shift under it.
        if (removeAny) list.RemoveAll(static d => d != null && d.oneShot);
    }

    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list == null) return false;
        foreach (var d in list) if (d != null && d.isValid) return true;
        return false;
    }

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false)
    {
        // Delegates are equal when method and target object match. A repeated callback returns the
        // existing entry, whose oneShot stays as it was.
        foreach (var d in list) if (d.callback == callback) return d;
        var e = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(e);
        return e;
    }

    public static void Add(List<EventDelegate> list, EventDelegate entry)
    {
        // Compares by reference, so two separate entries with the same target and method are both
        // added.
        if (!list.Contains(entry)) list.Add(entry);
    }

    /// <summary>Replaces the list's content with one callback.</summary>
    public static void Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        list.Add(new EventDelegate(callback));
    }

    public static bool Remove(List<EventDelegate> list, Action callback) => list.RemoveAll(d => d.callback == callback) > 0;
}
