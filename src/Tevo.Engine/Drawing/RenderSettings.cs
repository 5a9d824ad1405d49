namespace Tevo.Engine.Drawing;

/// <summary>Scene-wide lighting and fog.</summary>
public static class RenderSettings
{
    public static Color ambientLight = new(51, 51, 51);
    public static bool fog;
    public static Color fogColor = new(128, 128, 128);
    public static FogMode fogMode = FogMode.Linear;
    public static float fogDensity = 0.01f;
    public static float fogStartDistance;
    public static float fogEndDistance = 300f;
    /// <summary>The directional light of lit materials; the first enabled light when not set.</summary>
    public static Light? sun;

    /// <summary>The linear range the renderer uses, from the mode and its values.</summary>
    public static (float start, float end) LinearFogRange()
    {
        switch (fogMode)
        {
            case FogMode.Exponential:
                return (0f, 2f / Math.Max(1e-5f, fogDensity));
            case FogMode.ExponentialSquared:
                return (0f, 1.5f / Math.Max(1e-5f, fogDensity));
            default:
                float s = fogStartDistance, e = fogEndDistance;
                if (e <= s + 1e-4f) e = s + 1e-4f;
                return (s, e);
        }
    }

    public static void Reset()
    {
        ambientLight = new Color(51, 51, 51);
        fog = false;
        fogColor = new Color(128, 128, 128);
        fogMode = FogMode.Linear;
        fogDensity = 0.01f;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        sun = null;
    }
}
