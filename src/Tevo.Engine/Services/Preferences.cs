using Tevo.Engine.Storage;

namespace Tevo.Engine.Services;

/// <summary>The store the game reads and writes. The host puts the file store here at start;
/// demo mode and tests put an in-memory one, so the player's file is never touched by them.</summary>
public static class Preferences
{
    static IPreferenceStore current = new MemoryPreferenceStore();

    public static IPreferenceStore store
    {
        get => current;
        set => current = value ?? new MemoryPreferenceStore();
    }

    /// <summary>Back to a fresh in-memory store (between tests).</summary>
    public static void Reset() => current = new MemoryPreferenceStore();
}
