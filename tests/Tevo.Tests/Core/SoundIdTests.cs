using Tevo.Engine.Audio;
using Tevo.Tests.Audio;

namespace Tevo.Tests.Core;

public class SoundIdTests
{
    static readonly HashSet<string> shipped = ShippedSounds.Ids().Select(row => (string)row[0]).ToHashSet();

    /// <summary>Every id the game plays by name, from the interface to the rider, has a recipe in the table.</summary>
    [Theory]
    [InlineData("UI Tap"), InlineData("UI Back"), InlineData("GameOver"), InlineData("StartGame"), InlineData("ZenStart")]
    [InlineData("IntroMusic"), InlineData("GameMusic"), InlineData("ZenMusic"), InlineData("OrvalleMusic")]
    [InlineData("Jump"), InlineData("Land"), InlineData("CrashLand"), InlineData("CrashChasm"), InlineData("RockCrash")]
    [InlineData("HoverJump"), InlineData("HoverLand"), InlineData("Hover"), InlineData("MagnetHum"), InlineData("RocketBoostStart")]
    [InlineData("Pickaxe"), InlineData("Boost"), InlineData("BoostDecay"), InlineData("WingsuitFill"), InlineData("Board Thrum")]
    [InlineData("Flag Rip"), InlineData("Llama Run"), InlineData("ElderAlert"), InlineData("ElderLost"), InlineData("ElderSwipe")]
    [InlineData("BirdsFlying"), InlineData("Thunder"), InlineData("BellRing"), InlineData("CountdownTick"), InlineData("CountdownEnd")]
    [InlineData("EndScore"), InlineData("EndTally"), InlineData("GoalComplete"), InlineData("GoalAchieveStar"), InlineData("TrickLandLarge")]
    [InlineData("PhotoTake")]
    public void Every_sound_the_game_names_is_in_the_table(string id) => Assert.Contains(id, shipped);

    [Fact]
    public void The_music_categories_of_the_pieces_are_music()
    {
        var errors = new List<string>();
        var table = SoundTable.Parse(File.ReadAllText(ShippedSounds.TablePath), errors);
        Assert.Empty(errors);
        foreach (var id in new[] { "IntroMusic", "GameMusic", "ZenMusic" })
        {
            var (_, recipe, _) = table.entries.Single(e => e.id == id);
            Assert.NotNull(recipe.Music);
        }
    }
}
