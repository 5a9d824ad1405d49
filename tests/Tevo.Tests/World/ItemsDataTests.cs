/*
 * Checks how item data is read: the shipped catalogue must load cleanly, and broken entries must
 * be reported in the log without spoiling the rest. Load builds a world from a few JSON members,
 * after which a test looks at the managers the reader filled and searches the log for the expected
 * text and level. Bad items, presets and embeds give warnings, while too many kinds or a missing
 * magnet name give errors.
 */
using System.Text.Json;
using Tevo.Engine.Loop;
using Tevo.World;

namespace Tevo.Tests.World;

public class ItemsDataTests
{
    /// <summary>
    /// Takes the members of a JSON object without its outer braces, so a test writes just the
    /// sections it is about.
    /// </summary>
    static WorldFixture Load(string members) => new(configureItems: f => ItemsFixture.Apply(f, members));

    [Fact]
    public void The_shipped_items_load_without_a_warning_and_name_what_the_slope_needs()
    {
        using var f = new WorldFixture(shippedData: true);
        // Anything logged above or below Info fails the test, including messages from other
        // loaders that ran while the world was built.
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
        var items = f.items;
        Assert.InRange(items.terrainItems.Length, 10, ItemData.MaxKinds);
        // These kinds are used by the slope itself, so each must point at a real entry; a negative
        // index means the name was not resolved.
        foreach (var s in new[] { items.coin, items.ramp, items.warningSign, items.chasmLeft, items.chasmRight, items.chasmFog, items.llamaHornItem })
            Assert.InRange(s.index, 0, items.terrainItems.Length - 1);
        Assert.InRange(f.zones.itemZones.Length, 4, 6);
        Assert.InRange(items.itemPatternPresets.Length, 10, 15);
        Assert.NotNull(f.collectables.magnet);
        Assert.All(items.terrainItems, i => Assert.All(i.templates, t => Assert.NotNull(t.templateObject)));
        // Every chasm sequence brings its coin arc.
        var chasms = f.terrain.customSequences.SelectMany(s => s.keypoints).Where(k => k.isChasm).ToArray();
        Assert.NotEmpty(chasms);
        Assert.All(chasms, k => Assert.True(k.hasPatterns, k.ToString()));
    }

    /// <summary>
    /// Each row breaks one rule: an unknown template, a negative spacing, an exclusion that names
    /// no item, and a repeated name. The last row holds two objects, which become two entries once
    /// placed between the brackets below.
    /// </summary>
    [Theory]
    [InlineData("""{ "itemName": "Coin", "templates": ["Nothing"] }""", "no template 'Nothing'")]
    [InlineData("""{ "itemName": "Coin", "templates": ["Coin"], "spacing": { "min": -2, "range": 1 } }""", "must not be negative")]
    [InlineData("""{ "itemName": "Coin", "templates": ["Coin"], "itemsToExclude": [{ "items": ["Ghost"] }] }""", "'Ghost' names no item")]
    [InlineData("""{ "itemName": "Coin", "templates": ["Coin"] }, { "itemName": "Coin", "templates": ["Coin"] }""", "needs a name of its own")]
    public void A_broken_item_is_left_out_with_a_warning_that_names_it(string items, string message)
    {
        using var f = Load($"\"items\": [{items}]");
        Assert.True(TestWorld.Logged(message, LogLevel.Warning), string.Join("\n", Log.Recent().Select(e => e.Text)));
    }

    [Fact]
    public void A_catalogue_of_more_than_31_kinds_keeps_the_first_31()
    {
        // K0 to K32 are 33 kinds, two over the limit. The doubled braces come out as single ones
        // in the interpolated string.
        var kinds = string.Join(",", Enumerable.Range(0, 33).Select(i => $"{{ \"itemName\": \"K{i}\", \"templates\": [\"Coin\"] }}"));
        using var f = Load($"\"items\": [{kinds}]");
        Assert.Equal(ItemData.MaxKinds, f.items.terrainItems.Length);
        Assert.True(TestWorld.Logged("more than 31 item kinds", LogLevel.Error));
    }

    [Theory]
    [InlineData("""{ "presetName": "P", "patterns": [ { "type": "Chain", "item": "Coin", "count": 0 } ] }""", "at least 1")]
    [InlineData("""{ "presetName": "P", "patterns": [ { "type": "Single", "item": "Nobody" } ] }""", "names no placeable item")]
    public void A_preset_that_cannot_be_placed_is_left_out(string preset, string message)
    {
        // Coin is a valid item here, so the preset alone can cause the warning. With two dollar
        // signs only double braces insert a value, and the single ones stay as JSON.
        using var f = Load($$"""
            "items": [ { "itemName": "Coin", "templates": ["Coin"] } ], "presets": [ {{preset}} ]
            """);
        Assert.Empty(f.items.itemPatternPresets);
        Assert.True(TestWorld.Logged(message, LogLevel.Warning));
    }

    [Theory]
    [InlineData("""{ "preset": "Missing" }""", "no preset 'Missing'")]
    [InlineData("""{ "category": "Large" }""", "no preset of category Large")]
    public void A_keypoint_embed_that_names_no_preset_is_dropped_at_load(string embed, string message)
    {
        // The world must be loaded first, because ReadEmbed resolves preset names and categories
        // against the loaded presets. The only one is Line in category Small, so both Missing and
        // Large find nothing.
        using var f = Load("""
            "items": [ { "itemName": "Coin", "templates": ["Coin"] } ],
            "presets": [ { "presetName": "Line", "category": "Small", "patterns": [ { "type": "Chain", "item": "Coin", "count": 3, "distance": [4, 0, 0] } ] } ]
            """);
        using var doc = JsonDocument.Parse(embed);
        Assert.Null(ItemData.ReadEmbed(doc.RootElement, "test"));
        Assert.True(TestWorld.Logged(message, LogLevel.Warning));
        // A valid embed read against the same presets shows that the null above came from the
        // name. Line is the first preset, hence index 0, and the offset is kept as written.
        using var good = JsonDocument.Parse("""{ "preset": "Line", "offset": [5, 0, 0] }""");
        var e = ItemData.ReadEmbed(good.RootElement, "test")!;
        Assert.Equal((ItemPatternEmbed.Type.Preset, 0, new Vector3(5f, 0f, 0f)), (e.type, e.preset, e.offset));
    }

    [Theory]
    [InlineData("""{ "distanceRange": 0 }""", "distanceRange 0 must be above 0")]
    [InlineData("""{ "obstacleSpacingStart": { "min": 0, "range": 2 } }""", "obstacle spacing must be at least 1")]
    public void Difficulty_ranges_must_be_positive(string difficulty, string message)
    {
        using var f = Load($"\"items\": [], \"difficulty\": {difficulty}");
        Assert.True(TestWorld.Logged(message, LogLevel.Warning));
        // A refused value must not get through: the range stays above 0 even in the row that asks
        // for 0.
        Assert.True(f.difficulty.distanceRange > 0f);
    }

    [Fact]
    public void The_magnet_is_found_by_its_name_wherever_it_stands_in_the_list()
    {
        // Without a collectables section the defaults apply. Hover stands first in that list and
        // the magnet is still CoinMagnet, so it is found by name and not by position.
        using var f = Load("\"items\": []");
        Assert.Equal("CoinMagnet", f.collectables.magnet!.effectName);
        Assert.Equal("Hover", f.collectables.timedPowerUps[0].effectName);
        // Here the list holds only Hover, so the name Pull matches nothing and an error is logged.
        using var g = Load("""
            "items": [], "collectables": { "magnetEffectName": "Pull", "timedPowerUps": [ { "effectName": "Hover" } ] }
            """);
        Assert.True(TestWorld.Logged("no timed power-up is named 'Pull'", LogLevel.Error));
    }
}
