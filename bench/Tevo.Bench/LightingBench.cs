using Tevo.Core;
using Tevo.Dev;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>The slope scene as a run sees it, with the lighting rig, the clock at speed 200 and two weather grids
/// falling at once (rain and snow at 0.6 each, a storm striking), drawn into the counting backend: CPU time and
/// allocation per frame of the whole frame, and draw calls.</summary>
public static class LightingBench
{
    public static void Run()
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        GameRandom.Seed(1);
        GameScenes.Register();
        SlopeScene.Register();
        SceneManager.LoadScene(SlopeScene.SceneName);
        var backend = new CountingBackend { recordDraws = false };
        DrawingSystem.UseBackend(backend);
        loop.Step(1f / 60f);
        var lighting = LightingManager.Instance;
        if (!lighting.Alive() || lighting.weatherSystems.Length < 3)
        {
            Console.WriteLine("lighting: the rig did not build");
            return;
        }
        lighting.autoWeather = false;
        lighting.weatherSystems[1].strength = 0.8f;
        lighting.weatherSystems[2].strength = 0.8f;
        lighting.weatherSystems[1].lightningStormMinStrength = 0.5f;
        FrameStats.Measure("lighting: slope scene with the rig, rain and snow grids and a storm, clock at speed 200", 600, 3000, () => loop.Step(1f / 60f));
        int particles = 0;
        for (int s = 1; s <= 2; s++)
        {
            var g = lighting.weatherSystems[s].weatherGrid;
            for (int i = 0; g != null && i < g.weatherGrid.Length; i++) particles += g.weatherGrid[i]!.particleSystem?.particleCount ?? 0;
        }
        Console.WriteLine($"  draw calls per frame: {FrameExecutor.lastStats.drawCalls}; weather particles alive: {particles}; stepped colour updates: {lighting.steppedUpdates}");
        GameProcess.Reset();
    }
}
