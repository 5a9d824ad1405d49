using Tevo.Engine.Services;

namespace Tevo.Core;

/// <summary>The copy of the profile in the games service's saved games, one per player. Every step runs only while
/// the player is signed in; signed out, a load and a save are logged and dropped and a delete does nothing.</summary>
public sealed class FerrowPlayGamesCloudSave
{
    const string Tag = "[FerrowPlayGamesCloudSave] ";

    static FerrowPlayGamesCloudSave? instance;

    /// <summary>The one instance, made when first read.</summary>
    public static FerrowPlayGamesCloudSave Instance => instance ??= new FerrowPlayGamesCloudSave();

    /// <summary>Raised after a saved game has been read, with the decoded object or with nothing.</summary>
    public event Action<object?>? SavedObjectLoadedFromCloud;

    static bool signedIn => GamesService.service.isSignedIn;

    public void LoadFromCloud()
    {
        if (!signedIn)
        {
            Log.Info(Tag + "LoadFromCloud NOT AUTHd");
            return;
        }
        Log.Info(Tag + "LoadFromCloud");
        NotInThisBuild();
        // The read found no data: the handlers hear of it with nothing, as after a read that could not be decoded.
        MainThread.Post(() => SavedObjectLoadedFromCloud?.Invoke(null));
    }

    public void SaveToCloud(object saveObject, TimeSpan playTime)
    {
        if (!signedIn)
        {
            Log.Info(Tag + "SaveToCloud NOT AUTHd");
            return;
        }
        Log.Info(Tag + "SaveToCloud");
        NotInThisBuild();
    }

    public void DeleteGameData()
    {
        if (!signedIn) return;
        NotInThisBuild();
    }

    // The saved-game exchange comes with the games service; until it exists no copy is read or written.
    static void NotInThisBuild() => Log.Warning(Tag + "The games service offers no saved games; the profile stays on this device");

    /// <summary>Forgets the instance and its handlers (between tests).</summary>
    internal static void ResetProcessState() => instance = null;
}
