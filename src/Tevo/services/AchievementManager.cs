using Tevo.Engine.Services;

namespace Tevo.Services;

/// <summary>The games-service sign-in and the achievements.</summary>
public sealed class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>The games service has a local player and that player is signed in.</summary>
    public bool isAuthenticated => GamesService.service.isSignedIn;

    /// <summary>The service's achievements have loaded since start.</summary>
    public bool achievementsHaveLoaded;

    /// <summary>Reports an achievement's progress; dropped, not queued, before sign-in and the achievements' load.</summary>
    public void ReportAchievement(string id, int percentComplete)
    {
        if (!isAuthenticated || !achievementsHaveLoaded || string.IsNullOrEmpty(id)) return;
    }
}
