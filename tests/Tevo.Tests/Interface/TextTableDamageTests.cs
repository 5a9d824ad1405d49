using Tevo.Engine.Loop;
using Tevo.Engine.UI;
using Tevo.Goals;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>A text table or goal list with a stray quote or a text of a megabyte loads what it can, says where it
/// went wrong, and shows nothing longer than a label can lay out in a frame.</summary>
public class TextTableDamageTests
{
    const string Unclosed = "a quoted cell begins here and is not closed where it should be; its row is left out";

    [Theory]
    // The quote is never closed: the rest of the table would be one cell.
    [InlineData("KEY,English\na,\"oops\nb,Bee\nc,Sea\n", "KEY b c", "line 2")]
    // It pairs with the next cell's opening quote, which is followed by text.
    [InlineData("KEY,English\na,\"oops\nb,\"Bee\",x\nc,Sea\n", "KEY b c", "line 2")]
    // Lines inside a good quoted cell count towards the line named.
    [InlineData("KEY,English\nm,\"one\ntwo\"\na,\"oops\nb,Bee\n", "KEY m b", "line 4")]
    [InlineData("KEY,English\r\na,\"oops\r\nb,Bee\r\n", "KEY b", "line 2")]
    [InlineData("KEY,English\nq,\"say \"\"hi\"\", go\"\nb,Bee\n", "KEY q b", "")]
    public void A_stray_quote_loses_its_own_row_and_names_the_line_where_its_cell_began(string text, string keys, string line)
    {
        var problems = new List<string>();
        var rows = LocalizationCsv.Parse(text, problems);
        Assert.Equal(keys, string.Join(' ', rows.Select(r => r[0])));
        Assert.Equal(line.Length == 0 ? [] : new[] { line + ": " + Unclosed }, problems);
    }

    [Fact]
    public void The_shipped_table_has_no_stray_quote_and_nothing_too_long()
    {
        var problems = new List<string>();
        var rows = LocalizationCsv.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "text", "Localization.csv")), problems);
        Assert.Empty(problems);
        Assert.All(rows, r => Assert.All(r, c => Assert.True(c.Length <= UILabel.MaxTextLength, r[0])));
    }

    [Fact]
    public void The_game_says_which_line_of_its_table_is_broken_and_shows_the_rows_after_it()
    {
        using var w = new CoreWorld();
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "text", "Localization.csv"));
        int second = shipped.IndexOf('\n') + 1;
        // A stray quote opens the first text row; a key of the next kind is placed after it.
        string table = shipped[..second] + "stray_key,\"oops\n" + shipped[second..] + "after_key,After\n";
        w.UseData(("text/Localization.csv", table));
        w.LoadMainScene();
        // The table is read again when the platform's tables are gathered: the same line each time.
        var errors = CoreWorld.Lines("[Localization]", LogLevel.Error);
        Assert.NotEmpty(errors);
        Assert.All(errors, e => Assert.Equal("[Localization] text/Localization.csv: line 2: " + Unclosed, e));
        Assert.Equal("After", Localization.Get("after_key"));
        Assert.Equal("stray_key", Localization.Get("stray_key"));
    }

    [Fact]
    public void A_megabyte_of_text_is_cut_at_the_cap_with_one_warning_naming_its_key()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        Localization.ResetProcessState();
        string huge = new('x', 1_000_000);
        Assert.True(Localization.LoadCsv($"KEY,English,German\nhuge,{huge},{huge}\nsmall,Small,Klein\n", "big"));
        Assert.Equal(UILabel.MaxTextLength, Localization.Get("huge")!.Length);
        Assert.Equal("Small", Localization.Get("small"));
        Assert.Equal(["[Localization] big: the text of \"huge\" is longer than 2000 characters and is cut there"], CoreWorld.Lines("[Localization]", LogLevel.Warning));
    }

    [Fact]
    public void A_goal_name_of_a_megabyte_is_cut_with_a_warning_naming_the_file()
    {
        using var w = new CoreWorld();
        var path = Path.Combine(w.world.dataDir, "long.xml");
        File.WriteAllText(path, "<goalLevels><level><goal name=\"" + new string('g', 1_000_000) + "\" timeFrame=\"Run\" type=\"Manual\"/></level></goalLevels>");
        Log.ClearRecent();
        var goal = Assert.Single(Assert.Single(GoalXml.LoadLevels(path, "goals/long.xml")).goals);
        Assert.Equal(UILabel.MaxTextLength, goal.name.Length);
        Assert.Equal(["Error on line 1, position 26: The goal name is 1000000 characters long; cut to 2000 (goals/long.xml)"], CoreWorld.Lines("", LogLevel.Warning));
    }

    [Fact]
    public void A_label_cuts_a_long_text_once_and_never_inside_a_character()
    {
        using var f = new UI.UIFixture();
        var label = f.Child(f.rootGo, "Long").AddComponent<UILabel>();
        label.SetDimensions(300, 60);
        // A character of two halves straddles the cap.
        string text = new string('a', UILabel.MaxTextLength - 1) + "\U0001F3C2" + new string('b', 5000);
        label.text = text;
        label.ProcessText();
        label.MarkAsChanged();
        label.ProcessText();
        Assert.Equal(new string('a', UILabel.MaxTextLength - 1) + "\U0001F3C2", label.processedText.Replace("\n", ""));
        Assert.Single(CoreWorld.Lines("[UI] Long: a text of 7001 characters is cut to 2000", LogLevel.Warning));
        Assert.InRange(label.finalFontSize, 4, 24);
    }
}

/// <summary>A translation whose placeholders or braces differ from the English text would throw or show the wrong
/// value when formatted: it is refused at load, naming key and language, and the English text shows.</summary>
public class TranslationPlaceholderTests
{
    [Theory]
    [InlineData("Hallo {0}", true)]
    [InlineData("{1} und {0}", false)]
    [InlineData("Hallo", false)]
    [InlineData("Hallo {0} {0}", false)]
    [InlineData("Hallo {1}", false)]
    [InlineData("Hallo {0:n0}", false)]
    [InlineData("Hallo {0}}", false)]
    [InlineData("Hallo {{0}", false)]
    public void A_cell_keeps_its_text_only_with_the_english_placeholders(string german, bool kept)
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        Log.ClearRecent();
        Assert.True(Localization.LoadCsv($"KEY,English,German\ngreet,Hello {{0}},\"{german}\"\nswap,{{0}} and {{1}},{{1}} und {{0}}\n", "test"));
        var manager = LocalisationManager.Instance!;
        manager.SetLanguage(manager.languages.FindIndex(l => l.name == "German"), false);
        Assert.Equal(kept ? german : "Hello {0}", Localization.Get("greet"));
        // Placeholders in another order are the same placeholders.
        Assert.Equal("{1} und {0}", Localization.Get("swap"));
        var errors = CoreWorld.Lines("placeholders", LogLevel.Error);
        if (kept) Assert.Empty(errors);
        else Assert.Equal("[Localization] test: the German text of \"greet\" has the placeholders or braces \"" + Braces(german) +
            "\" where the English text has \"{0}\"; the English text is shown", Assert.Single(errors));
    }

    static string Braces(string s) => s switch
    {
        "Hallo" => "",
        "Hallo {0} {0}" => "{0}{0}",
        "Hallo {1}" => "{1}",
        "Hallo {0:n0}" => "{0:n0}",
        "Hallo {0}}" => "{0}}",
        "Hallo {{0}" => "{0}{",
        _ => "{0}{1}",
    };
}
