/*
 * Checks the two ways TerrainManager finds ground under a point: GetTerrainBelow, which works from
 * the keypoint chain, and GetTerrainBelowRay, which needs colliders. The first two tests open a
 * bare TestWorld and install a small chain through Chain, so expected heights can be worked out by
 * hand. The last builds a whole WorldFixture and steps it once before querying. The chain lives in
 * the static TerrainManager.keypoints, so tests that set it directly put it back to null in a
 * finally block.
 */
using Tevo.Core;
using Tevo.Engine.Physics;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;

namespace Tevo.Tests.World;

public class TerrainQueryTests
{
    static void Chain(Vector2 origin, params Keypoint[] keypoints)
    {
        var g = new KeypointGenerator(origin);
        g.ClearAfterIndex(0);
        g.Add(keypoints);
        TerrainManager.keypoints = g;
    }

    [Fact]
    public void The_slope_below_a_point_gives_its_height_direction_normal_and_angle()
    {
        using var world = new TestWorld();
        // Keypoint heights are relative: the surface stays at -1 from x = 0 to 10, then drops 10
        // to reach -11 at x = 20.
        Chain(new Vector2(0f, -1f), Hill(10f, 0f), new Keypoint { width = 10f, height = -10f, shape = HillShape.SineIn });
        try
        {
            var flat = TerrainManager.GetTerrainBelow(new Vector3(5f, 2f, 0f));
            Assert.True(flat.found);
            Assert.Equal(-1f, flat.y, 4);
            // Height is the point's distance above the surface: 2 - (-1) = 3.
            Assert.Equal(3f, flat.height, 4);
            Assert.Equal(0f, flat.angle, 2);
            Assert.Equal(new Vector2(1f, 0f), flat.direction);
            Assert.Equal(new Vector2(0f, 1f), flat.normal);
            Assert.Equal(0, flat.keypoint.index);

            // Near the end of the sine-in the slope falls at about atan(pi / 2) below the horizontal.
            var steep = TerrainManager.GetTerrainBelow(new Vector3(19.95f, -20f, 0f));
            Assert.True(steep.found);
            // The angle is positive although the slope falls; the sign of dy carries the fall.
            Assert.InRange(steep.angle, 56f, 58.5f);
            Assert.True(steep.dy < 0f && steep.dx > 0f);
            Assert.Equal(1f, steep.direction.Length(), 4);
            Assert.Equal(0f, Vector2.Dot(steep.direction, steep.normal), 4);
            // The surface here is near -10.9, so a point at -20 lies about 9 beneath it and is
            // still found, with a negative height.
            Assert.True(steep.height < 0f);
        }
        finally { TerrainManager.keypoints = null; }
    }

    [Fact]
    public void A_slope_height_of_exactly_zero_is_terrain()
    {
        using var world = new TestWorld();
        // The slope dips to -4 at x = 20 and returns to 0 at x = 40, so both ends have height zero
        // and found can't be inferred from y.
        Chain(new Vector2(0f, 0f), Hill(20f, -4f), Hill(20f, 4f));
        try
        {
            var atOrigin = TerrainManager.GetTerrainBelow(new Vector3(0f, 1f, 0f));
            Assert.True(atOrigin.found);
            Assert.Equal(0f, atOrigin.y);
            Assert.Equal(1f, atOrigin.height);
            var crossing = TerrainManager.GetTerrainBelow(new Vector3(40f - 1e-3f, 0f, 0f));
            Assert.True(crossing.found);
            // At the origin the look-behind falls outside the slope: the direction comes from just ahead.
            Assert.InRange(atOrigin.angle, 0f, 0.5f);
            Assert.False(TerrainManager.GetTerrainBelow(new Vector3(-0.01f, 0f, 0f)).found);
            // The range is half-open: x = 0 is terrain, x = 40 is not.
            Assert.False(TerrainManager.GetTerrainBelow(new Vector3(40f, 0f, 0f)).found);
            Assert.False(TerrainManager.GetTerrainBelow(new Vector3(float.NaN, 0f, 0f)).found);
        }
        finally { TerrainManager.keypoints = null; }
    }

    [Fact]
    public void The_ray_query_finds_the_colliders_the_pit_floor_over_a_chasm_and_nothing_where_none_lies()
    {
        using var f = new WorldFixture(t =>
        {
            t.keypointOrigin = new Vector2(70f, -40f);
            // Ground lies at -40 for x from 70 to 100, and the chasm spans 100 to 130, so x = 85
            // and x = 115 probe one each.
            t.titleScreenHills = [Hill(30f, 0f), Chasm(30f, 0f), Hill(40f, -10f)];
        });
        f.world.Step();
        var ground = TerrainManager.GetTerrainBelowRay(new Vector3(85f, -30f, 0f));
        Assert.True(ground.found);
        Assert.Equal(-40f, ground.y, 3);
        Assert.Equal(10f, ground.height, 3);
        Assert.Equal(new Vector2(0f, 1f), ground.normal);
        Assert.Equal(new Vector2(1f, 0f), ground.direction);
        Assert.Equal("Terrain 0", ground.obj!.name);
        // A ray hit reports the collider's object and leaves the keypoint at its default.
        Assert.Equal(default, ground.keypoint);

        var pit = TerrainManager.GetTerrainBelowRay(new Vector3(115f, -30f, 0f));
        Assert.True(pit.found);
        // The pit floor is 50 below the chasm's edge at -40.
        Assert.Equal(-90f, pit.y, 3);
        // The keypoint query bridges the gap; the chasm test says there is one.
        Assert.True(TerrainManager.GetTerrainBelow(new Vector3(115f, -30f, 0f)).found);
        Assert.True(TerrainManager.InChasm(115f));

        Assert.False(TerrainManager.GetTerrainBelowRay(new Vector3(-500f, 0f, 0f)).found);
        // This point starts beneath the pit floor, so nothing lies below it.
        Assert.False(TerrainManager.GetTerrainBelowRay(new Vector3(115f, -2000f, 0f)).found);
        Assert.True(Physics2D.Raycast(new Vector2(115f, 0f), new Vector2(0f, -1f), 1000f, f.terrain.terrainLayerMask));
    }
}
