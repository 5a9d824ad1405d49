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
        Assert.Equal(new Vector2(110, 25), free.printedSize);
        Assert.Equal(110, free.width);
        Assert.Equal(25, free.height);

        var grow = Make(f, "one two three four", UILabel.Overflow.ResizeHeight, w: 90);
        Assert.Equal(90, grow.width);
        Assert.Equal("one two\nthree\nfour", grow.processedText);
        Assert.Equal(75, grow.height);

        var clamp = Make(f, "one two three four", UILabel.Overflow.ClampContent, w: 90, h: 50);
        Assert.Equal("one two\nthree", clamp.processedText);

        var shrink = Make(f, "one two three four", UILabel.Overflow.ShrinkContent, w: 100, h: 30);
        Assert.True(shrink.finalFontSize < 20);
        Assert.True(shrink.printedSize.Y <= 30.5f);
        Assert.True(shrink.printedSize.X <= 100.5f);
    }

    [Fact]
    public void Markup_colours_text_and_marks_links_but_unsafe_or_broken_markup_does_nothing()
    {
        using var f = new UIFixture();
        var l = Make(f, "a[ff0000]b[-]c [url=https://example.org/x]link[/url] [url=file:///etc/passwd]bad[/url] [zz]", UILabel.Overflow.ResizeFreely);
        Assert.Equal("abc link bad [zz]", l.processedText);
        l.Rebuild();
        var verts = l.geometry.vertices;
        Assert.Equal(new Color(255, 0, 0, 255), verts[4].color);
        Assert.Equal(Color.White, verts[8].color);
        // "link" starts after "abc " (4 glyphs of 10 units) from the left edge.
        var left = l.transform.TransformPoint(new Vector3(-l.width / 2f + 45, 0, 0));
        Assert.Equal("https://example.org/x", l.GetUrlAtPosition(left));
        var onBad = l.transform.TransformPoint(new Vector3(-l.width / 2f + 95, 0, 0));
        Assert.Null(l.GetUrlAtPosition(onBad));

        var escaped = Make(f, UILabel.EscapeMarkup("[ff0000]name"), UILabel.Overflow.ResizeFreely);
        Assert.Equal("[ff0000]name", escaped.processedText);
        var plain = Make(f, "[ff0000]name", UILabel.Overflow.ResizeFreely);
        plain.supportEncoding = false;
        Assert.Equal("[ff0000]name", plain.processedText);
    }

    [Fact]
    public void Deep_colour_nesting_is_capped()
    {
        using var f = new UIFixture();
        var text = string.Concat(Enumerable.Repeat("[00ff00]", 1000)) + "x" + string.Concat(Enumerable.Repeat("[-]", 1000));
        var l = Make(f, text, UILabel.Overflow.ResizeFreely);
        Assert.Equal("x", l.processedText);
    }

    [Fact]
    public void The_real_font_measures_headless_and_text_sits_on_whole_pixels()
    {
        using var f = new UIFixture(1280, 720, 720);
        var l = f.Child(f.rootGo, "Real", 0.3f, 0.4f).AddComponent<UILabel>();
        l.font = UIFont.Load(UIFont.FindDataFile("fonts/NotoSans-Regular.ttf") ?? "missing.ttf");
        l.fontSize = 24;
        l.overflowMethod = UILabel.Overflow.ResizeFreely;
        l.text = "Settings";
        Assert.InRange(l.printedSize.X, 60, 140);
        Assert.InRange(l.printedSize.Y, 24, 40);
        f.Step();
        var dl = UIDrawList.current;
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
