/*
 * Feeds small JSON texts to DataReader and checks both what a read returns and what it logs. A
 * read never throws on the faults tried here: it returns the caller's fallback and leaves one
 * message naming the file, the member and, for text that DataReader parsed itself, the line and
 * position. The log is shared static state, so the constructor empties it and each test reads
 * first and looks at the messages afterwards. Positions count from 1.
 */
using System.Text;
using System.Text.Json;
using Tevo.Engine.Data;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Data;

public class DataReaderTests : IDisposable
{
    public DataReaderTests()
    {
        // xUnit makes a new instance for each case, so this runs before every one. The tests count
        // log entries, and a leftover message would break Assert.Single and Assert.Empty.
        GameProcess.Reset();
        Log.ToConsole = false;
        Log.ClearRecent();
    }

    public void Dispose() => Log.ClearRecent();

    /// <summary>
    /// The numbers matter: a row reads the JSON number 1 and expects Up. The declared order shows
    /// in the message "not one of Dir, Up".
    /// </summary>
    enum Kind { Dir = 0, Up = 1 }

    /// <summary>
    /// Errors pass this filter as well as warnings, so an empty result means that neither was
    /// logged.
    /// </summary>
    static string[] Warnings() => Log.Recent().Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text).ToArray();

    /// <summary>Reads member "v" of the fixture the given way and returns what was read, as text.</summary>
    static string Read(string how, JsonElement root) => how switch
    {
        "float 0-10" => DataReader.Float(root, "v", 1f, 0f, 10f, "t.json").ToString(),
        "int 0-10" => DataReader.Int(root, "v", 1, 0, 10, "t.json").ToString(),
        "bool" => DataReader.Bool(root, "v", true, "t.json").ToString(),
        "string" => DataReader.String(root, "v", "d", "t.json"),
        "vector2" => DataReader.Vector2(root, "v", Vector2.One, "t.json").ToString(),
        "vector3" => DataReader.Vector3(root, "v", Vector3.One, "t.json").ToString(),
        "colour" => DataReader.Color(root, "v", Color.Red, "t.json").ToString(),
        "enum" => DataReader.Enum(root, "v", Kind.Dir, "t.json").ToString(),
        "minmax" => DataReader.MinMax(root, "v", 0f, 1f, "t.json", out float lo, out float hi) + $" {lo} {hi}",
        "pair" => DataReader.MinMax(root, "v", 0f, 1f, "t.json", out float a, out float b, rising: false) + $" {a} {b}",
        "list" => DataReader.Array(root, "v", "t.json", out _).ToString(),
        "object" => DataReader.Object(root, "v", "t.json", out _).ToString(),
        "strings" => string.Join("|", DataReader.Strings(root, "v", "t.json")),
        _ => throw new ArgumentException(how),
    };

    // The value of "v" stands on line 2 at position 8 of every fixture.
    [Theory]
    [InlineData("float 0-10", "\"x\"", "1", "'v' is not a number; using 1")]
    [InlineData("float 0-10", "12", "1", "'v' = 12 is outside 0 to 10; using 1")]
    [InlineData("float 0-10", "2.5", "2.5", null)]
    [InlineData("int 0-10", "2.5", "1", "'v' is not a whole number; using 1")]
    [InlineData("int 0-10", "-3", "1", "'v' = -3 is outside 0 to 10; using 1")]
    [InlineData("int 0-10", "7", "7", null)]
    [InlineData("bool", "1", "True", "'v' is not true or false; using True")]
    [InlineData("bool", "false", "False", null)]
    [InlineData("string", "3", "d", "'v' is not text; using \"d\"")]
    [InlineData("vector2", "[1, 2, 3]", "{X:1 Y:1}", "'v' is not a list of two numbers; using (1, 1)")]
    [InlineData("vector2", "[3, 4]", "{X:3 Y:4}", null)]
    [InlineData("vector3", "[1, \"a\", 3]", "{X:1 Y:1 Z:1}", "'v' is not a list of three numbers; using (1, 1, 1)")]
    [InlineData("colour", "\"#12345\"", "{R:255 G:0 B:0 A:255}", "'v' is not a colour \"#rrggbb\" or \"#rrggbbaa\"; using {R:255 G:0 B:0 A:255}")]
    [InlineData("colour", "\"#10203040\"", "{R:16 G:32 B:48 A:64}", null)]
    [InlineData("enum", "\"Sideways\"", "Dir", "'v' = Sideways is not one of Dir, Up; using Dir")]
    [InlineData("enum", "1", "Up", null)]
    [InlineData("minmax", "[5, 2]", "False 0 1", "'v' has its minimum 5 above its maximum 2; using 0 to 1")]
    [InlineData("minmax", "{\"min\": 2}", "False 0 1", "'v' is neither [min, max] nor {\"min\": a, \"max\": b}; using 0 to 1")]
    [InlineData("minmax", "{\"min\": 2, \"max\": 2}", "True 2 2", null)]
    [InlineData("pair", "[1, 0.5]", "True 1 0.5", null)]
    [InlineData("list", "{}", "False", "'v' is not a list; ignored")]
    [InlineData("object", "[]", "False", "'v' is not an object; ignored")]
    [InlineData("strings", "[\"a\", 2, \"b\"]", "a|b", "entry 1 of 'v' is not text; left out")]
    public void Each_value_is_checked_for_its_kind_and_range_and_a_fault_names_file_line_position_and_member(
        string how, string value, string read, string? fault)
    {
        var root = DataReader.Parse($"{{\n  \"v\": {value}\n}}", "t.json")!.Value;
        // The read has to come before Warnings(), as it is what logs the fault. A value out of
        // range is replaced, not clamped: 12 in 0 to 10 gives the fallback 1, not 10.
        Assert.Equal(read, Read(how, root));
        var warnings = Warnings();
        if (fault == null) Assert.Empty(warnings);
        else
        {
            // "strings" faults point at the entry, not the list.
            string at = how == "strings" ? "position 14" : "position 8";
            // In ["a", 2, "b"] the bracket stands at 8, "a" at 9 to 11 and the 2 at 14. Entries
            // count from 0, so the message calls it entry 1. Assert.Single also rules out a second
            // message for the same fault.
            Assert.Equal($"[Data] t.json: Error on line 2, {at}: {fault}", Assert.Single(warnings));
        }
    }

    [Theory]
    [InlineData("{ }")]
    [InlineData("{ \"v\": null }")]
    [InlineData("[1]")]
    public void A_missing_member_gives_the_fallback_quietly(string json)
    {
        // The three texts cover an absent member, a member that is null and a root that is not an
        // object. None of them counts as a fault.
        var root = DataReader.Parse(json, "t.json")!.Value;
        foreach (var how in new[] { "float 0-10", "int 0-10", "bool", "string", "vector2", "colour", "enum", "list", "object" }) Read(how, root);
        // Read on its own because its false result must still fill both out values with the
        // fallback range.
        Assert.Equal("False 0 1", Read("minmax", root));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_malformed_file_is_reported_with_its_line_and_position_and_gives_nothing()
    {
        // The stray bracket follows seven characters on the third line, hence position 8. The
        // wording between the place and the ending is left open.
        Assert.Null(DataReader.Parse("{\n  \"a\": 1,\n  \"b\": ]\n}", "bad.json"));
        var error = Assert.Single(Warnings());
        Assert.StartsWith("[Data] bad.json: Error on line 3, position 8: ", error);
        Assert.EndsWith("; using defaults", error);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_reported_and_gives_nothing()
    {
        // The fresh GUID makes sure that no such file exists. The message must show the second
        // argument, the short name, and not this path.
        string path = Path.Combine(Path.GetTempPath(), "tevo-missing-" + Guid.NewGuid().ToString("N") + ".json");
        Assert.Null(DataReader.ReadFile(path, "core/missing.json"));
        Assert.StartsWith("[Data] Cannot read core/missing.json (", Assert.Single(Warnings()));
    }

    [Fact]
    public void Lines_are_counted_past_a_byte_order_mark_comments_and_trailing_commas()
    {
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("// tuning\n{\n  \"a\": 1,\n  \"v\": true,\n}")).ToArray();
        var root = DataReader.Parse(bytes, "t.json")!.Value;
        Assert.Equal(1, DataReader.Int(root, "a", 0, 0, 5, "t.json"));
        // Reading true as a number is a deliberate fault, made to obtain a message with a place in
        // it.
        DataReader.Float(root, "v", 0f, 0f, 1f, "t.json");
        Assert.Equal("[Data] t.json: Error on line 4, position 8: 'v' is not a number; using 0", Assert.Single(Warnings()));
    }

    [Fact]
    public void A_value_of_a_document_the_reader_did_not_parse_is_named_without_a_place()
    {
        // An element from JsonDocument goes through the same checks, but the message has no line
        // or position. The document must stay undisposed while its element is read.
        using var doc = JsonDocument.Parse("{\"v\": \"x\"}");
        DataReader.Float(doc.RootElement, "v", 1f, 0f, 10f, "inline");
        Assert.Equal("[Data] inline: 'v' is not a number; using 1", Assert.Single(Warnings()));
    }

    [Fact]
    public void A_read_whose_minimum_is_above_its_maximum_is_refused_as_a_fault_of_the_code()
    {
        var root = DataReader.Parse("{\"v\": 3}", "t.json")!.Value;
        // The value 3 would fit if the bounds were swapped, yet the fallback 1 comes back:
        // reversed bounds are not put in order. The level is Error, where the faults in data above
        // give warnings.
        Assert.Equal(1f, DataReader.Float(root, "v", 1f, 10f, 0f, "t.json"));
        var e = Assert.Single(Log.Recent(), x => x.Level == LogLevel.Error);
        Assert.Equal("[Data] t.json: 'v' is read with a range from 10 to 0, whose minimum is above its maximum", e.Text);
    }
}
