/*
 * Feeds SoundTable.Parse small JSON tables, many of them broken, and checks that faults end up in
 * the caller's error list while sound recipes still come through as entries. A local helper pairs
 * the parsed table with its errors, and one good recipe sits beside the bad one to show that the
 * damage stays local. The remaining tests cover music: shared instruments feeding the cache key
 * and the rendered length, note names turned into frequencies, and pattern text turned into
 * tokens.
 */
using Tevo.Engine.Audio;

namespace Tevo.Tests.Audio;

public sealed class SoundTableErrorTests
{
    static (SoundTable table, List<string> errors) Parse(string json)
    {
        var errors = new List<string>();
        return (SoundTable.Parse(json, errors), errors);
    }

    /// <summary>
    /// A bare member without outer braces, so that a test can join it to another one inside a
    /// single "sounds" object.
    /// </summary>
    const string Good = "\"Good\": { \"voices\": [ { \"wave\": \"sine\", \"freq\": 440, \"duration\": 0.1 } ] }";

    [Theory]
    [InlineData("\"Bad\": { \"voices\": [ { \"wave\": \"kazoo\", \"duration\": 0.1 } ] }", "unknown wave")]
    [InlineData("\"Bad\": { \"voices\": [ { \"wave\": \"sine\", \"note\": \"H4\", \"duration\": 0.1 } ] }", "unknown note")]
    [InlineData("\"Bad\": { \"voices\": [ { \"wave\": \"sine\", \"filter\": { \"type\": \"comb\" } } ] }", "unknown filter")]
    [InlineData("\"Bad\": { \"voices\": [ { \"wave\": \"sine\", \"volumme\": 1 } ] }", "volumme")]
    [InlineData("\"Bad\": { \"volume\": 9, \"voices\": [ { \"wave\": \"sine\" } ] }", "volume")]
    [InlineData("\"Bad\": { \"loop\": true, \"voices\": [ { \"wave\": \"sine\" } ] }", "loop needs a length")]
    [InlineData("\"Bad\": { }", "neither voices nor music")]
    [InlineData("\"Bad\": { \"music\": { \"tracks\": [ { \"instrument\": \"tuba\", \"pattern\": \"C4\" } ] } }", "unknown instrument")]
    [InlineData("\"Bad\": { \"music\": { \"instruments\": { \"p\": { \"wave\": \"pluck\" } }, \"tracks\": [ { \"instrument\": \"p\", \"pattern\": \"C4 Q9:2\" } ] } }", "bad note")]
    [InlineData("\"Bad\": { \"music\": { \"instruments\": { \"p\": { \"wave\": \"pluck\" } }, \"tracks\": [ { \"instrument\": \"p\", \"pattern\": \"C4:x\" } ] } }", "bad length")]
    [InlineData("\"Bad\": 5", "Bad")]
    public void A_broken_recipe_is_reported_and_only_it_is_left_out(string bad, string expected)
    {
        var (table, errors) = Parse("{ \"sounds\": { " + Good + ", " + bad + " } }");
        // One message must hold both the quoted sound id and the reason; case is ignored for the
        // reason only.
        Assert.Contains(errors, e => e.Contains("\"Bad\"") && e.Contains(expected, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(new[] { "Good" }, table.entries.Select(e => e.id));
    }

    [Theory]
    [InlineData("not json", "Error on line 1, position 2: ")]
    [InlineData("[1, 2]", "top level")]
    [InlineData("{ \"sampleRate\": 44100 }", "missing the \"sounds\"")]
    public void A_broken_table_is_reported_and_gives_no_sounds(string json, string expected)
    {
        var (table, errors) = Parse(json);
        Assert.Contains(errors, e => e.Contains(expected));
        Assert.Empty(table.entries);
    }

    [Fact]
    public void Shared_instruments_serve_every_piece_and_change_its_hash()
    {
        string Table(string release) => "{ \"instruments\": { \"p\": { \"wave\": \"pluck\", \"release\": " + release + " } }, \"sounds\": { \"M\": { \"loop\": true, \"category\": \"MUSIC\", " +
                                         "\"music\": { \"bpm\": 120, \"beats\": 4, \"tracks\": [ { \"instrument\": \"p\", \"pattern\": \"C4 E4 G4 C5\" } ] } } } }";
        var (a, errorsA) = Parse(Table("0.3"));
        var (b, _) = Parse(Table("0.4"));
        Assert.Empty(errorsA);
        // The sound's own text is the same in both tables and only the shared release differs, so
        // the entry's json has to reflect the shared instrument. Otherwise an edited instrument
        // would leave the key unchanged.
        Assert.NotEqual(PcmCache.Key(a.entries[0].json, 44100), PcmCache.Key(b.entries[0].json, 44100));
        var clip = Synth.Render("M", a.entries[0].recipe);
        // 4 beats at 120 a minute last 4 * 60 / 120 = 2 seconds.
        Assert.Equal(2f, clip.length, 2);
    }

    /// <summary>
    /// A4 is the 440 Hz reference and a semitone is a factor of 2^(1/12): C4 lies 9 below it, so
    /// 440 * 2^(-9/12) = 261.626. The last row has octave -1.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.626f)]
    [InlineData("Bb3", 233.082f)]
    [InlineData("F#5", 739.989f)]
    [InlineData("C-1", 8.176f)]
    public void Note_names_give_equal_tempered_pitches(string name, float hz)
    {
        Assert.True(NoteName.TryParse(name, out float f));
        Assert.Equal(hz, f, 0.01f);
    }

    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("Cx4")]
    public void Nonsense_note_names_are_refused(string name) => Assert.False(NoteName.TryParse(name, out _));

    [Fact]
    public void A_pattern_keeps_lengths_reads_chords_rests_and_velocities()
    {
        var tokens = new List<ScoreToken>();
        float beats = ScoreToken.Parse("D3+A3:2 | r F4@0.5 G4:0.5 A4", tokens);
        // A note or rest without a length takes the one before it, and the bar line adds no token:
        // D3+A3 sets 2, the rest and F4 keep it, G4 sets 0.5 and A4 keeps that, 7 beats in all.
        Assert.Equal(2f + 2f + 2f + 0.5f + 0.5f, beats);
        Assert.Equal(new[] { 0f, 2f, 4f, 6f, 6.5f }, tokens.Select(t => t.Beat));
        Assert.Equal(new[] { 50, 57 }, tokens[0].Midi);
        Assert.Empty(tokens[1].Midi);
        Assert.Equal(0.5f, tokens[2].Velocity);
        Assert.Equal(2f, tokens[2].Length);
        Assert.Equal(0.5f, tokens[4].Length);
    }
}
