/*
 * Paints the pictures of the shop's goods as layered vector shapes, one method to a picture.
 * Pictures pairs each name with a delegate, so nothing is drawn until a caller invokes one. Every
 * drawing takes its canvas from BadgeArt.Inside, paints from back to front and hands the result to
 * BadgeArt.Framed with its rim colour. Coordinates are small units about the centre with y up, and
 * ground shapes run out to 0.42 on either side. The class keeps no mutable state, but a drawing
 * that changes the canvas transform must restore it before painting in whole-picture units again.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>The workshop's pictures of the goods it sells, drawn like the badges: a small scene in a disc of sky
/// inside a coloured rim. The helmet and pickaxe use the badges' own icons.</summary>
public static class ShopArt
{
    /// <summary>
    /// Each name reaches callers only through its pair in Pictures, so a new picture needs both a
    /// constant here and an entry there.
    /// </summary>
    public const string Wingsuit = "icon_wingsuit";
    public const string WingsuitUpgrade = "icon_wingsuit_upgrade";
    public const string LlamaHorn = "icon_llama_horn";
    public const string LlamaStampede = "icon_llama_stampede";
    public const string Magnet = "icon_magnet";
    public const string Hover = "icon_hover";

    /// <summary>
    /// Builds a fresh array on each call. The wingsuit entries need lambdas because one method
    /// serves both goods and takes the upgrade flag.
    /// </summary>
    internal static (string name, Func<Canvas> draw)[] Pictures() =>
    [
        (Wingsuit, () => DrawWingsuit(false)),
        (WingsuitUpgrade, () => DrawWingsuit(true)),
        (LlamaHorn, DrawLlamaHorn),
        (LlamaStampede, DrawStampede),
        (Magnet, DrawMagnet),
        (Hover, DrawHover),
    ];

    /// <summary>A rider gliding in a wingsuit over a far ridge, the bright scarf streaming behind; the upgrade adds a
    /// gold rising arrow.</summary>
    public static Canvas DrawWingsuit(bool upgrade)
    {
        var rim = upgrade ? new Color(56, 150, 140) : new Color(64, 126, 196);
        var c = BadgeArt.Inside(ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NoonMiddle, 0.35f), ArtPalette.NoonBottom);
        // The ridge reaches down to -0.42, well below the snow line near -0.25, so the snow
        // painted next overlaps it and no sky shows between them.
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.2f), new Vector2(-0.2f, -0.05f), new Vector2(-0.05f, -0.14f), new Vector2(0.18f, 0.0f),
            new Vector2(0.42f, -0.16f), new Vector2(0.42f, -0.42f), new Vector2(-0.42f, -0.42f) }, Paint.Solid(ArtPalette.Mix(ArtPalette.NoonMiddle, Color.White, 0.5f)));
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.27f), new Vector2(0.05f, -0.22f), new Vector2(0.42f, -0.3f), new Vector2(0.42f, -0.42f),
            new Vector2(-0.42f, -0.42f) }, Paint.Solid(ArtPalette.Snow));
        // Suit, scarf and headwear take their colours from the first look, as does the board in
        // DrawHover. Reordering CharacterLook.All recolours these pictures, and an empty list
        // would make the index throw.
        var look = CharacterLook.All[0];
        // Puts the rider in units of its own, centred slightly above the middle. The upgrade uses
        // the smaller scale to leave room for the arrow at the lower right.
        c.transform = BadgeArt.Units(new Vector2(0f, 0.04f), upgrade ? 0.9f : 1.05f);
        // The scarf first, so the body lies over its knot.
        var scarf = new VectorPath().MoveTo(-0.05f, 0.05f).CubicTo(new Vector2(-0.16f, 0.1f), new Vector2(-0.22f, 0.02f), new Vector2(-0.33f, 0.07f))
            .LineTo(-0.31f, 0.02f).CubicTo(new Vector2(-0.21f, -0.02f), new Vector2(-0.15f, 0.05f), new Vector2(-0.04f, 0.01f)).Close();
        c.Fill(scarf, Paint.Linear(new Vector2(-0.05f, 0.03f), new Vector2(-0.32f, 0.05f), look.accent, ArtPalette.Shade(look.accent, 0.75f)));
        // The suit: wings spread from wrists to ankles, seen from above and a little behind.
        var wing = new VectorPath().MoveTo(-0.02f, 0.06f).LineTo(0.12f, 0.2f).LineTo(0.17f, 0.16f).LineTo(0.1f, 0.03f)
            .LineTo(0.17f, -0.1f).LineTo(0.12f, -0.14f).LineTo(-0.02f, -0.02f).LineTo(-0.16f, -0.05f).LineTo(-0.16f, 0.03f).Close();
        c.Fill(wing, Paint.Linear(new Vector2(0.1f, 0.2f), new Vector2(0.0f, -0.12f), look.coatLight, look.coatDark));
        c.Stroke(new[] { new Vector2(-0.02f, 0.06f), new Vector2(0.1f, 0.03f), new Vector2(-0.02f, -0.02f) }, 0.012f, Paint.Solid(look.coatDark));
        // The head goes over the suit, and the face over the headwear but 0.02 further right,
        // which makes the rider look along the direction of flight.
        c.FillCircle(new Vector2(0.15f, 0.03f), 0.045f, Paint.Solid(look.headwear));
        c.FillEllipse(new Vector2(0.17f, 0.035f), 0.022f, 0.03f, Paint.Solid(ArtPalette.Skin));
        // The boots start at the wing outline's two tail corners, (-0.16, -0.05) and (-0.16,
        // 0.03), so move them together with the outline.
        c.Stroke(new[] { new Vector2(-0.16f, -0.05f), new Vector2(-0.21f, -0.04f) }, 0.03f, Paint.Solid(ArtPalette.Boot));
        c.Stroke(new[] { new Vector2(-0.16f, 0.03f), new Vector2(-0.21f, 0.04f) }, 0.03f, Paint.Solid(ArtPalette.Boot));
        if (upgrade)
        {
            // Returns to whole-picture units so that the arrow's place and size don't depend on
            // the rider's. Under the rider's transform its centre (0.17, -0.17) would land near
            // (0.153, -0.113).
            c.transform = BadgeArt.Units(Vector2.Zero, 1f);
            DrawRisingArrow(c, new Vector2(0.17f, -0.17f));
        }
        return BadgeArt.Framed(c, rim);
    }

    /// <summary>
    /// Paints a pale disc and an upward arrow about the given centre. The arrow's farthest corners
    /// lie about 0.075 out, so the disc of radius 0.1 leaves a margin all round.
    /// </summary>
    static void DrawRisingArrow(Canvas c, Vector2 at)
    {
        c.FillCircle(at, 0.1f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.9f)));
        var arrow = new[] { at + new Vector2(0f, 0.075f), at + new Vector2(0.07f, 0.0f), at + new Vector2(0.028f, 0.0f), at + new Vector2(0.028f, -0.07f),
            at + new Vector2(-0.028f, -0.07f), at + new Vector2(-0.028f, 0.0f), at + new Vector2(-0.07f, 0.0f) };
        c.FillPolygon(arrow, Paint.Linear(at + new Vector2(0f, 0.08f), at - new Vector2(0f, 0.07f), ArtPalette.GoldLight, ArtPalette.GoldDark));
    }

    /// <summary>A brass herding horn curling up from its mouthpiece, its call shown as rings.</summary>
    public static Canvas DrawLlamaHorn()
    {
        var rim = new Color(200, 82, 70);
        var c = BadgeArt.Inside(ArtPalette.Mix(ArtPalette.DawnTop, Color.White, 0.1f), ArtPalette.DawnBottom);
        BadgeArt.DrawFloorShadow(c, 0.2f, -0.25f);
        // The horn: a curved cone from the mouthpiece (left, low) to the bell (right, high).
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            // The centre line is a quadratic Bézier curve: t = 0 is the mouthpiece, t = 1 the
            // bell, and (0, -0.22) the control point that pulls the middle down.
            float t = i / 16f, u = 1 - t;
            var p = u * u * new Vector2(-0.24f, -0.14f) + 2 * u * t * new Vector2(0.0f, -0.22f) + t * t * new Vector2(0.16f, 0.06f);
            // The curve's derivative gives its direction. Its X runs from 0.48 to 0.32 and stays
            // positive, so the vector has a length to normalise and the normal below points to the
            // upper side.
            var d = 2 * u * (new Vector2(0.0f, -0.22f) - new Vector2(-0.24f, -0.14f)) + 2 * t * (new Vector2(0.16f, 0.06f) - new Vector2(0.0f, -0.22f));
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X));
            // Squaring t keeps the tube slim and flares it late: the half-width is 0.015 at the
            // mouthpiece, about 0.034 halfway and 0.09 at the bell.
            float r = 0.015f + 0.075f * t * t;
            top.Add(p + n * r);
            bottom.Add(p - n * r);
        }
        // The outline must run along the top to the bell and back along the underside. Without the
        // reversal it would cross itself.
        bottom.Reverse();
        var body = new List<Vector2>(top);
        body.AddRange(bottom);
        c.FillPolygon(body, Paint.Linear(new Vector2(-0.1f, 0.0f), new Vector2(0.05f, -0.25f), ArtPalette.GoldLight, ArtPalette.GoldDark));
        // Bands round the horn, and the bell's open mouth.
        for (int k = 1; k <= 3; k++)
        {
            // Bands sit at a quarter, half and three quarters of the horn. As the lower edge is
            // now reversed, top[4] pairs with bottom[12], the point straight across the tube.
            int i = k * 4;
            c.Stroke(new[] { top[i], bottom[16 - i] }, 0.014f, Paint.Solid(ArtPalette.Shade(ArtPalette.GoldDark, 0.75f)));
        }
        c.FillEllipse(new Vector2(0.165f, 0.06f), 0.05f, 0.085f, Paint.Solid(ArtPalette.Shade(ArtPalette.GoldDark, 0.6f)));
        c.FillEllipse(new Vector2(0.175f, 0.06f), 0.032f, 0.062f, Paint.Solid(new Color(90, 52, 30)));
        c.FillCircle(new Vector2(-0.245f, -0.14f), 0.025f, Paint.Solid(ArtPalette.Metal));
        // A red tassel on a cord, as the llamas wear.
        c.Stroke(new[] { new Vector2(-0.02f, -0.2f), new Vector2(-0.03f, -0.27f) }, 0.01f, Paint.Solid(ArtPalette.Shade(rim, 0.8f)));
        c.FillCircle(new Vector2(-0.03f, -0.285f), 0.025f, Paint.Solid(rim));
        // The call.
        for (int k = 0; k < 3; k++)
        {
            var arc = new List<Vector2>();
            // Radii of 0.1, 0.155 and 0.21 with falling opacity make the call fade as it spreads.
            // The widest ring reaches x = 0.38, still short of 0.42.
            float radius = 0.1f + k * 0.055f;
            for (int i = 0; i <= 10; i++)
            {
                // Sweeps from -35 to 35 degrees, with i = 5 pointing straight right, away from the
                // bell.
                float a = MathHelper.ToRadians(-35f + 70f * i / 10f);
                arc.Add(new Vector2(0.17f, 0.06f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
            c.Stroke(arc, 0.016f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.85f - k * 0.2f)));
        }
        return BadgeArt.Framed(c, rim);
    }

    /// <summary>Three llamas' heads coming over a snowy rise, one behind the other.</summary>
    public static Canvas DrawStampede()
    {
        var rim = new Color(176, 92, 60);
        var c = BadgeArt.Inside(ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NightMiddle, 0.15f), ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NoonMiddle, 0.6f));
        // Order is depth: later heads paint over earlier ones, so the largest and nearest comes
        // last.
        var heads = new[] { (new Vector2(-0.2f, 0.02f), 0.62f), (new Vector2(0.17f, 0.04f), 0.66f), (new Vector2(-0.02f, -0.06f), 0.78f) };
        foreach (var (at, scale) in heads)
        {
            c.transform = BadgeArt.Units(at, scale);
            // The neck starts far enough down for its cut end to vanish under the snow painted
            // later. For the first head, 0.02 - 0.5 * 0.62 is -0.29.
            var neck = new[] { new Vector2(-0.05f, -0.5f), new Vector2(-0.06f, -0.2f), new Vector2(0.02f, 0.0f) };
            // The wider, darker stroke leaves an edge of 0.02 on both sides of the wool stroke
            // above it.
            c.Stroke(neck, 0.22f, Paint.Solid(CreatureArt.WoolShade));
            c.Stroke(neck, 0.18f, Paint.Solid(CreatureArt.Wool));
            CreatureArt.DrawLlamaHead(c, new Vector2(0.03f, 0.02f), false, false);
            c.FillCircle(new Vector2(-0.085f, 0.19f), 0.03f, Paint.Solid(rim));
        }
        // Without this reset the snow would keep the last head's scale, reaching only about 0.33
        // to each side.
        c.transform = BadgeArt.Units(Vector2.Zero, 1f);
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.2f), new Vector2(-0.1f, -0.24f), new Vector2(0.2f, -0.18f), new Vector2(0.42f, -0.22f),
            new Vector2(0.42f, -0.42f), new Vector2(-0.42f, -0.42f) }, Paint.Solid(ArtPalette.Snow));
        // Snow kicked up by the running feet.
        for (int i = 0; i < 7; i++)
            c.FillCircle(new Vector2(-0.28f + i * 0.09f, -0.21f + 0.02f * (i % 2)), 0.035f + 0.01f * (i % 3), Paint.Solid(ArtPalette.WithAlpha(ArtPalette.SnowShade, 0.9f)));
        return BadgeArt.Framed(c, rim);
    }

    /// <summary>A red horseshoe magnet with silver tips pulling two coins in.</summary>
    public static Canvas DrawMagnet()
    {
        var rim = new Color(196, 60, 72);
        var c = BadgeArt.Inside(ArtPalette.Mix(ArtPalette.DuskTop, ArtPalette.DuskMiddle, 0.45f), ArtPalette.Mix(ArtPalette.DuskBottom, Color.White, 0.3f));
        var arc = new List<Vector2>();
        var centre = new Vector2(-0.04f, 0.04f);
        for (int i = 0; i <= 20; i++)
        {
            // Runs from 90 through 180 to 270 degrees, the left half of a circle, so the magnet
            // opens to the right towards the coins.
            float a = MathHelper.ToRadians(90f + 180f * i / 20f);
            arc.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.15f);
        }
        // The stroke follows list order, so the upper arm's end goes before the arc and the lower
        // one's after it. Their offsets of 0.15 match the arc's radius, which keeps the arms
        // level.
        arc.Insert(0, centre + new Vector2(0.12f, 0.15f));
        arc.Add(centre + new Vector2(0.12f, -0.15f));
        c.Stroke(arc, 0.11f, Paint.Solid(ArtPalette.Shade(ArtPalette.FlagRed, 0.75f)));
        c.Stroke(arc, 0.085f, Paint.Linear(centre + new Vector2(0f, 0.18f), centre - new Vector2(0f, 0.18f), ArtPalette.Mix(ArtPalette.FlagRed, Color.White, 0.2f), ArtPalette.FlagRed));
        // The tips are centred on the arms' heights and begin at 0.1, short of the arms' ends at
        // 0.12, so they cover the joins.
        foreach (float y in new[] { 0.15f, -0.15f })
            c.Fill(new VectorPath().AddRoundedRect(centre.X + 0.1f, centre.Y + y - 0.05f, 0.07f, 0.1f, 0.012f),
                Paint.Linear(new Vector2(0f, centre.Y + y + 0.05f), new Vector2(0f, centre.Y + y - 0.05f), Color.White, ArtPalette.Metal));
        // Pull lines and the coins on their way in.
        for (int k = 0; k < 2; k++)
            c.Stroke(new[] { new Vector2(0.2f, 0.03f - k * 0.06f), new Vector2(0.25f, 0.03f - k * 0.06f) }, 0.012f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.8f)));
        DrawCoin(c, new Vector2(0.28f, 0.12f), 0.045f);
        DrawCoin(c, new Vector2(0.27f, -0.12f), 0.04f);
        return BadgeArt.Framed(c, rim);
    }

    /// <summary>
    /// All offsets and sizes are multiples of r, so the coin keeps its proportions at any size. The
    /// face, 0.8 r wide in radius, shifts up and left, leaving the dark edge thickest at the lower
    /// right.
    /// </summary>
    static void DrawCoin(Canvas c, Vector2 at, float r)
    {
        c.FillCircle(at, r, Paint.Solid(ArtPalette.GoldDark));
        c.FillCircle(at + new Vector2(-r * 0.08f, r * 0.08f), r * 0.8f, Paint.Linear(at + new Vector2(0f, r), at - new Vector2(0f, r), ArtPalette.GoldLight, ArtPalette.Gold));
        c.FillEllipse(at + new Vector2(-r * 0.3f, r * 0.35f), r * 0.25f, r * 0.15f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.8f)));
    }

    /// <summary>A board floating over a rock on a cushion of light.</summary>
    public static Canvas DrawHover()
    {
        var rim = new Color(120, 92, 190);
        var c = BadgeArt.Inside(ArtPalette.Mix(ArtPalette.NightMiddle, ArtPalette.DuskTop, 0.5f), ArtPalette.Mix(ArtPalette.DuskMiddle, ArtPalette.NightBottom, 0.4f));
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.22f), new Vector2(0.42f, -0.16f), new Vector2(0.42f, -0.42f), new Vector2(-0.42f, -0.42f) },
            Paint.Solid(ArtPalette.Mix(ArtPalette.Snow, ArtPalette.DuskMiddle, 0.25f)));
        // The rock below.
        c.FillPolygon(new[] { new Vector2(-0.12f, -0.2f), new Vector2(-0.07f, -0.1f), new Vector2(0.02f, -0.07f), new Vector2(0.11f, -0.12f), new Vector2(0.14f, -0.19f) },
            Paint.Solid(ArtPalette.RockMid));
        // This lit facet shares two corners with the rock's outline, so a change to the rock's top
        // must be made here too.
        c.FillPolygon(new[] { new Vector2(-0.07f, -0.1f), new Vector2(0.02f, -0.07f), new Vector2(0.0f, -0.15f) }, Paint.Solid(ArtPalette.RockLight));
        // The glow under the board.
        c.Glow(new Vector2(0f, 0.0f), 0.2f, 0.12f, ArtPalette.WithAlpha(new Color(170, 220, 255), 0.8f));
        // Each line lies lower, shorter and fainter than the last: half-width goes from 0.14 to
        // 0.10 and opacity from 0.85 to 0.35.
        for (int k = 0; k < 3; k++)
            c.Stroke(new[] { new Vector2(-0.14f + k * 0.02f, -0.01f - k * 0.035f), new Vector2(0.14f - k * 0.02f, -0.01f - k * 0.035f) }, 0.012f,
                Paint.Solid(ArtPalette.WithAlpha(new Color(200, 236, 255), 0.85f - k * 0.25f)));
        // The board, tilted a little, with its stripe and bindings.
        var look = CharacterLook.All[0];
        // The corner radius is half the board's height of 0.06, which makes both ends fully round.
        var board = new VectorPath().AddRoundedRect(-0.24f, 0.03f, 0.48f, 0.06f, 0.03f);
        c.Fill(board, Paint.Linear(new Vector2(0f, 0.09f), new Vector2(0f, 0.03f), ArtPalette.Mix(look.board, Color.White, 0.25f), look.board));
        c.Stroke(new[] { new Vector2(-0.18f, 0.06f), new Vector2(0.18f, 0.06f) }, 0.012f, Paint.Solid(look.boardStripe));
        // The bindings start at 0.085, just under the board's top edge at 0.09, so no gap shows
        // between them and the board.
        c.Fill(new VectorPath().AddRoundedRect(-0.12f, 0.085f, 0.06f, 0.03f, 0.01f), Paint.Solid(ArtPalette.Binding));
        c.Fill(new VectorPath().AddRoundedRect(0.06f, 0.085f, 0.06f, 0.03f, 0.01f), Paint.Solid(ArtPalette.Binding));
        return BadgeArt.Framed(c, rim);
    }
}
