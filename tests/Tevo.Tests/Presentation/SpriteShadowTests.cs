/*
 * Checks how a sprite's flat shadow is laid onto the ground and bent over its edge, and when it is
 * shown, hidden or redrawn. Light supplies the length and direction that shadows pick up, Caster
 * builds a sprite with ground information set by hand, and Corners reads the shadow's quad from
 * the third sheet once a frame has run. That is why the fixtures here have three sheets. Expected
 * corners are computed independently in the tests, with Drop as the reference for the ground's
 * profile.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Tests.Presentation;

public class SpriteShadowTests
{
    /// <summary>
    /// C is the radius of the bend and S the slope per unit of depth. They must agree with the
    /// profile the shadows use, or the expected heights drift.
    /// </summary>
    const float C = 12f, S = 0.3f;

    /// <summary>
    /// Nothing passes the returned manager to a shadow; creating it is enough. Callers keep it only
    /// to change the light later.
    /// </summary>
    static ShadowManager Light(float length, float direction)
    {
        var sm = new GameObject("Shadow Manager").AddComponent<ShadowManager>();
        sm.shadowLength = length;
        sm.shadowDirection = direction;
        sm.shadowMaterial = new Material("Item shadows");
        return sm;
    }

    /// <summary>
    /// Height change of the ground at depth z. Behind the line it rises by z * S; in front it
    /// follows a quarter circle plus the slope, and beyond the radius it is fixed at -C. For z =
    /// -1.5 the arc gives about -0.094 and the slope -0.45, together about -0.544.
    /// </summary>
    static float Drop(float z) => z < -C ? -C : z < 0 ? C * (MathF.Sqrt(1 - (z / C) * (z / C)) - 1) + z * S : z * S;

    /// <summary>A caster of size w x h standing with its bottom edge on flat ground at y 0.</summary>
    static (SpriteInstance caster, SpriteShadowFlat shadow) Caster(SpritesFixture f, float w, float h, float x = 0f, float z = 0f, Vector2? direction = null)
    {
        var caster = f.Instance("Rider", new Vector3(x, h / 2, z), s => s.planeSize = new Vector2(w, h));
        // Ground data is set by hand because this fixture builds no terrain. The sprite is centred
        // at h / 2, which puts its bottom edge exactly on y 0.
        caster.terrainBelow = new TerrainInfo { found = true, x = x, y = 0, direction = direction ?? Vector2.UnitX, normal = Vector2.UnitY };
        var shadow = caster.gameObject.AddComponent<SpriteShadowFlat>();
        return (caster, shadow);
    }

    /// <summary>
    /// Returns the corners as top left, bottom left, bottom right, top right. A frame must have run
    /// before, since the shadow's sprite does not exist until then.
    /// </summary>
    static Vector3[] Corners(SpritesFixture f, SpriteShadowFlat shadow)
    {
        var q = shadow.shadowSprite!.thisSprite!;
        var v = f.sheets[2].vertices;
        return new[] { v[q.mv1], v[q.mv2], v[q.mv3], v[q.mv4] };
    }

    [Theory]
    [InlineData(2f, 0.75f, 0.2f)]
    [InlineData(1f, 0.6f, -0.5f)]
    [InlineData(3f, 0.9f, 0f)]
    public void A_caster_on_flat_ground_lays_its_top_into_depth_by_its_height(float h, float L, float D)
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(L, D);
        var (_, shadow) = Caster(f, 1f, h);
        f.Frame();
        var c = Corners(f, shadow);
        // Bottom corners stay on the ground line at depth 0.
        Assert.Equal(new Vector3(-0.5f, 0, 0), c[1]);
        Assert.Equal(new Vector3(0.5f, 0, 0), c[2]);
        // Top corners: depth -L h, sideways by -h L D, lowered by the bend's drop at that depth.
        float z = -L * h;
        foreach (var (corner, x) in new[] { (c[0], -0.5f), (c[3], 0.5f) })
        {
            Assert.Equal(x - h * L * D, corner.X, 4);
            Assert.Equal(Drop(z), corner.Y, 4);
            Assert.Equal(z, corner.Z, 4);
        }
    }

    [Fact]
    public void A_corner_deeper_than_the_bend_is_held_at_its_foot_as_an_item_shadow_vertex_is()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(1f, 0.25f);
        // Height 20 at length 1 would reach depth -20, past the radius of 12, where the arc's
        // square root has a negative argument and yields NaN. Depth and drop are held at -12, but
        // the sideways shift still uses the full height: -0.5 - 5 = -5.5.
        var (_, shadow) = Caster(f, 1f, 20f);
        f.Frame();
        var top = Corners(f, shadow)[0];
        Assert.False(float.IsNaN(top.X) || float.IsNaN(top.Y) || float.IsNaN(top.Z));
        Assert.Equal(new Vector3(-0.5f - 20 * 0.25f, -C, -C), top);

        // An item vertex at the same place gives the same point.
        var item = new GameObject("Rock");
        item.transform.position = new Vector3(0, 10, 0);
        var mesh = new Mesh("rock");
        // The object stands at y 10 and its top vertex 10 above that, so it is 20 over the ground
        // like the sprite's top corner.
        mesh.SetVertices(new[] { new Vector3(-0.5f, 10f, 0f), new Vector3(-0.5f, -10f, 0f), new Vector3(0.5f, -10f, 0f) });
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        MeshRenderer.Attach(item, mesh, new Material("rock"));
        var itemShadow = item.AddComponent<ItemShadowFlat>();
        itemShadow.useMeshInstance = true;
        // This frame lets the item shadow set itself up. Ground and light values are then written
        // by hand, and UpdateShadowMesh is called directly so that it works from exactly these
        // numbers.
        f.Frame();
        itemShadow.terrainBelow = new TerrainInfo { found = true, x = 0, y = 0, direction = Vector2.UnitX, normal = Vector2.UnitY };
        itemShadow.skewY = 0;
        itemShadow.shadowLength = 1f;
        itemShadow.shadowDirection = 0.25f;
        itemShadow.UpdateShadowMesh();
        var skewed = itemShadow.shadowMeshFilter!.sharedMesh!.vertices;
        var world = Vector3.Transform(skewed[0], itemShadow.shadowTrans!.localToWorldMatrix);
        Assert.Equal(top.X, world.X, 4);
        Assert.Equal(top.Y, world.Y, 4);
        Assert.Equal(top.Z, world.Z, 4);
        // The item's own mesh is left as it was.
        Assert.Equal(new Vector3(-0.5f, 10f, 0f), mesh.vertices[0]);
        Assert.All(itemShadow.shadowMeshFilter.sharedMesh.uv, uv => Assert.Equal(new Vector2(0.375f, 0.01f), uv));
    }

    [Fact]
    public void On_a_slope_the_shadow_follows_the_ground_line_and_its_direction()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(0.5f, 0.4f);
        // The ground falls to the right by 0.5 per unit, so at x -1 it is 0.5 above the ground
        // point.
        var dir = Vector2.Normalize(new Vector2(1, -0.5f));
        var (_, shadow) = Caster(f, 2f, 2f, direction: dir);
        f.Frame();
        var c = Corners(f, shadow);
        // Bottom-left corner x -1 lies below the ground point: the ground there is 0.5 higher; a = 0.5 - 0.
        float a = 0.5f, z = 0.5f * a;
        Assert.Equal(-1f + dir.X * a * 0.5f * 0.4f, c[1].X, 4);
        Assert.Equal(0.5f + Drop(z) + dir.Y * a * 0.5f * 0.4f, c[1].Y, 4);
        Assert.Equal(z, c[1].Z, 4);
    }

    [Fact]
    public void A_caster_outside_the_depth_band_shows_no_shadow()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(0.75f, 0f);
        // At depth 2.5 the shadow object is still created, named and put on its layer; it is only
        // switched off, and its quad hides with it.
        var (_, shadow) = Caster(f, 1f, 2f, z: 2.5f);
        f.Frame();
        Assert.False(shadow.shadowObj!.activeSelf);
        Assert.True(shadow.shadowSprite!.thisSprite!.hidden);
        Assert.Equal(ShadowManager.ShadowLayer, shadow.shadowObj.layer);
        Assert.Equal("Rider_Shadow", shadow.shadowObj.name);
    }

    [Fact]
    public void The_shadow_copies_frame_and_mirroring_and_a_still_caster_costs_no_upload()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(0.75f, 0.1f);
        var (caster, shadow) = Caster(f, 1f, 2f);
        caster.frameGrid = new Vector2(4, 2);
        caster.UvDimensions = new Vector2(0.25f, 0.25f);
        // These frames let the shadow set itself up and settle before the counter is cleared, so
        // the next one measures an unchanged scene.
        f.Frame();
        f.Frame();
        f.backend.Reset();
        f.Frame();
        Assert.Equal(0, f.backend.meshUploads);

        caster.SetFrame(5);
        caster.SetDirection(true);
        f.Frame();
        Assert.Equal(5, shadow.shadowSprite!.currentFrame);
        Assert.True(shadow.shadowSprite.reverseSprite);
        Assert.Equal(caster.thisSprite!.lowerLeftUV, shadow.shadowSprite.thisSprite!.lowerLeftUV);
    }

    [Fact]
    public void A_light_change_in_play_reprojects_sprite_shadows_and_leaves_item_shadows()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        var light = Light(0.75f, 0f);
        // The game state is static, so the finally block puts it back; otherwise it would carry
        // over into later tests.
        GameStateManager.currentGameState = GameState.Gameplay;
        try
        {
            var (_, shadow) = Caster(f, 1f, 2f);
            var item = new GameObject("Flag");
            MeshRenderer.Attach(item, Tevo.Tests.Drawing.DrawingFixture.QuadMesh("flag"), new Material("flag"));
            var itemShadow = item.AddComponent<ItemShadowFlat>();
            itemShadow.useMeshInstance = true;
            f.world.Step(3);
            float before = Corners(f, shadow)[0].Z;
            float itemBefore = itemShadow.shadowLength;
            // The caster is 2 high, so the new length puts its top at depth -1 instead of -1.5.
            // The item shadow keeps the length it had taken until the state leaves Gameplay.
            light.shadowLength = 0.5f;
            f.world.Step(3);
            Assert.Equal(-1f, Corners(f, shadow)[0].Z, 4);
            Assert.NotEqual(before, Corners(f, shadow)[0].Z);
            Assert.Equal(itemBefore, itemShadow.shadowLength);
            GameStateManager.currentGameState = GameState.TitleScreen;
            f.world.Step(3);
            Assert.Equal(0.5f, itemShadow.shadowLength);
        }
        finally { GameStateManager.currentGameState = GameState.None; }
    }

    [Fact]
    public void The_shadow_switch_turns_every_registered_shadow_off_and_on()
    {
        using var f = new SpritesFixture(sheetCount: 3);
        Light(0.75f, 0f);
        var gm = new GameObject("Graphics Manager").AddComponent<GraphicsManager>();
        var (_, shadow) = Caster(f, 1f, 2f);
        f.Frame();
        Assert.Contains(shadow, gm.shadowScripts);
        gm.EnableShadows(false);
        Assert.False(shadow.enabled);
        Assert.False(shadow.shadowObj!.activeSelf);
        // A shadow added while the switch is off stays disabled and does not set itself up, even
        // after a frame. Turning the switch on lets the next frame do it.
        var (_, late) = Caster(f, 1f, 2f, x: 5f);
        Assert.False(late.enabled);
        Assert.False(late.init);
        f.Frame();
        Assert.False(late.init);
        gm.EnableShadows(true);
        f.Frame();
        Assert.True(late.init);
        Assert.True(shadow.shadowObj.activeSelf);
    }
}
