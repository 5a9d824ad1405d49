/*
 * Checks the camera script on a generated test slope: field of view, view boxes, chasm framing,
 * slow motion, pausing, bad rider values, mode switches and shakes. Tests that need a rider build
 * a Rig, which makes a slope from the given keypoints and hooks a player to the camera; the rest
 * use a bare WorldFixture. Rig tests drive UpdateTracking directly with a chosen time step, while
 * others step the whole world so that tweens and view boxes advance too.
 */
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Engine.Tweening;
using Tevo.Presentation;
using Tevo.Rider;
using Tevo.World;
using static Tevo.Tests.World.WorldFixture;
using EngineScreen = Tevo.Engine.Loop.Screen;

namespace Tevo.Tests.World;

public class GameCameraTests
{
    /// <summary>
    /// What stays constant is tan(fov / 2) times the aspect. For 20 degrees at 16:9 that is 0.1763
    /// * 1.7778 = 0.3135, so 1024x768 needs a tangent of 0.3135 / 1.3333 = 0.2351, a half angle of
    /// 13.23 and a field of view of 26.46.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 20f)]
    [InlineData(1024, 768, 26.46f)]
    [InlineData(1280, 800, 22.17f)]
    [InlineData(2520, 1080, 15.30f)]
    public void A_field_of_view_authored_for_16_9_shows_the_same_width_at_any_aspect(int width, int height, float expected)
    {
        using var f = new WorldFixture();
        EngineScreen.width = width;
        EngineScreen.height = height;
        Assert.Equal(expected, f.camera.CalculateFOV(20f), 0.01f);
        float fov = f.camera.CalculateFOV(20f);
        float shownWidth = 2f * MathF.Tan(MathHelper.ToRadians(fov) / 2f) * width / height;
        Assert.Equal(2f * MathF.Tan(MathHelper.ToRadians(10f)) * 16f / 9f, shownWidth, 0.0001f);
        // The cast matters: 1280 / 720 in integers would be 1.
        Assert.Equal(20f, f.camera.CalculateInverseFOV(fov, (float)width / height), 0.01f);
    }

    [Fact]
    public void The_view_boxes_are_what_the_camera_sees_at_the_slope_and_at_the_item_depth()
    {
        using var f = new WorldFixture();
        f.tracking.position = new Vector3(150f, -30f, 0f);
        f.world.Step();
        float fov = f.camera.camera!.fieldOfView;
        float tan = MathF.Tan(MathHelper.ToRadians(fov) / 2f);
        var b = f.camera.cameraBounds;
        Assert.Equal(new Vector3(150f, -30f, 0f), b.center);
        // The slope lies 70 units from the camera and the item depth 110. At 20 degrees the slope
        // box is 12.34 high and 21.94 wide from its centre, and the item box 19.40 high.
        Assert.Equal(70f * tan * 16f / 9f, b.extents.X, 0.001f);
        Assert.Equal(70f * tan, b.extents.Y, 0.001f);
        Assert.Equal(0f, b.extents.Z);
        var items = f.camera.cameraBoundsItems;
        Assert.Equal(b.center, items.center);
        Assert.Equal(110f * tan, items.extents.Y, 0.001f);
        Assert.Equal(2f * items.extents.X, f.camera.visibleTerrainWidth, 0.001f);
        // The widest view: fully pulled back at the chasm's field of view, at the item depth, plus an item each side.
        float wide = (40f + 70f + 40f) * MathF.Tan(MathHelper.ToRadians(29f) / 2f) * 16f / 9f;
        // In numbers: 150 * 0.2586 * 16 / 9 = 68.97 to one side, plus 2 for the item, doubled to
        // about 141.9.
        Assert.Equal(2f * (wide + 2f), f.camera.maxVisibleTerrainWidth, 0.01f);
        Assert.Equal(20f, f.camera.fieldOfView, 0.001f);

        // With the last flag set only the left edge counts, so a point far ahead is still visible;
        // without it the right edge counts too.
        Assert.True(CameraScript.IsVisible(1e6f, true, true));
        Assert.False(CameraScript.IsVisible(1e6f, true, false));
        // The left edge itself is already out of view; a point 0.01 inside it is in.
        Assert.False(CameraScript.IsVisible(items.min.X, true, true));
        Assert.True(CameraScript.IsVisible(items.min.X + 0.01f, true, false));
        // The margin is inclusive and applies to both axes: 1 unit outside the corner passes, 1.1
        // fails. Depth plays no part, as the point at Z 5 passes although the box is flat.
        Assert.True(CameraScript.IsVisible(new Vector3(b.max.X + 1f, b.min.Y - 1f, 5f), false, 1f));
        Assert.False(CameraScript.IsVisible(new Vector3(b.max.X + 1.1f, b.center.Y, 0f), false, 1f));
        Assert.Equal(5f, CameraScript.DistanceOutsideOfView(b.min.X - 5f, false), 0.001f);
        Assert.Equal(3f, CameraScript.DistanceOutsideOfView(items.max.X + 3f, true), 0.001f);
        Assert.Equal(0f, CameraScript.DistanceOutsideOfView(150f, true));
    }

    sealed class Rig : IDisposable
    {
        public readonly WorldFixture f;
        public readonly Player rider;

        /// <summary>
        /// Sets the tracking fields directly instead of calling TrackPlayer, which would start a
        /// blend from 0 and mix the old view into the results.
        /// </summary>
        public Rig(params Keypoint[] slope)
        {
            f = new WorldFixture(t =>
            {
                t.keypointOrigin = new Vector2(0f, -1f);
                t.titleScreenHills = slope;
            });
            rider = new GameObject("Rider").AddComponent<Player>();
            f.camera.player = rider;
            f.camera.playerTrans = rider.transform;
            f.camera.trackingPlayer = true;
        }

        /// <summary>
        /// Updates with a zero time step, so what a test reads afterwards follows from the rider's
        /// position and not from elapsed time.
        /// </summary>
        public void At(float x)
        {
            rider.transform.position = new Vector3(x, 0f, 0f);
            f.camera.UpdateTracking(0f);
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The chasm spans x 100 to 130. The scale climbs from 0 to 1 between 50 and 40 units before
    /// it, holds to the far edge and drops to 0 over the next 10 units, so x = 55 and x = 135 both
    /// give 0.5.
    /// </summary>
    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(50f, 0f)]
    [InlineData(55f, 0.5f)]
    [InlineData(60f, 1f)]
    [InlineData(100f, 1f)]
    [InlineData(130f, 1f)]
    [InlineData(135f, 0.5f)]
    [InlineData(140f, 0f)]
    [InlineData(200f, 0f)]
    public void The_chasm_framing_rises_before_a_chasm_holds_over_it_and_falls_back_after(float x, float expected)
    {
        using var rig = new Rig(Hill(100f, 0f), Chasm(30f), Hill(100f, -10f));
        rig.At(x);
        Assert.Equal(expected, rig.f.camera.chasmApproachScale, 0.001f);
    }

    /// <summary>
    /// A chasm 35 wide slows time to 0.3, and one half as wide goes half of the way: 1 - 0.7 * 0.5
    /// = 0.65. A rider in a wingsuit or resetting keeps full speed.
    /// </summary>
    [Theory]
    [InlineData(35f, 0.5f, Player.PlayerState.boarding, 0.3f)]
    [InlineData(17.5f, 0.5f, Player.PlayerState.boarding, 0.65f)]
    [InlineData(35f, 0.5f, Player.PlayerState.wingsuit, 1f)]
    [InlineData(35f, 0.5f, Player.PlayerState.resetting, 1f)]
    public void Over_a_slow_motion_chasm_time_glides_towards_the_chasm_scale(float width, float speedScale, Player.PlayerState state, float target)
    {
        var chasm = Chasm(width);
        chasm.chasmUsesSlowmo = true;
        using var rig = new Rig(Hill(100f, 0f), chasm, Hill(100f, -10f));
        rig.rider.speedScale = speedScale;
        rig.rider.currentPlayerState = state;
        rig.rider.transform.position = new Vector3(101f, 0f, 0f);
        var cam = rig.f.camera;
        // 400 steps are about 6.7 seconds, enough for the glide to settle within the tolerance.
        for (int i = 0; i < 400; i++) cam.UpdateTracking(1f / 60f);
        Assert.Equal(target, cam.timeSpeed, 0.01f);
    }

    [Fact]
    public void While_the_game_is_paused_tracking_stands_still_but_a_pause_offset_still_moves_the_camera()
    {
        using var rig = new Rig(Hill(200f, -20f));
        var cam = rig.f.camera;
        cam.timeRequest = new TimeManager.TimeRequest { obj = cam.gameObject, scale = 0.6f };
        cam.trackingScale = 1f;
        rig.rider.speedScale = 0.5f;
        rig.At(50f);
        Time.timeScale = 0f;
        var still = cam.transform.position;
        float fov = cam.fieldOfView;
        // Exact equality is meant here: repeated paused updates must not let the camera, its angle
        // or the time request creep.
        for (int i = 0; i < 10; i++) cam.UpdateTracking(0f);
        Assert.Equal(still, cam.transform.position);
        Assert.Equal(fov, cam.fieldOfView);
        Assert.Equal(0.6f, cam.timeRequest.scale);

        cam.pauseEase = EaseType.Linear;
        // Half of the pause blend with a linear ease lifts the camera 25 units and takes the angle
        // halfway to pauseFOV. The offset is added to the resting position, not to the last
        // result, which is why the later checks also compare with still.
        cam.pauseScale = 0.5f;
        cam.UpdateTracking(0f);
        Assert.Equal(still + new Vector3(0f, 25f, 0f), cam.transform.position);
        Assert.Equal(fov + 0.5f * (cam.pauseFOV - fov), cam.fieldOfView, 0.001f);
        cam.useCustomOffset = true;
        cam.UpdateTracking(0f);
        Assert.Equal(still + new Vector3(-25f, 0f, 0f), cam.transform.position);
        // An ease value outside the enum yields no offset, so the camera returns to its resting
        // position.
        cam.pauseEase = (EaseType)99;
        cam.UpdateTracking(0f);
        Assert.Equal(still, cam.transform.position);
    }

    [Fact]
    public void Rider_values_that_are_not_numbers_never_reach_the_camera()
    {
        using var rig = new Rig(Hill(200f, -20f));
        rig.At(50f);
        // A NaN that enters a smoothed value stays there, since arithmetic with NaN gives NaN
        // again. Thirty updates give it time to spread from the finite pose set above.
        rig.rider.speedScale = float.NaN;
        rig.rider.heightFromTerrain = float.PositiveInfinity;
        rig.rider.currentHoverHeight = float.NaN;
        for (int i = 0; i < 30; i++) rig.f.camera.UpdateTracking(1f / 60f);
        var cam = rig.f.camera;
        var p = cam.transform.position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
        Assert.True(float.IsFinite(cam.trackingFOV) && float.IsFinite(cam.offset.X) && float.IsFinite(cam.offset.Y) && float.IsFinite(cam.offset.Z));
        Assert.True(float.IsFinite(cam.fieldOfView));
        rig.f.world.Step(2);
        Assert.True(float.IsFinite(cam.cameraBoundsItems.min.X));
    }

    [Fact]
    public void Switching_to_the_mode_already_active_does_not_restart_the_blend()
    {
        using var f = new WorldFixture();
        var cam = f.camera;
        Assert.False(cam.trackingPlayer);
        cam.TrackPlayer(false, 2f);
        Assert.Equal(1f, cam.trackingScale);
        Assert.False(Tween.IsTweening(cam.gameObject));
        cam.TrackPlayer(true, 2f);
        Assert.Equal(0f, cam.trackingScale);
        f.world.StepSeconds(1f);
        Assert.InRange(cam.trackingScale, 0.3f, 0.7f);
        // One second into a two-second blend the same mode is asked for again. A restart would
        // drop the scale to 0 and could not reach 1 within the 1.1 seconds stepped below.
        cam.TrackPlayer(true, 2f, 0f, true);
        Assert.InRange(cam.trackingScale, 0.3f, 0.7f);
        f.world.StepSeconds(1.1f);
        Assert.Equal(1f, cam.trackingScale);
    }

    [Fact]
    public void A_shake_dies_away_on_unscaled_time_even_while_paused()
    {
        using var f = new WorldFixture();
        var cam = f.camera;
        Time.timeScale = 0f;
        cam.Shake(0.6f, 0.4f);
        f.world.Step(3);
        Assert.NotEqual(Quaternion.Identity, cam.transform.rotation);
        f.world.StepSeconds(0.5f);
        var r = cam.transform.rotation;
        // W is the cosine of half the angle, so 1 means no rotation. Its sign is dropped because a
        // quaternion and its negative are the same rotation.
        Assert.Equal(1f, MathF.Abs(r.W), 0.0001f);
    }
}
