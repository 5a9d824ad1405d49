using Tevo.Engine.Services;

namespace Tevo.Services;

/// <summary>The games-service sign-in and the achievements.</summary>
public sealed class AchievementManager : Singleton<AchievementManager>
{
    /// <summary>The games service has a local player and that player is signed in.</summary>
    public bool isAuthenticated => GamesService.service.isSignedIn;
}
