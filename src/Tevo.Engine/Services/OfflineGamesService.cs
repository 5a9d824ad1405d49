namespace Tevo.Engine.Services;

/// <summary>The stand-in used while no games service is wired: nobody is ever signed in, so nothing is reported.</summary>
public sealed class OfflineGamesService : IGamesService
{
    public bool isSignedIn => false;
    public string playerId => "";

    public void ReportScore(string leaderboardId, long score, Action<bool>? done) =>
        Loop.MainThread.Post(() => done?.Invoke(false));
}
