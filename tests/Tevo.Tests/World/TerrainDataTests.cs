/*
 * Checks how terrain JSON becomes the zones, hill types and sequences of a TerrainManager. Load
 * feeds an inline string to TerrainData.Apply, while two tests go through TerrainData.Load, which
 * reads the data file by its path. A refused entry does not throw: it drops out of the arrays and
 * leaves a log line, so the tests compare both what remains and what was logged. That is why each
 * test opens its test world before it loads anything.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Tests.Core;
using Tevo.World;

namespace Tevo.Tests.World;

public class TerrainDataTests
{
    /// <summary>
    /// The parsed document is disposed on return, so callers see only what Apply has stored in the
    /// manager.
    /// </summary>
    static TerrainManager Load(string json)
    {
        var m = new TerrainManager();
        using var doc = JsonDocument.Parse(json);
        TerrainData.Apply(m, doc.RootElement, "test.json");
        return m;
    }

    /// <summary>
    /// A bare property without outer braces, to be spliced into a larger object. Gap below is a
    /// complete object for the customSequences array, and its middle keypoint is the chasm that an
    /// accepted slope needs.
    /// </summary>
    const string Zone = @"""terrainZones"": [{ ""name"": ""Z"", ""length"": 500, ""hillTypes"": [{ ""size"": [40, -10] }] }]";
    const string Gap = @"{ ""sequenceName"": ""Gap"", ""keypoints"": [{ ""width"": 20, ""height"": -4 }, { ""width"": 16, ""height"": -4, ""isChasm"": true }, { ""width"": 30, ""height"": -5 }] }";

    [Fact]
    public void The_shipped_slope_loads_without_a_complaint_and_rides_within_the_limits()
    {
        using var world = new TestWorld();
        var m = new TerrainManager();
        Assert.True(TerrainData.Load(m));
        // The log also carries lines of other systems, so only entries with the manager's tag
        // count, and Info is allowed.
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info && e.Text.Contains("[TerrainManager]"));
        Assert.NotEqual(0f, m.keypointOrigin.Y);
        // Nothing of the shipped file was refused: every zone and sequence in it is there.
        var file = GameData.ReadJson(TerrainManager.DataFile)!.Value;
        Assert.Equal(file.GetProperty("terrainZones").GetArrayLength(), m.terrainZones.Length);
        Assert.Equal(file.GetProperty("customSequences").GetArrayLength(), m.customSequences.Length);
        Assert.Contains(m.customSequences, s => s.hasChasm);
        foreach (var s in m.customSequences)
            foreach (var k in s.keypoints)
            {
                // A chasm is held to a width of 12 to 30, both ends included. Its steepness is not
                // checked; any other keypoint may reach 55 degrees at most.
                if (k.isChasm) Assert.InRange(k.width, 12f, 30f);
                else Assert.True(TerrainData.SteepestDegrees(k.shape, k.width, k.height) <= 55f, s.sequenceName);
            }
        foreach (var z in m.terrainZones)
            foreach (var h in z.hillTypes) Assert.True(TerrainData.MinWidth(h) >= 10f, h.name);
    }

    /// <summary>
    /// Pairs one hill type with a piece of the warning it must cause. The limits apply to the
    /// extremes a random draw can reach: width 40 at scale 0.2 gives 8, below 10, and 400 at scale
    /// 1 + 100 gives 40400, above 10000. A hill 20 wide that falls 10 + 20 already averages about
    /// 56 degrees, and CircIn turns vertical at its end however gentle the size.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { @"{ ""size"": [40, -10], ""shape"": ""SineOutBack"" }", "SineOutBack returns to its start" },
        { @"{ ""size"": [8, -1] }", "below the narrowest hill of 10" },
        { @"{ ""size"": { ""min"": [20, -10], ""range"": [10, -20] } }", "degrees at its steepest" },
        { @"{ ""size"": [40, -10], ""shape"": ""CircIn"" }", "degrees at its steepest" },
        { @"{ ""size"": [40, -10], ""scale"": { ""min"": 0.2, ""range"": 1 } }", "below the narrowest hill" },
        { @"{ ""size"": [40, -10], ""segmentScale"": -1 }", "segmentScale -1 is negative" },
        { @"{ ""size"": [40, -10], ""segmentScale"": 1e-7 }", "segmentScale 1E-07 must be 0 (the mesh's own spacing) or from 0.05 to 100; left out" },
        { @"{ ""size"": [40, -10], ""segmentScale"": 5000 }", "segmentScale 5000 must be 0 (the mesh's own spacing) or from 0.05 to 100; left out" },
        { @"{ ""size"": [1000000, -10], ""segmentScale"": 0.05 }", "it can draw a width of 1000000, above the widest hill of 10000; left out" },
        { @"{ ""size"": { ""min"": [40, -10], ""range"": [20000, -10] } }", "above the widest hill of 10000" },
        { @"{ ""size"": [400, -10], ""scale"": { ""min"": 1, ""range"": 100 } }", "it can draw a width of 40400, above the widest hill" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_hill_type_that_would_ride_badly_is_left_out_with_the_reason(string hill, string reason)
    {
        using var world = new TestWorld();
        // The bad hill stands first and a good one follows, so the zone survives and the remaining
        // hill can be told by its name.
        var m = Load($@"{{ ""terrainZones"": [{{ ""name"": ""Z"", ""length"": 500, ""hillTypes"": [{hill}, {{ ""name"": ""Good"", ""size"": [40, -10] }}] }}], ""customSequences"": [{Gap}] }}");
        // On failure the whole recent log is printed, which shows the warning that came instead.
        Assert.True(TestWorld.Logged(reason, LogLevel.Warning), string.Join("\n", Log.Recent().Select(e => e.Text)));
        Assert.Single(m.terrainZones[0].hillTypes);
        Assert.Equal("Good", m.terrainZones[0].hillTypes[0].name);
    }

    [Fact]
    public void A_sequence_with_a_broken_keypoint_is_left_out_whole_and_a_slope_without_chasms_is_reported()
    {
        using var world = new TestWorld();
        // Back has a sound first keypoint and a bad second one, which proves that a sequence is
        // never kept in part. Endless has an accepted segmentScale, so its width alone refuses it.
        var m = Load($@"{{ {Zone}, ""customSequences"": [
            {{ ""sequenceName"": ""Back"", ""keypoints"": [{{ ""width"": 20, ""height"": -4 }}, {{ ""width"": 20, ""height"": 3, ""shape"": ""SineOutBack"" }}] }},
            {{ ""sequenceName"": ""Zero"", ""keypoints"": [{{ ""width"": 0, ""height"": -4 }}] }},
            {{ ""sequenceName"": ""Endless"", ""keypoints"": [{{ ""width"": 1000000, ""height"": -4, ""segmentScale"": 0.05 }}] }},
            {{ ""sequenceName"": ""Fine"", ""keypoints"": [{{ ""width"": 20, ""height"": -4 }}] }} ] }}");
        Assert.Single(m.customSequences);
        Assert.Equal("Fine", m.customSequences[0].sequenceName);
        Assert.True(TestWorld.Logged("sequence 'Back' is left out", LogLevel.Warning));
        Assert.True(TestWorld.Logged("width 1000000 is above the widest hill of 10000; left out", LogLevel.Warning));
        // Refused entries are warnings, but a slope with no chasm left at all is an error. Fine
        // loads and has none.
        Assert.True(TestWorld.Logged("no custom sequence has a chasm", LogLevel.Error));
    }

    [Fact]
    public void Unusable_data_falls_back_to_a_gentle_slope_and_says_so()
    {
        using var world = new TestWorld();
        // Each value is wrong in its own way: a string for a pair of numbers, a zone without
        // hills, a bare number for a zone, a negative spacing and a zero count.
        var m = Load(@"{ ""keypointOrigin"": ""here"", ""terrainZones"": [{ ""name"": ""Empty"", ""hillTypes"": [] }, 7], ""sequenceSpacing"": -5, ""lastUsedSequenceCount"": 0 }");
        Assert.Single(m.terrainZones);
        Assert.Equal("Fallback rollers", m.terrainZones[0].name);
        Assert.False(m.autoInsertSequences);
        // The bad values are not taken over: the spacing reads 300 rather than -5, and the count 5
        // rather than 0.
        Assert.Equal(new Vector2(0f, -1f), m.keypointOrigin);
        Assert.Equal(300f, m.sequenceSpacing.min);
        Assert.Equal(5, m.lastUsedSequenceCount);
        Assert.True(TestWorld.Logged("'keypointOrigin' is not a list of two numbers", LogLevel.Warning));
        Assert.True(TestWorld.Logged("zone 'Empty' has no usable hill type", LogLevel.Warning));
        Assert.True(TestWorld.Logged("terrainZones[1] is not an object", LogLevel.Warning));
        Assert.True(TestWorld.Logged("no usable terrain zone", LogLevel.Error));
    }

    [Fact]
    public void A_malformed_file_keeps_the_defaults()
    {
        using var core = new CoreWorld();
        // The bracket closed by a brace breaks the JSON syntax itself, so Load returns false
        // before any entry is judged. Unlike unusable but well-formed data, this brings no
        // fallback zone: the array stays empty.
        core.UseData(("world/terrain.json", "{ \"terrainZones\": [ }"));
        var m = new TerrainManager();
        Assert.False(TerrainData.Load(m));
        Assert.True(TestWorld.Logged("Error on line 1", LogLevel.Error));
        Assert.Empty(m.terrainZones);
    }
}
