/*
 * Covers item shadows on real terrain, the building of sheets from JSON data, and sprite shadows
 * that look up the ground themselves. Tests that need a slope use WorldFixture and step its world
 * so components can set themselves up; those about sheet data only need a DrawingFixture and call
 * PresentationScene.BuildSprites. Item prepares a rock with a light for the first two tests. The
 * rest inspect sheet order, layers and render queues, and finally the vertices of a projected
 * quad.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Drawing;
using Tevo.Tests.World;

namespace Tevo.Tests.Presentation;

public class SpritesItemShadowTests
{
    /// <summary>
    /// Returns a shadow that has already had two steps to set itself up and skew its mesh. The
    /// flags must be set before those steps, since the first skew happens during them.
    /// </summary>
    static (ItemShadowFlat shadow, Mesh mesh, ShadowManager light) Item(WorldFixture w, Vector3 at, bool dontUpdateOnMove = false)
    {
        var light = new GameObject("Shadow Manager").AddComponent<ShadowManager>();
        light.shadowLength = 0.75f;
        light.shadowDirection = 0.1f;
        var go = new GameObject("Rock");
        go.transform.position = at;
        var mesh = DrawingFixture.QuadMesh("rock", 2f);
        MeshRenderer.Attach(go, mesh, new Material("rock"));
        var shadow = go.AddComponent<ItemShadowFlat>();
        shadow.useMeshInstance = true;
        shadow.dontUpdateOnMove = dontUpdateOnMove;
        w.world.Step(2);
        return (shadow, mesh, light);
    }

    [Fact]
    public void An_item_in_front_of_the_slope_shows_no_shadow_until_it_is_back_over_the_ground()
    {
        using var w = new WorldFixture();
        var (shadow, _, _) = Item(w, new Vector3(10, 5, 0));
        Assert.True(shadow.shadowObj!.activeSelf);
        Assert.True(shadow.meshSkewed);
        // Moving 0.6 towards the viewer is enough to hide the shadow. It is switched off rather
        // than destroyed, so coming back to depth 0 at another x shows it again.
        shadow.transform.position = new Vector3(10, 5, -0.6f);
        w.world.Step();
        Assert.False(shadow.shadowObj.activeSelf);
        shadow.transform.position = new Vector3(12, 5, 0);
        w.world.Step();
        Assert.True(shadow.shadowObj.activeSelf);
        // Off the built slope there is no ground: the shadow hides.
        shadow.transform.position = new Vector3(-500, 5, 0);
        w.world.Step();
        Assert.False(shadow.shadowObj.activeSelf);
    }

    [Fact]
    public void A_shadow_skewed_once_rides_along_but_outside_play_a_light_change_skews_it_again()
    {
        using var w = new WorldFixture();
        var (shadow, _, light) = Item(w, new Vector3(10, 5, 0), dontUpdateOnMove: true);
        var skewed = shadow.shadowMeshFilter!.sharedMesh!;
        // The mesh version rises when vertices are rewritten, so an equal number proves that the
        // skew was not repeated.
        int version = skewed.version;
        shadow.transform.position = new Vector3(11, 4, 0);
        w.world.Step(2);
        Assert.Equal(version, skewed.version);
        // A new light length alone does not cause a new skew in the state the fixture starts with.
        // Once the state is TitleScreen, the same length is picked up and the version changes.
        light.shadowLength = 0.5f;
        w.world.Step(3);
        Assert.Equal(version, skewed.version);
        GameStateManager.currentGameState = GameState.TitleScreen;
        w.world.Step(3);
        Assert.NotEqual(version, skewed.version);
    }

    [Fact]
    public void Sheets_come_from_data_in_order_with_shadow_sheets_on_the_shadow_layer()
    {
        using var f = new DrawingFixture();
        // The second sheet carries an invalid plane on purpose: it must be reported in the log
        // without stopping the build. The colour #102030 is 16, 32, 48, and the separate alpha of
        // 0.5 becomes 128.
        var data = System.Text.Json.JsonDocument.Parse("""
            { "sheets": [
                { "name": "Body", "renderQueue": 3050, "allocBlockSize": 4, "winding": "CW" },
                { "name": "Body Shadows", "shadow": true, "renderQueue": 3020, "plane": "sideways" } ],
              "shadowColor": "#102030", "shadowAlpha": 0.5, "shadowLength": 0.8, "shadowDirection": -0.2 }
            """).RootElement;
        var manager = PresentationScene.BuildSprites(data);
        Assert.Equal(new[] { "Body", "Body Shadows" }, manager.sheets.Select(s => s.name).ToArray());
        Assert.Equal(WindingOrder.CW, manager.sheets[0].winding);
        Assert.Equal(4, manager.sheets[0].allocBlockSize);
        Assert.Equal(3020, manager.sheets[1].material!.renderQueue);
        Assert.Equal(ShadowManager.ShadowLayer, manager.sheets[1].gameObject.layer);
        Assert.Equal(new Color(16, 32, 48, 128), manager.sheets[1].material!.color);
        Assert.True(TestWorld.Logged("'plane' = sideways is not one of XY, XZ, YZ"));
        // Light values sit beside the sheets in the data and end up on the shadow manager, which
        // the build creates as well.
        var light = ShadowManager.Instance!;
        Assert.Equal((0.8f, -0.2f), (light.shadowLength, light.shadowDirection));
        Assert.NotNull(light.shadowMaterial);
    }

    [Fact]
    public void The_shipped_sheets_draw_every_shadow_under_its_casters()
    {
        using var f = new DrawingFixture();
        // Reads the game's real data file, so an edit to it can break this test. The absence of
        // [GameData] messages shows that it was read without complaints.
        var manager = PresentationScene.BuildSprites(GameData.ReadJson(PresentationScene.SpritesFile));
        Assert.False(TestWorld.Logged("[GameData]"));
        var sheets = manager.sheets;
        Assert.True(sheets.Length >= 3);
        // The sprite shadow's default sheet is a shadow sheet.
        Assert.Equal(ShadowManager.ShadowLayer, sheets[new SpriteShadowFlat().spriteSheetNumber].gameObject.layer);
        // Lower render queues are drawn first. Comparing the highest shadow queue with the lowest
        // caster queue covers each pairing of sheets at once, and the item shadow material is
        // bounded by the same highest value.
        int highestShadow = sheets.Where(s => s.gameObject.layer == ShadowManager.ShadowLayer).Max(s => s.material!.renderQueue);
        int lowestCaster = sheets.Where(s => s.gameObject.layer != ShadowManager.ShadowLayer).Min(s => s.material!.renderQueue);
        Assert.True(highestShadow < lowestCaster, "a shadow sheet draws over a caster sheet");
        Assert.True(ShadowManager.Instance!.shadowMaterial!.renderQueue <= highestShadow);
        Assert.All(sheets, s => Assert.True(s.material!.isTransparent));
    }

    [Theory]
    [InlineData(SpriteShadowFlat.HeightMode.GetOwnTerrainInfo)]
    [InlineData(SpriteShadowFlat.HeightMode.FollowSprite)]
    public void A_sprite_shadow_can_find_its_own_ground(SpriteShadowFlat.HeightMode mode)
    {
        using var w = new WorldFixture();
        var light = new GameObject("Shadow Manager").AddComponent<ShadowManager>();
        light.shadowLength = 0.75f;
        var root = new GameObject("Sprites");
        var manager = root.AddComponent<SpriteManager>();
        // Three sheets are needed because the shadow uses index 2 by default.
        var sheets = new SpriteController[3];
        for (int i = 0; i < 3; i++)
        {
            sheets[i] = new GameObject("Sheet " + i).AddComponent<SpriteController>();
            sheets[i].SetMaterial(new Material("Sheet " + i));
        }
        manager.sheets = sheets;
        // Searches downwards from y 50 at x 10. The caster's centre is then placed 1 above the
        // hit, half its height of 2, so its bottom edge touches the ground there.
        var ground = Tevo.World.TerrainManager.GetTerrainBelow(new Vector3(10, 50, 0));
        Assert.True(ground.found);
        var go = new GameObject("Llama");
        go.transform.position = new Vector3(10, ground.y + 1f, 0);
        var caster = go.AddComponent<SpriteInstance>();
        caster.planeSize = new Vector2(2, 2);
        caster.Init();
        var shadow = go.AddComponent<SpriteShadowFlat>();
        // The test never fills the caster's ground data, unlike tests with hand-made terrain, so
        // the height has to come from the chosen mode.
        shadow.heightMode = mode;
        w.world.Step(2);
        var q = shadow.shadowSprite!.thisSprite!;
        var v = sheets[2].vertices;
        // The bottom edge meets the ground line through the ground point under the caster's centre.
        Assert.Equal(ground.y, (v[q.mv2].Y + v[q.mv3].Y) / 2f, 0.05);
        Assert.True(v[q.mv1].Z < 0f, "the top of the shadow does not lie in front of the slope");
    }
}
