namespace Tevo.Engine.Scene;

/// <summary>Orders a component type inside every phase: lower values run first; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
