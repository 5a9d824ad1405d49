/*
 * Feeds damaged goal lists to the loader and checks both the logged text and what happens to a
 * saved profile. The theory goes through a whole session: it writes a preferences file, starts a
 * ProfileWorld on the damaged list, saves, closes it, reads the file from disk, and then starts a
 * second world without the damage. The two facts below call GoalXml.LoadLevels directly and count
 * log lines, so they clear the log just before loading.
 */
using System.Text;
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Goals;
using Tevo.Tests.Core;

namespace Tevo.Tests.Goals;

/// <summary>A goal list that cannot be used leaves the player's goal progress as it was saved, and says why, naming
/// the file.</summary>
public class GoalFileDamageTests
{
    /// <summary>
    /// Names the data entry to replace and also appears in the expected messages, so the two must
    /// stay alike. A constant called File would hide System.IO.File, which this class also calls.
    /// </summary>
    const string File_ = "goals/release.xml";

    /// <summary>
    /// Well-formed XML of just over 100 characters a level, so 100,000 levels come to more than 10
    /// million, far beyond the 4 MiB cap. Size alone is the reason for refusal.
    /// </summary>
    static string ManyGoals(int count)
    {
        var sb = new StringBuilder("<goalLevels>");
        for (int i = 0; i < count; i++)
            sb.Append("<level><goal name=\"g\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Coins\" target=\"5\"/></goal></level>\n");
        return sb.Append("</goalLevels>").ToString();
    }

    /// <summary>
    /// Each row is a label, the file text, and a piece of the error to look for. The malformed text
    /// is 65 characters long, so its end is reported at position 66; the spaces go over the cap by
    /// a single byte.
    /// </summary>
    public static TheoryData<string, string, string> Damages() => new()
    {
        { "empty", "", "Error on line 1, position 1: Root element is missing. (goals/release.xml)" },
        { "no levels", "<goalLevels></goalLevels>", "[GoalManager] goals/release.xml holds no goal level; no goals read" },
        { "malformed", "<goalLevels><level><goal name=\"a\" timeFrame=\"Run\" type=\"Manual\"/>", "Error on line 1, position 66: Unexpected end of file has occurred. The following elements are not closed: level, goalLevels. (goals/release.xml)" },
        { "over the cap", new string(' ', (int)GoalXml.MaxFileBytes + 1), "larger than the goal file cap of 4 MiB; no goals read" },
        { "100,000 goals", ManyGoals(100_000), "larger than the goal file cap of 4 MiB; no goals read" },
    };

    static void WriteProfile(string folder)
    {
        // A saved goal is one number: -2 is complete and already shown, -1 complete but not yet
        // shown, and others are progress. The @ only lets a C# keyword be a name; the JSON
        // property is "int".
        var values = new Dictionary<string, object>
        {
            ["Save.StatProfile"] = new { @int = 1 },
            ["Save.StatProfile.currentGoalLevel"] = new { @int = 7 },
            ["Save.StatProfile.goal1Progress"] = new { @int = -2 },
            ["Save.StatProfile.goal2Progress"] = new { @int = -1 },
            ["Save.StatProfile.goal3Progress"] = new { @int = 5 },
            ["Save.StatProfile.tutorialComplete"] = new { @int = 1 },
        };
        File.WriteAllText(Path.Combine(folder, "preferences.json"), JsonSerializer.Serialize(new { format = 1, values }));
    }

    static int Saved(string folder, string field)
    {
        // Reads the file on disk, not the profile in memory, so it shows what the save really
        // wrote.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "preferences.json")));
        return doc.RootElement.GetProperty("values").GetProperty("Save.StatProfile." + field).GetProperty("int").GetInt32();
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_goal_list_that_gives_no_goals_saves_the_progress_back_unchanged(string damage, string text, string error)
    {
        // The label only tells the rows apart in the test results; the discard keeps the unused
        // parameter from being reported.
        _ = damage;
        using var dir = new TempFolder();
        WriteProfile(dir.path);
        // The block closes this world before the file is read and before the second world opens on
        // the same folder.
        using (var w = new ProfileWorld(dir.path))
        {
            w.core.UseData((File_, text));
            w.Start();
            w.Step(5);
            Assert.False(GoalManager.Instance!.available);
            Assert.Contains(CoreWorld.Lines("", LogLevel.Error), e => e.Contains(error, StringComparison.Ordinal));
            // Progress would be lost here if a manager without goals wrote zeroes into the
            // profile, so the save is forced while the list is still unusable.
            ProfileWorld.Save.SaveProfile(false);
        }
        Assert.Equal((7, -2, -1, 5), (Saved(dir.path, "currentGoalLevel"), Saved(dir.path, "goal1Progress"), Saved(dir.path, "goal2Progress"), Saved(dir.path, "goal3Progress")));

        // The list back, the progress is there.
        using var again = new ProfileWorld(dir.path).Start();
        var goals = GoalManager.Instance!;
        Assert.Equal(7, goals.currentLevel);
        var slots = goals.currentGoalLevel!.goals;
        Assert.Equal((true, true, true, false), (slots[0].complete, slots[0].addedToLevel, slots[1].complete, slots[1].addedToLevel));
    }

    [Fact]
    public void A_file_of_broken_goals_shows_twenty_problems_naming_it_and_counts_the_rest_in_one_line()
    {
        using var w = new CoreWorld();
        var path = Path.Combine(w.world.dataDir, "broken.xml");
        // Each bare goal lacks its name, time frame and type: three problems.
        File.WriteAllText(path, "<goalLevels><level>\n" + string.Concat(Enumerable.Repeat("<goal/>\n", 100)) + "</level></goalLevels>");
        // Lines logged while the world was set up would otherwise be counted among the 21 expected
        // below.
        Log.ClearRecent();
        var levels = GoalXml.LoadLevels(path, "goals/broken.xml");
        // Broken goals are reported but stay in their level, so one bad goal does not shift the
        // places of those after it.
        Assert.Equal(100, Assert.Single(levels).goals.Length);
        var errors = CoreWorld.Lines("", LogLevel.Error);
        // 100 goals with three problems each make 300: 20 are written out and one last line stands
        // for the other 280.
        Assert.Equal(21, errors.Count);
        Assert.Equal("Error on line 2, position 2: No goal name found (goals/broken.xml)", errors[0]);
        Assert.All(errors.Take(20), e => Assert.EndsWith(" (goals/broken.xml)", e));
        Assert.Equal("and 280 more problems in goals/broken.xml", errors[20]);
    }

    [Fact]
    public void A_refused_document_type_names_its_own_line_and_position()
    {
        using var w = new CoreWorld();
        var path = Path.Combine(w.world.dataDir, "dtd.xml");
        File.WriteAllText(path, "<?xml version=\"1.0\"?>\n  <!DOCTYPE goalLevels [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n<goalLevels/>");
        Log.ClearRecent();
        Assert.Empty(GoalXml.LoadLevels(path, "goals/dtd.xml"));
        Assert.Equal(["Error on line 2, position 3: a document type (DTD) is not allowed in a goal file (goals/dtd.xml)"], CoreWorld.Lines("", LogLevel.Error));
    }
}
