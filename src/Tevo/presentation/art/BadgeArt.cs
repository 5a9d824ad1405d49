using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.UI;

namespace Tevo.Presentation.Art;

/// <summary>The round pictures the interface shows of the riders and of the items a crash can use: each rider's
/// badge (head and shoulders in a disc, the rim in the rider's colour) and portrait (the same, smiling), and the
/// helmet and pickaxe icons, and the in-run display's llama and Elder icons. Each is a texture of its own, so they
/// are made side by side with the other pictures, and each joins the interface atlas under its name.</summary>
public static class BadgeArt
{
    /// <summary>The texture path of a picture: {0} its sprite name.</summary>
    public const string PathPattern = "AssetPackages/UI/Badges/{0}";
    public const string HelmetIcon = "icon_helmet";
    public const string PickaxeIcon = "icon_pickaxe";
    public const string LlamaIcon = "icon_llama";
    public const string ElderIcon = "icon_elder";

    /// <summary>A picture's size in pixels; the interface shows them from 64 to 200 units across.</summary>
    public const int Cell = 256;

    // Head units: the head drawing's own (face radius 0.15), the disc centred on the origin.
    const float OuterRadius = 0.4f;
    const float InnerRadius = 0.345f;
    const float PixelsPerUnit = (Cell * 0.5f - 1.5f) / OuterRadius;
    // The bust is drawn a little smaller than the head sheets and set low, so hats and bobbles clear the rim.
    const float BustScale = 0.93f;
    static readonly Vector2 BustOrigin = new(0f, -0.025f);
    static readonly Vector2 HeadCentre = new(0.005f, 0.04f);

    static readonly (string name, Func<Canvas> draw)[] pictures = BuildPictures();

    /// <summary>Every sprite name: each rider's badge and portrait, then the icons.</summary>
    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var (name, _) in pictures) yield return name;
        }
    }

    public static string BadgeName(CharacterLook look) => look.name + "Badge";
    public static string PortraitName(CharacterLook look) => look.name + "Portrait";
    public static string PathOf(string name) => PathPattern.Replace("{0}", name, StringComparison.Ordinal);

    static (string, Func<Canvas>)[] BuildPictures()
    {
        var list = new List<(string, Func<Canvas>)>();
        foreach (var look in CharacterLook.All)
        {
            var l = look;
            list.Add((BadgeName(l), () => DrawBadge(l, 0)));
            list.Add((PortraitName(l), () => DrawBadge(l, 2)));
        }
        list.Add((HelmetIcon, DrawHelmetIcon));
        list.Add((PickaxeIcon, DrawPickaxeIcon));
        list.Add((LlamaIcon, DrawLlamaIcon));
        list.Add((ElderIcon, DrawElderIcon));
        list.AddRange(ShopArt.Pictures());
        return list.ToArray();
    }

    internal static void Register()
    {
        // Mipmapped: the pictures are mostly shown at a third to three quarters of their size.
        var settings = new TextureSettings(mipmaps: true, halveForHD: false);
        foreach (var (name, draw) in pictures)
        {
            string path = PathOf(name);
            var d = draw;
            TextureRegistry.RegisterGroup(new[] { path }, () =>
                new Dictionary<string, Atlas> { [path] = TextureRegistry.Finish(d(), Array.Empty<AtlasRegion>(), 1f, TextureRegistry.LastPart(path), settings) });
        }
    }

    /// <summary>Adds every picture to an interface atlas under its name; each is made when its sprite first draws
    /// (or with the other pictures before the first frame).</summary>
    public static void Join(UIAtlas atlas)
    {
        foreach (var (name, _) in pictures)
            atlas.AddSprite(new UISpriteData(name, 0, 0, Cell, Cell) { texturePath = PathOf(name) });
    }

    /// <summary>The picture of a sprite name; null for a name that is not one of <see cref="Names"/>.</summary>
    public static Canvas? Draw(string name)
    {
        foreach (var (n, draw) in pictures)
            if (n == name) return draw();
        return null;
    }

    /// <summary>A rider's badge: the rim in their colour, a pale sky with a far ridge, and their head and shoulders
    /// with the scarf and whatever they wear. <paramref name="face"/> is a head state (0 normal, 2 happy).</summary>
    public static Canvas DrawBadge(CharacterLook look, int face)
    {
        var (top, horizon) = Sky(look.detail);
        var inside = Inside(top, horizon);
        bool night = look.detail == CharacterDetail.HardHat;
        if (night) DrawStars(inside);
        DrawRidge(inside, top, night ? 0.45f : 0.22f);
        inside.transform = Units(BustOrigin, BustScale);
        DrawShoulders(inside, look);
        inside.transform = Units(BustOrigin + HeadCentre * BustScale, BustScale);
        CharacterArt.DrawHead(inside, look, face);
        // The helmet lamp is lit, and at night it shows.
        if (night) inside.Glow(new Vector2(0.15f, 0.105f), 0.025f, 0.06f, ArtPalette.WithAlpha(ArtPalette.WindowLit, 0.55f));
        return Framed(inside, look.accent);
    }

    /// <summary>Each rider stands under a sky of their own time of day, picked to set off their rim and clothes:
    /// the climber with the lamp at night, the others from dawn to dusk.</summary>
    static (Color top, Color horizon) Sky(CharacterDetail detail) => detail switch
    {
        CharacterDetail.Beanie => (ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NoonMiddle, 0.5f), ArtPalette.NoonBottom),
        CharacterDetail.Ponytail => (ArtPalette.Mix(ArtPalette.DawnTop, Color.White, 0.15f), ArtPalette.DawnBottom),
        CharacterDetail.TrapperHat => (ArtPalette.Mix(ArtPalette.DuskTop, ArtPalette.DuskMiddle, 0.45f), ArtPalette.Mix(ArtPalette.DuskBottom, Color.White, 0.3f)),
        CharacterDetail.Goggles => (ArtPalette.Mix(ArtPalette.NoonMiddle, new Color(120, 210, 200), 0.5f), ArtPalette.Mix(ArtPalette.NoonBottom, Color.White, 0.4f)),
        CharacterDetail.StockingCap => (ArtPalette.Mix(ArtPalette.DawnMiddle, ArtPalette.DuskMiddle, 0.35f), ArtPalette.Mix(ArtPalette.DawnBottom, Color.White, 0.35f)),
        _ => (ArtPalette.NightMiddle, ArtPalette.Mix(ArtPalette.NightBottom, ArtPalette.DuskMiddle, 0.35f)),
    };

    static void DrawStars(Canvas c)
    {
        var points = new[] { new Vector2(-0.22f, 0.2f), new Vector2(-0.1f, 0.29f), new Vector2(0.2f, 0.22f), new Vector2(0.27f, 0.08f), new Vector2(-0.28f, 0.04f), new Vector2(0.1f, 0.31f) };
        for (int i = 0; i < points.Length; i++)
            c.Glow(points[i], 0.006f + 0.003f * (i % 3), 0.008f, ArtPalette.WithAlpha(Color.White, 0.9f));
    }

    public static Canvas DrawHelmetIcon()
    {
        var rim = new Color(86, 132, 184);
        var inside = Inside(ArtPalette.Mix(rim, Color.White, 0.1f), ArtPalette.Mix(rim, Color.White, 0.6f));
        DrawFloorShadow(inside, 0.2f, -0.265f);
        // The helmet is drawn to sit on a head at the origin; lift it to the middle and enlarge it.
        inside.transform = Units(new Vector2(0.01f, -0.11f), 1.4f);
        // The chin strap hangs below the brim, so the shell reads as a helmet and not a bowl.
        var strap = new[] { new Vector2(-0.12f, 0.01f), new Vector2(-0.07f, -0.09f), new Vector2(0.02f, -0.11f), new Vector2(0.1f, -0.07f), new Vector2(0.13f, 0.025f) };
        inside.Stroke(strap, 0.022f, Paint.Solid(ArtPalette.Binding));
        inside.Fill(new VectorPath().AddRoundedRect(-0.005f, -0.13f, 0.045f, 0.035f, 0.008f), Paint.Solid(ArtPalette.Metal));
        // One icon whoever rides: the helmet wears the first rider's stripe.
        CharacterArt.DrawHelmet(inside, CharacterLook.All[0]);
        return Framed(inside, rim);
    }

    public static Canvas DrawPickaxeIcon()
    {
        var rim = new Color(150, 112, 78);
        var inside = Inside(ArtPalette.Mix(ArtPalette.NoonMiddle, Color.White, 0.3f), ArtPalette.Mix(ArtPalette.NoonBottom, Color.White, 0.5f));
        DrawFloorShadow(inside, 0.13f, -0.25f);
        inside.transform = Units(new Vector2(-0.02f, 0.0f), 1.0f);
        CharacterArt.DrawPickaxe(inside);
        return Framed(inside, rim);
    }

    /// <summary>A llama's head and neck against a deep blue sky, in a rim the red of a llama's ear tassels. It is
    /// shown at 34 px and tinted by the light of the hour, so the head fills the disc and the sky is dark enough for
    /// the white wool to stand out even at night.</summary>
    public static Canvas DrawLlamaIcon()
    {
        var rim = new Color(200, 82, 70);
        var inside = Inside(ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NightMiddle, 0.2f), ArtPalette.Mix(ArtPalette.NoonTop, ArtPalette.NoonMiddle, 0.6f));
        // Llama units: the head drawing's own (head 0.18 across), enlarged so it fills the disc.
        inside.transform = Units(new Vector2(-0.03f, -0.04f), 0.97f);
        var head = new Vector2(0.03f, 0.02f);
        var root = new Vector2(-0.16f, -0.5f);
        var bend = new Vector2(-0.14f, -0.2f);
        var neck = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float t = i / 8f, u = 1 - t;
            neck.Add(u * u * root + 2 * u * t * bend + t * t * head);
        }
        inside.Stroke(neck, 0.3f, Paint.Solid(CreatureArt.WoolShade));
        inside.Stroke(neck, 0.25f, Paint.Solid(CreatureArt.Wool));
        // The shaggy front of the neck, and its shaded back edge so it stands off the sky.
        for (int i = 1; i <= 6; i++) inside.FillCircle(neck[i] + new Vector2(0.09f, -0.02f), 0.07f, Paint.Solid(CreatureArt.Wool));
        for (int i = 0; i <= 5; i++) inside.FillCircle(neck[i] + new Vector2(-0.11f, 0.01f), 0.045f, Paint.Solid(CreatureArt.WoolShade));
        CreatureArt.DrawLlamaHead(inside, head, false, false);
        // The eye is redrawn a soft slate rather than near-black: the display keeps near-black for the rider alone.
        inside.FillEllipse(head + new Vector2(0.04f, 0.035f), 0.032f, 0.038f, Paint.Solid(new Color(104, 96, 132)));
        inside.FillCircle(head + new Vector2(0.05f, 0.047f), 0.011f, Paint.Solid(Color.White));
        // Tassels on the ears, in the rim's red, so the head reads as a llama's even when small.
        inside.FillCircle(head + new Vector2(-0.115f, 0.17f), 0.034f, Paint.Solid(ArtPalette.Shade(rim, 0.8f)));
        inside.FillCircle(head + new Vector2(-0.045f, 0.175f), 0.036f, Paint.Solid(ArtPalette.Mix(rim, Color.White, 0.15f)));
        return Framed(inside, rim);
    }

    /// <summary>The Elder's face: a shaggy mountain of grey fur too big for the disc, a dark face with round eyes
    /// under heavy brows and a toothy grin, against a stormy dusk, in the deep red rim the display gives the
    /// chase.</summary>
    public static Canvas DrawElderIcon()
    {
        var rim = new Color(122, 31, 43);
        var inside = Inside(ArtPalette.Mix(ArtPalette.DuskTop, ArtPalette.NightMiddle, 0.4f), ArtPalette.Mix(ArtPalette.DuskMiddle, ArtPalette.DuskTop, 0.3f));
        inside.transform = Units(new Vector2(0f, -0.03f), 1f);
        // The fur: a ragged outline of pointed tufts, longest on the crown, running past the rim below.
        var fur = new List<Vector2>();
        const int tufts = 20;
        for (int i = 0; i < tufts * 2; i++)
        {
            float a = i / (float)(tufts * 2) * MathF.Tau;
            float crown = MathF.Max(0f, MathF.Sin(a));
            float r = i % 2 == 0 ? 0.33f + 0.05f * crown : 0.285f;
            fur.Add(new Vector2(MathF.Cos(a) * r * 1.06f, MathF.Sin(a) * r * (1f - 0.12f * MathF.Max(0f, -MathF.Sin(a)))) + new Vector2(0f, -0.03f * (1f - crown)));
        }
        inside.Fill(new VectorPath().AddPolygon(fur), Paint.Linear(new Vector2(-0.1f, 0.38f), new Vector2(0.1f, -0.35f),
            new GradientStop(0f, CreatureArt.Cloak), new GradientStop(0.6f, CreatureArt.CloakShade), new GradientStop(1f, CreatureArt.CloakDeep)));
        // Locks of darker fur round the face.
        var lockPaint = Paint.Solid(ArtPalette.WithAlpha(CreatureArt.CloakDeep, 0.8f));
        for (int k = 0; k < 9; k++)
        {
            float a = MathHelper.ToRadians(20f + k * 17.5f);
            var from = new Vector2(MathF.Cos(a) * 0.25f, MathF.Sin(a) * 0.21f + 0.01f);
            var to = new Vector2(MathF.Cos(a) * 0.31f, MathF.Sin(a) * 0.27f + 0.01f);
            inside.Stroke(new[] { from, Vector2.Lerp(from, to, 0.5f) + new Vector2(0.012f, 0f), to }, 0.012f, lockPaint);
        }
        // The face, dark and blue-grey, its chin lost in the beard.
        var skin = new Color(78, 84, 104);
        inside.Fill(new VectorPath().AddEllipse(new Vector2(0f, -0.02f), 0.2f, 0.17f), Paint.Radial(new Vector2(0f, 0.04f), 0.22f, ArtPalette.Mix(skin, Color.White, 0.12f), ArtPalette.Shade(skin, 0.8f)));
        // Eyes: big and round, so it is a character and not a monster; a glint in each.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new Vector2(side * 0.085f, 0.02f);
            inside.FillCircle(eye, 0.055f, Paint.Solid(new Color(250, 240, 200)));
            inside.FillCircle(eye + new Vector2(0.012f, -0.008f), 0.03f, Paint.Solid(ArtPalette.Grey(0.08f)));
            inside.FillCircle(eye + new Vector2(0.022f, 0.008f), 0.011f, Paint.Solid(Color.White));
        }
        // Heavy brows sloping in to a frown.
        for (int side = -1; side <= 1; side += 2)
        {
            var brow = new VectorPath().AddSmoothPolygon(new[] { new Vector2(side * 0.02f, 0.04f), new Vector2(side * 0.1f, 0.1f), new Vector2(side * 0.2f, 0.13f),
                new Vector2(side * 0.2f, 0.07f), new Vector2(side * 0.1f, 0.065f), new Vector2(side * 0.03f, 0.065f) }, 0.6f);
            inside.Fill(brow, Paint.Solid(CreatureArt.Cloak));
        }
        // A broad nose, then the grin with two short tusks, half hidden by the beard.
        inside.FillEllipse(new Vector2(0f, -0.055f), 0.05f, 0.034f, Paint.Solid(ArtPalette.Grey(0.16f)));
        inside.FillCircle(new Vector2(-0.015f, -0.045f), 0.012f, Paint.Solid(ArtPalette.Grey(0.4f)));
        var mouth = new VectorPath().MoveTo(-0.11f, -0.1f).QuadTo(new Vector2(0f, -0.13f), new Vector2(0.11f, -0.1f))
            .QuadTo(new Vector2(0f, -0.2f), new Vector2(-0.11f, -0.1f)).Close();
        inside.Fill(mouth, Paint.Solid(new Color(60, 22, 34)));
        for (int side = -1; side <= 1; side += 2)
            inside.FillPolygon(new[] { new Vector2(side * 0.075f, -0.14f), new Vector2(side * 0.05f, -0.09f), new Vector2(side * 0.035f, -0.15f) }, Paint.Solid(new Color(246, 240, 222)));
        // The beard: pointed tufts hanging over the chin.
        for (int k = 0; k < 6; k++)
        {
            float x = -0.15f + k * 0.06f;
            float drop = k % 2 == 0 ? 0.07f : 0.055f;
            inside.FillPolygon(new[] { new Vector2(x - 0.045f, -0.15f), new Vector2(x + 0.045f + 0.02f, -0.15f), new Vector2(x + 0.02f, -0.15f - drop) },
                Paint.Solid(k % 2 == 0 ? CreatureArt.CloakDeep : CreatureArt.CloakShade));
        }
        return Framed(inside, rim);
    }

    internal static Matrix Units(Vector2 origin, float scale) =>
        Matrix.CreateScale(scale) * Matrix.CreateTranslation(origin.X, origin.Y, 0f) * Canvas.UnitsUp(Cell * 0.5f, Cell * 0.5f, PixelsPerUnit);

    /// <summary>A cell-sized canvas in head units, filled with a sky from <paramref name="top"/> to
    /// <paramref name="bottom"/>; what is drawn on it is later kept inside the rim.</summary>
    internal static Canvas Inside(Color top, Color bottom)
    {
        var c = new Canvas(Cell, Cell) { transform = Units(Vector2.Zero, 1f) };
        c.FillCircle(Vector2.Zero, OuterRadius, Paint.Linear(new Vector2(0f, InnerRadius), new Vector2(0f, -InnerRadius), top, bottom));
        // Soft light from the upper left, as on the riders.
        c.Glow(new Vector2(-0.14f, 0.2f), 0.16f, 0.16f, ArtPalette.WithAlpha(Color.White, 0.35f));
        return c;
    }

    /// <summary>Two faceted peaks behind the shoulders, paler than the sky's top, and the snow in front taking
    /// <paramref name="skyInSnow"/> of the sky's colour, so the bust stands in a place.</summary>
    static void DrawRidge(Canvas c, Color sky, float skyInSnow)
    {
        var far = ArtPalette.Mix(sky, Color.White, 0.45f);
        var near = ArtPalette.Mix(ArtPalette.Snow, sky, skyInSnow);
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.08f), new Vector2(-0.22f, 0.06f), new Vector2(-0.1f, -0.02f), new Vector2(0.12f, 0.13f),
            new Vector2(0.42f, -0.06f), new Vector2(0.42f, -0.42f), new Vector2(-0.42f, -0.42f) }, Paint.Solid(far));
        c.FillPolygon(new[] { new Vector2(0.12f, 0.13f), new Vector2(0.2f, -0.02f), new Vector2(0.42f, -0.06f) }, Paint.Solid(ArtPalette.Mix(far, sky, 0.35f)));
        c.FillPolygon(new[] { new Vector2(-0.42f, -0.16f), new Vector2(-0.3f, -0.1f), new Vector2(0.05f, -0.2f), new Vector2(0.42f, -0.13f),
            new Vector2(0.42f, -0.42f), new Vector2(-0.42f, -0.42f) }, Paint.Solid(near));
    }

    internal static void DrawFloorShadow(Canvas c, float width, float y) =>
        c.FillEllipse(new Vector2(0f, y), width, 0.035f, Paint.Solid(ArtPalette.WithAlpha(ArtPalette.SnowForegroundDeep, 0.45f)));

    /// <summary>Coat shoulders with collar and zip, the scarf knotted at the neck, and the gear some riders carry
    /// across the chest.</summary>
    static void DrawShoulders(Canvas c, CharacterLook look)
    {
        float w = 0.27f + 0.06f * (look.build - 1f);
        const float neckY = -0.125f, bottom = -0.44f;
        var coat = new VectorPath().MoveTo(-w - 0.03f, bottom)
            .CubicTo(new Vector2(-w - 0.02f, -0.24f), new Vector2(-w * 0.55f, neckY - 0.02f), new Vector2(0f, neckY))
            .CubicTo(new Vector2(w * 0.55f, neckY - 0.02f), new Vector2(w + 0.02f, -0.24f), new Vector2(w + 0.03f, bottom)).Close();
        c.Fill(coat, Paint.Linear(new Vector2(-0.12f, -0.14f), new Vector2(0.2f, -0.42f),
            new GradientStop(0f, look.coatLight), new GradientStop(0.45f, look.coat), new GradientStop(1f, look.coatDark)));
        // Seams where the sleeves meet the body, and the zip.
        var seam = Paint.Solid(look.coatDark);
        c.Stroke(new[] { new Vector2(-w * 0.62f, -0.2f), new Vector2(-w * 0.7f, bottom) }, 0.01f, seam);
        c.Stroke(new[] { new Vector2(w * 0.62f, -0.2f), new Vector2(w * 0.7f, bottom) }, 0.01f, seam);
        c.Stroke(new[] { new Vector2(0.03f, -0.2f), new Vector2(0.035f, bottom) }, 0.012f, Paint.Solid(ArtPalette.Mix(look.coat, look.coatLight, 0.7f)));

        var collar = look.detail == CharacterDetail.TrapperHat ? ArtPalette.Mix(look.headwear, Color.White, 0.25f) : look.coatLight;
        c.FillEllipse(new Vector2(0f, neckY - 0.015f), 0.13f * look.build, 0.05f, Paint.Solid(collar));

        switch (look.detail)
        {
            case CharacterDetail.Goggles:
                DrawStraps(c, w, neckY, bottom);
                break;
            case CharacterDetail.HardHat:
                DrawRope(c, w);
                break;
        }
        DrawScarf(c, look, neckY);
        c.FillEllipse(new Vector2(0.005f, neckY + 0.01f), 0.055f, 0.03f, Paint.Solid(ArtPalette.SkinShade));
    }

    /// <summary>A knitted scarf: a band round the neck and a tail falling over the chest, in the rider's colour with
    /// light bands, like the one that trails behind them on the slope.</summary>
    static void DrawScarf(Canvas c, CharacterLook look, float neckY)
    {
        var wool = look.accent;
        var dark = ArtPalette.Shade(wool, 0.78f);
        var light = ArtPalette.Mix(wool, Color.White, 0.45f);
        var tail = new VectorPath().MoveTo(0.03f, neckY - 0.03f).CubicTo(new Vector2(0.06f, -0.22f), new Vector2(0.1f, -0.3f), new Vector2(0.09f, -0.4f))
            .LineTo(0.17f, -0.39f).CubicTo(new Vector2(0.17f, -0.29f), new Vector2(0.13f, -0.2f), new Vector2(0.1f, neckY - 0.03f)).Close();
        c.Fill(tail, Paint.Linear(new Vector2(0.06f, -0.2f), new Vector2(0.16f, -0.22f), wool, dark));
        for (int k = 0; k < 3; k++)
        {
            float y = -0.25f - k * 0.05f;
            float x = 0.085f + (y + 0.25f) * -0.15f;
            c.Stroke(new[] { new Vector2(x, y), new Vector2(x + 0.075f, y + 0.006f) }, 0.014f, Paint.Solid(light));
        }
        // Fringe at the end.
        for (int k = 0; k < 4; k++)
        {
            float x = 0.095f + k * 0.022f;
            c.Stroke(new[] { new Vector2(x, -0.395f), new Vector2(x - 0.004f, -0.43f) }, 0.009f, Paint.Solid(dark));
        }
        var band = new VectorPath().AddRoundedRect(-0.105f, neckY - 0.055f, 0.215f, 0.075f, 0.035f);
        c.Fill(band, Paint.Linear(new Vector2(0f, neckY + 0.02f), new Vector2(0f, neckY - 0.055f), ArtPalette.Mix(wool, Color.White, 0.15f), dark));
        c.Stroke(new[] { new Vector2(-0.07f, neckY - 0.017f), new Vector2(0.075f, neckY - 0.017f) }, 0.011f, Paint.Solid(light));
        c.FillCircle(new Vector2(0.065f, neckY - 0.03f), 0.032f, Paint.Solid(ArtPalette.Mix(wool, dark, 0.5f)));
    }

    /// <summary>The rocket pack's straps over both shoulders, with buckles.</summary>
    static void DrawStraps(Canvas c, float w, float neckY, float bottom)
    {
        var strap = Paint.Solid(ArtPalette.Binding);
        var buckle = Paint.Solid(ArtPalette.Metal);
        for (int side = -1; side <= 1; side += 2)
        {
            var top = new Vector2(side * w * 0.5f, neckY - 0.035f);
            var low = new Vector2(side * w * 0.55f, bottom);
            c.Stroke(new[] { top, new Vector2(side * w * 0.52f, -0.26f), low }, 0.04f, strap);
            c.Fill(new VectorPath().AddRoundedRect(side * w * 0.52f - 0.03f, -0.3f, 0.06f, 0.035f, 0.01f), buckle);
        }
    }

    /// <summary>A coil of rope slung from one shoulder across the chest.</summary>
    static void DrawRope(Canvas c, float w)
    {
        var rope = new Color(206, 174, 112);
        var shade = ArtPalette.Shade(rope, 0.7f);
        var sling = new[] { new Vector2(-w * 0.6f, -0.15f), new Vector2(-0.05f, -0.26f), new Vector2(w * 0.55f, -0.4f), new Vector2(w * 0.75f, -0.46f) };
        c.Stroke(sling, 0.036f, Paint.Solid(rope));
        c.Stroke(sling, 0.012f, Paint.Solid(shade));
        var centre = new Vector2(-w * 0.62f, -0.3f);
        for (int k = 0; k < 3; k++)
        {
            var ring = new List<Vector2>();
            for (int i = 0; i < 28; i++)
            {
                float a = i / 28f * MathF.Tau;
                ring.Add(centre + new Vector2(MathF.Cos(a) * (0.085f - k * 0.012f), MathF.Sin(a) * (0.12f - k * 0.01f)));
            }
            c.Stroke(ring, 0.026f, Paint.Solid(k == 1 ? shade : rope), closed: true);
        }
    }

    /// <summary>Keeps the picture inside the rim, then sets it in a ring of <paramref name="colour"/>: lit above,
    /// shaded below, with a thin dark line where it meets the picture and a faint shadow outside.</summary>
    internal static Canvas Framed(Canvas inside, Color colour)
    {
        var mid = new Vector2(Cell * 0.5f);
        float outer = OuterRadius * PixelsPerUnit, inner = InnerRadius * PixelsPerUnit;
        inside.transform = Matrix.Identity;
        inside.Fill(new VectorPath().AddRect(0, 0, Cell, Cell).AddCircle(mid, inner, reverse: true), Paint.Solid(Color.White), CanvasBlend.Erase);

        var c = new Canvas(Cell, Cell);
        c.FillCircle(mid, outer, Paint.Linear(new Vector2(mid.X - outer * 0.5f, mid.Y - outer), new Vector2(mid.X + outer * 0.5f, mid.Y + outer),
            new GradientStop(0f, ArtPalette.Mix(colour, Color.White, 0.45f)), new GradientStop(0.5f, colour), new GradientStop(1f, ArtPalette.Shade(colour, 0.7f))));
        // A bright edge along the top of the ring.
        var edge = new List<Vector2>();
        for (int i = 0; i <= 24; i++)
        {
            float a = MathHelper.ToRadians(200f + 140f * i / 24f);
            edge.Add(mid + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (outer - (outer - inner) * 0.32f));
        }
        c.Stroke(edge, (outer - inner) * 0.2f, Paint.Solid(ArtPalette.WithAlpha(ArtPalette.Mix(colour, Color.White, 0.7f), 0.7f)));
        c.FillCircle(mid, inner + 2.5f, Paint.Solid(ArtPalette.Shade(colour, 0.55f)));
        c.DrawCanvas(inside, 0, 0);
        return c;
    }
}
