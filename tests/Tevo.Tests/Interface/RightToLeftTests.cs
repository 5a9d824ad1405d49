using Tevo.Engine.Scene;
using Tevo.Engine.UI;
using Tevo.Localisation;
using Tevo.Tests.Core;

namespace Tevo.Tests.Interface;

/// <summary>Arabic reaches a renderer that draws left to right: joined, in display order, with numbers, Latin words
/// and placeholders as written, and wrapped in reading order.</summary>
public class RightToLeftTests
{
    static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    // Seen initial, lam-alef final (it joins the seen), meem alone: alef never joins what follows.
    [InlineData("سلام", "FEE1 FEFC FEB3")]
    // Lam-alef alone at the start of a word takes its isolated form.
    [InlineData("لا", "FEFB")]
    // Beh, teh, beh: initial, medial, final; read from the right.
    [InlineData("بتب", "FE90 FE98 FE91")]
    // Vowel marks are dropped; the reh only joins the letter before it, so the following letter starts anew.
    [InlineData("مَرحبا", "FE8E FE92 FEA3 FEAE FEE3")]
    // Hamza never joins; the tatweel carries the joins on.
    [InlineData("ءب", "FE8F FE80")]
    [InlineData("بـب", "FE90 0640 FE91")]
    public void Letters_take_their_joined_forms_in_display_order(string text, string codes) =>
        Assert.Equal(codes, Codes(ArabicShaper.Shape(text)));

    [Theory]
    // Placeholders, with or without a format, stay whole and in order so the text still formats.
    [InlineData("نقاط {0}", "{0} طاقن")]
    [InlineData("نقاط {1:n0} و {0}", "{0} و {1:n0} طاقن")]
    // Numbers with their separators and signs, and Latin words, keep their own order.
    [InlineData("سعر 12,345 و 50%", "50% و 12,345 رعس")]
    [InlineData("لعبة Tevo Pro", "Tevo Pro ةبعل")]
    // Brackets are mirrored, so the opening one still opens the words inside.
    [InlineData("(نص)", "(صن)")]
    public void Runs_that_read_left_to_right_keep_their_order(string text, string expected)
    {
        // Letter forms aside: the joins are checked above, the order here.
        Assert.Equal(expected, ArabicShaper.Order(text));
        string shaped = ArabicShaper.Shape(text);
        Assert.Equal(ArabicShaper.Order(ArabicShaper.Join(text)), shaped);
        if (text.Contains('{')) _ = string.Format(shaped, 7, 12345);
        else
        {
            // Ordering twice gives the text back: a label can return a shaped line to reading order to wrap it.
            Assert.Equal(expected, RightToLeftText.Reorder(text));
            Assert.Equal(ArabicShaper.Join(text), RightToLeftText.Reorder(shaped));
        }
    }

    [Fact]
    public void The_same_text_is_shaped_once_and_eastern_digits_are_written_on_request()
    {
        Assert.Same(ArabicShaper.Shape("سلام 12"), ArabicShaper.Shape("سلام 12"));
        Assert.Equal("١٢ " + ArabicShaper.Shape("سلام"), ArabicShaper.Shape("سلام 12", true));
        // Lines of a text with line breaks keep their order top to bottom.
        Assert.Equal(ArabicShaper.Shape("سلام") + "\n" + ArabicShaper.Shape("لا"), ArabicShaper.Shape("سلام\nلا"));
    }

    [Fact]
    public void With_Arabic_chosen_a_looked_up_text_is_padded_shaped_and_formats()
    {
        using var w = new CoreWorld();
        w.LoadMainScene();
        Assert.True(Localization.LoadCsv("KEY,English,Arabic\nscore,Score {0} and {1:n0},نقاط{0} و{1:n0}\n", "test"));
        var manager = LocalisationManager.Instance!;
        manager.SetLanguage(manager.languages.FindIndex(l => l.name == "Arabic"), false);
        string shown = Localization.Get("score")!;
        Assert.Equal(ArabicShaper.Shape("نقاط {0}  و{1:n0}"), shown);
        string points = ArabicShaper.Shape("نقاط"), and = ArabicShaper.Shape("و");
        Assert.Equal("{1:n0}" + and + "  {0} " + points, shown);
        Assert.Equal("12٬345" + and + "  7 " + points, string.Format(LocalisationManager.currentCulture, shown, 7, 12345));
        Assert.Same(shown, Localization.Get("score"));
    }

    [Fact]
    public void A_wrapped_Arabic_label_starts_its_first_line_with_the_first_words_at_the_right()
    {
        using var w = new TestWorld();
        var root = new GameObject("Root").AddComponent<UIRoot>();
        var label = new GameObject("Text").AddComponent<UILabel>();
        label.transform.SetParent(root.transform, false);
        label.font = UIFont.CreateFixed();
        label.fontSize = 20;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        // Four words, two to a line at this width.
        string logical = "سلام عليكم يا صديق";
        label.width = 115;
        label.text = ArabicShaper.Shape(logical);
        w.Step();
        var lines = label.processedText.Split('\n');
        Assert.Equal(new[] { ArabicShaper.Shape("سلام عليكم"), ArabicShaper.Shape("يا صديق") }, lines);
        // A text that fits is drawn as given.
        label.width = 1000;
        w.Step();
        Assert.Equal(ArabicShaper.Shape(logical), label.processedText);
        // The direction marks in numbers written for right-to-left text draw nothing.
        label.text = "\u061C-1٬234\u200F";
        w.Step();
        Assert.Equal("-1٬234", label.processedText);
    }
}

/// <summary>A face whose line is taller in ems (Arabic's, for its marks) would come out smaller at the same pixel
/// size: every face of a chain is drawn at the em of the interface's Latin face.</summary>
public class FontEmTests
{
    [Fact]
    public void Every_script_of_the_interface_font_has_the_same_em()
    {
        using var w = new TestWorld();
        UIFont.defaultFont = null!;
        var font = UIFont.defaultFont;
        const int px = 40;
        float em = px / UIFont.ReferenceLineHeightInEms;
        Assert.True(font.GetGlyphMetrics('日', px, out var han));
        Assert.InRange(han.advance, em - 2, em + 2);
        Assert.True(font.GetGlyphMetrics('l', px, out var l));
        Assert.True(font.GetGlyphMetrics('\uFE8D', px, out var alef));
        Assert.True(font.GetGlyphMetrics('क', px, out var ka));
        float latin = l.y1 - l.y0;
        Assert.InRange((alef.y1 - alef.y0) / latin, 0.8f, 1.25f);
        Assert.InRange((ka.y1 - ka.y0) / latin, 0.6f, 1.25f);
    }
}
