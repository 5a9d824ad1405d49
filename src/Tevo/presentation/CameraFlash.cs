using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>A flash over the camera picture: darkening by a multiplied colour and brightening by an added copy of the
/// picture. With its defaults the picture passes unchanged.</summary>
public sealed class CameraFlash : Component, IImageEffect
{
    public float darkPower = 1f;
    public float darkAlpha;
    public float lightPower = 1f;
    public float effectStrength = 1f;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        float dark = Math.Clamp(darkAlpha * effectStrength, 0f, 1f);
        if (dark > 0f)
        {
            float keep = MathF.Pow(1f - dark, Math.Max(0.01f, darkPower));
            Graphics.Fill(destination, new Vector4(keep, keep, keep, 1f), BlendMode.Multiply);
        }
        float light = (lightPower - 1f) * effectStrength;
        if (light > 0f)
            Graphics.Blit(source, destination, new BlitOptions { tint = new Vector4(light, light, light, 1f), blend = BlendMode.Additive, filter = FilterMode.Bilinear });
    }
}
