namespace Tevo.Core;

/// <summary>Tags of the publisher's log lines; each is written in capitals in square brackets.</summary>
public enum DebugTag
{
    Analytics = 0,
    Ads = 1,
    Store = 2,
    Verification = 3,
    PostProcessing = 4,
    GDPR = 5,
    Social = 6,
    Achievements = 7,
    Leaderboards = 8,
    Review = 9,
    CloudSave = 10,
    PlayGames = 11,
    GameCenter = 12,
}
