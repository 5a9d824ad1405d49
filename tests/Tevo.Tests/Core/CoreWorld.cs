using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Core;

/// <summary>A test world whose game-wide state starts fresh too: the main scene registered, nothing spawned, state None.</summary>
public sealed class CoreWorld : IDisposable
{
    public TestWorld world { get; }
    readonly string originalDataFolder = Application.dataFolder;
    string? customData;

    public CoreWorld(Action<Tevo.Engine.Scene.Scene>? build = null)
    {
        world = new TestWorld(build);
        GameScenes.Register();
    }

    /// <summary>Loads the main scene (outside a frame, so at once) and runs one frame.</summary>
    public void LoadMainScene()
    {
        SceneManager.LoadScene(GameStateManager.GAME_SCENE_NAME);
        world.Step();
    }

    /// <summary>The shipped data without the shipped screens, for tests that bring screens of their own.</summary>
    public void WithoutShippedScreens() => UseData(("interface/screens.json", "{\"screens\": []}"));

    /// <summary>No shipped screens and an empty text table: every text shows its key, for tests that read keys.</summary>
    public void BareInterface() => UseData(("interface/screens.json", "{\"screens\": []}"), ("text/Localization.csv", "KEY,English\n"));

    /// <summary>A data folder of the test's own: the shipped files, with some replaced.</summary>
    public void UseData(params (string file, string json)[] files)
    {
        customData = Path.Combine(world.dataDir, "data");
        CopyFolder(originalDataFolder, customData);
        foreach (var (file, json) in files)
        {
            var path = Path.Combine(customData, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        Application.dataFolder = customData;
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, true);
        }
    }

    public void Step(int frames = 1, float dt = TestWorld.Frame) => world.Step(frames, dt);

    /// <summary>Frames of 1/60 s of real (unscaled) time, whatever the time scale.</summary>
    public void StepSecondsUnscaled(float seconds) => world.StepSeconds(seconds);

    public static GameStateManager States => GameStateManager.Instance!;

    /// <summary>The log lines of one level whose text contains the fragment.</summary>
    public static List<string> Lines(string fragment, LogLevel level)
    {
        var found = new List<string>();
        foreach (var e in Log.Recent())
            if (e.Level == level && e.Text.Contains(fragment, StringComparison.Ordinal)) found.Add(e.Text);
        return found;
    }

    public void Dispose()
    {
        Application.dataFolder = originalDataFolder;
        world.Dispose();
    }
}
