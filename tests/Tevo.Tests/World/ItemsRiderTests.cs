/*
 * Rides the real player over items built straight from JSON, without pools or spawn lists. `Place`
 * turns a template into a copy that is switched on, and `RideFixture` supplies the slope, the
 * rider and the stats. One test steps the world until the rider has met a coin and a rock; the
 * other puts the rider at a spot and asks for the surface there.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Rider;
using Tevo.World;

namespace Tevo.Tests.World;

/// <summary>The real rider riding into items built from the item data's templates.</summary>
public class ItemsRiderTests
{
    /// <summary>
    /// The order matters: the copy is made switched off, gets its card and its position, and is
    /// then switched on, so what its components do on being enabled already finds the final place.
    /// The JSON element is cloned because the document is disposed on return.
    /// </summary>
    static GameObject Place(string json, Vector3 at)
    {
        using var doc = JsonDocument.Parse(json);
        var template = ItemTemplates.Build("Test item", doc.RootElement.Clone(), "test")!;
        var copy = EngineObject.Instantiate(template, null, inactive: true);
        ItemCard.ApplyAll(copy);
        copy.transform.position = at;
        copy.SetActive(true);
        return copy;
    }

    static float Ground(float x) => TerrainManager.GetTerrainHeight(x);

    [Fact]
    public void The_rider_takes_a_coin_on_its_way_and_crashes_into_a_rock()
    {
        using var f = new RideFixture([RideFixture.Straight(600f, 8f)]);
        // The coin comes well before the rock, so it is taken and checked before the crash ends
        // the ride.
        float coinX = RideFixture.Start + 12f, rockX = RideFixture.Start + 40f;
        var coin = Place("""{ "size": [1, 1], "pivot": [0.5, 0.5], "collider": { "shape": "circle", "radius": 0.65 }, "collectable": { "type": "coin" } }""",
            new Vector3(coinX, Ground(coinX) + 1f, 0f));
        var rock = Place("""{ "size": [2.4, 1.8], "tag": "Obstacle", "collider": { "size": [2, 1.4], "offset": [0, 0.7] }, "obstacle": { "crashable": true, "crashMessageId": "crash" } }""",
            new Vector3(rockX, Ground(rockX), 0f));
        f.PlaceOnGround(RideFixture.Start, 20f);
        // Waiting until the rider is 2 past the coin's centre leaves the contact behind it.
        f.world.StepUntil(() => f.player.transform.position.X > coinX + 2f, 600);
        Assert.True(coin.GetComponent<Collectable>()!.isCollected);
        Assert.Equal(2, f.stats.currentRun.coinsCollected);
        f.world.StepUntil(() => GameStateManager.currentGameState == GameState.GameOver, 600);
        // The game over alone would not tell what caused it; `lastReaction` ties it to this rock.
        Assert.Equal("crash", rock.GetComponent<Obstacle>()!.lastReaction);
        Assert.False(rock.GetComponent<Engine.Physics.Collider2D>()!.enabled);
    }

    /// <summary>
    /// The pivot [0, 0] puts the position at the lower left corner, so a patch placed at x covers x
    /// to x + 10.
    /// </summary>
    const string IcePatch = """{ "size": [10, 0.4], "pivot": [0, 0], "columns": 5, "iceZone": true }""";

    /// <summary>Two ice patches, [Start + 10, Start + 20] and then [Start + 50, Start + 60]: the rider on the ground at
    /// the offset is on ice while it stands on any patch switched on, not only on the one switched on last.</summary>
    [Theory]
    [InlineData("both", 15f, SurfaceMaterial.Ice)]
    [InlineData("both", 55f, SurfaceMaterial.Ice)]
    [InlineData("both", 35f, SurfaceMaterial.Snow)]
    [InlineData("first", 15f, SurfaceMaterial.Ice)]
    [InlineData("first", 55f, SurfaceMaterial.Snow)]
    [InlineData("second", 15f, SurfaceMaterial.Snow)]
    [InlineData("second", 55f, SurfaceMaterial.Ice)]
    public void The_rider_is_on_ice_on_every_patch_switched_on(string on, float offset, SurfaceMaterial expected)
    {
        using var f = new RideFixture([RideFixture.Straight(600f, 8f)]);
        float a = RideFixture.Start + 10f, b = RideFixture.Start + 50f;
        var first = Place(IcePatch, new Vector3(a, Ground(a), 0f));
        var second = Place(IcePatch, new Vector3(b, Ground(b), 0f));
        // Both patches are switched on before one goes off, so the row "first" also covers losing
        // the patch that came on last.
        if (on == "first") second.SetActive(false);
        if (on == "second") first.SetActive(false);
        f.PlaceOnGround(RideFixture.Start + offset, 10f);
        // Asked directly, with no step in between, so the rider is still at the offset it was put
        // at.
        f.player.DetermineSurfaceMaterial();
        Assert.Equal(expected, f.player.currentMaterial);
    }
}
