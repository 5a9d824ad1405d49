/*
 * Checks how goals are turned into XML and back, one goal at a time through Goal.ReadXml and
 * Goal.WriteXml, and as whole files through GoalXml. Tests that read or write goals first build a
 * scene with World, because trick, power-up and zone names are matched against what its managers
 * hold. Read and Write then carry a goal from text to object and back, and reading problems are
 * looked for in the shared static Log rather than as exceptions. The later tests cover documents
 * of several levels and files that must yield no levels.
 */
using System.Globalization;
using System.Text;
using System.Xml;
using Tevo.Engine.Loop;
using Tevo.Goals;
using Tevo.Rider;
using Kind = Tevo.Goals.Goal.Type;

namespace Tevo.Tests.Goals;

public class GoalXmlTests
{
    /// <summary>
    /// Adds four score events to the shared scene. An event's place in the list gives its bit in a
    /// trick mask: backflip 1, grind 2, rockSmash 4, chasmJump 8. The generic masks reuse those
    /// bits, except genericBounce, whose 16 matches none of the four. Reordering the events changes
    /// the masks the chain tests expect.
    /// </summary>
    static GoalsWorld World()
    {
        var w = new GoalsWorld();
        w.scores.scoreEvents = [new ScoreEvent { id = "backflip", name = "Backflip" }, new ScoreEvent { id = "grind", name = "Grind" }, new ScoreEvent { id = "rockSmash", name = "Rock Smash" }, new ScoreEvent { id = "chasmJump", name = "Chasm Jump" }];
        w.scores.genericFlip = 1;
        w.scores.genericGrind = 2;
        w.scores.genericSmash = 4;
        w.scores.genericBounce = 16;
        return w;
    }

    static Goal Read(string xml)
    {
        var g = new Goal();
        // Uses the settings GoalXml itself supplies, so fragments are parsed under the loader's
        // own rules. ReadXml receives a reader that has not been moved yet and has to find the
        // goal element itself.
        using var reader = XmlReader.Create(new StringReader(xml), GoalXml.ReaderSettings);
        g.ReadXml(reader);
        return g;
    }

    static string Write(Goal g)
    {
        var sb = new StringBuilder();
        // The writer buffers its output, so it must be closed before the text is taken from the
        // builder. WriteXml adds just the attributes and content, which is why the goal element is
        // opened and closed around it here.
        using (var writer = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true }))
        {
            writer.WriteStartElement("goal");
            g.WriteXml(writer);
            writer.WriteEndElement();
        }
        return sb.ToString();
    }

    [Fact]
    public void A_value_goal_reads_its_statistic_and_target()
    {
        using var w = World();
        var g = Read("<goal name=\"G\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Coins\" target=\"500\"/></goal>");
        Assert.Equal(("G", Kind.ValueReached, StatValue.Type.Coins, StatValue.Scope.CurrentRun, 500), (g.name, g.type, g.stat!.type, g.stat.scope, g.targetValue));
        Assert.Empty(g.conditions);
        Assert.Equal(0f, g.timeLimit);
    }

    [Fact]
    public void A_chain_reads_generic_words_and_unions_of_ids()
    {
        using var w = World();
        // The chain's count becomes the target value, and each trick element becomes one mask. A
        // comma joins ids with a bitwise or: rockSmash,chasmJump gives 4 | 8 = 12. Neither flag is
        // in the text, so landingRequired must default to true and nonConsecutive to false.
        var g = Read("<goal name=\"C\" timeFrame=\"Run\" type=\"TrickPerformed\"><chain count=\"3\"><trick>genericFlip</trick><trick>rockSmash,chasmJump</trick></chain></goal>");
        Assert.Equal(3, g.targetValue);
        Assert.Equal(new[] { 1, 4 | 8 }, g.trickIndices);
        Assert.True(g.landingRequired);
        Assert.False(g.nonConsecutive);
    }

    /// <summary>
    /// Each row pairs a goal broken in one place with the message it must log. In "backflip, grind"
    /// the blank after the comma is what breaks the name, as both ids exist in the scene. "No type
    /// attribute found" appears twice because a goal and a condition report a missing type in the
    /// same words.
    /// </summary>
    [Theory]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\"><stat name=\"Coins\" target=\"5\"/></goal>", "No type attribute found")]
    [InlineData("<goal timeFrame=\"Run\" type=\"Manual\"/>", "No goal name found")]
    [InlineData("<goal name=\"N\" type=\"Manual\"/>", "No timeFrame attribute found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Weekly\" type=\"Manual\"/>", "Incorrect TimeFrame")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Daily\"/>", "Incorrect Type")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"/>", "No stat element found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Gold\" target=\"5\"/></goal>", "Incorrect StatValue.Type")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Coins\"/></goal>", "No target attribute found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Powerups\" target=\"1\"/><powerup>Rocket</powerup></goal>", "Incorrect powerup name")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Weather\" target=\"1\"/></goal>", "No weather element found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"TrickPerformed\"/>", "No chain element found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"TrickPerformed\"><chain><trick>backflip, grind</trick></chain></goal>", "Incorrect trick name")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Custom\"><custom>Nowhere</custom></goal>", "No custom goal object found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Custom\"/>", "No custom element found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"Character\"/></goal>", "No character elements found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition/></goal>", "No type attribute found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"Mood\"/></goal>", "Incorrect condition Type")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"Height\" max=\"4\"/></goal>", "No min attribute found")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"PlayerState\"><state>dancing</state></condition></goal>", "Incorrect PlayerState")]
    [InlineData("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"Weather\"/></goal>", "No weather name attribute found")]
    public void Every_problem_is_logged_with_its_place_and_reading_goes_on(string xml, string message)
    {
        using var w = World();
        Read(xml);
        // Place and message are looked for separately, since the exact column is not pinned down.
        // An exception from Read would fail the row as well, so a problem has to be logged and not
        // thrown.
        Assert.True(Log.Contains("Error on line 1, position ", LogLevel.Error) && Log.Contains(": " + message, LogLevel.Error), message);
    }

    [Fact]
    public void A_goal_without_a_type_stays_a_manual_goal_named_by_its_name()
    {
        using var w = World();
        // With the type missing, the stat and the condition after it are not taken in, although
        // both are well formed. The target stays at 1 instead of becoming 5.
        var g = Read("<goal name=\"Lonely\" timeFrame=\"Run\"><stat name=\"Coins\" target=\"5\"/><condition type=\"SonicBoom\" active=\"true\"/></goal>");
        Assert.Equal(("Lonely", Kind.Manual, 1), (g.name, g.type, g.targetValue));
        Assert.Null(g.stat);
        Assert.Empty(g.conditions);
    }

    [Fact]
    public void An_unknown_goal_type_goes_on_as_manual_and_its_conditions_are_still_read()
    {
        using var w = World();
        // Unlike a missing type, an unknown one does not end the reading. The condition here also
        // sits inside a conditions element, while other tests put it directly under the goal, and
        // both forms are accepted.
        var g = Read("<goal name=\"N\" timeFrame=\"Run\" type=\"Daily\"><conditions><condition type=\"SonicBoom\" active=\"true\"/></conditions></goal>");
        Assert.Equal(Kind.Manual, g.type);
        Assert.Single(g.conditions);
        Assert.True(g.conditions[0].sonicBoomActive);
    }

    [Fact]
    public void A_character_condition_without_characters_never_holds()
    {
        using var w = World();
        // The condition is kept in the list even though its characters are missing. It must then
        // be false, so that a faulty goal cannot be met by accident.
        var g = Read("<goal name=\"N\" timeFrame=\"Run\" type=\"Manual\"><condition type=\"Character\"/></goal>");
        Assert.False(g.conditions[0].Met());
    }

    [Fact]
    public void A_power_up_statistic_naming_no_power_up_keeps_index_zero()
    {
        using var w = World();
        // Hover is the second timed power-up in the scene, hence index 1. An unknown name such as
        // Rocket leaves the index at 0, which is also Magnet's index, so the logged error is what
        // tells the two apart.
        var g = Read("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Powerups\" target=\"2\"/><powerup>Hover</powerup></goal>");
        Assert.Equal(1, g.stat!.powerupIndex);
        var h = Read("<goal name=\"N\" timeFrame=\"Run\" type=\"ValueReached\"><stat name=\"Powerups\" target=\"2\"/><powerup>Rocket</powerup></goal>");
        Assert.Equal(0, h.stat!.powerupIndex);
    }

    [Fact]
    public void Default_chain_flags_write_no_attributes_and_read_back_the_same()
    {
        using var w = World();
        // Mask 1 equals genericFlip and is written as that word, not as backflip, while 2 | 8 = 10
        // has no generic word and becomes grind,chasmJump. Flags and count are left out at their
        // defaults, so the reader has to use the same defaults or the goal would change on its way
        // back.
        var g = new Goal { name = "Flip", type = Kind.TrickPerformed, trickIndices = [1, 2 | 8] };
        string xml = Write(g);
        Assert.DoesNotContain("landingRequired", xml);
        Assert.DoesNotContain("nonConsecutive", xml);
        Assert.DoesNotContain("count", xml);
        Assert.Contains("<trick>genericFlip</trick><trick>grind,chasmJump</trick>", xml);
        var back = Read(xml);
        Assert.Equal((true, false, 1), (back.landingRequired, back.nonConsecutive, back.targetValue));
        Assert.Equal(g.trickIndices, back.trickIndices);
    }

    /// <summary>
    /// Holds a value for many kinds of condition at once. The name needs escaping, 33.3f has no
    /// exact binary form, and -5 tests the minus sign. The mask 0b100101 is 37, with bits 0, 2 and
    /// 5 set. The round trip test picks conditions 0, 3 and 6 by position, so add new ones at the
    /// end.
    /// </summary>
    static Goal Rich() => new()
    {
        name = "Everything & more <at once>", type = Kind.ValueReached, timeFrame = Goal.TimeFrame.Streak, timeLimit = 12.75f, targetValue = 1234,
        stat = new StatValue { type = StatValue.Type.ItemZones, itemZoneIndex = 2 },
        conditions =
        [
            new Condition { type = Condition.Type.Height, height = new Tevo.Core.MinMaxFloat(0.125f, 33.3f) },
            new Condition { type = Condition.Type.Distance, distance = new Tevo.Core.MinMaxInt(-5, 1000) },
            new Condition { type = Condition.Type.PlayerState, playerStates = [Player.PlayerState.jumping, Player.PlayerState.flipping] },
            new Condition { type = Condition.Type.Character, character = 0b100101 },
            new Condition { type = Condition.Type.TimeOfDay, startTime = 90.5f, endTime = 180.25f },
            new Condition { type = Condition.Type.RunTime, runTime = new Tevo.Core.MinMaxFloat(1.5f, 99.9f) },
            new Condition { type = Condition.Type.Powerup, powerupIndex = 1, powerupActive = false },
            new Condition { type = Condition.Type.Weather, weather = 3 },
            new Condition { type = Condition.Type.ItemZone, itemZone = 1 },
            new Condition { type = Condition.Type.OverChasm, overChasm = true },
            new Condition { type = Condition.Type.AboveGrindRail },
        ],
    };

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    public void A_goal_written_and_read_back_is_the_same_whatever_the_culture(string culture)
    {
        using var w = World();
        var before = CultureInfo.CurrentCulture;
        // German writes 12.75 as 12,75, so a number formatted with the current culture would alter
        // the file. The old culture is put back in the finally block, or a failed assertion would
        // leave it set for whatever runs next on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            string first = Write(Rich());
            var back = Read(first);
            // Equal texts alone would not reveal a field that both the writer and the reader drop.
            // The checks after this one therefore compare the values read back with the numbers
            // set in Rich.
            Assert.Equal(first, Write(back));
            Assert.Equal((12.75f, 1234, 2), (back.timeLimit, back.targetValue, back.stat!.itemZoneIndex));
            Assert.Equal(0.125f, back.conditions[0].height.min);
            Assert.Equal(33.3f, back.conditions[0].height.max);
            Assert.Equal(0b100101, back.conditions[3].character);
            Assert.False(back.conditions[6].powerupActive);
            Assert.False(Log.Contains("Error on line", LogLevel.Error));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_level_reads_every_goal_in_order_and_a_document_round_trips()
    {
        using var w = World();
        // The levels hold two and four goals, so the reader may not assume a fixed number per
        // level.
        const string doc = "<goalLevels><level><goal name=\"a\" timeFrame=\"Run\" type=\"Manual\"/><goal name=\"b\" timeFrame=\"AllTime\" type=\"ValueReached\"><stat name=\"Jumps\" target=\"50\"/></goal></level>"
            + "<level><goal name=\"c\" timeFrame=\"Run\" type=\"Manual\"/><goal name=\"d\" timeFrame=\"Run\" type=\"Manual\"/><goal name=\"e\" timeFrame=\"Run\" type=\"Manual\"/><goal name=\"f\" timeFrame=\"Run\" type=\"Manual\"/></level></goalLevels>";
        using var reader = XmlReader.Create(new StringReader(doc), GoalXml.ReaderSettings);
        var levels = GoalXml.ReadLevels(reader);
        Assert.Equal(new[] { "a,b", "c,d,e,f" }, levels.Select(l => string.Join(",", l.goals.Select(g => g.name))));
        var sb = new StringBuilder();
        using (var writer = XmlWriter.Create(sb, new XmlWriterSettings { OmitXmlDeclaration = true })) GoalXml.WriteLevels(writer, levels);
        // XmlWriter puts a blank before the slash of an empty element, and the expected text is
        // adjusted for that. Apart from this the document must come back character for character,
        // including the order of attributes.
        Assert.Equal(doc.Replace("\"/>", "\" />"), sb.ToString());
    }

    /// <summary>
    /// The rows are a document type declaration with an external entity, a goal element that is not
    /// closed, and plain text. In the second row goal "a" has been opened before the error is met,
    /// yet the result must be empty and not a partial list.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE goalLevels [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><goalLevels><level><goal name=\"&x;\" timeFrame=\"Run\" type=\"Manual\"/></level></goalLevels>", "DTD")]
    [InlineData("<goalLevels><level><goal name=\"a\" timeFrame=\"Run\" type=\"Manual\"></level></goalLevels>", "Error on line 1, position ")]
    [InlineData("not xml at all", "Error on line 1, position 1: ")]
    public void A_hostile_or_malformed_goal_file_is_reported_and_gives_no_levels(string text, string logged)
    {
        using var w = World();
        var path = Path.Combine(w.core.world.dataDir, "goals.xml");
        File.WriteAllText(path, text);
        Assert.Empty(GoalXml.LoadLevels(path));
        Assert.True(Log.Contains(logged, LogLevel.Error), logged);
    }

    [Fact]
    public void An_oversized_goal_file_is_refused_unread()
    {
        using var w = World();
        var path = Path.Combine(w.core.world.dataDir, "big.xml");
        // Setting the length makes a file one byte over the cap without building its content: 4
        // MiB is 4194304 bytes, so it has 4194305. The file must be closed before LoadLevels opens
        // it. Checking the message shows that the size was the reason, since such content would
        // not parse as XML either.
        using (var f = File.Create(path)) f.SetLength(GoalXml.MaxFileBytes + 1);
        Assert.Empty(GoalXml.LoadLevels(path));
        Assert.True(Log.Contains("larger than the goal file cap of 4 MiB", LogLevel.Error));
    }
}
