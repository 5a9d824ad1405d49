/*
 * Checks the camera's framing: how the title view fits the window, how configured ranges are
 * validated, and where the rider sits on screen during a run. Some tests step a whole
 * RunFlowWorld, the range test configures a lone CameraScript in a CoreWorld, and the tracking
 * test calls the camera's step directly. Screen size is shared static state, so the test that
 * changes it must put it back.
 */
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Core;

namespace Tevo.Tests.RunFlow;

public class RunCameraTests
{
    [Fact]
    public void The_title_view_refits_on_a_live_window_resize_in_the_intro_and_on_the_title()
    {
        // The window size is static and outlives this test, so it is saved here and restored in
        // the finally block even when an assertion fails.
        int width = Screen.width, height = Screen.height;
        try
        {
            Screen.width = 1280;
            Screen.height = 720;
            using var w = new RunFlowWorld(tutorialComplete: true);
            var cam = CameraScript.Instance!;
            w.Step(10);
            Assert.Equal(GameState.Intro, RunFlowWorld.State);
            Assert.Equal(20f, cam.fieldOfView, 2);

            Screen.width = 1024;
            Screen.height = 768;
            w.Step(2);
            // The view keeps its width as the window narrows. From 16:9 to 4:3 the half-angle's
            // tangent grows by 4/3: tan 10° = 0.1763 becomes 0.2351, which is 13.23°, or 26.46° in
            // full.
            Assert.Equal(26.46f, cam.fieldOfView, 2);

            w.SkipToTitle();
            Screen.width = 1280;
            Screen.height = 720;
            w.Step(2);
            Assert.Equal(20f, cam.fieldOfView, 2);
            Screen.width = 1024;
            Screen.height = 768;
            w.Step(2);
            Assert.Equal(26.46f, cam.fieldOfView, 2);
        }
        finally
        {
            Screen.width = width;
            Screen.height = height;
        }
    }

    /// <summary>
    /// The slow motion range runs downwards, from 1 to a smaller scale above zero, while the other
    /// ranges must rise. Equal ends such as 10 and 10 are refused too. The case with null is a
    /// valid range and must give no warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "chasmSlowMoScale": [0.3, 1] }""", "chasmSlowMoScale", "using 1 to 0.3")]
    [InlineData("""{ "chasmSlowMoScale": [1, 0] }""", "chasmSlowMoScale", "using 1 to 0.3")]
    [InlineData("""{ "chasmSlowMoScale": [1, 0.25] }""", null, null)]
    [InlineData("""{ "chasmApproachStart": [-40, -50] }""", "chasmApproachStart", "using -50 to -40")]
    [InlineData("""{ "chasmApproachEnd": [10, 10] }""", "chasmApproachEnd", "using 0 to 10")]
    [InlineData("""{ "fovRange": [27, 18] }""", "fovRange", "using 18 to 27")]
    public void Camera_ranges_the_wrong_way_round_are_refused_at_load_with_a_message_naming_them(string json, string? field, string? fallback)
    {
        using var w = new CoreWorld();
        var cam = new GameObject("Camera").AddComponent<CameraScript>();
        using var doc = JsonDocument.Parse(json);
        // The clone keeps the settings readable independently of the JsonDocument, which is
        // disposed at the end of the test.
        cam.Configure(doc.RootElement.Clone());
        var warnings = CoreWorld.Lines("camera.json", LogLevel.Warning);
        if (field is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, l => l.Contains(field, StringComparison.Ordinal) && l.Contains(fallback!, StringComparison.Ordinal));
        // These orders must hold whether the values were accepted or replaced. For slow motion,
        // min is the larger number.
        Assert.True(cam.chasmSlowMoScale.max > 0f && cam.chasmSlowMoScale.max <= cam.chasmSlowMoScale.min);
        Assert.True(cam.chasmApproachStart.min < cam.chasmApproachStart.max && cam.chasmApproachEnd.min < cam.chasmApproachEnd.max);
        Assert.True(cam.fovRange.min < cam.fovRange.max);
    }

    [Fact]
    public void A_slow_motion_range_set_the_wrong_way_round_at_run_time_does_not_stop_the_camera_step()
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var cam = CameraScript.Instance!;
        // Assigned straight to the field, past the check made by Configure, so the camera step
        // itself has to cope with min 0.3 and max 1.
        cam.chasmSlowMoScale = new MinMaxFloat(0.3f, 1f);
        w.Step(5);
        Assert.Empty(CoreWorld.Lines("Exception", LogLevel.Error));
        Assert.InRange(cam.timeSpeed, 0.3f, 1f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_rider_sits_at_its_screen_place_left_of_centre_and_speed_pulls_the_camera_back(float speedScale)
    {
        using var w = new RunFlowWorld(tutorialComplete: true);
        var rider = RunFlowWorld.Rider();
        w.SkipToTitle();
        var cam = CameraScript.Instance!;
        rider.transform.position = new Vector3(40f, -10f, 0f);
        rider.speedScale = speedScale;
        rider.heightFromTerrain = 0f;
        cam.player = rider;
        cam.playerTrans = rider.transform;
        cam.TrackPlayer(true, 0.1f);
        // Cancels the tweens on the camera object and sets the tracking scale by hand, so
        // following works at full strength from the first step.
        Engine.Tweening.Tween.Cancel(cam.gameObject);
        cam.trackingScale = 1f;
        // The camera's own step, frame by frame, with the rider held still at a known speed and height.
        for (int i = 0; i < 60 * 30; i++)
        {
            rider.speedScale = speedScale;
            rider.heightFromTerrain = 0f;
            rider.currentHoverHeight = 0f;
            rider.transform.position = new Vector3(40f, -10f, 0f);
            cam.UpdateTracking(1f / 60f);
        }

        var p = cam.transform.position;
        // Speed moves the camera back in proportion: at 0.5 it stands half of depthRange behind
        // startDepth.
        Assert.Equal(cam.startDepth - cam.depthRange * speedScale, p.Z, 1);
        float halfWidth = -p.Z * MathF.Tan(MathHelper.ToRadians(cam.fieldOfView) / 2f) * Screen.aspect;
        float viewportX = 0.5f + (40f - p.X) / (2f * halfWidth);
        Assert.Equal(cam.playerScreenPosition, viewportX, 2);
        Assert.True(p.X > 40f, "the rider must sit left of the view's centre, with the slope ahead in view");
        Assert.Equal(-10f, p.Y, 1);
    }
}
