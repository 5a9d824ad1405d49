namespace Tevo.Engine.Storage;

/// <summary>A store that lives only as long as the process: tests and demo mode.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    public int saveCount { get; private set; }

    public override bool Save()
    {
        saveCount++;
        dirty = false;
        return true;
    }
}
