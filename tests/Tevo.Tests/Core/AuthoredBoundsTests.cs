using Tevo.Core;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Core;

/// <summary>Authored numbers past any sane size, and ranges upside down, are refused at load with the file and member
/// named, and the game runs on its defaults without a fault in any frame.</summary>
public sealed class AuthoredBoundsTests
{
    [Theory]
    [InlineData("presentation/camera.json", "\"position\": [1e30, 5, -70]", "'position' has a part beyond 1000000 either way")]
    [InlineData("presentation/camera.json", "\"position\": [22, -2e6, -70]", "'position' has a part beyond 1000000 either way")]
    [InlineData("presentation/camera.json", "\"fovRange\": [60, 20]", "fovRange 60 to 20 is not a rising range")]
    [InlineData("presentation/camera.json", "\"fovRange\": [1e30, 2e30]", "'fovRange' has a part beyond 1000000 either way")]
    [InlineData("presentation/camera.json", "\"playerScreenPosition\": 1e30", "'playerScreenPosition' = 1E+30 is outside")]
    [InlineData("presentation/camera.json", "\"customOffset\": [0, 1e9, 0]", "'customOffset' has a part beyond 1000000 either way")]
    [InlineData("presentation/camera.json", "\"depthRange\": -1000000", "'depthRange' = -1000000 is outside 0 to 10000; using 40")]
    [InlineData("presentation/lighting.json", "\"starRadius\": -1000000", "'starRadius' = -1000000 is outside 1 to 100000; using 700")]
    [InlineData("presentation/lighting.json", "\"starTopRadius\": -5", "'starTopRadius' = -5 is outside 1 to 100000; using 1000")]
    [InlineData("presentation/lighting.json", "\"cloudCount\": 100000", "'cloudCount' = 100000 is outside 0 to 64; using 7")]
    [InlineData("presentation/lighting.json", "\"starCount\": 1000000", "'starCount' = 1000000 is outside 0 to 5000; using 260")]
    [InlineData("presentation/lighting.json", "\"houses\": 1000000", "'houses' = 1000000 is outside 0 to 64; using 5")]
    [InlineData("presentation/lighting.json", "\"houses\": 2.5", "'houses' is not a whole number; using 5")]
    [InlineData("presentation/lighting.json", "\"maxParticles\": 5000", "'maxParticles' = 5000 is outside 1 to 1000; using 200")]
    [InlineData("presentation/lighting.json", "\"rows\": 64", "'rows' = 64 is outside 1 to 16; using 4")]
    [InlineData("world/items.json", "\"defaultPoolSize\": 1000", "'defaultPoolSize' = 1000 is outside 0 to 200; using 5")]
    [InlineData("world/items.json", "\"poolSize\": 10000", "'poolSize' = 10000 is outside -1 to 1000; using -1")]
    public void A_value_past_its_bound_is_refused_at_load_and_no_frame_fails(string file, string member, string expected)
    {
        using var w = new CoreWorld();
        w.UseData();
        string path = Path.Combine(Application.dataFolder, file);
        string text = File.ReadAllText(path);
        // The member replaces the shipped one of the same name (the last of two equal names would win).
        string key = member[..(member.IndexOf(':') + 1)];
        var shipped = System.Text.RegularExpressions.Regex.Match(text, System.Text.RegularExpressions.Regex.Escape(key) + @"\s*(\[[^\]]*\]|[^,}\n]+)");
        int open = text.IndexOf('{');
        text = shipped.Success ? text.Remove(shipped.Index, shipped.Length).Insert(shipped.Index, member) : text[..(open + 1)] + " " + member + "," + text[(open + 1)..];
        File.WriteAllText(path, text);
        w.LoadMainScene();
        w.world.Step(120);

        var warning = Assert.Single(Log.Recent(), e => e.Text.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(file, warning.Text);
        // Values the reader refuses are placed in the file; a pair judged by its user is named without a place.
        if (expected.StartsWith('\'')) Assert.Contains("Error on line ", warning.Text);
        Assert.DoesNotContain(Log.Recent(), e => e.Level == LogLevel.Error);
    }
}
