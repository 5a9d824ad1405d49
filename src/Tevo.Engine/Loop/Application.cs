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
    /// <summary>A developer's session: tools meant for making the game show. The host says so.</summary>
    public static bool isDebugBuild { get; set; }
    public static bool isPlaying { get; internal set; }
    /// <summary>Whether the window has the focus; the host says so.</summary>
    public static bool isFocused { get; set; } = true;
    public static bool runInBackground { get; set; }
    public static string version { get; set; } = "1.0.0";

    internal static bool quitRequested;
    public static bool isQuitting => quitRequested;

    /// <summary>Asks the host to end after this frame.</summary>
    public static void Quit() => quitRequested = true;

    /// <summary>What opens a link for the player; the host sets the system browser. Without one links are logged only.</summary>
    public static Action<string>? urlOpener { get; set; }

    /// <summary>The links the game may open: web pages and the few app links it names. Anything else is refused.</summary>
    static readonly string[] openableSchemes = ["http", "https", "twitter"];

    /// <summary>Opens a link with the system browser (or the app that handles it); other kinds of address, and
    /// addresses that do not parse, are refused with a warning.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || Array.IndexOf(openableSchemes, uri.Scheme) < 0)
        {
            Log.Warning($"[Application] Not opening '{url}': only web and app links are opened");
            return false;
        }
        if (urlOpener is null)
        {
            Log.Info($"[Application] Open {uri.AbsoluteUri}");
            return true;
        }
        urlOpener(uri.AbsoluteUri);
        return true;
    }

    internal static void Reset()
    {
        urlOpener = null;
        quitRequested = false;
        isFocused = true;
        runInBackground = false;
    }
}
