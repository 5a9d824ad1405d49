/*
 * Checks the scarf strip's geometry and the reading of scarf entries from rider data. The first
 * test sets a ScarfCustomLine's fields directly on an anchor object, steps the world and measures
 * joints and lengths. The second passes JSON through RiderLooksFixture.Build and inspects the
 * scarves tied on and what was logged.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.Rider;

/// <summary>The scarf strip and how the rider data ties scarves on, without a window.</summary>
public class RiderLooksTests
{
    [Fact]
    public void A_scarf_of_resolution_4_and_length_3_has_12_joints_of_a_fifth_each_at_full_length_and_collapses_at_none()
    {
        ScarfCustomLine scarf = null!;
        using var world = new TestWorld(_ =>
        {
            var anchor = new GameObject("Anchor");
            anchor.transform.position = new Vector3(5f, 2f, 0f);
            scarf = anchor.AddComponent<ScarfCustomLine>();
            scarf.scarfJointResolution = 4;
            scarf.scarfLength = 3;
            scarf.lengthScale = 1f;
            scarf.outlineWidth = 0.1f;
        });
        world.Step(120);
        Assert.Equal(12, scarf.numberOfJoints);
        Assert.Equal(0.2f, scarf.segmentLength, 5);
        // Twelve joints leave eleven segments between them, so 11 x 0.2 = 2.2.
        Assert.Equal(2.2f, scarf.drawnLength, 3);
        Assert.Equal(new Vector3(5f, 2f, 0f), scarf.lineRenderer!.GetPosition(0));
        Assert.Equal(12, scarf.outlineRenderer!.pointCount);
        // The line object hangs under the holder object, not under the anchor, though its first
        // point sits at the anchor's position.
        Assert.Same(GameObject.Find(ScarfCustomLine.HolderName), scarf.lineObj!.transform.parent!.gameObject);

        // At scale 0 the segment length stops at this minimum instead of reaching zero, leaving 11
        // x 0.01 = 0.11 drawn.
        scarf.segmentLengthMin = 0.01f;
        scarf.lengthScale = 0f;
        world.Step(2);
        Assert.Equal(0.01f, scarf.segmentLength, 5);
        Assert.Equal(0.11f, scarf.drawnLength, 3);
    }

    const string Anchors = "[[0,0],[0,0],[0,0],[0,0],[0,0],[0,0],[0,0],[0,0],[0,0],[0,0],[0.3,0.1]]";

    /// <summary>
    /// A zero resolution or length is warned about but the scarf is still tied: resolution 0 with
    /// length 3 gives 12 joints, as 4 would, and length 0 with resolution 2 gives 6, as 3 would.
    /// Bad anchors or a non-object entry drop the scarf.
    /// </summary>
    [Theory]
    // A scarf entry of the rider data; the scarves tied on, the joints of the first, the warning (none: no warning).
    [InlineData("{ \"resolution\": 4, \"length\": 3, \"anchors\": " + Anchors + " }", 1, 12, null)]
    [InlineData("{ \"resolution\": 0, \"length\": 3, \"anchors\": " + Anchors + " }", 1, 12, "'resolution'")]
    [InlineData("{ \"resolution\": 2, \"length\": 0, \"anchors\": " + Anchors + " }", 1, 6, "'length'")]
    [InlineData("{ \"resolution\": 4, \"length\": 3, \"anchors\": [[0, 0], [1, 1]] }", 0, 0, "'anchors' must give one [x, y] for each of the 11 body frames")]
    [InlineData("{ \"resolution\": 4, \"length\": 3 }", 0, 0, "'anchors' must give one [x, y] for each of the 11 body frames")]
    [InlineData("{ \"resolution\": 4, \"length\": 3, \"anchors\": [[0, \"a\"]] }", 0, 0, "is not an [x, y] pair")]
    [InlineData("7", 0, 0, "not an object; left out")]
    public void A_scarf_needs_a_resolution_and_length_of_at_least_1_and_an_anchor_for_every_body_frame(string entry, int tied, int joints, string? warning)
    {
        using var world = new TestWorld();
        var player = RiderLooksFixture.Build("{ \"looks\": { \"scarves\": [" + entry + "] }, \"wingsuit\": { \"proximityCheckInterval\": 2 } }");
        var scarfs = player.GetComponentInChildren<PlayerScarfs>()!.scarfs;
        Assert.Equal(tied, scarfs.Length);
        world.Step();
        // With no scarf tied the array is empty, and indexing it would throw.
        if (tied > 0)
        {
            Assert.Equal(joints, scarfs[0].numberOfJoints);
            Assert.Equal(11, scarfs[0].frameAnchors!.Length);
        }
        // Only entries above Info that mention rider.json count against a valid scarf, so
        // unrelated warnings don't fail the row.
        if (warning == null) Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info && e.Text.Contains("rider.json"));
        else Assert.True(TestWorld.Logged(warning, LogLevel.Warning), warning);
    }
}
