using System.Reflection;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Engine.UI;

/// <summary>Delivers the interface's named notifications to every component of an object, as a message would: the
/// component's method of that name taking the value, else one taking nothing. The methods are found once per component
/// type and message and called through typed delegates, so a notification allocates nothing (the drag is sent every
/// frame).</summary>
internal static class UINotifications
{
    /// <summary>How one component type receives one message: typed, without the value, or (a parameter that only a
    /// boxed value fits) through reflection.</summary>
    sealed class Receiver<T>
    {
        public Action<Component, T>? typed;
        public Action<Component>? plain;
        public MethodInfo? boxed;
        public MethodInfo? plainBoxed;
        public bool any => typed != null || plain != null || boxed != null || plainBoxed != null;
    }

    static class Cache<T>
    {
        public static readonly Dictionary<(Type type, string message), Receiver<T>> receivers = new();
    }

    /// <summary>Component lists being walked, one per nesting level: a receiver may add or remove components, or send a
    /// notification of its own.</summary>
    static readonly List<List<Component>> walks = new();
    static int depth;

    public static void Send(GameObject go, string message) => Send(go, message, default(NoValue), false);

    public static void Send<T>(GameObject go, string message, T value) => Send(go, message, value, true);

    readonly struct NoValue { }

    static void Send<T>(GameObject go, string message, T value, bool hasValue)
    {
        if (depth == walks.Count) walks.Add(new List<Component>(4));
        var list = walks[depth++];
        try
        {
            list.Clear();
            list.AddRange(go.components);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.destroyed || c is Transform) continue;
                var r = ReceiverOf<T>(c.GetType(), message, hasValue);
                if (!r.any) continue;
                try
                {
                    if (r.typed != null) r.typed(c, value);
                    else if (r.boxed != null) r.boxed.Invoke(c, [value]);
                    else if (r.plain != null) r.plain(c);
                    else r.plainBoxed!.Invoke(c, null);
                }
                catch (TargetInvocationException e)
                {
                    Log.Error($"Exception in {c.GetType().Name}.{message} on '{go.name}': {e.InnerException}", go);
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {c.GetType().Name}.{message} on '{go.name}': {e}", go);
                }
            }
        }
        finally
        {
            list.Clear();
            depth--;
        }
    }

    static Receiver<T> ReceiverOf<T>(Type type, string message, bool hasValue)
    {
        var cache = Cache<T>.receivers;
        if (cache.TryGetValue((type, message), out var r)) return r;
        r = new Receiver<T>();
        MethodInfo? none = null;
        foreach (var m in GameObject.FindMessageMethods(type, message))
        {
            if (m == null) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (!hasValue || !ps[0].ParameterType.IsAssignableFrom(typeof(T))) continue;
            // A method that returns something is called as it is, through reflection.
            if (ps[0].ParameterType == typeof(T) && m.ReturnType == typeof(void)) r.typed = BindTyped<T>(m);
            else r.boxed = m;
            break;
        }
        if (r.typed == null && r.boxed == null && none != null)
        {
            if (none.ReturnType == typeof(void)) r.plain = BindPlain(none);
            else r.plainBoxed = none;
        }
        cache[(type, message)] = r;
        return r;
    }

    static Action<Component, T> BindTyped<T>(MethodInfo m) =>
        (Action<Component, T>)typeof(UINotifications).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!, typeof(T)).Invoke(null, [m])!;

    static Action<Component> BindPlain(MethodInfo m) =>
        (Action<Component>)typeof(UINotifications).GetMethod(nameof(Plain), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(m.DeclaringType!).Invoke(null, [m])!;

    static Action<Component, T> Typed<TComponent, T>(MethodInfo m) where TComponent : Component
    {
        var call = m.CreateDelegate<Action<TComponent, T>>();
        return (c, v) => call((TComponent)c, v);
    }

    static Action<Component> Plain<TComponent>(MethodInfo m) where TComponent : Component
    {
        var call = m.CreateDelegate<Action<TComponent>>();
        return c => call((TComponent)c);
    }

    internal static void Reset()
    {
        walks.Clear();
        depth = 0;
    }
}
