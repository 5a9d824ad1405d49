/*
 * Holds fixed colours as shared read-only values, plus small helpers that derive tints from them.
 * Drawing code such as BadgeArt reads a colour here, then mixes, darkens or fades it, so changing
 * one value shifts each tint derived from it. The helpers return new colours and keep no state.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The colours every generated picture draws from, so the world reads as one place. Scenery that the
/// lighting tints (mountains, clouds, creatures) is drawn in greys around white instead.</summary>
public static class ArtPalette
{
    // Snow: near-white with a cool tint; shades lean blue, never grey.
    public static readonly Color Snow = new(244, 248, 253);
    /// <summary>
    /// From Snow down to SnowForegroundDeep each step is darker and bluer: blue exceeds red by 9,
    /// 24, 38, 44 and then 52. A new shade should fit that run.
    /// </summary>
    public static readonly Color SnowShade = new(220, 231, 244);
    public static readonly Color SnowDeep = new(192, 209, 230);
    public static readonly Color SnowForeground = new(168, 186, 212);
    public static readonly Color SnowForegroundDeep = new(138, 158, 190);
    /// <summary>
    /// Ice is translucent by itself, with alpha 190 of 255 here and 220 for IceLight; Shade keeps
    /// that alpha, WithAlpha replaces it.
    /// </summary>
    public static readonly Color Ice = new(150, 214, 236, 190);
    public static readonly Color IceLight = new(214, 244, 252, 220);

    // Skies, as starting points for the light schemes.
    public static readonly Color DawnTop = new(120, 160, 214);
    public static readonly Color DawnMiddle = new(236, 196, 196);
    public static readonly Color DawnBottom = new(255, 210, 170);
    /// <summary>
    /// The badge sky for the Beanie rider is NoonTop and NoonMiddle mixed half and half, (72, 135,
    /// 212), above NoonBottom.
    /// </summary>
    public static readonly Color NoonTop = new(40, 100, 196);
    public static readonly Color NoonMiddle = new(104, 170, 228);
    public static readonly Color NoonBottom = new(196, 234, 246);
    public static readonly Color DuskTop = new(70, 56, 130);
    public static readonly Color DuskMiddle = new(196, 100, 140);
    public static readonly Color DuskBottom = new(252, 160, 96);
    public static readonly Color NightTop = new(10, 16, 44);
    public static readonly Color NightMiddle = new(30, 34, 84);
    public static readonly Color NightBottom = new(56, 58, 116);

    // Rider cloth and skin.
    public static readonly Color Skin = new(242, 200, 168);
    public static readonly Color SkinShade = new(214, 160, 130);
    public static readonly Color Blush = new(236, 130, 130);
    public static readonly Color Eye = new(34, 30, 40);
    public static readonly Color Boot = new(40, 36, 40);
    public static readonly Color Binding = new(30, 30, 36);
    public static readonly Color Goggle = new(120, 200, 230);
    public static readonly Color Metal = new(170, 178, 190);

    // World objects.
    public static readonly Color RockLight = new(150, 156, 170);
    public static readonly Color RockMid = new(118, 124, 140);
    public static readonly Color RockDark = new(86, 92, 108);
    public static readonly Color PineLight = new(64, 112, 100);
    public static readonly Color PineDark = new(38, 78, 74);
    public static readonly Color Trunk = new(96, 66, 52);
    public static readonly Color WoodLight = new(184, 128, 88);
    public static readonly Color WoodDark = new(142, 92, 66);
    public static readonly Color Roof = new(84, 62, 70);
    /// <summary>
    /// Also the glow of the helmet lamp on the night badge, at alpha 0.55.
    /// </summary>
    public static readonly Color WindowLit = new(255, 214, 140);
    public static readonly Color WindowDark = new(72, 88, 116);
    public static readonly Color Gold = new(250, 198, 64);
    public static readonly Color GoldDark = new(210, 144, 36);
    public static readonly Color GoldLight = new(255, 238, 164);
    public static readonly Color FlagRed = new(222, 74, 72);
    public static readonly Color FlagYellow = new(244, 196, 72);
    public static readonly Color FlagBlue = new(72, 132, 206);
    public static readonly Color FlagGreen = new(86, 172, 118);
    public static readonly Color Pole = new(80, 76, 84);
    public static readonly Color Fire = new(255, 160, 60);
    public static readonly Color FireCore = new(255, 236, 170);

    /// <summary>The colour <paramref name="amount"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Color Mix(Color a, Color b, float amount) => Color.Lerp(a, b, amount);

    /// <summary>
    /// Multiplies red, green and blue and leaves alpha alone. Fractions are cut, not rounded: (200,
    /// 82, 70) at 0.8 gives (160, 65, 56). A factor above 1 brightens until a channel stops at 255,
    /// which can shift the hue.
    /// </summary>
    public static Color Shade(Color c, float factor) =>
        new((int)Math.Clamp(c.R * factor, 0, 255), (int)Math.Clamp(c.G * factor, 0, 255), (int)Math.Clamp(c.B * factor, 0, 255), c.A);

    /// <summary>
    /// Replaces the alpha instead of scaling it, so the colour's former alpha is lost. The 0..1
    /// input is clamped and cut to a whole number: 0.45 gives 114.
    /// </summary>
    public static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, (int)Math.Clamp(alpha * 255f, 0, 255));

    /// <summary>
    /// Level runs from 0 (black) to 1 (white), and values outside are clamped; 0.08 gives 20 in
    /// each colour channel.
    /// </summary>
    public static Color Grey(float level, float alpha = 1f) =>
        new((int)Math.Clamp(level * 255f, 0, 255), (int)Math.Clamp(level * 255f, 0, 255), (int)Math.Clamp(level * 255f, 0, 255), (int)Math.Clamp(alpha * 255f, 0, 255));
}
