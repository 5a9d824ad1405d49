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

    static UIAtlas Build()
    {
        const int size = 256;
        var canvas = new Canvas(size, size);
        var white = Paint.Solid(Color.White);
        canvas.FillRect(0, 0, 8, 8, white);
        // Panel: radius 12 in a 40 px square, border 14.
        canvas.FillRoundedRect(8 + 2, 2, 36, 36, 12, white);
        // Outline: 1.5 px ring of the same shape.
        canvas.FillRoundedRect(56, 2, 36, 36, 12, white);
        canvas.FillRoundedRect(57.5f, 3.5f, 33, 33, 10.5f, white, CanvasBlend.Erase);
        // Button: radius 10, border 12.
        canvas.FillRoundedRect(104, 2, 32, 32, 10, white);
        // Disc 64 px.
        canvas.FillCircle(new Vector2(176, 32), 30, white);
        // Tick mark.
        canvas.Stroke(new[] { new Vector2(14, 90), new Vector2(26, 102), new Vector2(50, 76) }, 7f, white);
        // Soft shadow: a blurred rounded rect for depth under panels.
        var shadow = new Canvas(64, 64);
        shadow.FillRoundedRect(12, 12, 40, 40, 12, white);
        shadow.Blur(6f);
        canvas.DrawCanvas(shadow, 64, 64);
        // Soft round glow: a blurred disc, for highlights behind icons.
        var glow = new Canvas(64, 64);
        glow.FillCircle(new Vector2(32, 32), 18, white);
        glow.Blur(7f);
        canvas.DrawCanvas(glow, 128, 64);

        var tex = canvas.ToTexture("UI skin", dither: false);
        var a = new UIAtlas("UI skin", tex);
        a.AddSprite(new UISpriteData(White, 2, 2, 4, 4));
        a.AddSprite(new UISpriteData(Panel, 10, 2, 36, 36, 14));
        a.AddSprite(new UISpriteData(PanelOutline, 56, 2, 36, 36, 14));
        a.AddSprite(new UISpriteData(Button, 104, 2, 32, 32, 12));
        a.AddSprite(new UISpriteData(Circle, 144, 0, 64, 64));
        a.AddSprite(new UISpriteData(Check, 8, 68, 48, 40));
        a.AddSprite(new UISpriteData(Shadow, 64, 64, 64, 64, 24));
        a.AddSprite(new UISpriteData(Glow, 128, 64, 64, 64));
        return a;
    }
}
