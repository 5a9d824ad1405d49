using System.Text.Json;
using Tevo.World;

namespace Tevo.Tests.World;

/// <summary>Item data for tests: a small catalogue in inline JSON read through the item data reader, so a test
/// names kinds as the shipped data does.</summary>
public static class ItemsFixture
{
    /// <summary>Templates every small catalogue can use: a coin card with a trigger, a rock with a solid box.</summary>
    public const string Templates = """
        "templates": {
          "Coin": { "size": [1, 1], "pivot": [0.5, 0.5], "poolSize": 5, "collider": { "shape": "circle", "radius": 0.6 },
            "collectable": { "type": "coin", "collectSounds": ["Coin"] } },
          "Pickup": { "size": [1.5, 1.5], "pivot": [0.5, 0.5], "poolSize": 1, "collider": { "shape": "circle", "radius": 0.8 },
            "collectable": { "type": "coinMagnet", "powerupName": "CoinMagnet" } },
          "Rock": { "size": [2, 1.5], "tag": "Obstacle", "poolSize": 2, "collider": { "size": [1.6, 1.2], "offset": [0, 0.6], "trigger": true },
            "obstacle": { "crashable": true, "bounceable": true, "smashable": true, "crashStat": "RockCrashes", "bounceStat": "RockBounces",
              "smashStat": "RockSmashes", "iceSmashStat": "RockSmashesWithIceBoost", "shards": 3 } },
          "Ice": { "size": [10, 0.4], "pivot": [0, 0], "columns": 5, "iceZone": true, "poolSize": 2 },
          "Piece": { "size": [1, 1], "poolSize": 2 },
          "Fog": { "size": [1, 1], "pivot": [0.5, 0.5], "tag": "Chasm", "collider": { "size": [1, 1] }, "poolSize": 1 }
        },
        "collectables": { "timedPowerUps": [ { "effectName": "Hover" }, { "effectName": "CoinMagnet" } ] }
        """;

    /// <summary>Reads "{ templates..., items..., ... }" (the templates above joined with the members given).</summary>
    public static void Apply(WorldFixture f, string members)
    {
        using var doc = JsonDocument.Parse("{" + Templates + "," + members + "}");
        ItemData.Apply(doc.RootElement.Clone(), "test items", f.items, f.zones, f.difficulty, f.pools, f.collectables);
    }

    /// <summary>The chasm pieces and a coin, for insertion tests.</summary>
    public const string ChasmKinds = """
        "items": [
          { "itemName": "Coin", "templates": ["Coin"] },
          { "itemName": "Left", "templates": ["Piece"], "placements": [{ "position": [0.5, 0, 0] }] },
          { "itemName": "Right", "templates": ["Piece"] },
          { "itemName": "Sign", "templates": ["Piece"] },
          { "itemName": "Ramp", "templates": ["Piece"] },
          { "itemName": "Fog", "templates": ["Fog"], "placements": [{ "position": [0, -20, 3] }] }
        ],
        "selectors": { "coin": "Coin", "chasmLeft": "Left", "chasmRight": "Right", "warningSign": "Sign", "ramp": "Ramp", "chasmFog": "Fog" },
        "presets": [ { "presetName": "Arc", "patterns": [ { "type": "Chain", "item": "Coin", "count": 5, "distance": [8, -4, 0], "useItemPositionOffsets": false } ] } ]
        """;
}
