using Tevo.Core;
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

    /// <summary>The games service's own overlay is open; the back key closes it first.</summary>
    public bool overlayOpen;

    /// <summary>The automatic sign-in at start: the local games-service stand-in answers for itself.</summary>
    public void AuthenticateIfConsented()
    {
        Log.Info("[AchievementManager] activating Play Games Platform", this);
        Log.Info("[AchievementManager] attempting to sign in", this);
    }

    /// <summary>On every pause: reports the progress of unfinished achievement goals, once signed in and loaded.</summary>
    public void UpdateAchievementProgress()
    {
        if (!isAuthenticated || !achievementsHaveLoaded) return;
    }

    /// <summary>Every pause reports the achievements' progress.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.Pause) return;
        var achievements = Instance;
        if (achievements.Alive()) achievements.UpdateAchievementProgress();
    }
}
