/*
 * Checks the static helpers of Utilities against values worked out by hand: two families of easing
 * curves, angles and facing, clock text, pinch gestures and field of view. EaseCurve takes a
 * start, a change, a time and a duration, while TweenEaseValue takes two ends and a fraction, so
 * their rows read differently. The turning and field-of-view tests make a TestWorld first, as they
 * use a GameObject or the global Screen size.
 */
using System.Text;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Core;

public class UtilitiesTests
{
    /// <summary>
    /// Start, change and duration: a curve runs from 2 to 5 over times 0 to 4. C is the amount
    /// added, not the end value.
    /// </summary>
    const float B = 2f, C = 3f, D = 4f;

    public static TheoryData<HillShape> Shapes()
    {
        var data = new TheoryData<HillShape>();
        foreach (var s in Enum.GetValues<HillShape>()) data.Add(s);
        // A number outside the enum must still give a full curve; the -1 row further down expects
        // the SineInOut value, 3.5 at half time.
        data.Add((HillShape)42);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_hill_shape_starts_at_b_and_ends_at_b_plus_c_except_the_one_that_comes_back(HillShape shape)
    {
        Assert.Equal(B, Utilities.EaseCurve(shape, B, C, 0f, D), 5);
        if (shape == HillShape.SineOutBack)
        {
            Assert.Equal(B + C, Utilities.EaseCurve(shape, B, C, D / 2f, D), 5);
            Assert.Equal(B, Utilities.EaseCurve(shape, B, C, D, D), 5);
        }
        else
        {
            Assert.Equal(B + C, Utilities.EaseCurve(shape, B, C, D, D), 5);
        }
    }

    /// <summary>
    /// Worked row: CircIn at time 2.4 is 0.6 of the span, and 1 - sqrt(1 - 0.36) = 0.2, so 2 + 3 *
    /// 0.2 = 2.6. SineOutBack has equal values at times 1 and 3, on either side of its peak.
    /// </summary>
    [Theory]
    [InlineData(HillShape.SineInOut, 2f, 3.5f)]
    [InlineData((HillShape)(-1), 2f, 3.5f)]
    [InlineData(HillShape.CircIn, 2.4f, 2.6f)]
    [InlineData(HillShape.CircOut, 1.6f, 4.4f)]
    [InlineData(HillShape.CircInOut, 1f, 2f + 1.5f * 0.1339746f)]
    [InlineData(HillShape.SineIn, 2f, 2f + 3f * 0.29289322f)]
    [InlineData(HillShape.SineOut, 2f, 2f + 3f * 0.70710677f)]
    [InlineData(HillShape.ExpoIn, 2f, 2f + 3f / 32f)]
    [InlineData(HillShape.ExpoOut, 2f, 2f + 3f * (1f - 1f / 32f))]
    [InlineData(HillShape.ExpoInOut, 1f, 2f + 1.5f / 32f)]
    [InlineData(HillShape.SineOutBack, 1f, 2f + 3f * 0.70710677f)]
    [InlineData(HillShape.SineOutBack, 3f, 2f + 3f * 0.70710677f)]
    public void Hill_shapes_in_the_middle_of_the_span(HillShape shape, float t, float expected)
    {
        Assert.Equal(expected, Utilities.EaseCurve(shape, B, C, t, D), 4);
    }

    [Fact]
    public void The_exponential_shapes_hit_their_ends_exactly()
    {
        // Compared without tolerance: a bare 2^-10 at the start would leave 3/1024 above B.
        Assert.Equal(B, Utilities.EaseCurve(HillShape.ExpoIn, B, C, 0f, D));
        Assert.Equal(B + C, Utilities.EaseCurve(HillShape.ExpoOut, B, C, D, D));
        Assert.Equal(B, Utilities.EaseCurve(HillShape.ExpoInOut, B, C, 0f, D));
        Assert.Equal(B + C, Utilities.EaseCurve(HillShape.ExpoInOut, B, C, D, D));
    }

    [Theory]
    [InlineData(HillShape.CircIn, -2f)]
    [InlineData(HillShape.CircIn, 6f)]
    [InlineData(HillShape.CircOut, -1f)]
    [InlineData(HillShape.CircOut, 9f)]
    [InlineData(HillShape.CircInOut, -3f)]
    [InlineData(HillShape.CircInOut, 10f)]
    public void Circular_shapes_outside_their_span_still_give_a_number(HillShape shape, float t)
    {
        // Time 6 of 4 is a ratio of 1.5, and the root of 1 - 2.25 would be NaN.
        float v = Utilities.EaseCurve(shape, B, C, t, D);
        Assert.True(float.IsFinite(v), $"{shape} at {t} gave {v}");
        Assert.InRange(v, B - 0.001f, B + C + 0.001f);
    }

    /// <summary>
    /// Types 0, 33 and -4 give 0, not the start value 2. Type 1 is not clamped: 2 + 2 * 1.5 = 5.
    /// Types 17 and 18 stay 2/1024 away from the end they are at, unlike the exponential hill
    /// shapes.
    /// </summary>
    [Theory]
    [InlineData(0, 2f, 4f, 0.5f, 0f)]
    [InlineData(33, 2f, 4f, 0.5f, 0f)]
    [InlineData(-4, 2f, 4f, 0.5f, 0f)]
    [InlineData(1, 2f, 4f, 1.5f, 5f)]
    [InlineData(1, 2f, 4f, 0.25f, 2.5f)]
    [InlineData(2, 0f, 1f, 0.5f, 0.75f)]
    [InlineData(3, 0f, 1f, 0.5f, 0.25f)]
    [InlineData(4, 0f, 1f, 0.25f, 0.125f)]
    [InlineData(5, 0f, 1f, 0.5f, 0.125f)]
    [InlineData(6, 0f, 1f, 0.5f, 0.875f)]
    [InlineData(8, 0f, 1f, 0.5f, 0.0625f)]
    [InlineData(11, 0f, 1f, 0.5f, 0.03125f)]
    [InlineData(15, 0f, 1f, 1f, 1f)]
    [InlineData(16, 0f, 1f, 0.5f, 0.5f)]
    [InlineData(17, 2f, 4f, 0f, 2f + 2f / 1024f)]
    [InlineData(18, 2f, 4f, 1f, 4f - 2f / 1024f)]
    [InlineData(20, 0f, 1f, 0.6f, 0.2f)]
    [InlineData(21, 0f, 1f, 0.4f, 0.8f)]
    [InlineData(24, 0f, 1f, 1f, 1f)]
    [InlineData(26, 0f, 1f, 1f, 1f)]
    [InlineData(29, 2f, 4f, 0f, 2f)]
    [InlineData(29, 2f, 4f, 1f, 4f)]
    [InlineData(30, 2f, 4f, 0f, 2f)]
    [InlineData(31, 2f, 4f, 1f, 4f)]
    [InlineData(32, 2f, 4f, 1f, 4f)]
    [InlineData(32, 2f, 4f, 0f, 2f)]
    public void Tween_ease_values_by_type(int type, float from, float to, float current, float expected)
    {
        Assert.Equal(expected, Utilities.TweenEaseValue(type, from, to, current), 4);
    }

    [Fact]
    public void The_spring_ease_overshoots_before_it_settles()
    {
        float peak = 0f;
        for (int i = 0; i <= 100; i++) peak = MathF.Max(peak, Utilities.TweenEaseValue(32, 0f, 1f, i / 100f));
        Assert.True(peak > 1f);
        // A fraction far past 1 must still give the end value.
        Assert.Equal(1f, Utilities.TweenEaseValue(32, 0f, 1f, 3f), 5);
    }

    [Theory]
    [InlineData(20, -0.5f)]
    [InlineData(20, 1.5f)]
    [InlineData(21, -1f)]
    [InlineData(21, 2.5f)]
    [InlineData(22, -1f)]
    [InlineData(22, 2f)]
    public void Circular_tween_eases_outside_zero_to_one_still_give_a_number(int type, float current)
    {
        Assert.True(float.IsFinite(Utilities.TweenEaseValue(type, 0f, 1f, current)));
    }

    /// <summary>
    /// The sign of x drops out, so (1, -1) and (-1, -1) both give 45. Down is positive and a
    /// negative angle wraps: 30 degrees upward gives 330.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0f, 45f)]
    [InlineData(-1f, -1f, 0f, 45f)]
    [InlineData(1f, 0f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    [InlineData(0f, -2f, 0f, 90f)]
    [InlineData(0f, 5f, 0f, 270f)]
    [InlineData(0.8660254f, 0.5f, 0f, 330f)]
    [InlineData(0.8660254f, -0.5f, 0f, 30f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f, 0f)]
    public void Angles_below_the_horizontal(float x, float y, float z, float expected)
    {
        Assert.Equal(expected, Utilities.GetAngleFromVector(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void Turning_to_face_a_direction_at_once_or_by_a_blend()
    {
        using var w = new TestWorld();
        var t = new GameObject("Arrow").transform;
        Utilities.RotateToFaceDirection(t, new Vector3(0, -1, 0), 1f, 0f, withLerp: false);
        var right = t.right;
        Assert.Equal(0f, right.X, 4);
        Assert.Equal(-1f, right.Y, 4);

        // The fourth argument is an angle added on top: facing right is 0, and 90 more points the
        // arrow's right side up.
        Utilities.RotateToFaceDirection(t, new Vector3(1, 0, 0), 1f, 90f, withLerp: false);
        Assert.Equal(1f, t.right.Y, 4);

        var before = t.rotation;
        // Both calls must leave the rotation alone: a zero direction has no angle, and up without
        // an offset is the 90 degrees already reached.
        Utilities.RotateToFaceDirection(t, Vector3.Zero, 1f, 0f, withLerp: false);
        Utilities.RotateToFaceDirection(t, Vector3.UnitY, 1f, 0f, withLerp: false);
        Assert.Equal(before, t.rotation);

        w.Step();
        Utilities.RotateToFaceDirection(t, new Vector3(-1, 0, 0), 30f, 0f);
        float z = t.eulerZ;
        // The turn starts at 90 and aims at 180; a value in between shows it has begun but not
        // jumped to the goal.
        Assert.InRange(z, 90.5f, 179.5f);
    }

    /// <summary>
    /// Time is in degrees from noon, 4 minutes to each, so 181 is 00:04 am. Minutes are cut, not
    /// rounded: 179.99 is 719.96 minutes and stays 11:59 pm.
    /// </summary>
    [Theory]
    [InlineData(0f, "12:00 pm")]
    [InlineData(180f, "00:00 am")]
    [InlineData(90f, "06:00 pm")]
    [InlineData(181f, "00:04 am")]
    [InlineData(179.99f, "11:59 pm")]
    [InlineData(270f, "06:00 am")]
    [InlineData(345f, "11:00 am")]
    [InlineData(15f, "01:00 pm")]
    public void The_clock_text_of_a_time_of_day(float time, string text)
    {
        Assert.Equal(text, Utilities.FormatTime(time));
    }

    [Fact]
    public void The_builder_form_clears_and_reuses_the_builder_it_is_given()
    {
        // Starting from null shows that the call makes a builder and hands it back through the
        // ref; the second call must clear the old text, not append.
        StringBuilder? builder = null;
        var made = Utilities.FormatTime(90f, ref builder);
        Assert.Same(made, builder);
        var again = Utilities.FormatTime(0f, ref builder);
        Assert.Same(made, again);
        Assert.Equal("12:00 pm", again.ToString());
    }

    [Fact]
    public void Pinch_scale_and_translation()
    {
        // The distance grows from 10 to 20, so the scale is 2. Both midpoints lie at 5, giving 5 -
        // 5 / 2 = 2.5.
        var r = Utilities.PinchTranslateScale(new Vector2(0, 0), new Vector2(10, 0), new Vector2(-5, 0), new Vector2(15, 0));
        Assert.Equal(2f, r.scale, 5);
        Assert.Equal(new Vector2(5f - 2.5f, 0f), r.translate);

        // A ratio of 2 / 10 = 0.2 is raised to the minimum 0.5, and the translation must use the
        // raised scale: -5, where 0.2 would give -20.
        var clamped = Utilities.PinchTranslateScale(new Vector2(0, 0), new Vector2(10, 0), new Vector2(4, 0), new Vector2(6, 0), scalemin: 0.5f);
        Assert.Equal(0.5f, clamped.scale);
        Assert.Equal(new Vector2(5f - 5f / 0.5f, 0f), clamped.translate);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 5f, 5f, 8f, 9f)]
    [InlineData(3f, 3f, 3f, 3f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 10f, 0f, 4f, 4f, 4f, 4f)]
    [InlineData(1f, 1f, 1f, 1f, 2f, 2f, 2f, 2f)]
    public void Pinches_with_a_zero_start_distance_or_a_zero_scale_give_numbers(float a1x, float a1y, float b1x, float b1y, float a2x, float a2y, float b2x, float b2y)
    {
        var r = Utilities.PinchTranslateScale(new Vector2(a1x, a1y), new Vector2(b1x, b1y), new Vector2(a2x, a2y), new Vector2(b2x, b2y));
        Assert.True(float.IsFinite(r.scale) && r.scale > 0f);
        Assert.True(float.IsFinite(r.translate.X) && float.IsFinite(r.translate.Y));
        // Without a start distance there is no ratio to take, so the scale stays 1. The third row
        // instead ends at distance zero and must still give a scale above 0.
        if (a1x == b1x && a1y == b1y) Assert.Equal(1f, r.scale);
    }

    [Fact]
    public void The_field_of_view_and_the_world_size_it_shows_agree()
    {
        using var w = new TestWorld();
        Screen.width = 1600;
        Screen.height = 900;
        float fov = Utilities.WorldHeightToFOV(20f, 10f);
        // Half the height over the distance is 5 / 20 = 0.25, so the angle is about 28.07 degrees;
        // the width then follows from the 16:9 screen.
        Assert.Equal(2f * MathF.Atan(0.25f) * 180f / MathF.PI, fov, 4);
        var size = Utilities.ScreenSizeWorld(fov, 20f);
        Assert.Equal(10f, size.Y, 4);
        Assert.Equal(10f * 16f / 9f, size.X, 4);
    }
}
