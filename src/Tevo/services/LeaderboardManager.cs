using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Services;

namespace Tevo.Services;

/// <summary>The three leaderboards of the games service.</summary>
public sealed class LeaderboardManager : Singleton<LeaderboardManager>
{
    public const string BestScore = "bestScore";
    public const string BestDistance = "bestDistance";
    public const string BestCombo = "bestCombo";

    /// <summary>The service's identifiers of the boards (settings).</summary>
    public string bestScoreId = BestScore;
    public string bestDistanceId = BestDistance;
    public string bestComboId = BestCombo;

    /// <summary>One entry of a board: whose it is and the value.</summary>
    public sealed class Score
    {
        public string userId = "";
        public long value;
    }

    /// <summary>A loaded board, best first; <see cref="loading"/> while the service is still answering.</summary>
    public sealed class Leaderboard
    {
        public Score[]? scores = [];
        public bool loading;
    }

    /// <summary>A friend of the signed-in player as the service knows them.</summary>
    public sealed class Friend
    {
        public string id = "";
        public string userName = "";
        public Texture? image;
    }

    /// <summary>The best-score board of the signed-in player's friends, once it has been asked for.</summary>
    public Leaderboard? scoreLeaderboard;
    public readonly List<Friend> friends = new();
    /// <summary>Shown for a friend without a picture.</summary>
    public Texture? defaultAvatar;

    public Friend? GetFriend(string userId)
    {
        foreach (var f in friends)
            if (f.id == userId) return f;
        return null;
    }

    Action<bool>? reported;

    /// <summary>Reports a run's value to a board while signed in; the service keeps the best.</summary>
    public void ReportScore(string leaderboard, int distance)
    {
        var achievements = AchievementManager.Instance;
        if (!achievements.Alive() || !achievements.isAuthenticated) return;
        reported ??= ScoreReported;
        GamesService.service.ReportScore(GetGooglePlayLeaderboardIdFromClientId(leaderboard), distance, reported);
    }

    /// <summary>The service's identifier of a board; an unknown name is logged and used as it is.</summary>
    public string GetGooglePlayLeaderboardIdFromClientId(string clientId)
    {
        if (clientId == BestScore) return bestScoreId;
        if (clientId == BestDistance) return bestDistanceId;
        if (clientId == BestCombo) return bestComboId;
        Log.Warning("[LeaderboardManager] GetGooglePlayLeaderboardIdFromClientId(" + clientId + ") has no google play leaderboard id", this);
        return clientId;
    }

    /// <summary>At the end of a run the sharing knows whether it was a new best, and the first count of a run goes to
    /// the boards while signed in.</summary>
    public static void OnRunEnded(StatsManager.CurrentRun run, bool newBest, bool first)
    {
        var social = SocialManager.Instance;
        if (social.Alive()) social.isHighScore = newBest;
        if (!first) return;
        var achievements = AchievementManager.Instance;
        var leaderboards = Instance;
        if (!achievements.Alive() || !achievements.isAuthenticated || !leaderboards.Alive()) return;
        leaderboards.ReportScore(BestScore, run.totalScore);
        leaderboards.ReportScore(BestDistance, run.metersTravelled);
        leaderboards.ReportScore(BestCombo, run.bestChainScore);
    }

    void ScoreReported(bool success) => Log.Info(success ? "Reported score successfully" : "Failed to report score", this);
}
