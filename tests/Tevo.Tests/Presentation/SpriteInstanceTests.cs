/*
 * Checks the component that ties a game object to one quad of a sheet: choosing frame cells,
 * mirroring, tinting, following the transform, and hiding or freeing the quad with its object.
 * SpritesFixture.Instance creates a 2 x 2 component and initialises it, so thisSprite can be read
 * without running a frame first. Tests then compare the component's state with the sheet's arrays,
 * or use upload counts to show that a call changed nothing. The last test drives the component
 * through a SpriteTween instead.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;
using Tevo.Presentation;

namespace Tevo.Tests.Presentation;

public class SpriteInstanceTests
{
    /// <summary>
    /// Lays a grid of 4 columns and 2 rows over the upper half of the sheet: full width, v from 0.5
    /// to 1. lowerLeftUV is the corner of the whole grid, so frame 0 sits one row above it at v
    /// 0.75.
    /// </summary>
    static void Grid4x2(SpriteInstance s)
    {
        s.frameGrid = new Vector2(4, 2);
        s.UvDimensions = new Vector2(0.25f, 0.25f);
        s.lowerLeftUV = new Vector2(0f, 0.5f);
    }

    // Frame 0 is the top-left cell, frames run along rows; out-of-range frames wrap by the grid.
    [Theory]
    [InlineData(0, false, 0, 0f, 0.75f, 0.25f)]
    [InlineData(5, false, 5, 0.25f, 0.5f, 0.25f)]
    [InlineData(-1, false, 7, 0.75f, 0.5f, 0.25f)]
    [InlineData(8, false, 0, 0f, 0.75f, 0.25f)]
    [InlineData(-5, false, 7, 0.75f, 0.5f, 0.25f)]
    [InlineData(2, true, 2, 0.75f, 0.75f, -0.25f)]
    [InlineData(7, true, 7, 1f, 0.5f, -0.25f)]
    public void Frames_select_cells_with_wrap_around_and_mirroring(int frame, bool mirrored, int expectedFrame, float u, float v, float du)
    {
        using var f = new SpritesFixture();
        // The component starts on frame 3, which no case asks for, because a request for the frame
        // already shown is skipped. Note that -1 and -5 both end on 7, the last cell; a plain
        // modulo would give 3 for -5.
        var s = f.Instance("s", Vector3.Zero, x => { Grid4x2(x); x.reverseSprite = mirrored; x.currentFrame = 3; });
        s.SetFrame(frame);
        Assert.Equal(expectedFrame, s.currentFrame);
        Assert.Equal(new Vector2(u, v), s.thisSprite!.lowerLeftUV);
        Assert.Equal(du, s.thisSprite.uvDimensions.X);
        // The quad's left edge reads the cell's right edge when mirrored.
        var c = f.sheet;
        Assert.Equal(u, c.UVs[s.thisSprite.uv1].X, 5);
        Assert.Equal(u + du, c.UVs[s.thisSprite.uv4].X, 5);
    }

    [Fact]
    public void The_shown_frame_is_not_applied_again_even_with_another_grid()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", Vector3.Zero, Grid4x2);
        s.SetFrame(5);
        f.Frame();
        f.backend.Reset();
        // The check compares the frame number alone. A caller who changes the grid but keeps the
        // number sees no change in the quad.
        s.SetFrame(5, new Vector2(2, 2));
        f.Frame();
        Assert.Equal(0, f.backend.meshUploads);
    }

    [Fact]
    public void Mirroring_and_unmirroring_reselect_the_same_cell()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", Vector3.Zero, Grid4x2);
        s.SetFrame(6);
        // The frame number stays 6, yet the cell must be selected again. It spans u 0.5 to 0.75 in
        // the lower row, so mirroring starts at 0.75 with a width of -0.25. Setting reverseSprite
        // directly takes effect at the next UpdateTransform.
        s.SetDirection(true);
        Assert.Equal(new Vector2(0.75f, 0.5f), s.thisSprite!.lowerLeftUV);
        Assert.Equal(-0.25f, s.thisSprite.uvDimensions.X);
        s.reverseSprite = false;
        s.UpdateTransform();
        Assert.Equal(new Vector2(0.5f, 0.5f), s.thisSprite.lowerLeftUV);
        Assert.Equal(0.25f, s.thisSprite.uvDimensions.X);
    }

    [Fact]
    public void An_alpha_change_keeps_the_last_colour_so_the_same_colour_again_changes_nothing()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", Vector3.Zero);
        s.SetColor(Color.White);
        // Alpha 0.5 is stored as 128 while the remembered colour stays white. The next white
        // request therefore counts as unchanged and does not bring full alpha back; red differs
        // and is written whole.
        s.SetAlpha(0.5f);
        Assert.Equal(Color.White, s.previousColor);
        s.SetColor(Color.White);
        Assert.Equal(128, f.sheet.colors[s.thisSprite!.cv1].A);
        s.SetColor(Color.Red);
        Assert.Equal(Color.Red, f.sheet.colors[s.thisSprite.cv1]);
    }

    [Fact]
    public void Turning_alone_leaves_the_quad_and_moving_or_scaling_reprojects_it()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", new Vector3(1, 1, 0), x => x.autoTransformUpdate = true);
        var c = f.sheet;
        var before = c.vertices[s.thisSprite!.mv1];
        // Rotation alone does not trigger the automatic update, so the corner must stay put until
        // the scale changes as well.
        s.transform.rotation = Transform.FromZ(45);
        f.Frame();
        Assert.Equal(before, c.vertices[s.thisSprite.mv1]);
        s.transform.localScale = new Vector3(2, 2, 2);
        f.Frame();
        Assert.NotEqual(before, c.vertices[s.thisSprite.mv1]);
        f.backend.Reset();
        f.Frame();
        f.Frame();
        Assert.Equal(0, f.backend.meshUploads);
    }

    [Fact]
    public void An_object_made_inactive_has_its_quad_hidden_until_enabled_and_freed_when_destroyed()
    {
        using var f = new SpritesFixture();
        // The object is inactive before Init, yet it still gets a slot, with its quad parked at
        // the origin. Enabling places the upper left corner at 3 - 1 = 2 and 0 + 1 = 1.
        var s = f.Instance("s", new Vector3(3, 0, 0), active: false);
        var c = f.sheet;
        Assert.True(s.thisSprite!.hidden);
        Assert.Equal(Vector3.Zero, c.vertices[s.thisSprite.mv1]);
        s.gameObject.SetActive(true);
        Assert.False(s.thisSprite.hidden);
        Assert.Equal(new Vector3(2, 1, 0), c.vertices[s.thisSprite.mv1]);
        s.gameObject.SetActive(false);
        Assert.True(s.thisSprite.hidden);
        var slot = s.thisSprite;
        int free = c.availableBlocks.Count;
        // The slot is expected back only after a frame has run, at the end of the free list, where
        // reuse comes last.
        EngineObject.Destroy(s.gameObject);
        f.Frame();
        Assert.Equal(free + 1, c.availableBlocks.Count);
        Assert.Same(slot, c.availableBlocks[^1]);
    }

    [Fact]
    public void A_sheet_number_outside_the_manager_leaves_the_component_without_a_quad()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", Vector3.Zero, x => x.sheetNumber = 5);
        Assert.Null(s.thisSprite);
        // With no quad to act on, these calls must do nothing rather than throw.
        s.SetFrame(1);
        s.SetColor(Color.Red);
        s.UpdateTransform();
        s.MoveToFront();
        Assert.True(TestWorld.Logged("there is no sprite sheet 5"));
    }

    [Fact]
    public void A_sprite_tween_maps_its_value_through_the_three_curves()
    {
        using var f = new SpritesFixture();
        var s = f.Instance("s", new Vector3(1, 2, 0));
        var t = s.gameObject.AddComponent<SpriteTween>();
        t.alpha = Tevo.Engine.Tweening.AnimationCurve.Linear(0, 1, 1, 0);
        t.scale = Tevo.Engine.Tweening.AnimationCurve.Linear(0, 1, 1, 3);
        t.position = Tevo.Engine.Tweening.AnimationCurve.Linear(0, 0, 1, 1);
        t.positionOffset = new Vector3(0, 4, 0);
        // Halfway, the alpha curve gives 0.5, stored as 128, and the scale curve 2. The position
        // curve gives 0.5 of the offset, so 2 is added to the starting height of 2.
        t.AnimationUpdate(0.5f);
        Assert.Equal(128, s.colorTint.A);
        Assert.Equal(new Vector3(2, 2, 2), s.transform.localScale);
        Assert.Equal(new Vector3(1, 4, 0), s.transform.localPosition);
    }
}
