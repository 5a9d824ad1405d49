namespace Tevo.Engine.Services;

/// <summary>Settings that arrive from outside the game after it ships: a key test, a whole number with a fallback, and
/// an event when new values have arrived. Read and raised on the main loop.</summary>
public interface IRemoteSettings
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    event Action? Updated;
}

/// <summary>The remote settings the game reads. The host sets them at start; until then there are none.</summary>
public static class RemoteSettings
{
    static IRemoteSettings current = new NoRemoteSettings();

    public static IRemoteSettings service
    {
        get => current;
        set => current = value ?? new NoRemoteSettings();
    }

    /// <summary>Back to no settings (between tests).</summary>
    public static void Reset() => current = new NoRemoteSettings();
}

/// <summary>No service: no key is ever present, so every reader keeps its own default.</summary>
public sealed class NoRemoteSettings : IRemoteSettings
{
    public bool HasKey(string key) => false;
    public int GetInt(string key, int defaultValue) => defaultValue;
    public event Action? Updated { add { } remove { } }
}
