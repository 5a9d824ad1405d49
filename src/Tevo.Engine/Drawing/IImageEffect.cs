namespace Tevo.Engine.Drawing;

/// <summary>A component on a camera's object that works on the camera's finished picture. While one is enabled the
/// camera draws into a temporary picture first; the effect must then fill <c>destination</c> (null is the screen or
/// the camera's target), usually with <see cref="Graphics.Blit(RenderTexture, RenderTexture?, in BlitOptions)"/>.
/// Effects run in component order, each one's destination being the next one's source.</summary>
public interface IImageEffect
{
    void OnRenderImage(RenderTexture source, RenderTexture? destination);
}
