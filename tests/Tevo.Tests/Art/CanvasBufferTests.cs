/*
 * Checks by array identity that a released canvas's pixels are reused only inside a CanvasBuffers
 * session.
 */
using Tevo.Engine.Drawing.Art;

namespace Tevo.Tests.Art;

public class CanvasBufferTests
{
    [Fact]
    public void A_released_picture_lends_its_pixels_cleared_to_the_next_of_its_size_only_while_textures_are_made()
    {
        CanvasBuffers.BeginSession();
        try
        {
            var first = new Canvas(8, 4);
            first.Clear(Color.Red);
            var pixels = first.pixels;
            first.Release();
            Assert.Empty(first.pixels);
            var other = new Canvas(4, 4);
            // A smaller canvas must not take the larger array.
            Assert.NotSame(pixels, other.pixels);
            var next = new Canvas(8, 4);
            Assert.Same(pixels, next.pixels);
            // The array was red when released, so zeros prove it was cleared.
            Assert.All(next.pixels, v => Assert.Equal(0f, v));
            next.Release();
        }
        finally
        {
            // Ends the session even when an assertion fails, so it does not stay open for later
            // tests.
            CanvasBuffers.EndSession();
        }
        // Outside a build nothing is held back from the collector.
        var late = new Canvas(8, 4);
        var kept = late.pixels;
        late.Release();
        Assert.NotSame(kept, new Canvas(8, 4).pixels);
    }
}
