namespace Tevo.Tests;

/// <summary>The game's folders call one way: core and the shared pieces at the bottom; the world, the rider and the
/// presentation above them, the goals above those; the interface and the services on top; the developer scenes
/// and the start-up wiring may use everything. A lower folder that must reach a higher one raises an event or
/// takes a hook that the higher one sets. A new arrow the wrong way fails here; the ones that stand are listed
/// with their reason, and the list only shrinks.</summary>
public class FolderDirectionTests
{
    static readonly Dictionary<string, int> rank = new()
    {
        ["core"] = 0,
        ["localisation"] = 0,
        ["world"] = 1,
        ["rider"] = 1,
        ["presentation"] = 1,
        ["goals"] = 2,
        ["interface"] = 3,
        ["services"] = 3,
        ["dev"] = 4,
        ["root"] = 4,
    };

    /// <summary>Types at the bottom wherever their file lies, with the reason.</summary>
    static readonly Dictionary<string, string> shared = new()
    {
        ["Tevo.World.WorldDataReader"] = "reads the authored data of every subsystem",
    };

    /// <summary>Arrows the wrong way that stand for now: "type -> folder" with the reason.</summary>
    static readonly Dictionary<string, string> standing = new()
    {
        ["Tevo.Core.GameScenes -> rider"] = "builds the main scene: the start-up wiring",
        ["Tevo.Core.GameScenes -> world"] = "builds the main scene: the start-up wiring",
        ["Tevo.Core.ManagerTemplates -> goals"] = "registers every manager's template: the start-up wiring",
        ["Tevo.Core.ManagerTemplates -> interface"] = "registers every manager's template: the start-up wiring",
        ["Tevo.Core.ManagerTemplates -> rider"] = "registers every manager's template: the start-up wiring",
        ["Tevo.Core.ManagerTemplates -> world"] = "registers every manager's template: the start-up wiring",
        ["Tevo.Core.GameStateManager -> goals"] = "a level-up without moved goals becomes the end of the run; no game over in the tutorial; the intro skip waits for the tutorial",
        ["Tevo.Core.GameStateManager -> interface"] = "the state's screens: the screen registry and the fade to black",
        ["Tevo.Core.GameStateManager -> presentation"] = "the intro flight and the run start move the camera and the ambient sound",
        ["Tevo.Core.GameStateManager -> rider"] = "the run start holds the rider and lets it jump off",
        ["Tevo.Core.GameStateManager -> services"] = "the sign-in at start",
        ["Tevo.Core.AudioManager -> rider"] = "the rider's sounds follow its speed",
        ["Tevo.Core.GameManager -> services"] = "the coin promotion starts with the managers",
        ["Tevo.Core.InputManager -> goals"] = "the tutorial holds the jump",
        ["Tevo.Core.InputManager -> interface"] = "the back key closes dialogs, popups and screens",
        ["Tevo.Core.InputManager -> rider"] = "hands the jump button to the rider",
        ["Tevo.Core.InputManager -> services"] = "the back key closes the games-service overlay",
        ["Tevo.Core.RiderSeat -> presentation"] = "seats the rider on the title slope before the camera",
        ["Tevo.Core.RiderSeat -> rider"] = "seats the rider on the title slope",
        ["Tevo.Core.RiderSeat -> world"] = "seats the rider on the title slope",
        ["Tevo.Core.SaveManager -> goals"] = "the profile holds the goals and the tutorial",
        ["Tevo.Core.SaveManager -> interface"] = "asks before a cloud copy replaces the profile",
        ["Tevo.Core.SaveManager -> rider"] = "the profile holds the rider's unlocks",
        ["Tevo.Core.StatsManager -> goals"] = "the run's statistics feed the goals",
        ["Tevo.Core.StatsManager -> presentation"] = "the run's statistics read the clock of the day",
        ["Tevo.Core.StatsManager -> rider"] = "the run's statistics read the rider and the score",
        ["Tevo.Core.StatsManager -> world"] = "the run's statistics read the distance, the zones and the coins",
        ["Tevo.Goals.Achievement -> services"] = "an achievement goal reports to the games service",
        ["Tevo.Rider.CharacterManager -> goals"] = "characters unlock with the goal levels",
        ["Tevo.Rider.CharacterStats -> goals"] = "a character's stats grow with the goal level",
        ["Tevo.World.Birds -> goals"] = "a bird's authored statistic",
        ["Tevo.World.Collectable -> goals"] = "an item's authored statistic",
        ["Tevo.World.LlamaBirdData -> goals"] = "the llama's and the bird's authored statistics",
        ["Tevo.World.Flag -> goals"] = "an item's authored statistic",
        ["Tevo.World.ItemTemplates -> goals"] = "an item's authored statistic",
        ["Tevo.World.Obstacle -> goals"] = "an item's authored statistic",
        ["Tevo.World.RockJumpDetect -> goals"] = "an item's authored statistic",
    };

    /// <summary>The folder of a type: the namespace's part after "Tevo"; the root namespace is the start-up wiring.</summary>
    static string Folder(string fullName)
    {
        var parts = fullName.Split('.');
        return parts.Length > 2 && parts[0] == "Tevo" ? parts[1].ToLowerInvariant() : "root";
    }

    static int Rank(string type) => shared.ContainsKey(type) ? 0 : rank[Folder(type)];

    static readonly Dictionary<string, HashSet<string>> references = TypeReferences.Of(typeof(GameSetup).Assembly);

    /// <summary>Every wrong-way arrow: "type -> folder" with the types it reaches there.</summary>
    static SortedDictionary<string, SortedSet<string>> WrongWay()
    {
        var found = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);
        foreach (var (type, uses) in references)
        {
            if (type.StartsWith('<')) continue;
            foreach (var used in uses)
            {
                if (used.StartsWith('<') || Rank(used) <= Rank(type)) continue;
                string key = $"{type} -> {Folder(used)}";
                if (!found.TryGetValue(key, out var set)) found[key] = set = new SortedSet<string>(StringComparer.Ordinal);
                set.Add(used);
            }
        }
        return found;
    }

    [Fact]
    public void Every_folder_of_the_game_has_its_place()
    {
        var unplaced = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var type in references.Keys)
            if (!type.StartsWith('<') && !rank.ContainsKey(Folder(type))) unplaced.Add(type);
        Assert.True(unplaced.Count == 0, "types in a folder the directions do not place: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void No_folder_calls_one_above_it_unless_the_arrow_is_listed()
    {
        var fresh = new List<string>();
        foreach (var (arrow, targets) in WrongWay())
            if (!standing.ContainsKey(arrow)) fresh.Add($"{arrow} ({string.Join(", ", targets)})");
        Assert.True(fresh.Count == 0, "calls the wrong way (raise an event or take a hook instead): " + string.Join("; ", fresh));
    }

    [Fact]
    public void Every_listed_arrow_still_stands_and_every_shared_piece_exists()
    {
        var wrong = WrongWay();
        Assert.All(standing.Keys, arrow => Assert.True(wrong.ContainsKey(arrow), $"'{arrow}' no longer stands: take it off the list"));
        Assert.All(shared.Keys, type => Assert.True(references.ContainsKey(type), $"'{type}' does not exist"));
    }

    /// <summary>The reader itself: a small table of arrows it must see in the game as built.</summary>
    [Theory]
    [InlineData("Tevo.Interface.InterfaceListeners", "Tevo.Rider.ScoreManager", true)] // a static hook set from above
    [InlineData("Tevo.Interface.ScoreMessageManager", "Tevo.Rider.IScoreDisplay", true)] // an interface implemented
    [InlineData("Tevo.GameSetup", "Tevo.Goals.TutorialManager", true)] // a method group in an array
    [InlineData("Tevo.Rider.MovementSnowboard", "Tevo.Interface.GuiGameOver", false)]
    [InlineData("Tevo.Rider.ScoreManager", "Tevo.Interface.ScoreMessageManager", false)]
    public void The_reader_sees_the_references_compiled_code_makes(string from, string to, bool uses)
    {
        Assert.Equal(uses, references[from].Contains(to));
    }
}
