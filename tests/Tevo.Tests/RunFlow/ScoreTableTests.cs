/*
 * Checks how a score table in JSON becomes the rows and masks of a ScoreManager. Loaded applies a
 * text to a new manager; the tests feed it the shipped file, the shipped file with one id altered,
 * or small made-up tables, then read the manager and the log. A mask is an int with one bit for a
 * row's position, so the order of the rows matters to it. ObstacleTricks gathers ids from the item
 * data, which are checked against the table together with the names in ScoreId.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Rider;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

public class ScoreTableTests
{
    static ScoreManager Loaded(string json)
    {
        var manager = GameObject.CreateTemplate("Score Manager").AddComponent<ScoreManager>();
        using var doc = JsonDocument.Parse(json);
        // The clone stays readable after the document is disposed at the end of this method,
        // whatever the manager keeps of it.
        ScoreEventTable.Apply(manager, doc.RootElement.Clone());
        return manager;
    }

    [Fact]
    public void The_shipped_table_holds_every_raised_id_once_and_masks_only_what_they_name()
    {
        using var w = new CoreWorld();
        var scores = Loaded(File.ReadAllText(GameData.Path(ScoreManager.DataFile)));
        Assert.Empty(CoreWorld.Lines("[ScoreManager]", LogLevel.Warning));
        // What the code raises, from its own list, and what the shipped obstacles raise, from their data.
        var raised = Enum.GetNames<ScoreId>().Concat(ObstacleTricks()).ToList();
        Assert.Contains("firepitBounce", raised);
        var unknown = raised.Where(id => !scores.scoreEvents.Any(e => e.id == id)).Distinct().ToList();
        Assert.True(unknown.Count == 0, "raised but not in the table: " + string.Join(", ", unknown));
        // The last position is an index, so the row count may be one more: positions 0 to 30 make
        // 31 rows.
        Assert.True(scores.scoreEvents.Length <= ScoreEventTable.LastMaskablePosition + 1, "every row must fit in a mask");

        int Mask(params string[] ids)
        {
            int m = 0;
            // The bit comes from the id's position in the loaded table, so rows may be reordered
            // without changing the expectations below.
            foreach (var id in ids) m |= ScoreManager.TrickBit(Array.FindIndex(scores.scoreEvents, e => e.id == id));
            return m;
        }
        Assert.Equal(Mask("backflip", "proxBackflip", "doubleBackflip", "tripleBackflip", "quadrupleBackflip"), scores.genericFlip);
        Assert.Equal(Mask("grind", "roofGrind"), scores.genericGrind);
        Assert.Equal(Mask("rockBounce", "firepitBounce"), scores.genericBounce);
        Assert.Equal(Mask("rockSmash", "firepitSmash"), scores.genericSmash);
        Assert.Equal(Mask("wingsuit", "wingsuitLoop", "wingsuitArch", "wingsuitProx"), scores.wingsuitTrick);
        Assert.Equal(0, scores.ignoreTricks & (scores.genericFlip | scores.genericGrind));

        // Risk pays: every extra turn in one jump is worth more than the one before, and a flip near the snow more than a plain one.
        int Value(string id) => scores.scoreEvents.First(e => e.id == id).scoreValue;
        Assert.True(Value("backflip") < Value("proxBackflip"));
        Assert.True(Value("backflip") < Value("doubleBackflip") && Value("doubleBackflip") < Value("tripleBackflip") && Value("tripleBackflip") < Value("quadrupleBackflip"));

        Assert.Equal(5, scores.trickChainSounds.Length);
        string soundTable = File.ReadAllText(GameData.Path("sounds.json"));
        // Each sound is looked for in the raw text as a quoted key with its colon, so the colon
        // must directly follow the name in sounds.json.
        foreach (var id in scores.trickChainSounds.Append(scores.trickSingleSound).Append(scores.trickLandSmallSound).Append(scores.trickLandLargeSound))
            Assert.True(soundTable.Contains($"\"{id}\":", StringComparison.Ordinal), $"no sound '{id}'");
    }

    /// <summary>Every trick the shipped item templates give their obstacles to raise on a bounce or a smash.</summary>
    static IEnumerable<string> ObstacleTricks()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(GameData.Path("world/items.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var found = new List<string>();
        // Goes down through arrays and objects at any depth, so it does not depend on where a
        // template keeps its obstacle. Strings, numbers and other plain values end the descent.
        void Walk(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array)
                foreach (var item in e.EnumerateArray()) Walk(item);
            if (e.ValueKind != JsonValueKind.Object) return;
            foreach (var p in e.EnumerateObject())
            {
                // The property names come from the Obstacle members through nameof, so renaming
                // one there changes the search too. Empty strings are passed over.
                if (p.Name is nameof(Tevo.World.Obstacle.bounceTrick) or nameof(Tevo.World.Obstacle.smashTrick) &&
                    p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is { Length: > 0 } id)
                    found.Add(id);
                Walk(p.Value);
            }
        }
        Walk(doc.RootElement);
        return found;
    }

    /// <summary>A row the code raises that is renamed, mistyped or gone is named when the table loads, and the
    /// others still score.</summary>
    [Theory]
    [InlineData("chasmJump", null)]
    [InlineData("newDay", "newday")]
    [InlineData("backflip", "backFlip")]
    public void A_raised_id_missing_from_the_table_is_named_at_load(string id, string? renamed)
    {
        using var w = new CoreWorld();
        var json = File.ReadAllText(GameData.Path(ScoreManager.DataFile));
        string row = $"\"id\": \"{id}\"";
        // Replace does nothing when the text is not found, so this first makes sure that the row
        // is spelled with exactly this spacing.
        Assert.Contains(row, json);
        // Without a new name the row loses its id and is skipped.
        var scores = Loaded(json.Replace(row, $"\"id\": \"{renamed}\""));
        var warning = Assert.Single(CoreWorld.Lines("which the game raises", LogLevel.Warning));
        Assert.Contains($"has no row for '{id}', which the game raises", warning);
        // The altered id alone is missing, which also shows that ids are matched with case:
        // "newday" does not stand in for "newDay".
        Assert.Equal([id], ScoreEventTable.Unraisable(scores.scoreEvents));
        Assert.Null(scores.TriggerScoreEvent(Enum.Parse<ScoreId>(id), false));
        // The second trick must differ from the one just taken out, so the backflip case uses
        // doubleBackflip.
        var other = id == "backflip" ? ScoreId.doubleBackflip : ScoreId.backflip;
        Assert.NotNull(scores.TriggerScoreEvent(other, false));
    }

    /// <summary>
    /// The last number is how many rows remain. A row without an id and a second row with the same
    /// id are dropped, while a wrong type, value or mask leaves the row in place.
    /// </summary>
    [Theory]
    [InlineData("""{ "scoreEvents": [ { "name": "x" } ] }""", "score event 1 has no id; skipped", 0)]
    [InlineData("""{ "scoreEvents": [ { "id": "a" }, { "id": "a", "scoreValue": 9 } ] }""", "score event 'a' appears twice; the first is used", 1)]
    [InlineData("""{ "scoreEvents": [ { "id": "a", "type": "Combo" } ] }""", "score event 'a' has the type 'Combo', not Trick, Event or Silent; it counts as a Trick", 1)]
    [InlineData("""{ "scoreEvents": [ { "id": "a", "type": "1" } ] }""", "score event 'a' has the type '1', not Trick, Event or Silent; it counts as a Trick", 1)]
    [InlineData("""{ "scoreEvents": [ { "id": "a" } ], "genericFlip": ["a", "b"] }""", "'b' in 'genericFlip' is not a score event; left out", 1)]
    [InlineData("""{ "scoreEvents": [ { "id": "a" } ], "ignoreTricks": "a" }""", "'ignoreTricks' is not a list of score-event ids; it is empty", 1)]
    [InlineData("""{ "scoreEvents": [ { "id": "a", "scoreValue": -5 } ] }""", "'scoreValue' = -5 is outside 0 to 1000000; using 0", 1)]
    [InlineData("""{ "events": [] }""", "has no \"scoreEvents\" list; no score events", 0)]
    public void A_faulty_row_or_mask_entry_is_reported_by_name_and_the_rest_loads(string json, string message, int rows)
    {
        using var w = new CoreWorld();
        var scores = Loaded(json);
        Assert.True(Log.Contains(message), $"expected '{message}' in the log");
        Assert.Equal(rows, scores.scoreEvents.Length);
        if (rows > 0) Assert.Equal(ScoreEvent.Type.Trick, scores.scoreEvents[0].type);
        // "a" is at position 0, whose bit has the value 1; the unknown "b" adds nothing.
        if (json.Contains("genericFlip")) Assert.Equal(1, scores.genericFlip);
    }

    [Fact]
    public void A_row_beyond_position_30_cannot_join_a_mask()
    {
        using var w = new CoreWorld();
        // The 33 rows, t0 to t32, reach two positions past the last that fits, so of the three ids
        // named only t30 sets a bit.
        var rows = string.Join(",", Enumerable.Range(0, 33).Select(i => $$"""{ "id": "t{{i}}" }"""));
        var scores = Loaded($$"""{ "scoreEvents": [{{rows}}], "genericSmash": ["t30", "t31", "t32"] }""");
        Assert.Equal(1 << 30, scores.genericSmash);
        Assert.True(Log.Contains("'t31' in 'genericSmash' is at position 31, beyond 30; a mask cannot hold it"));
        Assert.True(Log.Contains("'t32' in 'genericSmash' is at position 32, beyond 30; a mask cannot hold it"));
        // A row without a message of its own takes its id.
        Assert.Equal("t0", scores.scoreEvents[0].eventMessage);
    }
}
