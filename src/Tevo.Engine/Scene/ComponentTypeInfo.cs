/*
 * Finds by reflection a component type's execution order and which of the three per-frame steps it
 * overrides. Of is the entry point and keeps one stored result per type, so the reflection cost is
 * not paid for each component.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Tevo.Engine.Scene;

/// <summary>What the loop needs to know about a component type, found once per type.</summary>
internal sealed class ComponentTypeInfo
{
    static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly int order;
    public readonly bool hasUpdate;
    public readonly bool hasLateUpdate;
    public readonly bool hasFixedUpdate;

    ComponentTypeInfo(Type t)
    {
        order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.order ?? 0;
        hasUpdate = Overrides(t, nameof(Component.Update));
        hasLateUpdate = Overrides(t, nameof(Component.LateUpdate));
        hasFixedUpdate = Overrides(t, nameof(Component.FixedUpdate));
    }

    static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        // Counts only real overrides of the virtual on Component. A method that hides it with
        // "new" is its own base definition and gives false.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t) => cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));
}
