namespace Tevo.Engine.Services;

/// <summary>The games service the game signs in to: the signed-in player and the leaderboards. Every answer
/// arrives later on the main loop.</summary>
public interface IGamesService
{
    /// <summary>A local player exists and is signed in.</summary>
    bool isSignedIn { get; }

    /// <summary>The signed-in player's id; empty while signed out.</summary>
    string playerId { get; }

    /// <summary>Reports a score to a board; <paramref name="done"/> hears whether the service took it.</summary>
    void ReportScore(string leaderboardId, long score, Action<bool>? done);
}
