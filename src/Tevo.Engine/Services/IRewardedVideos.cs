namespace Tevo.Engine.Services;

/// <summary>An ad network's rewarded videos: whether one is ready, showing one with its success (watched to the end)
/// and failure callbacks, and the event of a video closed. Callbacks arrive on the main loop.</summary>
public interface IRewardedVideos
{
    bool IsRewardedAdReady { get; }
    void ShowRewardedAd(Action onSuccess, Action onFailure);
    event Action? AdClosed;
}

/// <summary>The rewarded videos the game offers. Until the host wires a network there is none.</summary>
public static class RewardedVideos
{
    static IRewardedVideos current = new NoAdNetwork();

    public static IRewardedVideos service
    {
        get => current;
        set => current = value ?? new NoAdNetwork();
    }

    /// <summary>Back to no network (between tests).</summary>
    public static void Reset() => current = new NoAdNetwork();
}

/// <summary>No ad network: nothing is ever ready, and a request fails at once, so no reward is ever given for a video
/// that was never shown.</summary>
public sealed class NoAdNetwork : IRewardedVideos
{
    public bool IsRewardedAdReady => false;
    public void ShowRewardedAd(Action onSuccess, Action onFailure) => onFailure?.Invoke();
    public event Action? AdClosed { add { } remove { } }
}
