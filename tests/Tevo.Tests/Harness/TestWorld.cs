using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests;

/// <summary>A fresh headless engine: builds a scene, steps frames at a fixed rate, and cleans up after itself.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public GameLoop loop { get; }
    public string dataDir { get; }

    public TestWorld(Action<Tevo.Engine.Scene.Scene>? build = null, string sceneName = "Test")
    {
        loop = GameProcess.Reset();
        Log.ToConsole = false;
        Log.ClearRecent();
        dataDir = Path.Combine(Path.GetTempPath(), "tevo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Application.persistentDataPath = dataDir;
        Application.isHeadless = true;
        SceneManager.Register(sceneName, build ?? (_ => { }));
        SceneManager.LoadScene(sceneName);
    }

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) loop.Step(dt);
    }

    public void StepSeconds(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Step(frames, dt);
    }

    /// <summary>Steps until the condition holds, failing after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            loop.Step(Frame);
        }
        Assert.Fail($"condition not met within {maxFrames} frames");
    }

    public static bool Logged(string text, LogLevel? level = null) => Log.Contains(text, level);

    public void Dispose()
    {
        GameProcess.Reset();
        Log.ClearRecent();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
