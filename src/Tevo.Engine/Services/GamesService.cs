namespace Tevo.Engine.Services;

/// <summary>The games service the game talks to. The host sets it at start; until then it is the offline stand-in.</summary>
public static class GamesService
{
    static IGamesService current = new OfflineGamesService();

    public static IGamesService service
    {
        get => current;
        set => current = value ?? new OfflineGamesService();
    }

    /// <summary>Back to the offline stand-in (between tests).</summary>
    public static void Reset() => current = new OfflineGamesService();
}
