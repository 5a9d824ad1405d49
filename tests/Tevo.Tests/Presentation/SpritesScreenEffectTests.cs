/*
 * Checks the camera effects and sprite helpers through the state they expose and through what a
 * recording backend notes: copies, fills and named draws, not pixels. The blur tests share a small
 * world from one helper, ask for strength through requests, step frames and read back the result.
 * The others build their own world for the camera flash, the camera-facing line and the one-shot
 * pulse. Timing matters throughout, since most results are only there after a frame has run.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.Tests.Drawing;

namespace Tevo.Tests.Presentation;

public class SpritesScreenEffectTests
{
    /// <summary>
    /// Both automatic scalings are off, so downsample, iterations and brightness stay as set here
    /// and a test can change one alone. The hill stands at the origin in view of the camera, which
    /// lets a test tell from the draw list whether the scene was drawn. The caller owns the fixture
    /// and must dispose of it.
    /// </summary>
    static (DrawingFixture f, Camera cam, Blur blur) BlurWorld()
    {
        var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        DrawingFixture.MeshObject("hill", Vector3.Zero, new Material("m"));
        var blur = cam.gameObject.AddComponent<Blur>();
        blur.smartScaling = false;
        blur.scaleWithScreenWidth = false;
        blur.downsample = 1;
        blur.blurIterations = 2;
        blur.brightness = 1f;
        return (f, cam, blur);
    }

    [Fact]
    public void The_strongest_request_sets_the_blur_and_none_switches_it_off()
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        var a = blur.MakeRequest(new GameObject("pause"))!;
        var b = blur.MakeRequest(new GameObject("game over"))!;
        a.scale = 0.3f;
        b.scale = 0.8f;
        Assert.Equal(0.8f, blur.scale);
        f.Frame();
        Assert.True(blur.enabled);
        Assert.Equal(8f, blur.actualBlur, 4);
        // Both have to drop: the strongest request counts, so one left at 0.3 would keep the blur
        // on.
        a.scale = 0f;
        b.scale = 0f;
        Assert.Equal(0f, blur.scale);
        f.Frame();
        Assert.False(blur.enabled);
        // Copied through: the scene drawn once and one copy to the screen.
        Assert.Equal(1, f.backend.blits);
    }

    [Fact]
    public void The_same_owner_gets_the_same_request_and_a_full_table_refuses_with_a_warning()
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        // Two slots only, so the third owner overflows the table. The repeated request from the
        // first owner must not take a second slot, or "second" would already be refused.
        blur.blurRequests = Blur.NewRequests(2);
        var owner = new GameObject("screen");
        var r = blur.MakeRequest(owner);
        Assert.Same(r, blur.MakeRequest(owner));
        r!.scale = 1f;
        blur.MakeRequest(new GameObject("second"))!.scale = 0.5f;
        Assert.Null(blur.MakeRequest(new GameObject("third")));
        Assert.True(TestWorld.Logged("Too many blur scale requests, increase array size", LogLevel.Warning));
        // A request whose owner is gone is free again.
        EngineObject.Destroy(owner);
        // The slot is asked for again only after a frame, so reuse is promised from the next frame
        // on, not straight after the destruction.
        f.Frame();
        Assert.NotNull(blur.MakeRequest(new GameObject("fourth")));
    }

    /// <summary>
    /// The rows fit brightness times twice the strength above one half, divided by the iterations.
    /// At 0.75 with two iterations that is 20 * 0.5 / 2 = 5. Strengths up to one half give 0 rather
    /// than a negative value, and zero iterations count as one, giving 20 instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 2, 0f)]
    [InlineData(0.5f, 2, 0f)]
    [InlineData(0.75f, 2, 5f)]
    [InlineData(1f, 2, 10f)]
    [InlineData(1f, 4, 5f)]
    [InlineData(1f, 0, 20f)]
    public void Brightening_starts_above_half_strength_and_is_shared_by_the_iterations(float strength, int iterations, float expected)
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        blur.brightness = 20f;
        blur.blurIterations = iterations;
        var v = blur.BrightnessFor(strength);
        Assert.Equal(expected, v.X, 4);
        Assert.Equal(v.X, v.W);
        Assert.False(float.IsInfinity(v.X));
    }

    /// <summary>
    /// Rate 0 means that no new picture is due, and it needs both full strength and a stopped game.
    /// Full strength with time running still refreshes at 30, and so does a stopped game at no
    /// strength.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 60)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, 1f, 30)]
    [InlineData(0f, 0f, 30)]
    public void The_refresh_rate_follows_strength_and_pause(float strength, float timeScale, int rate)
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        Assert.Equal(rate, blur.FrameRateFor(strength, timeScale));
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Pictures_are_made_at_the_refresh_rate_whatever_the_frame_rate(float fps)
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        blur.MakeRequest(new GameObject("menu"))!.scale = 1f;
        blur.unpausedFrameRate = 15;
        // The first step lets the blur start before the count is read, so the opening picture is
        // not part of the two seconds. At 144 frames a second a picture is due every 9.6 frames;
        // rounding each wait up to 10 gives about 28 in 288 frames, which the lower bound must
        // allow.
        f.world.Step(1, 1f / fps);
        int first = blur.picturesMade;
        f.world.Step((int)fps * 2, 1f / fps);
        // About 30 in two seconds; a picture due mid-frame waits for the next frame, hence the margin.
        Assert.InRange(blur.picturesMade - first, 27, 31);
    }

    /// <summary>
    /// The blur empties the camera's culling mask to stop the scene being drawn, so the old mask
    /// has to come back as soon as time runs again, even with the request still at full strength.
    /// Otherwise the game would go on with an empty view.
    /// </summary>
    [Fact]
    public void At_full_strength_over_a_stopped_game_the_scene_is_not_drawn_and_the_last_picture_stays()
    {
        var (f, cam, blur) = BlurWorld();
        using var _f = f;
        int mask = cam.cullingMask;
        var r = blur.MakeRequest(new GameObject("pause"))!;
        r.scale = 0.5f;
        f.Frame();
        f.Frame();
        r.scale = 1f;
        Time.timeScale = 0f;
        // Two frames, because the mask is emptied only after a picture has been made; the next
        // test shows that step by step.
        f.Frame();
        f.Frame();
        Assert.Equal(0, cam.cullingMask);
        int made = blur.picturesMade;
        var held = blur.rt;
        f.Frame();
        f.Frame();
        Assert.Equal(made, blur.picturesMade);
        Assert.Same(held, blur.rt);
        // The hill was in view in the earlier frames, so this relies on the draw list holding the
        // latest frame alone. The blit is the held picture being shown again.
        Assert.DoesNotContain("mesh:hill", f.backend.draws);
        Assert.Contains("blit", f.backend.draws);
        Time.timeScale = 1f;
        f.Frame();
        Assert.Equal(mask, cam.cullingMask);
        r.scale = 0f;
        f.Frame();
        Assert.False(blur.enabled);
        Assert.Equal(mask, cam.cullingMask);
    }

    /// <summary>
    /// With no earlier picture to hold, skipping the scene at once would freeze an empty one. The
    /// first frame therefore draws the hill and makes one picture, and only the second empties the
    /// mask.
    /// </summary>
    [Fact]
    public void Asked_at_full_strength_over_a_stopped_game_the_first_picture_still_holds_the_scene()
    {
        var (f, cam, blur) = BlurWorld();
        using var _f = f;
        Time.timeScale = 0f;
        blur.MakeRequest(new GameObject("game over"))!.scale = 1f;
        f.Frame();
        Assert.Contains("mesh:hill", f.backend.draws);
        Assert.Equal(1, blur.picturesMade);
        f.Frame();
        Assert.Equal(0, cam.cullingMask);
        Time.timeScale = 1f;
    }

    /// <summary>
    /// The last profile whose minimum is reached wins, so the list must rise by minValue. An amount
    /// of 12 reaches both and takes the second: 12 - 2.5 = 9.5. An amount of 4 reaches only the
    /// first: 4 - 1 = 3. At 0.5 neither fits, and the values set beforehand come out.
    /// </summary>
    [Theory]
    [InlineData(12f, 1, 2, 9.5f)]
    [InlineData(4f, 0, 1, 3f)]
    [InlineData(0.5f, 0, 0, 0.5f)]
    public void Profiles_pick_downsample_iterations_and_size_from_the_last_that_fits(float amount, int downsample, int iterations, float size)
    {
        var (f, _, blur) = BlurWorld();
        using var _f = f;
        blur.smartScaling = true;
        // Without this the amount would be scaled by the requests' strength, and no request is
        // made here.
        blur.applyScale = false;
        blur.targetBlur = amount;
        blur.downsample = 0;
        blur.blurIterations = 0;
        blur.blurSize = 0.5f;
        blur.blurProfilesLow = new[]
        {
            new Blur.BlurProfile { minValue = 1f, downsample = 0, blurIterations = 1, blurSizeSubtract = 1f },
            new Blur.BlurProfile { minValue = 8f, downsample = 1, blurIterations = 2, blurSizeSubtract = 2.5f },
        };
        blur.CalculateBlur();
        Assert.Equal((downsample, iterations), (blur.downsample, blur.blurIterations));
        Assert.Equal(size, blur.blurSize, 4);
    }

    /// <summary>
    /// Passes are counted, not colours: a neutral flash costs one copy and no fill, an active one
    /// adds a fill and a second copy.
    /// </summary>
    [Fact]
    public void A_neutral_flash_passes_the_picture_and_a_dark_flash_multiplies_it()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var flash = cam.gameObject.AddComponent<CameraFlash>();
        f.Frame();
        Assert.Equal(1, f.backend.blits);
        Assert.Equal(0, f.backend.fills);
        flash.darkAlpha = 0.5f;
        flash.lightPower = 2f;
        f.Frame();
        Assert.Equal(1, f.backend.fills);
        Assert.Equal(2, f.backend.blits);
    }

    /// <summary>
    /// Each point gives two vertices, and each segment two triangles that share an edge. The
    /// segment from point i uses v = 2i: v, v+1, v+2 and v+2, v+1, v+3, so the second starts at
    /// vertex 2.
    /// </summary>
    [Fact]
    public void A_line_of_three_points_has_six_vertices_four_triangles_and_interpolated_widths()
    {
        using var w = new TestWorld();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var go = new GameObject("Scarf");
        go.AddComponent<MeshRenderer>();
        var line = go.AddComponent<CustomLineRenderer>();
        line.SetVertexCount(3);
        line.SetWidth(1f, 0f);
        Assert.Equal(new[] { 1f, 0.5f, 0f }, line.m_Points.Select(p => p.width).ToArray());
        for (int i = 0; i < 3; i++) line.SetPosition(i, new Vector3(i, 0, 0));
        // Index 7 is past the three points, so the write is ignored; reading at -1 gives zero
        // instead of throwing.
        line.SetPosition(7, Vector3.One);
        Assert.Equal(Vector3.Zero, line.GetPosition(-1));
        w.Step();
        Assert.Equal(6, line.m_Mesh!.vertexCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 1, 3, 2, 3, 4, 4, 3, 5 }, line.m_Mesh.GetTriangles(0));
        // Facing the camera: the ribbon spreads across y, half the width each side.
        Assert.Equal(0.5f, MathF.Abs(line.m_Mesh.vertices[0].Y), 4);
        Assert.Equal(0.25f, MathF.Abs(line.m_Mesh.vertices[2].Y), 4);
        line.SetVertexCount(-4);
        Assert.Equal(0, line.pointCount);
        line.SetVertexCount(40000);
        Assert.Equal(CustomLineRenderer.MaxPoints, line.pointCount);
    }

    /// <summary>
    /// The pulse's speed acts as its length in seconds, so the switch-off is due at 0.5, or at 1.0
    /// when particles living half a second are attached. With lifetime 0 no particle system is
    /// added at all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_one_shot_pulse_fading_to_nothing_switches_off_after_its_tween_and_the_particles(float particleLifetime)
    {
        using var f = new SpritesFixture();
        var go = SpritesFixture.Client("Coin pulse", Vector3.Zero);
        var si = go.AddComponent<SpriteInstance>();
        if (particleLifetime > 0f)
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.startLifetime = particleLifetime;
        }
        var pulse = go.AddComponent<Pulse>();
        pulse.speed = 0.5f;
        pulse.animateSize = pulse.animateColor = true;
        pulse.size = new Tevo.Core.MinMaxVector3(Vector3.One, Vector3.One * 3);
        pulse.color = new Tevo.Engine.Tweening.Gradient(
            new[] { new Tevo.Engine.Tweening.GradientColorKey(new Color(255, 255, 255), 0f) },
            new[] { new Tevo.Engine.Tweening.GradientAlphaKey(1f, 0f), new Tevo.Engine.Tweening.GradientAlphaKey(0f, 1f) });
        float start = Time.time;
        pulse.Play();
        f.world.StepSeconds(0.25f);
        Assert.True(go.activeSelf);
        // Halfway through the tween from size 1 to 3, hence about 2.
        Assert.InRange(go.transform.localScale.X, 1.8f, 2.2f);
        f.world.StepUntil(() => !go.activeSelf, 200);
        // Off a frame after the tween ends, or once the particles' lifetime has passed too.
        Assert.InRange(Time.time - start, 0.5f + particleLifetime, 0.5f + particleLifetime + 0.05f);
        // The tween itself ends at size 3, so a zero scale comes from the switch-off.
        Assert.Equal(Vector3.Zero, go.transform.localScale);
        Assert.True(si.thisSprite!.hidden);
    }
}
