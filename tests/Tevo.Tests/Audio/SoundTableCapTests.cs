/*
 * Feeds oversized recipes to SoundTable.Parse and renders those that are accepted with
 * Synth.Render. A length past the cap is shortened and the sound is still made, whereas a count
 * past its cap is an error that drops that one sound. The last test holds the shipped table to the
 * same limits.
 */
using Tevo.Engine.Audio;

namespace Tevo.Tests.Audio;

/// <summary>No length or count in the sound table can make the synthesiser take the machine's memory or time.</summary>
public sealed class SoundTableCapTests
{
    /// <summary>
    /// Extra members are pasted straight after the frequency, so the text passed in must start with
    /// a comma.
    /// </summary>
    static string Voice(string members) => "{ \"wave\": \"sine\", \"freq\": 220" + members + " }";

    /// <summary>
    /// A piece of 8 beats at 120 bpm, which is 4 s. The track and instrument extras must also start
    /// with a comma.
    /// </summary>
    static string Piece(string pattern, string track = "", string instrument = "") =>
        "{ \"category\": \"MUSIC\", \"music\": { \"bpm\": 120, \"beats\": 8, \"instruments\": { \"p\": { \"wave\": \"pluck\"" + instrument + " } }, " +
        "\"tracks\": [ { \"instrument\": \"p\", \"pattern\": \"" + pattern + "\"" + track + " } ] } }";

    /// <summary>
    /// Attribute arguments must be constants, so these recipes are written out instead of being
    /// built by the helpers above.
    /// </summary>
    [Theory]
    [InlineData("{ \"voices\": [ " + "{ \"wave\": \"sine\", \"freq\": 220, \"duration\": 1000000 }" + " ] }", "voice 1: duration 1000000 s is held to the clip cap of 120 s")]
    [InlineData("{ \"voices\": [ " + "{ \"wave\": \"sine\", \"freq\": 220, \"duration\": 0.1, \"release\": 40000 }" + " ] }", "voice 1: release 40000 s is held to the clip cap of 120 s")]
    [InlineData("{ \"voices\": [ " + "{ \"wave\": \"sine\", \"freq\": 220, \"duration\": 0.1 }, { \"wave\": \"sine\", \"freq\": 220, \"start\": 1e9, \"duration\": 0.1 }" + " ] }", "voice 2: start 1E+09 s is held to the clip cap of 120 s")]
    [InlineData("{ \"voices\": [ " + "{ \"wave\": \"sine\", \"freq\": 220, \"duration\": 1, \"attack\": 5000, \"sweep\": 2, \"sweepTime\": 5000 }" + " ] }", "voice 1: attack 5000 s is held to the clip cap of 120 s")]
    [InlineData("{ \"category\": \"MUSIC\", \"music\": { \"bpm\": 120, \"beats\": 8, \"instruments\": { \"p\": { \"wave\": \"pluck\", \"duration\": 1000000 } }, \"tracks\": [ { \"instrument\": \"p\", \"pattern\": \"C4 E4\" } ] } }", "instrument \"p\": duration 1000000 s is held to the clip cap of 120 s")]
    public void A_length_past_the_clip_cap_is_held_to_it_with_a_warning_and_the_sound_is_made(string recipe, string warning)
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        var table = SoundTable.Parse("{ \"sounds\": { \"Long\": " + recipe + " } }", errors, warnings);
        Assert.Empty(errors);
        // The position depends on the recipe's text, so only the start and the end of the warning
        // are compared.
        Assert.Contains(warnings, w => w.StartsWith("Error on line 1, position ", StringComparison.Ordinal) && w.EndsWith("\"Long\": " + warning, StringComparison.Ordinal));
        // The low rate of 8000 Hz keeps even a clip of the full 120 s under a million frames per
        // channel.
        var clip = Synth.Render("Long", Assert.Single(table.entries).recipe, 8000);
        // The lower bound rules out an empty clip, and the upper one leaves 0.01 s for rounding.
        Assert.InRange(clip.length, 0.01f, Synth.MaxClipSeconds + 0.01f);
    }

    [Fact]
    public void A_note_of_a_billion_beats_is_cut_at_the_clip_cap()
    {
        var errors = new List<string>();
        // A billion beats at 120 bpm would last 500 million seconds. Parsing reports no error, so
        // the limit has to show in the rendered clip.
        var table = SoundTable.Parse("{ \"sounds\": { \"Long\": " + Piece("C4:1000000000") + " } }", errors);
        Assert.Empty(errors);
        var clip = Synth.Render("Long", Assert.Single(table.entries).recipe, 8000);
        Assert.InRange(clip.length, 0.01f, Synth.MaxClipSeconds + 0.01f);
    }

    /// <summary>
    /// Voices and chords go just one past their caps. The note counts come from multiplying: 2
    /// notes times 1000000 repeats is 2000000, and 8 beats filled with notes of 0.0001 beat is
    /// 80000. Such totals must be worked out from the recipe, since no single number in it looks
    /// like a note count.
    /// </summary>
    public static TheoryData<string, string> Counts() => new()
    {
        { "{ \"voices\": [ " + string.Join(", ", Enumerable.Repeat(Voice(", \"duration\": 0.1"), 65)) + " ] }", "65 voices, more than 64" },
        { "{ \"voices\": [ " + Voice(", \"duration\": 0.1, \"chord\": [" + string.Join(", ", Enumerable.Range(0, 17)) + "]") + " ] }", "voice 1: a chord of 17 notes, more than 16" },
        { Piece(string.Join("+", Enumerable.Repeat("C4", 17))), "a chord of 17 notes, more than 16" },
        { Piece("C4 E4", ", \"repeat\": 1000000"), "the piece plays 2000000 notes, more than 10000" },
        { Piece("C4:0.0001"), "the piece plays 80000 notes, more than 10000" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_past_its_cap_loses_only_its_own_sound(string recipe, string error)
    {
        var errors = new List<string>();
        // A valid sound stands beside the bad one to show that the error does not cost the rest of
        // the table.
        var table = SoundTable.Parse("{ \"sounds\": { \"Good\": { \"voices\": [ " + Voice(", \"duration\": 0.1") + " ] }, \"Bad\": " + recipe + " } }", errors);
        Assert.Equal(["Good"], table.entries.Select(e => e.id));
        Assert.Contains(errors, e => e.EndsWith("\"Bad\": " + error, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_table_holds_nothing_and_stays_within_every_count()
    {
        var errors = new List<string>();
        var warnings = new List<string>();
        SoundTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", SoundBank.TableFile)), errors, warnings);
        Assert.Empty(errors);
        // An empty warning list means that no length in the shipped table had to be cut to the
        // cap.
        Assert.Empty(warnings);
    }
}
