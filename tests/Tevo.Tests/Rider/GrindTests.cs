using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.Rider.RideFixture;

namespace Tevo.Tests.Rider;

/// <summary>Rails strung between bunting poles, roofs that merge into one surface, the scoring of a grind by
/// distance, and the rider landing on a rail, grinding it and leaving it.</summary>
public class GrindTests
{
    static RideFixture Slope()
    {
        var f = new RideFixture([Straight(3000f, 0f)]);
        new GameObject("Grind Manager").AddComponent<GrindManager>();
        return f;
    }

    static GrindManager Grinds => GrindManager.Instance!;

    /// <summary>A bunting pole as the item templates build it: the prop, and its top carrying the rail.</summary>
    static GrindPoint Pole(RideFixture f, float x, float y, float z = 0f)
    {
        var prop = new GameObject("Bunting pole");
        prop.SetActive(false);
        prop.transform.position = new Vector3(x, y, z);
        var top = new GameObject("Grind Point") { layer = GrindSurface.GrindLayer };
        top.transform.SetParent(prop.transform, false);
        top.AddComponent<LineRenderer>();
        top.AddComponent<EdgeCollider2D>().isTrigger = true;
        top.AddComponent<GrindSurface>();
        var point = top.AddComponent<GrindPoint>();
        prop.SetActive(true);
        // The rail is strung on the pole's first frame.
        f.world.Step();
        return point;
    }

    [Fact]
    public void A_rail_between_equal_poles_sags_three_in_the_middle_with_its_line_just_below()
    {
        using var f = Slope();
        var first = Pole(f, 100f, 10f);
        var second = Pole(f, 109.8f, 10f);
        Assert.False(first.GetComponent<EdgeCollider2D>()!.enabled);
        Assert.Equal(17, second.railPoints.Length);
        Assert.Equal(10f, second.railLength, 4);
        var mid = second.Curve(0.5f);
        Assert.Equal(7f, mid.Y, 4);
        Assert.Equal(mid.Y - 0.075f, second.railPoints[8].Y, 4);
        // The edge the rider rides runs the curve, from this pole to the one before.
        var edge = second.GetComponent<EdgeCollider2D>()!;
        Assert.True(edge.enabled);
        Assert.True(second.GetComponent<LineRenderer>()!.enabled);
        var pts = edge.points;
        Assert.Equal(17, pts.Length);
        Assert.Equal(0.1f, pts[0].X, 3);
        Assert.Equal(0f, pts[0].Y, 3);
        Assert.Equal(-3f, pts[8].Y, 4);
        Assert.True(second.hasOutgoingRail && first.hasIncomingRail);
        // The pole's surface takes the rail's ends.
        var surface = second.GetComponent<GrindSurface>()!;
        Assert.Equal((109.9f, 99.9f, 10f), (surface.start.X, surface.end.X, surface.length));
    }

    [Theory]
    // rail length, the flags' parameters along the rail in the order they are queued
    [InlineData(10f, "0.75 0.5 0.25")]
    [InlineData(14f, "0.83 0.67 0.5 0.33 0.17")]
    [InlineData(6f, "0.5")]
    [InlineData(5.8f, "")]
    [InlineData(3f, "")]
    public void Flags_hang_one_a_frame_from_the_older_pole_towards_the_newer(float length, string expected)
    {
        using var f = Slope();
        Pole(f, 100f, 10f);
        var second = Pole(f, 100f + length - 0.2f, 10f);
        int wanted = expected.Length == 0 ? 0 : expected.Split(' ').Length;
        // One is queued on the frame the rail is strung, then one more each frame.
        Assert.Equal(Math.Min(1, wanted), second.flagsQueued.Count);
        for (int i = 2; i <= wanted; i++)
        {
            f.world.Step();
            Assert.Equal(i, second.flagsQueued.Count);
        }
        f.world.Step(3);
        Assert.Equal(wanted, second.flagsQueued.Count);
        var found = second.flagsQueued.Select(q =>
        {
            // Back from the position to the parameter along the curve.
            float a = (second.start.X - q.x) / (second.start.X - second.end.X);
            Assert.InRange(q.y - (second.Curve(a).Y - 0.075f), -1e-3f, 1e-3f);
            return a.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
        });
        Assert.Equal(expected, string.Join(' ', found));
    }

    [Theory]
    // x of the second pole; whether a rail is strung
    [InlineData(159.75f, true)]
    [InlineData(159.85f, false)]
    [InlineData(170f, false)]
    // enabled behind the pole before it: a rail backwards is never strung
    [InlineData(95f, false)]
    [InlineData(99.7f, false)]
    public void Only_a_pole_less_than_sixty_ahead_of_the_one_before_strings_a_rail(float x, bool strung)
    {
        using var f = Slope();
        var first = Pole(f, 100f, 10f);
        var second = Pole(f, x, 10f);
        Assert.Equal(strung, second.GetComponent<EdgeCollider2D>()!.enabled);
        Assert.Equal(strung, second.hasOutgoingRail);
        Assert.Equal(strung, first.hasIncomingRail);
        Assert.True(second.railLength < 60f || !strung);
    }

    [Fact]
    public void A_lone_pole_goes_when_it_reaches_the_right_edge_of_the_view_and_a_strung_one_stays()
    {
        using var f = Slope();
        float edge = f.camera.transform.position.X + f.camera.visibleTerrainWidth * 0.5f;
        var lone = Pole(f, edge + 200f, 10f);
        var a = Pole(f, edge + 300f, 10f);
        var b = Pole(f, edge + 308f, 10f);
        f.world.Step();
        Assert.True(lone.transform.parent!.gameObject.activeSelf);
        // The view reaches all three.
        float now = f.camera.transform.position.X + f.camera.visibleTerrainWidth * 0.5f;
        foreach (var p in new[] { lone, a, b }) p.transform.parent!.position -= new Vector3(edge + 310f - now, 0f, 0f);
        f.world.Step();
        Assert.False(lone.transform.parent!.gameObject.activeSelf);
        Assert.True(a.transform.parent!.gameObject.activeSelf && b.transform.parent!.gameObject.activeSelf);
        // Switched off, it leaves the registry, and the poles behind it take its place.
        Assert.Equal(new[] { 0, 1 }, Grinds.grindPoints.Select(p => p.pointIndex));
        Assert.Same(a, Grinds.grindPoints[0]);
    }

    static Mesh Card(float width)
    {
        var m = new Mesh("Roof");
        m.SetVertices([new Vector3(-width / 2f, 0f, 0f), new Vector3(width / 2f, 0f, 0f), new Vector3(0f, 6f, 0f)]);
        m.SetTriangles([0, 1, 2], 0);
        return m;
    }

    static GrindSurface Roof(float x, float width = 8f)
    {
        var go = new GameObject("Roof house");
        go.SetActive(false);
        go.transform.position = new Vector3(x, 6f, 0f);
        var s = go.AddComponent<GrindSurface>();
        s.autoMerge = true;
        s.autoDisable = false;
        s.thisMesh = Card(width);
        go.SetActive(true);
        return s;
    }

    [Fact]
    public void Roofs_close_together_merge_into_one_surface_that_a_grind_of_either_counts_on()
    {
        using var f = Slope();
        var first = Roof(300f);
        var second = Roof(310f);
        var far = Roof(340f);
        Assert.False(first.isChild);
        Assert.Same(first, second.thisSurface);
        // The first keeps its left end; its right end is the second's and its length the sum.
        Assert.Equal((314f, 296f, 16f), (first.start.X, first.end.X, first.length));
        Assert.False(far.isChild);
        Assert.Equal(8f, far.length);
    }

    [Fact]
    public void A_pooled_roof_never_merges_into_itself_nor_into_one_of_an_old_scene()
    {
        using var f = Slope();
        var first = Roof(300f);
        var second = Roof(310f);
        Assert.Same(first, second.parentSurface);
        // Switched on again beside the roof that merged into it: its own length only, its own parent none.
        first.gameObject.SetActive(false);
        first.gameObject.SetActive(true);
        Assert.False(first.isChild);
        Assert.Same(first, first.thisSurface);
        Assert.Equal(8f, first.length);
        // A surface destroyed with its scene stays listed but is never taken.
        var gone = Roof(400f);
        EngineObject.Destroy(gone.gameObject);
        f.world.Step();
        var next = Roof(405f);
        Assert.False(next.isChild);
        Assert.Equal(8f, next.length);
    }

    [Fact]
    public void A_grind_scores_once_and_then_once_per_two_of_distance_at_most_once_a_frame()
    {
        using var f = Slope();
        var scores = f.WithScores();
        var surface = new GameObject("Rail").AddComponent<GrindSurface>();
        var found = new List<string>();
        foreach (var x in new[] { 0f, 1.9f, 5f, 5.5f, 6f, 7f })
        {
            int before = scores.currentTrickPoints;
            int tricks = f.tricks.Count;
            surface.UpdateGrind(x);
            found.Add($"{x}:{(f.tricks.Count > tricks ? string.Join(',', f.tricks.Skip(tricks)) : "")}+{scores.currentTrickPoints - before}");
        }
        // The jump from 1.9 to 5 gives one increment, not two.
        Assert.Equal("0:grind+50 1.9:+0 5:+10 5.5:+10 6:+10 7:+0", string.Join(' ', found));
        Assert.Equal(1, f.stats.currentRun.buntingLinesGrinded);
        Assert.Equal(6, f.stats.currentRun.metersGrinded);
        // Ended, the next call starts a new grind with a new trick.
        surface.EndGrind();
        surface.UpdateGrind(8f);
        Assert.Equal("grind", f.tricks[^1]);
        Assert.Equal(2, f.stats.currentRun.buntingLinesGrinded);
    }

    [Theory]
    // distance ground before leaving the rail; whether it is a kiss
    [InlineData(3f, true)]
    [InlineData(4f, true)]
    [InlineData(5f, false)]
    [InlineData(0f, false)]
    public void Leaving_a_rail_after_a_short_grind_is_a_kiss(float ground, bool kiss)
    {
        using var f = Slope();
        f.WithScores();
        f.PlaceInAir(new Vector3(Start + 20f, 8f, 0f), new Vector2(20f, 0f));
        f.board.grindDistance = ground;
        f.world.Step();
        Assert.Equal(kiss, f.tricks.Contains("grindKiss"));
        Assert.Equal(0f, f.board.grindDistance);
    }

    /// <summary>A straight rail the rider can grind, on the grind layer, from x to x + length at height y.</summary>
    static GrindSurface Platform(float x, float y, float length)
    {
        var go = new GameObject("Rail") { layer = GrindSurface.GrindLayer };
        go.transform.position = new Vector3(x, y, 0f);
        var edge = go.AddComponent<EdgeCollider2D>();
        edge.isTrigger = true;
        edge.points = [Vector2.Zero, new Vector2(length, 0f)];
        var s = go.AddComponent<GrindSurface>();
        s.start = new Vector3(x + length, y, 0f);
        s.end = new Vector3(x, y, 0f);
        s.length = length;
        Physics2D.SyncTransforms();
        return s;
    }

    [Fact]
    public void Dropped_onto_a_rail_the_rider_grinds_it_earns_a_level_every_sixty_and_leaves_at_its_end()
    {
        using var f = Slope();
        f.WithScores();
        var rail = Platform(Start + 10f, 8f, 150f);
        f.PlaceInAir(new Vector3(Start + 12f, 11f, 0f), new Vector2(20f, 0f));
        f.world.StepUntil(() => f.player.currentPlayerState == Player.PlayerState.grinding, 120);
        Assert.True(f.board.aboveGrindRail);
        Assert.Same(rail, f.board.currentGrindSurface);
        Assert.Equal(SurfaceMaterial.Metal, f.player.currentMaterial);
        // Riding on the rail, the board at its height.
        f.world.StepUntil(() => f.player.transform.position.X > Start + 80f, 600);
        Assert.Equal(Player.PlayerState.grinding, f.player.currentPlayerState);
        Assert.InRange(f.player.transform.position.Y - f.board.thisSize.Y * 0.5f, 7.8f, 8.2f);
        Assert.Equal("grind grindBoost", string.Join(' ', f.tricks));
        Assert.Equal(1, f.board.currentBoostLevel);
        // Past its right end the grind is over and the rider flies off; the rail held no kiss.
        f.world.StepUntil(() => f.player.transform.position.X > Start + 162f, 600);
        Assert.Null(f.board.currentGrindSurface);
        Assert.False(rail.isBeingGrinded);
        Assert.NotEqual(Player.PlayerState.grinding, f.player.currentPlayerState);
        Assert.DoesNotContain("grindKiss", f.tricks);
        // Back on the snow the chain of the grind banks.
        f.world.StepUntil(() => f.player.currentPlayerState == Player.PlayerState.boarding, 600);
        Assert.Contains(f.chainsLanded, c => c.success && c.score > 0);
    }

    [Fact]
    public void A_rail_met_from_below_is_passed()
    {
        using var f = Slope();
        f.WithScores();
        Platform(Start + 10f, 3f, 30f);
        f.PlaceInAir(new Vector3(Start + 12f, 1.5f, 0f), new Vector2(20f, 2f));
        f.world.Step(10);
        Assert.NotEqual(Player.PlayerState.grinding, f.player.currentPlayerState);
        Assert.DoesNotContain("grind", f.tricks);
    }
}
