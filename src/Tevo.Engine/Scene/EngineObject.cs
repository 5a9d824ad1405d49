namespace Tevo.Engine.Scene;

/// <summary>Base of everything the engine owns by identity: objects, components and assets.
/// A destroyed one counts as none: test with <see cref="EngineObjectExtensions.Alive"/>.</summary>
public abstract class EngineObject
{
    string objectName = "";
    internal bool destroyed;
    internal bool destroyQueued;

    public virtual string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public bool IsDestroyed => destroyed;

    public override string ToString() => objectName;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool Alive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? o) => o is not null && !o.destroyed;
}
