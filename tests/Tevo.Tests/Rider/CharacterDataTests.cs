/*
 * Checks the data that sets how the characters and the rider handle, and the rules that read it.
 * The first tests load the shipped files and hold them to limits of price, variety and fairness;
 * the next feed small JSON texts to the roster reader and look for the exact warning and the
 * default that replaces a bad value. The last ones set up a ride, change the profile and the
 * managers, and then ask which characters are unlocked and what gear is worn.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Rider;

namespace Tevo.Tests.Rider;

public class CharacterDataTests
{
    [Fact]
    public void The_shipped_characters_load_without_a_warning_each_its_own_handling_at_the_shop_prices()
    {
        using var w = new TestWorld();
        var all = CharacterRoster.Load();
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
        Assert.Equal(6, all.Length);
        int[] prices = [0, 6000, 12000, 15000, 25000, 30000];
        // The roster is indexed by the character type's number, here and wherever a type is cast
        // to an index, so its order must follow the enum.
        for (int i = 0; i < all.Length; i++)
        {
            Assert.Equal(((Character.Type)i).ToString(), all[i].name);
            Assert.Equal(prices[i], all[i].coinPrice);
        }
        // No two ride alike.
        var handling = all.Select(s => (s.speedLimit.min, s.speedLimit.max, s.accelerationSpeed, s.hillMomentumFactor, s.gravityScale,
            s.backflipSpeed, s.landingTargetSize, s.canDoubleJump, s.jumpStrength)).ToList();
        // The tuples are compared as wholes: two characters may share some of these values, but
        // not all of them.
        Assert.Equal(6, handling.Distinct().Count());
        // Unlocks come in order, the first at once.
        Assert.Equal(0, all[0].unlockLevelRelease);
        for (int i = 1; i < all.Length; i++) Assert.True(all[i].unlockLevelRelease > all[i - 1].unlockLevelRelease);
        // Fair: the speed window and the landing tolerance stay near the default; a jump on flat snow lasts long enough
        // for a whole turn of the board, short of a second one.
        foreach (var s in all)
        {
            Assert.InRange(s.speedLimit.max - s.speedLimit.min, 36f, 44f);
            Assert.InRange(s.landingTargetSize, 44, 57);
            // Time up and down again under constant gravity, 2v/g. With 180 degrees a second at
            // backflipSpeed 1, the limits of 400 and 680 leave 40 degrees beyond one turn and 40
            // short of two. Changing jump strength, gravity or flip speed alone can push a
            // character out of this range.
            float airtime = 2f * s.jumpStrength / (25f * s.gravityScale);
            Assert.InRange(airtime * 180f * s.backflipSpeed, 400f, 680f);
        }
        // Brisco carries the pickaxe; Wenna has the rocket boost.
        Assert.True(all[(int)Character.Type.Wenna].boostOffset > 0f);
    }

    [Fact]
    public void The_shipped_rider_tuning_loads_without_a_warning_and_keeps_the_falling_ranges()
    {
        using var f = new RideFixture([RideFixture.Straight(100f, 0f)]);
        // Building the fixture may log too; clearing here leaves only what applying the tuning
        // reports.
        Log.ClearRecent();
        RiderTuning.Apply(f.player, f.board);
        Assert.DoesNotContain(Log.Recent(), e => e.Level != LogLevel.Info);
        // In these two ranges min is larger than max on purpose, so a check for rising ranges,
        // like the one on speedLimit, must not be applied to them.
        Assert.Equal((15f, 5f), (f.board.detatchAngleBoarding.min, f.board.detatchAngleBoarding.max));
        Assert.Equal((0.5f, 0.05f), (f.player.wingsuitDeactivationLengthRange.min, f.player.wingsuitDeactivationLengthRange.max));
        Assert.Equal(new Vector2(10f, -4f), f.player.rescue.exitVelocity);
    }

    /// <summary>
    /// Each row spoils one field of one character. A range is refused as a pair, whether it falls
    /// (70 to 60) or starts too low (2), and both ends return to the default. Entries are counted
    /// from 1 in the messages, and an unknown type is skipped without stopping the load.
    /// </summary>
    [Theory]
    [InlineData("""{"type": "Selka", "speedLimit": [70, 60]}""", "[CharacterRoster] rider/characters.json: Selka: 'speedLimit' 70 to 60 is not a rising range within 5 to 200; using 20 to 60")]
    [InlineData("""{"type": "Oskel", "landingTargetSize": 95}""", "[Data] rider/characters.json: Oskel: 'landingTargetSize' = 95 is outside 1 to 89; using 50")]
    [InlineData("""{"type": "Wenna", "gravityScale": "heavy"}""", "[Data] rider/characters.json: Wenna: 'gravityScale' is not a number; using 1")]
    [InlineData("""{"type": "Quenby", "backflipSpeed": 0}""", "[Data] rider/characters.json: Quenby: 'backflipSpeed' = 0 is outside 0.1 to 5; using 0.9")]
    [InlineData("""{"type": "Brisco", "speedLimit": [2, 60]}""", "[CharacterRoster] rider/characters.json: Brisco: 'speedLimit' 2 to 60 is not a rising range within 5 to 200; using 20 to 60")]
    [InlineData("""{"type": "Nobody"}""", "[CharacterRoster] rider/characters.json: entry 1: unknown character type \"Nobody\"; skipped")]
    public void A_bad_value_is_reported_with_the_character_and_the_default_kept(string entry, string message)
    {
        using var w = new TestWorld();
        // With two dollar signs only double braces are filled in, so the single ones stay as JSON.
        var root = JsonDocument.Parse($$"""{"characters": [{{entry}}]}""").RootElement;
        var all = CharacterRoster.Read(root, CharacterRoster.DataFile);
        Assert.True(TestWorld.Logged(message, LogLevel.Warning), string.Join("\n", Log.Recent().Select(e => e.Text)));
        Assert.Equal(6, all.Length);
        var d = new CharacterStats();
        // The whole roster is compared, as characters absent from the JSON must get the defaults
        // as well as the one with the bad value.
        foreach (var s in all)
        {
            Assert.Equal(d.speedLimit.min, s.speedLimit.min);
            Assert.Equal(d.landingTargetSize, s.landingTargetSize);
            Assert.Equal(d.backflipSpeed, s.backflipSpeed);
        }
    }

    /// <summary>
    /// The first entry wins, so the jump strength is 18 and not 10. A missing character still keeps
    /// its place and name in the roster, which holds the indexing by type together.
    /// </summary>
    [Fact]
    public void A_missing_or_doubled_character_is_named_and_rides_with_the_defaults()
    {
        using var w = new TestWorld();
        var root = JsonDocument.Parse("""{"characters": [{"type": "Tevo", "jumpStrength": 18}, {"type": "Tevo", "jumpStrength": 10}]}""").RootElement;
        var all = CharacterRoster.Read(root, CharacterRoster.DataFile);
        Assert.Equal(18f, all[0].jumpStrength);
        Assert.True(TestWorld.Logged("[CharacterRoster] rider/characters.json: Tevo: listed twice; the second entry is skipped", LogLevel.Warning));
        Assert.True(TestWorld.Logged("[CharacterRoster] rider/characters.json: Brisco is missing; it rides with the default handling", LogLevel.Warning));
        Assert.Equal("Brisco", all[5].name);
    }

    /// <summary>
    /// The goal level is an index from zero while the unlock level counts from one: index 2 is
    /// level 3, which reaches 3 but not 4. A purchase unlocks whatever the level.
    /// </summary>
    [Theory]
    // goal level index, the character's unlock level, bought with coins, unlocked.
    [InlineData(2, 3, false, true)]
    [InlineData(2, 4, false, false)]
    [InlineData(2, 4, true, true)]
    public void A_character_is_unlocked_by_level_or_by_coins(int levelIndex, int unlockLevel, bool bought, bool unlocked)
    {
        using var f = new RideFixture([RideFixture.Straight(100f, 0f)], new CharacterStats { unlockLevelRelease = 0 });
        var manager = CharacterManager.Instance!;
        manager.characters[(int)Character.Type.Oskel].characterStats.unlockLevelRelease = unlockLevel;
        // The unlock check takes only the character type, so the level and the purchase must reach
        // it through this manager and the profile, both set before the call.
        var goals = new Tevo.Engine.Scene.GameObject("Goals").AddComponent<Tevo.Goals.GoalManager>();
        goals.currentLevel = levelIndex;
        f.stats.statsProfile.oskelByCoins = bought ? 1 : 0;
        Assert.Equal(unlocked, CharacterManager.IsCharacterUnlocked(Character.Type.Oskel));
        Assert.Equal("oskelByCoins", CharacterManager.GetUnlockedByCoinsStatVarName(Character.Type.Oskel));
    }

    /// <summary>
    /// An unfinished tutorial holds back bought helmets and pickaxes alike. Brisco's pickaxe needs
    /// neither a purchase nor the tutorial, but he gets no free helmet, and with enable false even
    /// his pickaxe is gone.
    /// </summary>
    [Theory]
    // helmets and pickaxes bought, tutorial complete, character, enable: helmet worn, pickaxe carried.
    [InlineData(1, 1, true, Character.Type.Tevo, true, true, true)]
    [InlineData(1, 1, false, Character.Type.Tevo, true, false, false)]
    [InlineData(0, 0, false, Character.Type.Brisco, true, false, true)]
    [InlineData(2, 0, true, Character.Type.Selka, true, true, false)]
    [InlineData(1, 1, true, Character.Type.Brisco, false, false, false)]
    public void Consumables_are_worn_from_the_profile_once_the_tutorial_is_done_and_Brisco_always_carries_a_pickaxe(
        int helmets, int pickaxes, bool tutorialDone, Character.Type character, bool enable, bool helmet, bool pickaxe)
    {
        using var f = new RideFixture([RideFixture.Straight(100f, 0f)]);
        f.stats.statsProfile.helmets = helmets;
        f.stats.statsProfile.pickaxes = pickaxes;
        f.stats.statsProfile.tutorialComplete = tutorialDone ? 1 : 0;
        // Set before the call, which is told only the two flags and has to look up who is riding.
        CharacterManager.Instance!.currentCharacter = character;
        f.player.SetUpConsumables(enable, false);
        Assert.Equal(helmet, f.player.helmetAvailable);
        Assert.Equal(pickaxe, f.player.pickaxeAvailable);
    }
}
