using Tevo.Engine.Services;

namespace Tevo.Services;

/// <summary>Keeps the one remote setting the game reads: the run's coin count from which the end of a run would offer
/// to double the coins. Read before the first frame and again on every update of the settings.</summary>
public sealed class RemoteSettingsManager : Component
{
    public const string DoubleCoinsThresholdKey = "double-coins-threshold";
    public const int DefaultDoubleCoinsThreshold = 250;

    /// <summary>0 until the first import.</summary>
    public static int DoubleCoinsThreshold { get; set; }

    IRemoteSettings? subscribed;

    internal static void ResetProcessState() => DoubleCoinsThreshold = 0;

    public override void Start()
    {
        ImportRemoteSettings();
        subscribed = RemoteSettings.service;
        subscribed.Updated -= HandleRemoteUpdate;
        subscribed.Updated += HandleRemoteUpdate;
    }

    public void HandleRemoteUpdate() => ImportRemoteSettings();

    public static void ImportRemoteSettings()
    {
        var settings = RemoteSettings.service;
        if (settings is NoRemoteSettings)
        {
            // No service at all (none installed here): nothing is missing from it, the default simply holds.
            DoubleCoinsThreshold = DefaultDoubleCoinsThreshold;
            return;
        }
        if (settings.HasKey(DoubleCoinsThresholdKey))
            DoubleCoinsThreshold = settings.GetInt(DoubleCoinsThresholdKey, DefaultDoubleCoinsThreshold);
        else
        {
            Log.Error(string.Format("[RemoteSettingsManager] {0} key not found", DoubleCoinsThresholdKey));
            DoubleCoinsThreshold = DefaultDoubleCoinsThreshold;
        }
    }

    public override void OnDestroy()
    {
        if (subscribed != null) subscribed.Updated -= HandleRemoteUpdate;
        subscribed = null;
    }
}
