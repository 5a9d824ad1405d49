/*
 * Plays the slope scene twice from one seed and compares a text of the terrain keypoints and the
 * camera position, which must match exactly. A third run from another seed must differ, which
 * shows that the text really depends on the seed.
 */
using System.Globalization;
using System.Text;
using Tevo.Dev;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.Determinism;

public class SameSeedSameRunTests
{
    /// <summary>Runs the gliding slope for a while and describes where everything ended up.</summary>
    static string Run(int seed, int frames)
    {
        using var w = new TestWorld();
        // Seeding comes before the scene loads, so random numbers drawn while loading are covered
        // too.
        GameRandom.Seed(seed);
        GameSetup.RegisterScenes();
        SceneManager.LoadScene(SlopeScene.SceneName);
        w.Step(frames);
        var sb = new StringBuilder();
        sb.Append(TerrainManager.keypoints!.ToString(true));
        var cam = GameObject.Find("Main Camera") ?? EngineObject.FindFirstObjectByType<Tevo.Presentation.CameraScript>()!.gameObject;
        var p = cam.transform.position;
        // The round-trip format and invariant culture keep the smallest float difference visible
        // and the text independent of the machine's language.
        sb.Append(string.Create(CultureInfo.InvariantCulture, $"camera {p.X:R} {p.Y:R} {p.Z:R}"));
        return sb.ToString();
    }

    [Fact]
    public void The_same_seed_and_data_give_the_same_slope_after_the_same_steps()
    {
        var a = Run(1234, 1800);
        var b = Run(1234, 1800);
        Assert.Equal(a, b);
        var c = Run(98765, 1800);
        Assert.NotEqual(a, c);
    }
}
