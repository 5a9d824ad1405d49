/*
 * Makes sure that ids the game plays exist in the shipped sound table, where a mistyped one would
 * otherwise surface only when played. The ids come from two places: a regex scan over the game's
 * C# source and the "sounds" part of the score-event data. Both are compared with the table's
 * entries by exact, case-sensitive text. A second test checks that names ending in Music belong to
 * entries that hold music.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tevo.Engine.Audio;
using Tevo.Tests.Audio;

namespace Tevo.Tests.Core;

/// <summary>The ids the game really plays, gathered from its code and its data, each against the shipped sound table.</summary>
public partial class SoundIdTests
{
    static readonly SoundTable table = SoundTable.Parse(File.ReadAllText(ShippedSounds.TablePath), new List<string>());

    /// <summary>
    /// Catches a play call whose first argument is one whole string literal, followed by a comma or
    /// the closing bracket: PlaySound("UI Tap") gives UI Tap. An id held in a variable or joined
    /// from pieces is not seen.
    /// </summary>
    [GeneratedRegex("""\b(?:PlaySound|PlayMusic|PlayOneShot|Play)\(\s*"([^"]+)"\s*[,)]""")]
    private static partial Regex PlayCall();

    /// <summary>
    /// Matches a complete literal of letters ending in Music, wherever it stands in the code. It
    /// needs at least one letter before that word and allows no spaces or digits.
    /// </summary>
    [GeneratedRegex(@"""([A-Za-z]+Music)""")]
    private static partial Regex MusicName();

    /// <summary>
    /// Climbs from the test's output folder until one holds both src/Tevo and the solution file.
    /// Finding none throws, since an empty scan could make the checks pass without looking at
    /// anything.
    /// </summary>
    static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var src = Path.Combine(dir.FullName, "src", "Tevo");
            if (Directory.Exists(src) && File.Exists(Path.Combine(dir.FullName, "Tevo.slnx"))) return src;
        }
        throw new DirectoryNotFoundException("the game's source is not above the test run");
    }

    /// <summary>Names of the game's own members: a literal that is one (a method called by name) is no sound.</summary>
    static readonly HashSet<string> memberNames = typeof(GameSetup).Assembly.GetTypes()
        .SelectMany(t => t.GetMembers(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
                                      System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static))
        .Select(m => m.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>Every literal id of a play call and every music piece the code names.</summary>
    static (HashSet<string> sounds, HashSet<string> music) IdsInCode()
    {
        var sounds = new HashSet<string>(StringComparer.Ordinal);
        var music = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (Match m in PlayCall().Matches(text)) sounds.Add(m.Groups[1].Value);
            // The pattern looks at names and not calls, so a method name passed as a string would
            // match too; the member names filter those out.
            foreach (Match m in MusicName().Matches(text))
                if (!memberNames.Contains(m.Groups[1].Value)) music.Add(m.Groups[1].Value);
        }
        return (sounds, music);
    }

    /// <summary>Every sound the score-event table names under "sounds".</summary>
    static IEnumerable<string> IdsInScoreTable()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "rider", "score_events.json")),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // A table without this section yields nothing and is not an error.
        if (!doc.RootElement.TryGetProperty("sounds", out var sounds)) yield break;
        foreach (var member in sounds.EnumerateObject())
        {
            // A member may hold one id or a list of them: "A" gives A, and ["B", 3] gives B, as
            // values that are not strings are passed over.
            if (member.Value.ValueKind == JsonValueKind.String) yield return member.Value.GetString()!;
            else if (member.Value.ValueKind == JsonValueKind.Array)
                foreach (var item in member.Value.EnumerateArray())
                    if (item.ValueKind == JsonValueKind.String) yield return item.GetString()!;
        }
    }

    [Fact]
    public void Every_sound_the_code_and_the_score_table_play_is_in_the_table()
    {
        var (sounds, music) = IdsInCode();
        Assert.Contains("UI Tap", sounds); // the scan itself works
        var known = table.entries.Select(e => e.id).ToHashSet(StringComparer.Ordinal);
        // Gathers all the missing ids, each once, so a single failure names the complete list.
        var missing = sounds.Concat(music).Concat(IdsInScoreTable()).Where(id => !known.Contains(id)).Distinct().ToList();
        Assert.True(missing.Count == 0, "not in the sound table: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_music_piece_the_code_names_is_music()
    {
        var (_, music) = IdsInCode();
        // Without this check an empty scan would skip the loop and pass.
        Assert.NotEmpty(music);
        foreach (var id in music)
        {
            // Single also fails when the id is absent or listed twice.
            var (_, recipe, _) = table.entries.Single(e => e.id == id);
            Assert.True(recipe.Music != null, $"{id} has no music");
        }
    }
}
