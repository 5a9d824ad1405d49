/*
 * Checks raycasts and overlap tests against a fixed scene of a terrain line with a rail above it.
 * Slope builds that scene on two named layers, and the Rays table feeds one theory with origins,
 * lengths and masks and the hit each should give. The queries run straight after the scene is
 * built or changed, without a physics step in between.
 */
using Tevo.Engine.Physics;
using Tevo.Engine.Scene;
using static Tevo.Tests.Physics.PhysicsFixture;

namespace Tevo.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: queries need 1 &lt;&lt; TerrainLayer.
    /// </summary>
    const int TerrainLayer = 11;
    const int RailLayer = 12;

    /// <summary>
    /// Flat at 0 up to x = 0, then down at 45 degrees to (10, -10), then flat again up to x = 20.
    /// </summary>
    static readonly Vector2[] slope = { new(-20, 0), new(0, 0), new(10, -10), new(20, -10) };

    /// <summary>
    /// The caller owns the returned world and must dispose it.
    /// </summary>
    static TestWorld Slope()
    {
        var w = new TestWorld();
        LayerMask.SetLayerName(TerrainLayer, "Terrain");
        LayerMask.SetLayerName(RailLayer, "Grind");
        Edge("terrain", slope, TerrainLayer);
        Edge("rail", new[] { new Vector2(-5, 2), new Vector2(5, 2) }, RailLayer);
        return w;
    }

    /// <summary>
    /// At x = 5 the slope is at -5, so a ray from y = 10 travels 15. The ray at x = 30 passes the
    /// end of the line. Infinite and huge lengths still hit, while zero, negative and NaN lengths,
    /// or an empty mask, find nothing.
    /// </summary>
    public static TheoryData<float, float, float, int, string?, float, float> Rays => new()
    {
        // origin x, origin y, length, mask, expected collider, expected distance, expected point y
        { 0f, 10f, 20f, 1 << TerrainLayer, "terrain", 10f, 0f },
        { 0f, 10f, 20f, (1 << TerrainLayer) | (1 << RailLayer), "rail", 8f, 2f },
        { 0f, 10f, 20f, 1 << RailLayer, "rail", 8f, 2f },
        { 0f, 10f, 5f, 1 << TerrainLayer, null, 0f, 0f },
        { 0f, 10f, float.PositiveInfinity, 1 << TerrainLayer, "terrain", 10f, 0f },
        { 0f, 10f, float.MaxValue, Physics2D.DefaultRaycastLayers, "rail", 8f, 2f },
        { 5f, 10f, 1000f, 1 << TerrainLayer, "terrain", 15f, -5f },
        { 15f, 10f, 1000f, 1 << TerrainLayer, "terrain", 20f, -10f },
        { 30f, 10f, 1000f, Physics2D.AllLayers, null, 0f, 0f },
        { 0f, 10f, 20f, 0, null, 0f, 0f },
        { 0f, 10f, 0f, Physics2D.AllLayers, null, 0f, 0f },
        { 0f, 10f, -3f, Physics2D.AllLayers, null, 0f, 0f },
        { 0f, 10f, float.NaN, Physics2D.AllLayers, null, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_down_finds_the_closest_surface_on_the_masked_layers(float x, float y, float length, int mask, string? expected, float distance, float pointY)
    {
        using var w = Slope();
        var hit = Physics2D.Raycast(new Vector2(x, y), -Vector2.UnitY, length, mask);
        if (expected == null)
        {
            Assert.False(hit);
            Assert.Null(hit.collider);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, hit.collider!.gameObject.name);
        Assert.Equal(distance, hit.distance, 3);
        Assert.Equal(pointY, hit.point.Y, 3);
        // The fraction refers to the length really cast, which is capped at MaxRayLength. A hit at
        // 10 on a ray of 20 gives 0.5, but on an infinite ray it gives 10 / MaxRayLength.
        float cast = float.IsFinite(length) && length < Physics2D.MaxRayLength ? length : Physics2D.MaxRayLength;
        Assert.Equal(distance / cast, hit.fraction, 5);
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Null(hit.rigidbody);
    }

    [Fact]
    public void A_ray_reports_the_slope_normal_and_ignores_a_zero_direction()
    {
        using var w = Slope();
        // The direction is three units long on purpose: it must be normalised before use.
        var hit = Physics2D.Raycast(new Vector2(5, 10), new Vector2(0, -3), 100f, LayerMask.GetMask("Terrain"));
        Assert.Equal(new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)).X, hit.normal.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), hit.normal.Y, 4);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero, 10f));
        Assert.False(Physics2D.Raycast(new Vector2(float.NaN, 0), -Vector2.UnitY, 10f));
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        // An unknown name adds no bit to the mask and is reported in the log instead of throwing.
        Assert.Equal(1 << TerrainLayer, LayerMask.GetMask("Terrain", "Nowhere"));
        Assert.True(TestWorld.Logged("no layer is named 'Nowhere'"));
    }

    [Fact]
    public void Replaced_edge_points_are_hit_at_once_and_triggers_follow_the_query_switch()
    {
        using var w = Slope();
        var terrain = GameObject.Find("terrain")!.GetComponent<EdgeCollider2D>()!;
        terrain.SetPoints(new[] { new Vector2(-20, 4), new Vector2(20, 4), new Vector2(20, 4.001f) });
        var hit = Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20f, 1 << TerrainLayer);
        Assert.Equal(4f, hit.point.Y, 3);
        // Three points make two segments. The last point is only 0.001 from the one before and
        // still counts.
        Assert.Equal(2, terrain.pointCount - 1);

        Box("fog", new Vector2(0, 7), new Vector2(4, 1), trigger: true);
        // The fog's top is at 7.5, above the new terrain at 4 and the rail at 2, so it is the
        // first hit while triggers count. With them switched off the ray goes on to the terrain.
        Assert.Equal("fog", Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20f).collider!.gameObject.name);
        Physics2D.queriesHitTriggers = false;
        Assert.Equal("terrain", Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20f).collider!.gameObject.name);
    }

    [Fact]
    public void Overlap_tests_find_shapes_by_point_and_circle()
    {
        using var w = Slope();
        Box("rock", new Vector2(3, 5), new Vector2(2, 2));
        Circle("coin", new Vector2(-3, 5), 0.5f, trigger: true);
        Assert.Equal("rock", Physics2D.OverlapPoint(new Vector2(3.9f, 5.9f))!.gameObject.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4.1f, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(3, 5), 1 << TerrainLayer));
        // The centres are 1 apart and the radii add up to 1.1. In the next check they are 2 apart
        // with only 0.9 of reach.
        Assert.Equal("coin", Physics2D.OverlapCircle(new Vector2(-2, 5), 0.6f)!.gameObject.name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(-1, 5), 0.4f));
        var found = new List<Collider2D>();
        // The mask leaves out layer 0. The rock's corner at (2, 4) is about 3.6 from the centre,
        // so without the mask it would be found as well.
        Assert.Equal(2, Physics2D.OverlapCircle(new Vector2(0, 1), 4f, found, ~(1 << 0)));
        Assert.Contains(found, c => c.gameObject.name == "terrain");
        Assert.Contains(found, c => c.gameObject.name == "rail");
        Assert.True(GameObject.Find("rock")!.GetComponent<BoxCollider2D>()!.OverlapPoint(new Vector2(2.5f, 4.5f)));
    }
}
