/*
 * Pins down the camera's coordinate rules on a 1280 by 720 screen. Screen x grows to the right, y
 * grows upwards from the bottom, and z is the distance in front of the camera. The tests project
 * points to the screen and back for perspective, orthographic, rotated and pixel cameras, then
 * check the view rectangle, a replaced projection, the aspect ratio and the choice of the main
 * camera.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class CameraTests
{
    /// <summary>
    /// Compares by distance, so the errors of all three axes together must stay below the
    /// tolerance.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Left_stays_left_and_up_stays_up_looking_along_positive_z()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 0));
        var left = cam.WorldToScreenPoint(new Vector3(-2, 0, 0));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 0));
        // The origin lies on the camera's axis, so it lands at half of 1280 by 720, and its depth
        // is 0 - (-10) = 10.
        Near(new Vector3(640, 360, 10), centre);
        Assert.True(right.X > centre.X && left.X < centre.X, $"left {left}, right {right}");
        Assert.True(up.Y > centre.Y, "screen y grows upwards from the bottom");
        // Nearer the camera is negative z: the same offset looks bigger there.
        var nearRight = cam.WorldToScreenPoint(new Vector3(2, 0, -5));
        Assert.True(nearRight.X > right.X);
        // The depth is -5 - (-10) = 5.
        Assert.Equal(5f, nearRight.Z, 3);
    }

    [Fact]
    public void The_interface_camera_counts_pixels_from_the_top_left()
    {
        using var f = new DrawingFixture();
        var go = new GameObject("UI");
        var cam = go.AddComponent<Camera>();
        cam.pixelUI = true;
        // A negative near plane keeps interface objects at z 0 and behind it within the depth
        // range.
        cam.nearClipPlane = -100;
        cam.farClipPlane = 100;
        var s = cam.WorldToScreenPoint(new Vector3(100, 50, 0));
        // World y counts down from the top but screen y counts up from the bottom, so 50 becomes
        // 670.
        Near(new Vector3(100, 720 - 50, 0), s);
        Near(new Vector3(100, 50, 0), cam.ScreenToWorldPoint(s));
    }

    /// <summary>
    /// The first value selects the camera set-up in the test below, the rest are the world point;
    /// the far point at z 100 tries the precision at depth.
    /// </summary>
    public static TheoryData<string, float, float, float> Points => new()
    {
        { "perspective", 3f, -2f, 7f },
        { "perspective", -40f, 12f, 100f },
        { "orthographic", 1f, 2f, 5f },
        { "rotated", 4f, 1f, 20f },
        { "pixel", 300f, 200f, 0f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void World_to_screen_and_back_returns_the_point(string kind, float x, float y, float z)
    {
        using var f = new DrawingFixture();
        // The camera stands at z -30, so a point at z 7 is 37 units away from it along z.
        var cam = DrawingFixture.MakeCamera(new Vector3(1, 2, -30), 40f);
        if (kind == "orthographic") { cam.orthographic = true; cam.orthographicSize = 8f; }
        if (kind == "rotated") cam.transform.rotation = Transform.FromEuler(new Vector3(3, -4, 10));
        // The camera moves back to the origin, so that world units are pixels counted from the
        // screen corner.
        if (kind == "pixel") { cam.pixelUI = true; cam.nearClipPlane = -100; cam.farClipPlane = 100; cam.transform.position = Vector3.Zero; }
        var p = new Vector3(x, y, z);
        var screen = cam.WorldToScreenPoint(p);
        // The allowed error grows with the point's distance from the origin, as float rounding
        // does. Points within 10 units get 0.002; (-40, 12, 100) is about 108 long and gets about
        // 0.022.
        Near(p, cam.ScreenToWorldPoint(screen), 2e-3f * MathF.Max(1f, p.Length() / 10f));
        var vp = cam.WorldToViewportPoint(p);
        Near(p, cam.ViewportToWorldPoint(vp), 2e-3f * MathF.Max(1f, p.Length() / 10f));
    }

    [Fact]
    public void View_rectangle_at_a_depth_matches_the_field_of_view()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(5, 3, -20), 30f);
        var r = cam.GetViewRect(20f);
        // The field of view is vertical, so half of 30 degrees gives half the height: 20 x tan 15
        // is about 5.36, making the rectangle about 10.72 high and 19.05 wide.
        float halfH = 20f * MathF.Tan(MathHelper.ToRadians(15f));
        Assert.Equal(2 * halfH, r.height, 3);
        Assert.Equal(2 * halfH * 1280f / 720f, r.width, 3);
        // The camera looks straight along z, so the rectangle is centred on its x and y.
        Assert.Equal(5f, r.center.X, 3);
        Assert.Equal(3f, r.center.Y, 3);
        // The bottom-left viewport corner at that distance is the rectangle's minimum.
        var corner = cam.ViewportToWorldPoint(new Vector3(0, 0, 20));
        Assert.Equal(r.xMin, corner.X, 3);
        Assert.Equal(r.yMin, corner.Y, 3);
        Assert.Equal(0f, corner.Z, 3);
        // Farther away the view is wider.
        Assert.True(cam.GetViewRect(60f).width > r.width * 2.9f);
    }

    [Fact]
    public void A_mirrored_projection_swaps_left_and_right()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        // Negating x sends a point right of the centre, at 640, to the left of it. The replaced
        // matrix stays in force until it is reset.
        cam.projectionMatrix = cam.projectionMatrix * Matrix.CreateScale(-1, 1, 1);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X < 640);
        cam.ResetProjectionMatrix();
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 640);
    }

    [Fact]
    public void Aspect_follows_the_rectangle_unless_set()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(Vector3.Zero);
        Assert.Equal(1280f / 720f, cam.aspect, 4);
        // Half the width gives 640 by 720, so the aspect drops from about 1.78 to about 0.89.
        cam.rect = new Rect(0, 0, 0.5f, 1f);
        Assert.Equal(640f / 720f, cam.aspect, 4);
        // A value set by hand wins over the rectangle until ResetAspect, which returns to 640 by
        // 720 and not to the full screen.
        cam.aspect = 4f / 3f;
        Assert.Equal(4f / 3f, cam.aspect, 4);
        cam.ResetAspect();
        Assert.Equal(640f / 720f, cam.aspect, 4);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        using var f = new DrawingFixture();
        // This camera comes first but has no main tag, so being enabled is not enough to be
        // chosen.
        var other = new GameObject("Other").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = DrawingFixture.MakeCamera(Vector3.Zero, name: "Main");
        Assert.Same(main, Camera.main);
        Assert.Equal(2, Camera.allCamerasCount);
        Assert.Contains(other, Camera.allCameras);
        // Disabling takes the camera out of both main and the list, leaving only the untagged one.
        main.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
    }
}
