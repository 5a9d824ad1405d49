using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Engine.UI;

/// <summary>The toolkit's own sprites, drawn at start: thin rounded panels, round buttons, a disc, a tick, a soft shadow and glow and plain white,
/// all white so widget colours tint them. Sliced sprites keep their rounded corners at any size.</summary>
public static class UIDefaultSkin
{
    public const string White = "White";
    public const string Panel = "Panel";
    public const string PanelOutline = "PanelOutline";
    public const string Button = "Button";
    public const string Circle = "Circle";
    public const string Check = "Check";
    public const string Shadow = "Shadow";
    public const string Glow = "Glow";

    static UIAtlas? atlas;

    public static UIAtlas Atlas => atlas ??= Build();

    static UIAtlas Build() => Create(1);

    /// <summary>The skin drawn at <paramref name="scale"/> times its size (2 for high-resolution screens), with a pixel
    /// size that keeps every sprite the same size in interface units.</summary>
    public static UIAtlas Create(int scale)
    {
        scale = Math.Clamp(scale, 1, 4);
        int k = scale;
        int size = 256 * k;
        var canvas = new Canvas(size, size);
        var white = Paint.Solid(Color.White);
        canvas.FillRect(0, 0, 8 * k, 8 * k, white);
        // Panel: radius 12 in a 40 px square, border 14.
        canvas.FillRoundedRect((8 + 2) * k, 2 * k, 36 * k, 36 * k, 12 * k, white);
        // Outline: 1.5 px ring of the same shape.
        canvas.FillRoundedRect(56 * k, 2 * k, 36 * k, 36 * k, 12 * k, white);
        canvas.FillRoundedRect(57.5f * k, 3.5f * k, 33 * k, 33 * k, 10.5f * k, white, CanvasBlend.Erase);
        // Button: radius 10, border 12.
        canvas.FillRoundedRect(104 * k, 2 * k, 32 * k, 32 * k, 10 * k, white);
        // Disc 64 px.
        canvas.FillCircle(new Vector2(176 * k, 32 * k), 30 * k, white);
        // Tick mark.
        canvas.Stroke(new[] { new Vector2(14 * k, 90 * k), new Vector2(26 * k, 102 * k), new Vector2(50 * k, 76 * k) }, 7f * k, white);
        // Soft shadow: a blurred rounded rect for depth under panels.
        var shadow = new Canvas(64 * k, 64 * k);
        shadow.FillRoundedRect(12 * k, 12 * k, 40 * k, 40 * k, 12 * k, white);
        shadow.Blur(6f * k);
        canvas.DrawCanvas(shadow, 64 * k, 64 * k);
        // Soft round glow: a blurred disc, for highlights behind icons.
        var glow = new Canvas(64 * k, 64 * k);
        glow.FillCircle(new Vector2(32 * k, 32 * k), 18 * k, white);
        glow.Blur(7f * k);
        canvas.DrawCanvas(glow, 128 * k, 64 * k);

        string name = k == 1 ? "UI skin" : $"UI skin x{k}";
        var tex = canvas.ToTexture(name, dither: false);
        var a = new UIAtlas(name, tex) { pixelSize = 1f / k };
        a.AddSprite(new UISpriteData(White, 2 * k, 2 * k, 4 * k, 4 * k));
        a.AddSprite(new UISpriteData(Panel, 10 * k, 2 * k, 36 * k, 36 * k, 14 * k));
        a.AddSprite(new UISpriteData(PanelOutline, 56 * k, 2 * k, 36 * k, 36 * k, 14 * k));
        a.AddSprite(new UISpriteData(Button, 104 * k, 2 * k, 32 * k, 32 * k, 12 * k));
        a.AddSprite(new UISpriteData(Circle, 144 * k, 0, 64 * k, 64 * k));
        a.AddSprite(new UISpriteData(Check, 8 * k, 68 * k, 48 * k, 40 * k));
        a.AddSprite(new UISpriteData(Shadow, 64 * k, 64 * k, 64 * k, 64 * k, 24 * k));
        a.AddSprite(new UISpriteData(Glow, 128 * k, 64 * k, 64 * k, 64 * k));
        return a;
    }
}
