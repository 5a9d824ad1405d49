namespace Tevo.Services;

/// <summary>Screenshots and the texts shared with them.</summary>
public sealed class SocialManager : Singleton<SocialManager>
{
    /// <summary>The run's total score beat the best total score; picks the high-score share text.</summary>
    public bool isHighScore;
}
