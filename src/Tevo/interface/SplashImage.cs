using Tevo.Engine.Drawing;

namespace Tevo.Interface;

/// <summary>One picture of the splash, drawn by the splash's own camera rather than the interface toolkit (whose
/// first camera must be the game's): the game's name in the middle of the screen, or a cover over all of it.</summary>
public sealed class SplashImage : Component
{
    public const int Layer = 29;
    /// <summary>Where the splash draws: far above the slope, so no camera of the game ever looks at it.</summary>
    public static Vector3 Origin => new(0f, 100000f, 0f);

    public string text = "";
    /// <summary>Pixels on a 720-high screen.</summary>
    public float fontSize = 96f;
    public Color color = Color.White;
    /// <summary>A cover fills the screen (over the name) instead of showing text.</summary>
    public bool cover;
    public float alpha = 1f;

    Material? coverMaterial;

    public override void LateUpdate()
    {
        if (alpha <= 0f) return;
        float w = Screen.width, h = Screen.height;
        var c = color.ToVector4();
        c.W *= Math.Clamp(alpha, 0f, 1f);
        if (cover)
        {
            // After the text, which is drawn in the transparent queue.
            coverMaterial ??= new Material("Splash Cover") { blendMode = BlendMode.Alpha, fog = false, depthTest = false, depthWrite = false, renderQueue = Material.TransparentQueue + 100 };
            var o = Origin;
            Graphics.DrawQuad(coverMaterial, o, o + new Vector3(0f, h, 0f), o + new Vector3(w, h, 0f), o + new Vector3(w, 0f, 0f), Vector2.Zero, Vector2.One, c, Layer);
        }
        else if (text.Length > 0)
            Graphics.DrawText(new TextItem(text, Origin + new Vector3(w * 0.5f, h * 0.5f, 0f), fontSize * h / 720f, new Color(c), TextAlignment.MiddleCenter)
            { font = Font.boldFont, layer = Layer });
    }
}
