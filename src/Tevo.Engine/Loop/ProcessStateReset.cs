namespace Tevo.Engine.Loop;

/// <summary>One entry of a layer's process-state table: the call that puts back the statics of the types it owns.</summary>
public sealed class ProcessStateReset
{
    public Action reset { get; }
    public IReadOnlyList<Type> owners { get; }

    public ProcessStateReset(Action reset, params Type[] owners)
    {
        this.reset = reset;
        this.owners = owners;
    }
}
