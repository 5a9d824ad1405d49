using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class LabelTests
{
    // The fixed font: each glyph advances half the size; a line is 1.25 times the size.
    static UILabel Make(UIFixture fx, string text, UILabel.Overflow overflow, int w = 200, int h = 100)
    {
        var l = fx.Child(fx.rootGo, "L").AddComponent<UILabel>();
        l.font = UIFont.CreateFixed();
        l.fontSize = 20;
        l.overflowMethod = overflow;
        l.SetDimensions(w, h);
        l.text = text;
        return l;
    }

    [Fact]
    public void Overflow_modes_size_the_label_or_the_text()
    {
        using var f = new UIFixture();
        var free = Make(f, "Hello world", UILabel.Overflow.ResizeFreely);
        // Eleven characters of 10 units make 110, on one line of 25; the label then takes that
        // size instead of the one given to Make.
        Assert.Equal(new Vector2(110, 25), free.printedSize);
        Assert.Equal(110, free.width);
        Assert.Equal(25, free.height);

        var grow = Make(f, "one two three four", UILabel.Overflow.ResizeHeight, w: 90);
        Assert.Equal(90, grow.width);
        // A line of 90 units holds 9 characters. "one two" takes 7, while "three four" needs 10
        // and must break, giving three lines and a height of 75.
        Assert.Equal("one two\nthree\nfour", grow.processedText);
        Assert.Equal(75, grow.height);

        var clamp = Make(f, "one two three four", UILabel.Overflow.ClampContent, w: 90, h: 50);
        // The same wrapping, but a height of 50 has room for two lines, so the third is dropped.
        Assert.Equal("one two\nthree", clamp.processedText);

        var shrink = Make(f, "one two three four", UILabel.Overflow.ShrinkContent, w: 100, h: 30);
        // At size 20 the text needs two lines, 50 high. At size 12 two lines are 30 high and fit,
        // so the size must fall; the half unit leaves room for rounding.
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.Y <= 30.5f);
        Assert.True(shrink.printedSize.X <= 100.5f);
    }

    [Fact]
    public void Markup_colours_text_and_marks_links_but_unsafe_or_broken_markup_does_nothing()
    {
        using var f = new UIFixture();
        var l = Make(f, "a[ff0000]b[-]c [url=https://example.org/x]link[/url] [url=file:///etc/passwd]bad[/url] [zz]", UILabel.Overflow.ResizeFreely);
        // Recognised tags vanish from the text, and so does the tag of the link with a file
        // address, while its word stays. [zz] is no tag and is printed as written.
        Assert.Equal("abc link bad [zz]", l.processedText);
        l.Rebuild();
        var verts = l.geometry.vertices;
        // Tags make no geometry: vertices 0 to 3 are "a", 4 to 7 are "b", 8 to 11 are "c". The
        // closing [-] brings white back for "c".
        Assert.Equal(new Color(255, 0, 0, 255), verts[4].color);
        Assert.Equal(Color.White, verts[8].color);
        // "link" starts after "abc " (4 glyphs of 10 units) from the left edge.
        var left = l.transform.TransformPoint(new Vector3(-l.width / 2f + 45, 0, 0));
        Assert.Equal("https://example.org/x", l.GetUrlAtPosition(left));
        // "abc link " is 9 glyphs, so 95 units from the left falls in the middle of the "b" of
        // "bad", which must carry no link.
        var onBad = l.transform.TransformPoint(new Vector3(-l.width / 2f + 95, 0, 0));
        Assert.Null(l.GetUrlAtPosition(onBad));

        var escaped = Make(f, UILabel.EscapeMarkup("[ff0000]name"), UILabel.Overflow.ResizeFreely);
        Assert.Equal("[ff0000]name", escaped.processedText);
        var plain = Make(f, "[ff0000]name", UILabel.Overflow.ResizeFreely);
        // Turning markup off after the text was set must process that text again.
        plain.supportEncoding = false;
        Assert.Equal("[ff0000]name", plain.processedText);
    }

    [Fact]
    public void Deep_colour_nesting_is_capped()
    {
        using var f = new UIFixture();
        var text = string.Concat(Enumerable.Repeat("[00ff00]", 1000)) + "x" + string.Concat(Enumerable.Repeat("[-]", 1000));
        var l = Make(f, text, UILabel.Overflow.ResizeFreely);
        // However many colours are kept, all 2000 tags must be consumed, with none left over as
        // visible text.
        Assert.Equal("x", l.processedText);
    }

    [Fact]
    public void The_real_font_measures_headless_and_text_sits_on_whole_pixels()
    {
        using var f = new UIFixture(1280, 720, 720);
        // The fractional offset would put the glyphs between pixels, since one unit is one pixel
        // at this size, so whole positions below can only come from snapping.
        var l = f.Child(f.rootGo, "Real", 0.3f, 0.4f).AddComponent<UILabel>();
        l.font = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Regular.ttf") ?? "missing.ttf");
        l.fontSize = 24;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.text = "Settings";
        Assert.InRange(l.printedSize.X, 60, 140);
        Assert.InRange(l.printedSize.Y, 24, 40);
        f.Step();
        var dl = UIDrawList.current;
        // "Settings" has 8 letters of 4 vertices each. The check also keeps the loop below from
        // passing on an empty list.
        Assert.True(dl.vertexCount >= 8 * 4);
        var cam = f.cam;
        for (int v = 0; v < dl.vertexCount; v++)
        {
            var px = cam.WorldToScreen(dl.vertices[v].position);
            Assert.Equal(MathF.Round(px.X), px.X, 3);
            Assert.Equal(MathF.Round(px.Y), px.Y, 3);
        }
    }
}

public class LabelCharacterTextTests
{
    [Fact]
    public void Text_set_from_characters_lays_out_like_a_string_and_again_only_when_it_differs()
    {
        using var f = new UIFixture();
        var l = f.Child(f.rootGo, "L").AddComponent<UILabel>();
        l.font = UIFont.CreateFixed();
        l.fontSize = 20;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        var chars = "12,345 m".ToCharArray();
        l.SetText(chars);
        Assert.Equal("12,345 m", l.processedText);
        Assert.Equal(new Vector2(80, 25), l.printedSize);
        Assert.Equal("12,345 m", l.text);
        Assert.True(l.TextEquals("12,345 m"));
        f.Step();
        // The same characters again change nothing; the buffer may be reused by its owner.
        int before = l.geometry.count;
        // Changing the caller's array must not reach the label. If the label held the array
        // itself, the next SetText would see "92,345 m" as different and mark the geometry dirty.
        chars[0] = '9';
        l.SetText("12,345 m");
        Assert.False(l.geometryDirty);
        l.SetText(chars.AsSpan(0, 2));
        Assert.Equal("92", l.processedText);
        Assert.Equal("92", l.text);
        Assert.NotEqual(before, l.geometry.count);
        // A string set after characters wins, and the same string again is no change.
        l.text = "92";
        Assert.False(l.geometryDirty);
        l.text = "7";
        Assert.Equal("7", l.processedText);
    }

    [Fact]
    public void A_number_label_that_changes_every_frame_allocates_nothing_once_warm()
    {
        using var f = new UIFixture();
        var l = f.Child(f.rootGo, "L").AddComponent<UILabel>();
        l.font = UIFont.CreateFixed();
        l.fontSize = 20;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        Span<char> buffer = stackalloc char[16];
        // The warm-up goes through 100 to 199, numbers as long as those measured later, so storage
        // that grows with the text has already reached its size.
        for (int i = 0; i < 200; i++)
        {
            i.TryFormat(buffer, out int n);
            l.SetText(buffer[..n]);
            f.Step();
        }
        // The counter covers this thread alone, so work on other threads does not disturb it.
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++)
        {
            i.TryFormat(buffer, out int n);
            l.SetText(buffer[..n]);
            // The text is processed directly instead of through Step, which keeps the rest of the
            // frame out of the measurement.
            l.ProcessText();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - start);
        // Read after the measurement, so that a string made for this check cannot count.
        Assert.Equal("399", l.processedText);
    }
}
