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
    public void StepUntil(Func<bool> condition, int maxFrames = 6000) => StepUntil("condition", condition, maxFrames);

    /// <summary>Steps until the condition holds; past <paramref name="maxFrames"/> the test fails naming the step.</summary>
    public void StepUntil(string step, Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            loop.Step(Frame);
        }
        Assert.Fail($"{step} not met within {maxFrames} frames");
    }

    /// <summary>A script of named steps on this world's clock (unscaled seconds), for <see cref="Run"/>.</summary>
    public static Dev.StepScript Script() => new(static () => Time.unscaledTimeAsDouble);

    /// <summary>Runs the script a frame at a time to its end. A wait that runs out, an assertion that fails or a
    /// script still running after <paramref name="maxFrames"/> fails the test, naming the step.</summary>
    public void Run(Dev.StepScript script, int maxFrames = 60000)
    {
        for (int i = 0; i < maxFrames && script.Advance(); i++) loop.Step(Frame);
        if (script.failure != null) Assert.Fail(script.failure);
        if (!script.done) Assert.Fail($"'{script.current}' was still running after {maxFrames} frames");
    }

    public static bool Logged(string text, LogLevel? level = null) => Log.Contains(text, level);

    public void Dispose()
    {
        GameProcess.Reset();
        Log.ClearRecent();
        try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
