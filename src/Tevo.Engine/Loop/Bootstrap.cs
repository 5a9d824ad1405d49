/*
 * Finds the static methods marked to run at start-up and calls them. Run gathers the matching
 * methods of all the given assemblies before it sorts and invokes any, so their order does not
 * depend on the order of the assemblies. Each call handles one load type and scans again.
 */
using System.Reflection;

namespace Tevo.Engine.Loop;

public enum RuntimeInitializeLoadType { BeforeSceneLoad, AfterSceneLoad }

/// <summary>A static method without parameters that runs once before the first scene loads, or once after it has loaded.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RuntimeInitializeOnLoadMethodAttribute(RuntimeInitializeLoadType when = RuntimeInitializeLoadType.AfterSceneLoad) : Attribute
{
    public RuntimeInitializeLoadType loadType { get; } = when;
}

internal static class Bootstrap
{
    public static void Run(IEnumerable<Assembly> assemblies, RuntimeInitializeLoadType when)
    {
        var found = new List<MethodInfo>();
        foreach (var asm in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception's array holds null in their places; the
            // types that did load are still searched.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var a = m.GetCustomAttribute<RuntimeInitializeOnLoadMethodAttribute>();
                    // A marked method that takes parameters is passed over without a message.
                    if (a != null && a.loadType == when && m.GetParameters().Length == 0) found.Add(m);
                }
        }
        // A fixed order: by type then method name.
        found.Sort((a, b) => string.CompareOrdinal(a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        foreach (var m in found)
        {
            // Invoke wraps what the method throws, so the inner exception is logged and the
            // remaining methods still run.
            try { m.Invoke(null, null); }
            catch (TargetInvocationException e) { Log.Error($"Exception in start-up hook {m.DeclaringType!.Name}.{m.Name}: {e.InnerException}"); }
        }
    }
}
