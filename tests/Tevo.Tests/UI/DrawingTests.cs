/*
 * Builds small widget trees in a UIFixture, runs a frame with Step and checks the vertices,
 * batches and panel lists that come out. A changed property reaches UIDrawList.current through the
 * next Step, so the drawing tests change a value, step, and fetch the list again before they read
 * it. Four vertices make one quad in these checks, which is how vertex counts turn into numbers of
 * drawn pieces. The membership test looks at which panel owns a widget instead, and the picture
 * atlas test converts an atlas without running a frame.
 */
using Tevo.Engine.Scene;
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class DrawingTests
{
    [Fact]
    public void Panel_alpha_multiplies_into_every_widget_below_it()
    {
        UIPanel outer = null!, inner = null!;
        UIWidget a = null!, nested = null!, b = null!;
        using var f = new UIFixture(build: fx =>
        {
            // Outer carries both a panel and a sprite, so the objects below it inherit the product
            // of the two. Nested hangs under the sprite directly, B under a further panel.
            var o = fx.Child(fx.rootGo, "Outer");
            outer = o.AddComponent<UIPanel>();
            a = o.AddComponent<UISprite>();
            var child = fx.Child(o, "Child");
            nested = child.AddComponent<UISprite>();
            var i = fx.Child(o, "Inner");
            inner = i.AddComponent<UIPanel>();
            b = fx.Child(i, "B").AddComponent<UISprite>();
        });
        f.Step();
        outer.alpha = 0.5f;
        a.alpha = 0.8f;
        inner.alpha = 0.5f;
        // The final alpha is right as soon as it is read, with no Step after the change: 0.5 from
        // the panel times 0.8 from the sprite.
        Assert.Equal(0.4f, a.finalAlpha, 4);
        // Children follow the widget of the object above them, which follows the panel.
        Assert.Equal(0.4f, nested.finalAlpha, 4);
        // B takes in the sprite on Outer as well as both panels: 0.5 * 0.8 * 0.5 = 0.2. Without
        // the sprite it would be 0.25.
        Assert.Equal(0.2f, b.finalAlpha, 4);
        f.Step();
        var dl = UIDrawList.current;
        // Three sprites, one quad each; alpha in the vertex colours.
        Assert.Equal(12, dl.vertexCount);
        var alphas = new List<int>();
        // One vertex per quad is enough to find its alpha, hence the stride of 4. As bytes, 0.4 *
        // 255 is 102 and 0.2 * 255 is 51.
        for (int v = 0; v < dl.vertexCount; v += 4) alphas.Add(dl.vertices[v].color.A);
        Assert.Contains(102, alphas);
        Assert.Contains(51, alphas);
        outer.alpha = 0f;
        f.Step();
        // A fully transparent panel must add no geometry at all, rather than quads with zero
        // alpha.
        Assert.Equal(0, UIDrawList.current.vertexCount);
    }

    [Fact]
    public void Clipping_cuts_widgets_to_the_region_and_fades_the_soft_edge()
    {
        UIPanel panel = null!;
        using var f = new UIFixture(build: fx =>
        {
            var go = fx.Child(fx.rootGo, "Clip");
            panel = go.AddComponent<UIPanel>();
            panel.clipping = UIPanel.Clipping.SoftClip;
            // The region is a centre and a size, so it spans x from -100 to 100 and y from -50 to
            // 50.
            panel.baseClipRegion = new Vector4(0, 0, 200, 100);
            panel.clipSoftness = Vector2.Zero;
            var w = fx.Child(go, "Wide").AddComponent<UISprite>();
            w.SetDimensions(400, 40);
            // Centred at y 300 and 50 high, this sprite covers 275 to 325, wholly above the
            // region, so it must leave no vertices.
            var gone = fx.Child(go, "Outside", 0, 300).AddComponent<UISprite>();
            gone.SetDimensions(50, 50);
        });
        f.Step();
        var dl = UIDrawList.current;
        // Only the wide sprite is left, still a single quad: its span of -200 to 200 is cut to
        // -100 to 100 by moving the corners.
        Assert.Equal(4, dl.vertexCount);
        float minX = float.MaxValue, maxX = float.MinValue;
        for (int v = 0; v < 4; v++) { minX = MathF.Min(minX, dl.vertices[v].position.X); maxX = MathF.Max(maxX, dl.vertices[v].position.X); }
        Assert.Equal(-100f, minX, 2);
        Assert.Equal(100f, maxX, 2);

        panel.clipSoftness = new Vector2(20, 0);
        f.Step();
        dl = UIDrawList.current;
        // A soft edge needs extra vertices where the fade begins, so the quad is split into more
        // than one piece.
        Assert.True(dl.vertexCount > 4);
        bool edgeTransparent = false, middleOpaque = false;
        for (int v = 0; v < dl.vertexCount; v++)
        {
            var p = dl.vertices[v];
            // The fade runs over the outer 20 units: alpha is 0 at x = ±100 and full from ±80
            // inwards. The small margins absorb float rounding.
            if (MathF.Abs(MathF.Abs(p.position.X) - 100f) < 0.01f && p.color.A == 0) edgeTransparent = true;
            if (MathF.Abs(p.position.X) <= 80.01f && p.color.A == 255) middleOpaque = true;
        }
        Assert.True(edgeTransparent && middleOpaque);
    }

    [Fact]
    public void Widgets_draw_by_depth_and_batches_merge_by_texture()
    {
        using var f = new UIFixture(build: fx =>
        {
            for (int i = 0; i < 4; i++)
            {
                var s = fx.Child(fx.rootGo, "S" + i, i * 10).AddComponent<UISprite>();
                s.atlas = UIDefaultSkin.Atlas;
                s.spriteName = UIDefaultSkin.Panel;
                // Depth runs against creation order: S0 gets 10 and S3 gets 7, so drawing in
                // creation order would fail the check below.
                s.depth = 10 - i;
            }
        });
        f.Step();
        var dl = UIDrawList.current;
        Assert.Equal(1, dl.batchCount);
        // Lowest depth (S3 at x 30) first.
        Assert.Equal(30f, (dl.vertices[0].position.X + dl.vertices[2].position.X) / 2f, 2);
    }

    [Fact]
    public void Sprites_fill_and_slice()
    {
        UISprite s = null!;
        using var f = new UIFixture(build: fx =>
        {
            s = fx.Child(fx.rootGo, "S").AddComponent<UISprite>();
            s.atlas = UIDefaultSkin.Atlas;
            s.spriteName = UIDefaultSkin.Panel;
            s.SetDimensions(200, 100);
        });
        f.Step();
        s.type = UISprite.Type.Sliced;
        f.Step();
        // Slicing yields a grid of 3 by 3 quads, and 9 * 4 is 36 vertices.
        Assert.Equal(36, UIDrawList.current.vertexCount);
        s.type = UISprite.Type.Filled;
        s.fillAmount = 0.25f;
        f.Step();
        var dl = UIDrawList.current;
        Assert.Equal(4, dl.vertexCount);
        // A quarter of 200 units is 50, so the filled part runs from the left edge at -100 to -50.
        // Vertex 2 lies on its right side.
        Assert.Equal(-50f, dl.vertices[2].position.X, 2);
        s.fillDirection = UISprite.FillDirection.Radial360;
        s.fillAmount = 0.5f;
        f.Step();
        // Half a turn comes out as two quads, 8 vertices.
        Assert.Equal(8, UIDrawList.current.vertexCount);
    }
}

public class AtlasSwitchTests
{
    [Fact]
    public void A_replacement_atlas_takes_over_the_sprites_of_the_one_it_replaces()
    {
        UISprite s = null!;
        // The reference atlas has no sprites or texture of its own here; the sprite can only draw
        // through the replacement.
        var reference = new UIAtlas("Reference");
        using var f = new UIFixture(build: fx =>
        {
            s = fx.Child(fx.rootGo, "S").AddComponent<UISprite>();
            s.atlas = reference;
            s.spriteName = UIDefaultSkin.Panel;
        });
        reference.replacement = UIDefaultSkin.Atlas;
        f.Step();
        Assert.Same(UIDefaultSkin.Atlas.texture, UIDrawList.current.batches[0].texture);
        var other = new UIAtlas("Other", new Tevo.Engine.Drawing.Texture(4, 4));
        // The sprite is looked up by name in whichever atlas stands in, so the new one must hold
        // an entry of the same name.
        other.AddSprite(new UISpriteData(UIDefaultSkin.Panel, 0, 0, 4, 4));
        // Swapping the replacement after a frame was drawn checks that the sprite drops the
        // texture it used before.
        reference.replacement = other;
        f.Step();
        Assert.Same(other.texture, UIDrawList.current.batches[0].texture);
    }
}

public class PanelMembershipTests
{
    [Fact]
    public void A_panel_added_above_existing_widgets_takes_them_over_and_moving_a_widget_moves_it_between_panels()
    {
        UIWidget w = null!;
        Tevo.Engine.Scene.GameObject group = null!, other = null!;
        using var f = new UIFixture(build: fx =>
        {
            group = fx.Child(fx.rootGo, "Group");
            w = fx.Child(group, "W").AddComponent<UISprite>();
            other = fx.Child(fx.rootGo, "Other");
            other.AddComponent<UIPanel>();
        });
        f.Step();
        var rootPanel = w.panel;
        // With no panel on Group, the widget belongs to the nearest one above it, on the root
        // object.
        Assert.Same(f.rootGo, rootPanel!.gameObject);
        var panel = group.AddComponent<UIPanel>();
        f.Step();
        Assert.Same(panel, w.panel);
        Assert.Contains(w, panel.widgetList);
        // Both sides of the change count: a widget left in the old panel's list would belong to
        // two panels at once.
        Assert.DoesNotContain(w, rootPanel.widgetList);
        w.transform.SetParent(other.transform, false);
        f.Step(2);
        Assert.Same(other.GetComponent<UIPanel>(), w.panel);
        Assert.DoesNotContain(w, panel.widgetList);
    }
}

public class PictureAtlasTests
{
    [Fact]
    public void A_packed_picture_atlas_serves_as_an_interface_atlas()
    {
        var tex = new Tevo.Engine.Drawing.Texture(64, 32);
        // The region is made from pixels together with the texture size of 64 by 32, and the same
        // pixel rectangle must come back out of the interface atlas.
        var art = new Tevo.Engine.Drawing.Art.Atlas(tex, new[] { Tevo.Engine.Drawing.Art.AtlasRegion.FromPixels("coin", new Rectangle(32, 0, 16, 16), 64, 32) });
        var atlas = UIAtlas.FromAtlas(art, "Items");
        var s = atlas.GetSprite("coin")!;
        Assert.Equal((32, 0, 16, 16), (s.x, s.y, s.width, s.height));
        Assert.Same(tex, atlas.texture);
    }
}
