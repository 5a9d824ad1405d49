namespace Tevo.Core;

/// <summary>Templates are built by code: scene data names them and this registry builds them by name.</summary>
public static class TemplateRegistry
{
    static readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of a template. A builder returns a template root
    /// (<see cref="GameObject.CreateTemplate"/>), on which nothing runs until it is copied into a scene.</summary>
    public static void Register(string name, Func<GameObject> build) => builders[name] = build;

    internal static void Clear() => builders.Clear();

    public static bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>A fresh template of that name, or none when no builder has the name.</summary>
    public static GameObject? Build(string name)
    {
        if (!builders.TryGetValue(name, out var build)) return null;
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Log.Error($"[TemplateRegistry] Building template '{name}' failed: {e}");
            return null;
        }
    }
}
