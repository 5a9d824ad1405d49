using Tevo.Core;
using Tevo.Engine.Services;
using Tevo.Engine.Storage;
using Tevo.Rider;
using Tevo.World;

namespace Tevo.Tests.Core;

/// <summary>The main scene with its managers over a preference file in a folder the test owns, so a second world over
/// the same folder is the game started again.</summary>
public sealed class ProfileWorld : IDisposable
{
    public CoreWorld core { get; }
    public FilePreferenceStore store { get; }

    public ProfileWorld(string folder)
    {
        core = new CoreWorld();
        TerrainManager.keypoints = new KeypointGenerator(Vector2.Zero);
        store = new FilePreferenceStore(folder);
        Preferences.store = store;
    }

    /// <summary>Loads the main scene and runs its first frame: the managers spawn and the profile loads.</summary>
    public ProfileWorld Start()
    {
        core.LoadMainScene();
        return this;
    }

    public void Step(int frames = 1) => core.Step(frames);

    public static StatsManager Stats => StatsManager.Instance!;
    public static SaveManager Save => SaveManager.Instance!;
    public static StatProfileNew Profile => StatsManager.Instance!.statsProfile;

    public void Dispose()
    {
        core.Dispose();
    }
}

/// <summary>A folder that outlives the worlds of one test.</summary>
public sealed class TempFolder : IDisposable
{
    public string path { get; } = Path.Combine(Path.GetTempPath(), "tevo-profile-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(path);

    public string this[string name] => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
