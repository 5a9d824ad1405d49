/*
 * Checks which object the pointer finds, by placing buttons in a UIFixture, stepping once so they
 * are laid out, and moving or clicking at window pixels. MoveTo brings UICamera.hoveredObject up
 * to date by itself, so the checks follow it directly. Positions in UI units become pixels through
 * the root's scale, either by hand or with f.Pixel.
 */
using Tevo.Engine.UI;

namespace Tevo.Tests.UI;

public class HitTestTests
{
    [Theory]
    [InlineData(1280, 720, 720, 1f)]
    [InlineData(1920, 1080, 720, 1f)]
    [InlineData(800, 600, 720, 1f)]
    [InlineData(2560, 1440, 1080, 1f)]
    [InlineData(1280, 720, 720, 0.9f)]
    public void The_widget_under_the_pointer_is_found_at_every_resolution(int w, int h, int manual, float overscan)
    {
        UIButton a = null!, b = null!;
        using var f = new UIFixture(w, h, manual, fx =>
        {
            fx.root.overscan = overscan;
            a = fx.Button(fx.rootGo, "A", 100, 50);
            b = fx.Button(fx.rootGo, "B", -300, -200, 100, 100);
        });
        f.Step();
        // Pixels per UI unit come from the height alone: 1080 / 720 gives 1.5, 600 / 720 about
        // 0.833, and an overscan of 0.9 scales that down further.
        float ppu = h / (float)manual * overscan;
        Assert.Equal(ppu, f.root.pixelsPerUnit, 3);
        // Centre of A, in window pixels.
        var centre = new Vector2(w / 2f + 100 * ppu, h / 2f - 50 * ppu);
        Assert.Equal(centre.X, f.Pixel(100, 50).X, 2);
        f.MoveTo(centre);
        Assert.Same(a.gameObject, UICamera.hoveredObject);
        Assert.True(UICamera.isOverUI);
        // Just inside and just outside the right edge (100 UI units from the centre).
        f.MoveTo(centre + new Vector2(99 * ppu, 0));
        Assert.Same(a.gameObject, UICamera.hoveredObject);
        f.MoveTo(centre + new Vector2(101 * ppu, 0));
        Assert.Null(UICamera.hoveredObject);
        Assert.False(UICamera.isOverUI);
        f.MoveTo(f.Pixel(-300, -200));
        Assert.Same(b.gameObject, UICamera.hoveredObject);
    }

    [Fact]
    public void The_higher_depth_wins_where_hit_areas_overlap_and_clipping_hides_areas()
    {
        UIButton low = null!, high = null!, clipped = null!;
        using var f = new UIFixture(build: fx =>
        {
            low = fx.Button(fx.rootGo, "Low", 0, 0, 200, 200, depth: 1);
            high = fx.Button(fx.rootGo, "High", 50, 0, 200, 200, depth: 5);
            var panelGo = fx.Child(fx.rootGo, "Clip", 400, 0);
            var panel = panelGo.AddComponent<UIPanel>();
            panel.clipping = UIPanel.Clipping.SoftClip;
            panel.baseClipRegion = new Vector4(0, 0, 100, 100);
            panel.depth = 3;
            clipped = fx.Button(panelGo, "Clipped", 0, 0, 300, 60);
        });
        f.Step();
        // Low spans x -100 to 100 and High -50 to 150, so 25 lies in both and -75 in Low alone.
        f.MoveTo(f.Pixel(25, 0));
        Assert.Same(high.gameObject, UICamera.hoveredObject);
        f.MoveTo(f.Pixel(-75, 0));
        Assert.Same(low.gameObject, UICamera.hoveredObject);
        // The button covers 250 to 550, but the panel shows just 350 to 450; 420 is inside both.
        f.MoveTo(f.Pixel(420, 0));
        Assert.Same(clipped.gameObject, UICamera.hoveredObject);
        // Outside the panel's clip region the button's area does not count.
        f.MoveTo(f.Pixel(530, 0));
        Assert.Null(UICamera.hoveredObject);
    }

    [Fact]
    public void A_switched_off_camera_sends_nothing()
    {
        UIButton a = null!;
        int clicks = 0;
        using var f = new UIFixture(build: fx => a = fx.Button(fx.rootGo, "A", 0, 0));
        a.onClick.Add(new EventDelegate(() => clicks++));
        f.Step();
        f.Click(f.Pixel(0, 0));
        Assert.Equal(1, clicks);
        clicks = 0;
        f.cam.enabled = false;
        f.Click(f.Pixel(0, 0));
        Assert.Equal(0, clicks);
        f.cam.enabled = true;
        f.Click(f.Pixel(0, 0));
        // A count of 1 also shows that the click made while the camera was off is not delivered
        // late.
        Assert.Equal(1, clicks);
    }
}
