using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Desktop.Demo;

/// <summary>Passes the camera picture through and blurs the part behind the demo's interface panel.</summary>
internal sealed class DemoPanelBlur : Component, IImageEffect
{
    /// <summary>The panel, 0..1 of the screen from its bottom-left.</summary>
    public Rect panel;
    public int downsample = 2;
    public int iterations = 2;
    public float blurSize = 14f;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        var blurred = BlurChain.Blur(source, downsample, iterations, blurSize);
        var o = BlitOptions.Copy;
        o.sourceRect = panel;
        o.destRect = panel;
        Graphics.Blit(blurred, destination, o);
        RenderTexture.ReleaseTemporary(blurred);
    }
}
