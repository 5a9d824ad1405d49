/*
 * Covers text measuring and alignment, the joining of texts into one draw, and the geometry of
 * lines and trails. Measuring and alignment need no drawing, the trail is stepped in a TestWorld,
 * and the rest draw a frame through a DrawingFixture and read its record. TextSubmitter supplies
 * the texts for the draw test from its LateUpdate.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class TextAndLineTests
{
    [Fact]
    public void Text_is_measured_without_a_gpu_in_every_script()
    {
        using var w = new TestWorld();
        var font = Font.defaultFont;
        Assert.NotNull(font);
        var latin = font!.MeasureString("Downhill", 24);
        // The limits are loose on purpose of the comparison: they hold a plausible size, not exact
        // glyph widths.
        Assert.True(latin.X > 40 && latin.Y > 10, latin.ToString());
        Assert.True(font.MeasureString("Downhill, all the way", 24).X > latin.X);
        // Twice the font size should give about twice the width, and 1.8 leaves room for rounding.
        Assert.True(font.MeasureString("Downhill", 48).X > latin.X * 1.8f);
        Assert.True(font.MeasureString("Downhill\nagain", 24).Y > latin.Y * 1.5f);
        // Cyrillic, Chinese and Arabic text must also get a width, so the default font has to
        // cover those scripts.
        Assert.True(font.MeasureString("Снег", 24).X > 20);
        Assert.True(font.MeasureString("雪山", 24).X > 20);
        Assert.True(font.MeasureString("ثلج", 24).X > 10);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 0f)]
    [InlineData(TextAlignment.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAlignment.BottomRight, -1f, -1f)]
    [InlineData(TextAlignment.TopCenter, -0.5f, 0f)]
    public void Alignment_moves_the_box_against_the_anchor(TextAlignment a, float fx, float fy)
    {
        var size = new Vector2(200, 40);
        // The offset is the box size times a factor per axis: for 200 x 40, MiddleCenter gives
        // (-100, -20).
        Assert.Equal(new Vector2(size.X * fx, size.Y * fy), TextLayout.AlignmentOffset(a, size));
    }

    [Fact]
    public void Texts_of_one_material_are_one_draw()
    {
        using var f = new DrawingFixture();
        var go = new GameObject("UI");
        var cam = go.AddComponent<Camera>();
        cam.pixelUI = true;
        // The texts lie at z = 0, so the near plane is moved behind the camera to bring them
        // inside the range.
        cam.nearClipPlane = -10;
        cam.farClipPlane = 10;
        var t = go.AddComponent<TextSubmitter>();
        var draws = f.Frame();
        Assert.Equal(new[] { "text:3" }, draws);
    }

    [Fact]
    public void A_line_of_three_points_is_six_vertices_and_four_triangles_with_widths_along_it()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material("line") { blendMode = BlendMode.Alpha };
        line.positionCount = 3;
        line.SetPosition(0, new Vector3(-2, 0, 0));
        line.SetPosition(1, new Vector3(0, 0, 0));
        line.SetPosition(2, new Vector3(2, 0, 0));
        line.SetWidth(1f, 0f);
        f.Frame();
        // The 12 is the index count, three for each of the four triangles.
        Assert.Equal(new[] { "dynamic:line:12" }, f.backend.draws);
        var v = DrawingSystem.frame.vertices;
        Assert.Equal(6, v.Length);
        // Each point gives two neighbouring vertices, and their distance is the width there. From
        // 1 to 0 along the line, the middle point gets 0.5.
        Assert.Equal(1f, Vector3.Distance(v[0].position, v[1].position), 3);
        Assert.Equal(0.5f, Vector3.Distance(v[2].position, v[3].position), 3);
        Assert.Equal(0f, Vector3.Distance(v[4].position, v[5].position), 3);
        // Counts out of range are clamped to 0 or MaxPositions, and reading a position at a bad
        // index returns zero instead of throwing.
        line.positionCount = -4;
        Assert.Equal(0, line.positionCount);
        line.positionCount = 100000;
        Assert.Equal(LineRenderer.MaxPositions, line.positionCount);
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
    }

    [Fact]
    public void A_trail_drops_points_as_it_moves_and_forgets_them_after_its_time()
    {
        using var w = new TestWorld();
        var go = new GameObject("Trail");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.minVertexDistance = 0.1f;
        for (int i = 0; i < 40; i++)
        {
            // Each step moves 0.5, well over the minimum distance of 0.1, so no frame is skipped.
            // Forty frames last about 0.67 s, long enough for the oldest points to expire.
            go.transform.position = new Vector3(i * 0.5f, 0, 0);
            w.Step();
        }
        // 0.5 s at 60 frames a second, one point a frame.
        Assert.InRange(trail.positionCount, 29, 31);
        // Without new points, the youngest is gone after 0.5 s, within the 0.6 s stepped.
        trail.emitting = false;
        w.StepSeconds(0.6f);
        Assert.Equal(0, trail.positionCount);
    }
}

/// <summary>
/// None of the three texts names a material, so they share one and can be joined although their
/// scripts differ.
/// </summary>
public sealed class TextSubmitter : Component
{
    public override void LateUpdate()
    {
        Graphics.DrawText(new TextItem("Downhill", new Vector3(10, 10, 0), 24, Color.White));
        Graphics.DrawText(new TextItem("Снег", new Vector3(10, 40, 0), 24, Color.White));
        Graphics.DrawText(new TextItem("雪山", new Vector3(10, 70, 0), 24, Color.White));
    }
}
