using System.Text.RegularExpressions;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Interface;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>Every language of the shipped table, as the player sees it: every cell drawn with its language's fonts
/// without a missing glyph, and every text laid out in the widget that shows it without running out of it.</summary>
public class TranslationFitTests
{
    /// <summary>A text shrunk below this share of its size no longer reads from a sofa: it is too long for its widget.</summary>
    const float SmallestShrink = 0.7f;

    static void RealFonts()
    {
        // The interface's own faces, whatever font an earlier test left as the default.
        UIFont.defaultFont = null!;
        UIFont.defaultBoldFont = null!;
    }

    static List<string> Keys()
    {
        var keys = new List<string>();
        foreach (var row in LocalizationCsv.Parse(File.ReadAllText(System.IO.Path.Combine(Application.dataFolder, "text", "Localization.csv")), new()).Skip(1))
            if (row.Length > 1 && row[0].Length > 0) keys.Add(row[0]);
        return keys;
    }

    [Fact]
    public void Every_cell_of_every_language_loads_and_draws_with_its_fonts()
    {
        using var w = new CoreWorld();
        RealFonts();
        Log.ClearRecent();
        w.LoadMainScene();
        Assert.Empty(CoreWorld.Lines("[Localization]", LogLevel.Error));
        var manager = LocalisationManager.Instance!;
        var keys = Keys();
        var missing = new List<string>();
        var empty = new List<string>();
        foreach (var language in manager.languages)
        {
            manager.SetLanguage(language, false);
            int column = Localization.knownLanguages.ToList().IndexOf(language.localisationFlag);
            Assert.True(column >= 0, language.name);
            foreach (var bold in new[] { false, true })
            {
                var font = (bold ? UIFont.defaultBoldFont : UIFont.defaultFont).resolved;
                foreach (var key in keys)
                {
                    string text = Localization.Get(key)!;
                    for (int i = 0; i < text.Length; i++)
                    {
                        int cp = char.ConvertToUtf32(text, i);
                        if (cp > 0xFFFF) i++;
                        if (cp is '\n' or ' ' or 0x061C or 0x200E or 0x200F) continue;
                        if (!font.GetGlyphMetrics(cp, 24, out _)) missing.Add($"{language.name}: {key}: U+{cp:X4}");
                    }
                }
            }
            // The player's language shows in full: no cell of a column is left to English.
            if (column > 0)
                foreach (var key in keys)
                    if (CellIsEmpty(key, column)) empty.Add($"{language.name}: {key}");
            // Every language's button shows its name in itself, in whichever language the menu is.
            foreach (var l in manager.languages)
                foreach (char ch in l.localisedName)
                    if (!UIFont.defaultFont.resolved.GetGlyphMetrics(ch, 24, out _)) missing.Add($"{language.name}: the button of {l.name}: U+{(int)ch:X4}");
        }
        Assert.Empty(missing);
        Assert.Empty(empty);
    }

    static bool CellIsEmpty(string key, int column)
    {
        var row = cells ??= LocalizationCsv.Parse(File.ReadAllText(System.IO.Path.Combine(Application.dataFolder, "text", "Localization.csv")), new())
            .Where(r => r.Length > 0).GroupBy(r => r[0]).ToDictionary(g => g.Key, g => g.Last());
        return !row.TryGetValue(key, out var r) || column + 1 >= r.Length || r[column + 1].Length == 0;
    }

    static Dictionary<string, string[]>? cells;

    /// <summary>Labels whose text the code sets, and the keys that can appear on them.</summary>
    static IEnumerable<(UILabel label, string key)> CodeSetTexts(List<string> keys)
    {
        var dialog = DialogBox.Instance;
        if (dialog.Alive())
            foreach (var key in keys)
            {
                if (Regex.IsMatch(key, "(_title|_success)$") && !key.StartsWith("zen_", StringComparison.Ordinal)) yield return (dialog!.titleMultiLabel!, key);
                if (Regex.IsMatch(key, "(_message|_msg|_desc|_text|_info|_tagline)$") && !key.StartsWith("title_", StringComparison.Ordinal) && !key.StartsWith("zen_", StringComparison.Ordinal))
                    yield return (dialog!.messageLabel!, key);
                if (Regex.IsMatch(key, "(_button|_confirm|_yes|_no|_ok|_cancel|_exit_button)$"))
                {
                    yield return (dialog!.buttonConfirmLabel!, key);
                    yield return (dialog!.buttonCancelLabel!, key);
                }
            }
        foreach (var list in EngineObject.FindObjectsByType<GoalList>(true))
            foreach (var row in list.goals.rows)
                if (row.label.Alive())
                    foreach (var key in keys)
                        if (key.StartsWith("goal_", StringComparison.Ordinal)) yield return (row.label!, key);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Every_text_fits_the_widget_it_is_shown_in(int width, int height)
    {
        using var w = new CoreWorld();
        RealFonts();
        Screen.width = width;
        Screen.height = height;
        w.LoadMainScene();
        w.Step();
        var manager = LocalisationManager.Instance!;
        var keys = Keys();
        var shown = new List<(UILabel label, string key)>();
        foreach (var label in EngineObject.FindObjectsByType<UILabel>(true))
            if (label.GetComponent<UILocalizeExtended>() is { key.Length: > 0 } l) shown.Add((label, l.key));
        shown.AddRange(CodeSetTexts(keys));
        Assert.NotEmpty(shown);
        float screenWidth = GUIManager.Instance!.screenSizeUI.X;
        var problems = new List<string>();
        // The plain rows under the mouse; the variant rows are looked up by their own keys.
        UICamera.currentScheme = UICamera.ControlScheme.Mouse;
        foreach (var language in manager.languages)
        {
            manager.SetLanguage(language, false);
            foreach (var (label, key, variant) in shown.SelectMany(s => Variants(s.label, s.key, keys)))
            {
                string? text = Localization.Get(variant);
                if (string.IsNullOrEmpty(text)) continue;
                string before = label.text;
                label.text = text.Replace("{0}", "8888").Replace("{1}", "8888").Replace("{2}", "88");
                label.ProcessText();
                string? problem = Problem(label, screenWidth);
                if (problem != null) problems.Add($"{language.name}: {key} on {PathOf(label)}: {problem}");
                label.text = before;
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>A label's key with the rows that stand in for it under touch and a game pad.</summary>
    static IEnumerable<(UILabel, string, string)> Variants(UILabel label, string key, List<string> keys)
    {
        yield return (label, key, key);
        foreach (var suffix in new[] { " Mobile", " Controller" })
            if (keys.Contains(key + suffix)) yield return (label, key, key + suffix);
    }

    /// <summary>Why a laid-out label does not fit, or none.</summary>
    static string? Problem(UILabel label, float screenWidth)
    {
        if (label.overflowMethod == UILabel.Overflow.ShrinkContent)
        {
            if (label.finalFontSize < label.fontSize * SmallestShrink) return $"shrunk to {label.finalFontSize} of {label.fontSize}";
            if (label.processedText.Length < label.text.Length - CountOf(label.text, '\n') - 4) return "cut";
            return null;
        }
        // A label that grows with its text must stay inside the button or panel it sits on, and on the screen.
        float room = screenWidth - 40;
        for (var t = label.transform.parent; t != null; t = t.parent)
        {
            if (t.GetComponent<UISprite>() is { } box && box.width > 4)
            {
                room = Math.Min(room, box.width - 16);
                break;
            }
        }
        return label.printedSize.X > room ? $"{label.printedSize.X:0} wide in {room:0}" : null;
    }

    static int CountOf(string s, char c) => s.Count(x => x == c);

    static string PathOf(UILabel label)
    {
        var parts = new List<string>();
        for (var t = label.transform; t != null && parts.Count < 4; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }
}
