/*
 * Pins down the exact wording and position of the errors SoundTable.Parse reports for values of
 * the wrong kind, then checks the limit on how many samples SoundBank will hold. The parsing tests
 * build JSON with known line breaks, so the expected line and column can be counted from the text.
 * The budget tests work through static state instead: they load a table into SoundBank, then read
 * back its clips and the recent log. That state is set up before each test and cleared after it.
 */
using Tevo.Engine.Audio;
using Tevo.Engine.Loop;

namespace Tevo.Tests.Audio;

/// <summary>Values of the wrong JSON kind in data/sounds.json: reported at their line and position in the file's own
/// terms, losing only their sound, never stopping the game.</summary>
public sealed class SoundTableKindTests
{
    static (SoundTable table, List<string> errors) Parse(string json)
    {
        var errors = new List<string>();
        return (SoundTable.Parse(json, errors), errors);
    }

    /// <summary>
    /// Valid on its own, so a test that expects a single error knows it came from the value placed
    /// beside this recipe.
    /// </summary>
    const string Good = "\"Good\": { \"voices\": [ { \"wave\": \"sine\", \"freq\": 440, \"duration\": 0.1 } ] }";

    [Theory]
    [InlineData("\"fast\"", "not text")]
    [InlineData("null", "not null")]
    [InlineData("true", "not true or false")]
    [InlineData("[44100]", "not a list")]
    [InlineData("{}", "not an object")]
    [InlineData("1e30", "not 1e30")]
    [InlineData("44100.5", "not 44100.5")]
    [InlineData("100", "not 100")]
    public void A_sample_rate_of_the_wrong_kind_is_reported_and_the_default_used(string rate, string expected)
    {
        var (table, errors) = Parse("{\n  \"sampleRate\": " + rate + ",\n  \"sounds\": { " + Good + " } }");
        var error = Assert.Single(errors);
        Assert.StartsWith("Error on line 2, position 17: sampleRate must be a whole number from 8000 to 96000, " + expected, error);
        // A bad rate costs no sounds: the table falls back to the default rate and the good recipe
        // is still read.
        Assert.Equal(Synth.DefaultSampleRate, table.sampleRate);
        Assert.Equal(["Good"], table.entries.Select(e => e.id));
    }

    [Theory]
    [InlineData("{ \"volume\": \"loud\", \"voices\": [ { \"wave\": \"sine\" } ] }", "\"loud\"", "'volume' must be a number, not text")]
    [InlineData("{ \"volume\": null, \"voices\": [ { \"wave\": \"sine\" } ] }", "null", "'volume' must be a number, not null")]
    [InlineData("{ \"loop\": 1, \"voices\": [ { \"wave\": \"sine\" } ] }", "1", "'loop' must be true or false, not a number")]
    [InlineData("{ \"seed\": 1.5, \"voices\": [ { \"wave\": \"sine\" } ] }", "1.5", "'seed' must be a whole number from -2147483648 to 2147483647, not a number")]
    [InlineData("{ \"seed\": 1e30, \"voices\": [ { \"wave\": \"sine\" } ] }", "1e30", "'seed' must be a whole number from -2147483648 to 2147483647, not a number")]
    [InlineData("{ \"length\": 1e300, \"voices\": [ { \"wave\": \"sine\" } ] }", "1e300", "'length' is a number too large to use")]
    [InlineData("{ \"voices\": { \"wave\": \"sine\" } }", "{ \"wave\"", "'voices' must be a list, not an object")]
    [InlineData("{ \"voices\": [ \"sine\" ] }", "\"sine\"", "'voices'[1] must be an object, not text")]
    [InlineData("{ \"voices\": [ { \"wave\": 3 } ] }", "3", "'voices'[1] 'wave' must be text, not a number")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"chord\": [0, \"fifth\"] } ] }", "\"fifth\"", "'voices'[1] 'chord'[2] must be a number, not text")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"filter\": 500 } ] }", "500", "'voices'[1] 'filter' must be an object, not a number")]
    [InlineData("{ \"voices\": [ { \"wave\": \"sine\", \"volumme\": 1 } ] }", "1 }", "'voices'[1] 'volumme' is not a known field")]
    [InlineData("{ \"echo\": [0.2], \"voices\": [ { \"wave\": \"sine\" } ] }", "[0.2]", "'echo' must be an object, not a list")]
    [InlineData("{ \"music\": { \"bpm\": \"fast\" } }", "\"fast\"", "'music' 'bpm' must be a number, not text")]
    [InlineData("null", "null", "must be an object, not null")]
    public void A_value_of_the_wrong_kind_loses_only_its_sound_and_is_named_at_its_place(string bad, string at, string expected)
    {
        var (table, errors) = Parse("{ \"sounds\": {\n" + Good + ",\n\"Bad\": " + bad + " } }");
        var error = Assert.Single(errors);
        // Positions count from 1 and point at the offending value, not at its field name. For
        // "loud", 7 characters of "Bad": and a space, plus an index of 12 in the recipe, plus 1
        // give position 20. The search takes the first match, so the marker text must not occur
        // earlier in the recipe.
        int position = "\"Bad\": ".Length + bad.IndexOf(at, StringComparison.Ordinal) + 1;
        Assert.Equal($"Error on line 3, position {position}: \"Bad\": {expected}", error);
        // Keeps .NET type names out of a message meant for whoever edits the table.
        Assert.DoesNotContain("System.", error);
        Assert.Equal(["Good"], table.entries.Select(e => e.id));
    }

    [Theory]
    [InlineData("[]", "Error on line 1, position 1: the top level must be an object, not a list")]
    [InlineData("42", "Error on line 1, position 1: the top level must be an object, not a number")]
    [InlineData("\"sounds\"", "Error on line 1, position 1: the top level must be an object, not text")]
    [InlineData("{ \"sounds\": {\n  \"A\": { \"voices\": [ ] },\n  \"B\" { } } }", "Error on line 3, position 7: ")]
    [InlineData("{ \"sounds\": {\n  \"A\": 1,, } }", "Error on line 2, position 10: ")]
    [InlineData("{ \"sounds\": {", "Error on line 1, position 14: ")]
    [InlineData("{ \"sounds\": [] }", "Error on line 1, position 13: missing the \"sounds\" object")]
    public void A_table_that_is_not_a_table_says_where_in_one_position(string json, string expected)
    {
        var (table, errors) = Parse(json);
        var error = Assert.Single(errors);
        Assert.StartsWith(expected, error);
        // One position, in the documented form only: not the reader's own after it.
        Assert.DoesNotContain("LineNumber", error);
        Assert.DoesNotContain("BytePositionInLine", error);
        Assert.Empty(table.entries);
    }

    [Fact]
    public void A_broken_instrument_is_left_out_and_the_pieces_that_use_it_say_so()
    {
        var (table, errors) = Parse("""
            { "instruments": { "p": { "wave": "pluck", "gain": "half" }, "q": { "wave": "pluck" } },
              "sounds": {
                "P": { "loop": true, "category": "MUSIC", "music": { "bpm": 120, "beats": 4, "tracks": [ { "instrument": "p", "pattern": "C4" } ] } },
                "Q": { "loop": true, "category": "MUSIC", "music": { "bpm": 120, "beats": 4, "tracks": [ { "instrument": "q", "pattern": "C4" } ] } } } }
            """);
        Assert.Contains(errors, e => e.StartsWith("Error on line 1, position 52: instrument \"p\": 'gain' must be a number, not text", StringComparison.Ordinal));
        // The fault shows up twice: once for the instrument, and again for the piece whose track
        // can no longer find it. Piece Q uses the intact instrument and stays.
        Assert.Contains(errors, e => e.Contains("\"P\": track 1 plays the unknown instrument \"p\"", StringComparison.Ordinal));
        Assert.Equal(["Q"], table.entries.Select(e => e.id));
    }

    [Fact]
    public void The_shipped_table_reads_without_a_single_error()
    {
        var errors = new List<string>();
        var table = SoundTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", SoundBank.TableFile)), errors);
        Assert.Empty(errors);
        Assert.NotEmpty(table.entries);
    }
}

/// <summary>The total the synthesiser makes is bounded whatever the recipes ask for.</summary>
public sealed class SoundBudgetTests : IDisposable
{
    /// <summary>
    /// The tests read warnings from the recent log and clips from the static bank, so both need a
    /// known start. xUnit makes a new instance for each test case, so this runs before each of them
    /// and Dispose after it.
    /// </summary>
    public SoundBudgetTests()
    {
        Log.ToConsole = false;
        Log.ClearRecent();
        SoundSystem.SetBackend(new SilentSoundBackend());
        SoundBank.cacheFolder = "";
    }

    public void Dispose()
    {
        SoundBank.cacheFolder = null;
        SoundBank.Clear();
        Log.ClearRecent();
    }

    /// <summary>
    /// Gives the clips S1, S2 and so on the same recipe at 8000 Hz, where a 10-second mono clip is
    /// 80,000 samples.
    /// </summary>
    static string Table(int clips, string recipe)
    {
        var sounds = Enumerable.Range(1, clips).Select(i => $"\"S{i}\": {recipe}");
        return "{ \"sampleRate\": 8000, \"sounds\": { " + string.Join(", ", sounds) + " } }";
    }

    [Theory]
    // Each clip is 10 s at 8 kHz; the budget holds 25 s of mono.
    [InlineData("mono with a length", "{ \"length\": 10, \"voices\": [ { \"wave\": \"sine\", \"freq\": 200 } ] }", 1)]
    [InlineData("stereo with a length", "{ \"length\": 10, \"stereo\": true, \"voices\": [ { \"wave\": \"sine\", \"freq\": 200 } ] }", 2)]
    [InlineData("a voice that lasts", "{ \"voices\": [ { \"wave\": \"sine\", \"freq\": 200, \"duration\": 10, \"release\": 0 } ] }", 1)]
    public void Recipes_past_the_budget_are_shortened_or_left_out_with_a_warning(string what, string recipe, int channels)
    {
        _ = what;
        // 200,000 samples. Five mono clips would need 400,000 and five stereo ones 800,000, so
        // both kinds overrun it.
        const long budget = 25 * 8000;
        SoundBank.LoadText(Table(5, recipe), "test", musicInBackground: false, budget);

        long samples = 0;
        foreach (var id in SoundBank.ids)
            if (SoundBank.GetClip(id) is { } clip) samples += clip.samples.Length;
        Assert.InRange(samples, 1, budget);
        // && binds tighter than ||, so a mono case must log a shortening, while for stereo a
        // left-out clip is enough.
        Assert.True(Log.Contains("is shortened from", LogLevel.Warning) || channels == 2 && Log.Contains("is left out", LogLevel.Warning));
        Assert.True(Log.Contains("is left out", LogLevel.Warning));
        // The budget goes to the earlier ids first: S1 gets its clip, and nothing remains for S5.
        Assert.NotNull(SoundBank.GetClip("S1"));
        Assert.Null(SoundBank.GetClip("S5"));
    }

    [Fact]
    public void A_voice_far_past_the_longest_clip_is_cut_to_it()
    {
        var errors = new List<string>();
        // The voice starts 100,000 seconds in. The parser accepts that without an error, so it is
        // the renderer that has to limit the length.
        var table = SoundTable.Parse("{ \"sounds\": { \"Long\": { \"voices\": [ { \"wave\": \"sine\", \"freq\": 100, \"start\": 100000, \"duration\": 1 } ] } } }", errors);
        Assert.Empty(errors);
        var clip = Synth.Render("Long", table.entries[0].recipe, 8000);
        Assert.True(clip.length <= Synth.MaxClipSeconds + 0.01f);
    }

    [Fact]
    public void The_shipped_sounds_fit_the_budget_whole()
    {
        // No budget is passed here, so the shipped table is measured against the bank's own. The
        // music is not left to the background because the log is read straight after the call.
        SoundBank.Load(Path.Combine(AppContext.BaseDirectory, "data", SoundBank.TableFile), musicInBackground: false);
        Assert.NotEmpty(SoundBank.ids);
        Assert.False(Log.Contains("is shortened", LogLevel.Warning));
        Assert.False(Log.Contains("is left out", LogLevel.Warning));
    }
}
