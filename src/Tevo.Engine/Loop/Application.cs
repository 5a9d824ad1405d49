namespace Tevo.Engine.Loop;

/// <summary>What the host tells the game about the process.</summary>
public static class Application
{
    /// <summary>The product's name, given by the game; the engine only shows it.</summary>
    public static string productName { get; set; } = "Game";

    /// <summary>The tag at the head of the engine's cache files, given by the game, so caches of another product
    /// or of an older format are never read.</summary>
    public static string cacheTag { get; set; } = "CACHE001";

    /// <summary>The data folder: preferences, logs, saves and captures (the host gives the real one).</summary>
    public static string persistentDataPath { get; set; } = Path.Combine(Path.GetTempPath(), "game-data");

    /// <summary>The shipped data folder (tuning tables, text tables, fonts).</summary>
    public static string dataFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    public static bool isHeadless { get; set; } = true;
    public static bool isPlaying { get; internal set; }
    /// <summary>Whether the window has the focus; the host says so.</summary>
    public static bool isFocused { get; set; } = true;
    public static bool runInBackground { get; set; }
    public static string version { get; set; } = "1.0.0";

    internal static bool quitRequested;
    public static bool isQuitting => quitRequested;

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => quitRequested = true;

    internal static void Reset()
    {
        quitRequested = false;
        isFocused = true;
        runInBackground = false;
    }
}
