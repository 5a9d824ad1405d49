/*
 * Covers the pictures drawn between the cameras and the screen: blur sizes, image effects, pooled
 * temporary textures, screenshots and full-screen fills. BlurEffect at the end is the sample
 * effect; the drawing system calls its OnRenderImage, and the tests read the sizes it stores and
 * the blits the backend counted.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Tests.Drawing;

public class BlurAndTargetTests
{
    /// <summary>
    /// Division rounds down at every step: 845 goes 422, 211, 105 while 480 goes 240, 120, 60. In
    /// the last row 8 by 4 reaches 1 by 1 after three halvings, and the other two leave it there.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 1280, 720)]
    [InlineData(1280, 720, 2, 320, 180)]
    [InlineData(845, 480, 3, 105, 60)]
    [InlineData(8, 4, 5, 1, 1)]
    public void Each_halving_halves_the_size_down_to_one_pixel(int w, int h, int downsample, int ew, int eh)
    {
        Assert.Equal((ew, eh), BlurChain.DownsampledSize(w, h, downsample));
        var chain = BlurChain.ChainSizes(w, h, downsample);
        Assert.Equal((w, h), chain[0]);
        Assert.Equal((ew, eh), chain[^1]);
        // Every entry must be half of the one before it, so the chain cannot jump straight to its
        // final size.
        for (int i = 1; i < chain.Count; i++) Assert.Equal((Math.Max(1, chain[i - 1].width / 2), Math.Max(1, chain[i - 1].height / 2)), chain[i]);
    }

    [Fact]
    public void A_blur_effect_draws_the_scene_into_a_picture_and_blurs_it_by_halvings_and_taps()
    {
        using var f = new DrawingFixture();
        var cam = DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        var effect = cam.gameObject.AddComponent<BlurEffect>();
        DrawingFixture.MeshObject("hill", Vector3.Zero, new Material("m"));
        f.Frame();
        // Copy to the screen, 2 halvings, 2 iterations x 2 directions x taps, the blurred picture back on top.
        Assert.Equal(1 + 2 + 2 * 2 * BlurChain.Taps + 1, f.backend.blits);
        // 1280 by 720 halved twice is 320 by 180.
        Assert.Equal((320, 180), (effect.lastWidth, effect.lastHeight));
        // Counted after the first frame has filled the pool; later frames must reuse those
        // pictures, which relies on the effect releasing its blurred one.
        int temporaries = RenderTexture.temporaryCount;
        f.Frame();
        f.Frame();
        Assert.Equal(temporaries, RenderTexture.temporaryCount);
        // With the effect off the scene is drawn without any blit.
        effect.enabled = false;
        f.Frame();
        Assert.Equal(0, f.backend.blits);
        Assert.Equal(new[] { "mesh:hill" }, f.backend.draws);
    }

    [Fact]
    public void Temporary_pictures_are_reused_by_size()
    {
        using var w = new TestWorld();
        var a = RenderTexture.GetTemporary(64, 32);
        // Only a released picture may be handed out again, so the next request of this size gets
        // the same object.
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(64, 32);
        Assert.Same(a, b);
        // The picture is still in use as b, so a second request of the same size must get a new
        // one.
        var c = RenderTexture.GetTemporary(64, 32);
        Assert.NotSame(b, c);
        Assert.NotSame(c, RenderTexture.GetTemporary(32, 32));
    }

    [Fact]
    public void A_capture_draws_the_frame_into_a_larger_picture_and_writes_it()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        DrawingFixture.MeshObject("hill", Vector3.Zero, new Material("m"));
        // The factor 2 doubles the 1280 by 720 screen, hence the 2560 by 1440 target below.
        ScreenCapture.CaptureScreenshot("shot.png", 2);
        f.Frame();
        Assert.Equal(new[] { "shot.png" }, f.backend.capturedPaths);
        var target = DrawingSystem.frame.Camera(0).target;
        Assert.NotNull(target);
        Assert.Equal((2560, 1440), (target!.width, target.height));
        // The one blit brings the large picture to the screen.
        Assert.Equal(1, f.backend.blits);
        // A request lasts for a single frame: the next one captures nothing and has no target
        // picture.
        f.Frame();
        Assert.Equal(0, f.backend.captures);
        Assert.Null(DrawingSystem.frame.Camera(0).target);
    }

    [Fact]
    public void Flashes_outside_an_effect_cover_the_screen_after_the_cameras()
    {
        using var f = new DrawingFixture();
        DrawingFixture.MakeCamera(new Vector3(0, 0, -10));
        DrawingFixture.MeshObject("hill", Vector3.Zero, new Material("m"));
        // The fill is requested before the frame runs, yet must be played after the camera's
        // meshes.
        Graphics.Fill(null, new Vector4(0.2f, 0.2f, 0.3f, 0.5f), BlendMode.Multiply);
        f.Frame();
        Assert.Equal(new[] { "mesh:hill", "fill" }, f.backend.draws);
    }
}

/// <summary>Passes the picture through, then lays a blurred copy over it.</summary>
public sealed class BlurEffect : Component, IImageEffect
{
    /// <summary>
    /// Sizes are copied out because the blurred picture goes back to the pool at the end of
    /// OnRenderImage.
    /// </summary>
    public int lastWidth, lastHeight;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        var blurred = BlurChain.Blur(source, 2, 2, 8f);
        lastWidth = blurred.width;
        lastHeight = blurred.height;
        Graphics.Blit(blurred, destination, BlitOptions.Over);
        // Released only after the last blit that reads it; without this the pool would grow with
        // every frame.
        RenderTexture.ReleaseTemporary(blurred);
    }
}
