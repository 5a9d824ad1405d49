/*
 * Queues the panel and its text afresh in each LateUpdate, in screen pixels with y growing
 * downwards. DrawingDemo.Build supplies the rectangle and material, and sets the camera masks so
 * that Layer is drawn by the interface camera and left out by the main one.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Scene;

namespace Tevo.Desktop.Demo;

/// <summary>The demo's interface: a translucent panel with text in three scripts, drawn by the pixel camera.</summary>
internal sealed class DemoOverlay : Component
{
    public const int Layer = 5;
    public Material? panelMaterial;
    public Rect panelPixels;
    static readonly Color shadow = new(20, 24, 48, 90);
    static readonly string[] lines = { "Downhill, all the way", "Снег, горы и тишина", "雪山をすべる" };

    public override void LateUpdate()
    {
        var p = panelPixels;
        // Without a material only the text is drawn.
        if (panelMaterial != null)
            Graphics.DrawQuad(panelMaterial,
                new Vector3(p.x, p.y, 0), new Vector3(p.x, p.yMax, 0), new Vector3(p.xMax, p.yMax, 0), new Vector3(p.xMax, p.y, 0),
                Vector2.Zero, Vector2.One, new Vector4(1, 1, 1, 0.22f), Layer);
        Text("Tevo", new Vector3(p.x + 28, p.y + 18, 0), 54, Font.boldFont);
        // Lines start 88, 124 and 160 below the panel's top, inside its height of 212.
        for (int i = 0; i < lines.Length; i++)
            Text(lines[i], new Vector3(p.x + 30, p.y + 88 + i * 36, 0), 26, Font.defaultFont);
    }

    static void Text(string s, Vector3 at, float size, Font? font)
    {
        // The shadow is queued before the text, shifted right and down.
        Graphics.DrawText(new TextItem(s, at + new Vector3(1.5f, 2f, 0), size, shadow) { font = font, layer = Layer });
        Graphics.DrawText(new TextItem(s, at, size, new Color(252, 252, 255)) { font = font, layer = Layer });
    }
}
