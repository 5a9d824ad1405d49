/*
 * Paints the world objects as vector pictures on canvases and packs them into one named atlas.
 * Register hands the texture registry a callback that builds the atlas, while Pack builds it
 * directly; both go through Packer, which lists each picture's name, size and painter. Draw makes
 * a canvas of that size and runs a painter on it, and the painters place shapes mostly as
 * fractions of the width and height, later shapes covering earlier ones. Irregular outlines take
 * fixed noise seeds. Nothing mutable is shared between calls, so each call to Packer paints the
 * whole set again.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>World objects in one style: flat geometric silhouettes in two or three tones, lit from the upper left.
/// Drawn in pixels with y down.</summary>
public static class ItemArt
{
    /// <summary>
    /// Used both as the registration name and as the name given to the packer, so the two stay in
    /// step.
    /// </summary>
    public const string TextureName = "Items";

    /// <summary>
    /// Calling this paints nothing by itself: the painting sits in the lambda, and happens when the
    /// registry invokes it.
    /// </summary>
    internal static void Register() =>
        TextureRegistry.RegisterScaledAtlas(ArtPaths.TexturePath, TextureName, () => Packer().PackCanvas(TextureName, releasePictures: true));

    /// <summary>Every world object, packed: rocks and shards, pines, houses (with their lit-window overlays), bunting
    /// flags and pole, coins, pickups, sign, fire pit and flames, ramp, chasm fog and overhang, waypoint marker.</summary>
    public static Atlas Pack() => Packer().Pack(TextureName);

    /// <summary>
    /// The strings passed to Add name the pictures, and numbered families start at 0. Changing a
    /// loop bound or a string here changes the set of names in the atlas.
    /// </summary>
    static AtlasPacker Packer()
    {
        var packer = new AtlasPacker(padding: 4, extrude: 2);
        for (int i = 0; i < 3; i++)
        {
            var (w, h) = i switch { 0 => (192, 144), 1 => (160, 112), _ => (256, 176) };
            // The lambda captures the loop variable i, which a for loop shares between its turns.
            // That works because Draw runs the lambda before returning; if it were kept for later,
            // it would see i after the loop, 3. The other loops here rely on the same thing. Seeds
            // are 300 to 302.
            packer.Add($"Rock{i}", Draw(w, h, c => DrawRock(c, w, h, 300 + i)));
        }
        // Seeds 320 to 324, apart from those of the rocks, so shards and rocks draw on different
        // noise inputs.
        for (int i = 0; i < 5; i++) packer.Add($"RockShard{i}", Draw(48, 48, c => DrawShard(c, 48, 320 + i)));
        for (int i = 0; i < 3; i++)
        {
            var (w, h) = i switch { 0 => (128, 256), 1 => (176, 352), _ => (96, 176) };
            // The foot is 2 pixels above the lower edge and the height is h - 4, which puts the
            // tip at y = 2. A width of w - 8 leaves 4 pixels free on each side of the widest tier.
            // The tall pine, number 1, gets a fourth tier.
            packer.Add($"Pine{i}", Draw(w, h, c => DrawPine(c, new Vector2(w / 2f, h - 2), h - 4, w - 8, ArtPalette.PineLight, ArtPalette.PineDark, ArtPalette.Snow, i == 1 ? 4 : 3)));
        }
        for (int i = 0; i < 2; i++)
        {
            var (w, h) = i == 0 ? (256, 240) : (320, 256);
            // The house and its Lit twin must keep the same size and style index, because the
            // window positions are worked out from those. Only then does the overlay fall exactly
            // on the dark windows.
            packer.Add($"House{i}", Draw(w, h, c => DrawHouse(c, w, h, i, lit: false)));
            packer.Add($"House{i}Lit", Draw(w, h, c => DrawHouse(c, w, h, i, lit: true)));
        }
        // The order fixes which colour each flag name has: Flag0 red, Flag1 yellow, Flag2 blue,
        // Flag3 green.
        var flagColours = new[] { ArtPalette.FlagRed, ArtPalette.FlagYellow, ArtPalette.FlagBlue, ArtPalette.FlagGreen };
        for (int i = 0; i < 4; i++) packer.Add($"Flag{i}", Draw(64, 64, c => DrawFlag(c, 64, flagColours[i])));
        packer.Add("Pole", Draw(32, 256, c => DrawPole(c, 32, 256)));
        packer.Add("Coin", Draw(96, 96, c => DrawCoin(c, 96, star: false)));
        packer.Add("SuperCoin", Draw(128, 128, c => DrawCoin(c, 128, star: true)));
        // The last argument picks the case in DrawPickup, so these three numbers and that switch
        // must change together.
        packer.Add("Magnet", Draw(128, 128, c => DrawPickup(c, 128, 0)));
        packer.Add("Hover", Draw(128, 128, c => DrawPickup(c, 128, 1)));
        packer.Add("LlamaHorn", Draw(128, 128, c => DrawPickup(c, 128, 2)));
        packer.Add("Sign", Draw(96, 160, c => DrawSign(c, 96, 160)));
        packer.Add("FirePit", Draw(128, 80, c => DrawFirePit(c, 128, 80)));
        for (int i = 0; i < 4; i++) packer.Add($"Flame{i}", Draw(64, 96, c => DrawFlame(c, 64, 96, i)));
        packer.Add("Ramp", Draw(256, 128, c => DrawRamp(c, 256, 128)));
        packer.Add("ChasmFog", Draw(256, 128, c => DrawFog(c, 256, 128)));
        packer.Add("ChasmOverhang", Draw(256, 96, c => DrawOverhang(c, 256, 96)));
        packer.Add("Waypoint", Draw(64, 192, c => DrawWaypoint(c, 64, 192)));
        return packer;
    }

    /// <summary>
    /// Runs the painter at once on a new canvas and returns it finished. The size given here must
    /// match the size the painter is told, since the painters work from their own arguments and do
    /// not ask the canvas.
    /// </summary>
    static Canvas Draw(int w, int h, Action<Canvas> draw)
    {
        var c = new Canvas(w, h);
        draw(c);
        return c;
    }

    /// <summary>
    /// Points from the object towards the light. With y down, negative x and negative y mean up and
    /// to the left, so a facet whose direction has a large dot product with this is lit.
    /// </summary>
    static readonly Vector2 LightDir = Vector2.Normalize(new Vector2(-0.6f, -0.8f));

    /// <summary>A boulder: a jittered outline on a flat base, split into facets from a point high inside; each facet
    /// takes a light, middle or dark tone by the way it faces, and the top carries a cap of snow.</summary>
    static void DrawRock(Canvas c, int w, int h, int seed)
    {
        float rx = w * 0.46f, ry = h * 0.9f;
        var baseY = h - 3f;
        // The point where all facets meet: a little over half the rock's height above the base,
        // shifted sideways by up to 5% of the width so that rocks differ.
        var centre = new Vector2(w * 0.5f + ArtNoise.Range(-0.05f, 0.05f, 0, 0, seed) * w, baseY - ry * 0.55f);
        // Seven facets need eight chain points, hence the inclusive loop below.
        int n = 7;
        var chain = new List<Vector2>();
        for (int i = 0; i <= n; i++)
        {
            // Runs from 0 to half a turn, so chain[0] is the right end of the base, chain[n] the
            // left end, and the points between pass over the top.
            float a = MathF.PI * i / n;
            // The two ends keep the full radius so the outline meets the flat base at a fixed
            // width; only the points between are jittered.
            float r = i == 0 || i == n ? 1f : ArtNoise.Range(0.78f, 1.05f, i, 1, seed);
            // The last factor lowers the shoulders: it is 0.75 at the base and nears 1 at the top.
            // The highest possible point is 0.945 of h above the base line, so on the
            // 112-pixel-high rock about 3 pixels stay free above it.
            chain.Add(new Vector2(w * 0.5f + MathF.Cos(a) * rx * r, baseY - MathF.Sin(a) * ry * r * (0.75f + 0.25f * MathF.Sin(a))));
        }
        var tones = new[] { ArtPalette.RockLight, ArtPalette.RockMid, ArtPalette.RockDark };
        // The whole outline first, so the seams between facets show rock, not the background.
        var outline = new List<Vector2>(chain) { new Vector2(w * 0.5f, baseY) };
        c.FillPolygon(outline, Paint.Solid(tones[1]));
        for (int i = 0; i < n; i++)
        {
            var mid = (chain[i] + chain[i + 1]) * 0.5f - centre;
            // The direction from the centre to the middle of the outer edge stands in for the
            // facet's normal. A facet facing straight up scores 0.8 and gets the light tone; one
            // facing right scores -0.6 and gets the dark tone; one facing down and left at 45
            // degrees scores about -0.14 and gets the middle tone.
            float facing = Vector2.Dot(Vector2.Normalize(mid), LightDir);
            int tone = facing > 0.35f ? 0 : facing > -0.25f ? 1 : 2;
            c.FillPolygon(new[] { centre, chain[i], chain[i + 1] }, Paint.Solid(tones[tone]), CanvasBlend.Over);
        }
        // Base facets, in shade.
        c.FillPolygon(new[] { centre, chain[n], new Vector2(w * 0.5f, baseY) }, Paint.Solid(tones[1]));
        // chain[0] is the right end, away from the light, so this half is darker than the left
        // one.
        c.FillPolygon(new[] { centre, new Vector2(w * 0.5f, baseY), chain[0] }, Paint.Solid(tones[2]));
        // Snow on the upper chain.
        var cap = new VectorPath();
        // With n = 7 the snow covers points 2 to 5 and leaves two points bare at each end.
        int from = 2, to = n - 2;
        cap.MoveTo(chain[from]);
        for (int i = from + 1; i <= to; i++) cap.LineTo(chain[i]);
        // The chain runs right to left, so the higher index is the left corner. Both lower corners
        // lie 28% of the way in towards the centre, which gives the snow its thickness.
        var left = Vector2.Lerp(chain[to], centre, 0.28f);
        var right = Vector2.Lerp(chain[from], centre, 0.28f);
        // The outline has arrived at the left side, so the lower edge runs back to the right in
        // two curves. Their control points are pushed down by different amounts to make the drifts
        // uneven.
        cap.QuadTo(Vector2.Lerp(left, right, 0.3f) + new Vector2(0, h * 0.06f), Vector2.Lerp(left, right, 0.5f));
        cap.QuadTo(Vector2.Lerp(left, right, 0.75f) + new Vector2(0, h * 0.08f), right).Close();
        c.Fill(cap, Paint.Linear(chain[(from + to) / 2], right, ArtPalette.Snow, ArtPalette.SnowShade));
    }

    static void DrawShard(Canvas c, int size, int seed)
    {
        var pts = new Vector2[3];
        for (int i = 0; i < 3; i++)
        {
            // Corners are a third of a turn apart, each moved by at most 0.4 radians. Neighbours
            // thus stay at least 1.29 radians apart, so the corners keep their order and the
            // triangle cannot fold over.
            float a = MathF.Tau * i / 3f + ArtNoise.Range(-0.4f, 0.4f, i, 1, seed);
            float r = size * ArtNoise.Range(0.3f, 0.46f, i, 2, seed);
            pts[i] = new Vector2(size / 2f, size / 2f) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        c.FillPolygon(pts, Paint.Solid(ArtPalette.RockMid));
        // The triangle is split at its centroid. This facet and the next are painted over it, and
        // the third keeps the middle tone of the base fill.
        c.FillPolygon(new[] { pts[0], pts[1], (pts[0] + pts[1] + pts[2]) / 3f }, Paint.Solid(ArtPalette.RockLight));
        c.FillPolygon(new[] { pts[1], pts[2], (pts[0] + pts[1] + pts[2]) / 3f }, Paint.Solid(ArtPalette.RockDark));
    }

    /// <summary>A cabin: a wooden block, its gable end lighter than the long side, a pitched roof under a thick layer
    /// of snow, a chimney, a door and windows (dark by day; the lit overlay holds only the glowing windows).</summary>
    static void DrawHouse(Canvas c, int w, int h, int style, bool lit)
    {
        float ground = h - 2f;
        float wallTop = h * (style == 0 ? 0.52f : 0.55f);
        float gableW = w * (style == 0 ? 0.42f : 0.36f);
        // The front runs from x0 to x1 and the long side from x1 to x2; nearly all later positions
        // hang on these three edges.
        float x0 = w * 0.06f, x1 = x0 + gableW, x2 = w * 0.94f;
        float ridgeY = h * 0.14f;
        // Filled before lit is looked at, so the day picture and the overlay share the same
        // rectangles. A change that depends on lit must not move them.
        var windows = new List<(float x, float y, float ww, float wh)>();
        windows.Add((x0 + gableW * 0.3f, wallTop + (ground - wallTop) * 0.2f, gableW * 0.4f, (ground - wallTop) * 0.36f));
        float sideW = x2 - x1;
        // Style 0 has one wide window on the long side; style 1 has two narrower ones, starting at
        // 0.14 and 0.58 of that side's width.
        int count = style == 0 ? 1 : 2;
        for (int k = 0; k < count; k++)
            windows.Add((x1 + sideW * (0.14f + k * 0.44f), wallTop + (ground - wallTop) * 0.22f, sideW * (count == 1 ? 0.32f : 0.26f), (ground - wallTop) * 0.4f));
        if (lit)
        {
            foreach (var (x, y, ww, wh) in windows)
            {
                // The glow goes first so that the pane and its bars stay crisp on top. Its size
                // follows the longer side of the window.
                c.Glow(new Vector2(x + ww / 2, y + wh / 2), MathF.Max(ww, wh) * 0.55f, MathF.Max(ww, wh) * 0.35f, ArtPalette.WithAlpha(ArtPalette.WindowLit, 0.45f));
                c.FillRect(x, y, ww, wh, Paint.Linear(new Vector2(0, y), new Vector2(0, y + wh), ArtPalette.Mix(ArtPalette.WindowLit, Color.White, 0.35f), ArtPalette.WindowLit));
                DrawWindowBars(c, x, y, ww, wh);
            }
            // Leaves before walls, roof and snow, so the overlay holds just the glow, panes and
            // bars and can be laid over the day picture.
            return;
        }
        var wood = ArtPalette.WoodLight;
        var woodSide = ArtPalette.WoodDark;
        // Long side wall (in shade) and gable end (lit).
        c.FillRect(x1, wallTop, x2 - x1, ground - wallTop, Paint.Solid(woodSide));
        c.FillPolygon(new[] { new Vector2(x0, ground), new Vector2(x0, wallTop), new Vector2((x0 + x1) / 2, ridgeY + h * 0.06f), new Vector2(x1, wallTop), new Vector2(x1, ground) }, Paint.Solid(wood));
        // Log lines.
        for (float y = wallTop + 10; y < ground - 4; y += 12)
        {
            c.FillRect(x0, y, gableW, 2, Paint.Solid(ArtPalette.Shade(wood, 0.85f)));
            c.FillRect(x1, y, x2 - x1, 2, Paint.Solid(ArtPalette.Shade(woodSide, 0.85f)));
        }
        // Roof over the long side: a slab from the gable's ridge line, with snow on it.
        var ridgeL = new Vector2((x0 + x1) / 2, ridgeY + h * 0.05f);
        // The ridge stops short of the wall's far end while the eave below runs past it, so the
        // roof's right edge slants outwards.
        var ridgeR = new Vector2(x2 - gableW * 0.06f, ridgeY + h * 0.05f);
        // x2 is 0.94 of the width, so the eave ends at 0.98. The snow adds 4 pixels more, reaching
        // about 254.9 on the 256-pixel-wide house, still inside the picture.
        var eaveR = new Vector2(x2 + w * 0.04f, wallTop + h * 0.02f);
        var eaveL = new Vector2(x1 - 2, wallTop + h * 0.02f);
        c.FillPolygon(new[] { ridgeL, ridgeR, eaveR, eaveL }, Paint.Solid(ArtPalette.Roof));
        // Gable edge boards.
        c.Stroke(new[] { new Vector2(x0 - 6, wallTop + 6), ridgeL, new Vector2(x1 + 6, wallTop + 6) }, 7f, Paint.Solid(ArtPalette.Shade(ArtPalette.Roof, 0.85f)));
        var snow = new VectorPath().MoveTo(ridgeL + new Vector2(-4, -10)).LineTo(ridgeR + new Vector2(2, -10)).LineTo(eaveR + new Vector2(4, -6));
        int scallops = 5;
        // The path stands at the right eave, so the scallops run from right to left and end at
        // eaveL. Each control point lies 12 pixels below the eave line, which makes the snow hang
        // over the roof's edge.
        for (int k = 1; k <= scallops; k++)
        {
            var a = Vector2.Lerp(eaveR, eaveL, (k - 1) / (float)scallops);
            var b = Vector2.Lerp(eaveR, eaveL, k / (float)scallops);
            snow.QuadTo((a + b) * 0.5f + new Vector2(0, 12), b + new Vector2(0, 2));
        }
        snow.LineTo(ridgeL + new Vector2(-4, 2)).Close();
        c.Fill(snow, Paint.Linear(new Vector2(0, ridgeY), new Vector2(0, wallTop), ArtPalette.Snow, ArtPalette.SnowShade));
        // Thinner than the boards beneath and raised most at the ridge, so a dark strip of board
        // shows under the snow.
        c.Stroke(new[] { new Vector2(x0 - 4, wallTop + 4), ridgeL + new Vector2(0, -6), new Vector2(x1 + 4, wallTop + 4) }, 6f, Paint.Solid(ArtPalette.Snow));
        // Chimney.
        float cx = x1 + (x2 - x1) * 0.62f;
        // Painted after the roof and its snow so that it stands in front of them.
        c.FillRect(cx, ridgeY - h * 0.02f, w * 0.07f, h * 0.13f, Paint.Solid(ArtPalette.RockMid));
        c.FillRect(cx - 2, ridgeY - h * 0.05f, w * 0.07f + 4, h * 0.035f, Paint.Solid(ArtPalette.Snow));
        // Door on the side wall, windows dark.
        if (style == 1)
        {
            float dx = x1 + sideW * 0.44f;
            c.FillRect(dx + sideW * 0.26f, wallTop + (ground - wallTop) * 0.3f, sideW * 0.16f, (ground - wallTop) * 0.7f, Paint.Solid(ArtPalette.Roof));
        }
        foreach (var (x, y, ww, wh) in windows)
        {
            // The frame is a rectangle 3 pixels larger on each side, and the pane then covers its
            // middle. Pane and bars use the same rectangle as the lit overlay, which therefore
            // hides the dark pane completely.
            c.FillRect(x - 3, y - 3, ww + 6, wh + 6, Paint.Solid(ArtPalette.Shade(woodSide, 0.7f)));
            c.FillRect(x, y, ww, wh, Paint.Linear(new Vector2(0, y), new Vector2(0, y + wh), ArtPalette.Mix(ArtPalette.WindowDark, Color.White, 0.25f), ArtPalette.WindowDark));
            DrawWindowBars(c, x, y, ww, wh);
            c.FillRect(x - 4, y + wh + 2, ww + 8, 5, Paint.Solid(ArtPalette.Snow));
        }
    }

    /// <summary>
    /// Shared by the day picture and the overlay; the overlay needs its own bars because its bright
    /// pane covers those below. Subtracting 1.5 centres the 3-pixel bars.
    /// </summary>
    static void DrawWindowBars(Canvas c, float x, float y, float w, float h)
    {
        var bar = Paint.Solid(ArtPalette.Shade(ArtPalette.WoodDark, 0.6f));
        c.FillRect(x + w / 2 - 1.5f, y, 3, h, bar);
        c.FillRect(x, y + h / 2 - 1.5f, w, 3, bar);
    }

    /// <summary>A bunting pennant hanging from its top edge.</summary>
    static void DrawFlag(Canvas c, int size, Color colour)
    {
        var a = new Vector2(size * 0.1f, size * 0.12f);
        var b = new Vector2(size * 0.9f, size * 0.12f);
        var tip = new Vector2(size * 0.5f, size * 0.92f);
        c.FillPolygon(new[] { a, b, tip }, Paint.Solid(colour));
        // Repaints the half right of the centre line in a darker shade, the side away from the
        // light. The cord comes last so that it covers the pennant's top edge.
        c.FillPolygon(new[] { (a + b) * 0.5f, b, tip }, Paint.Solid(ArtPalette.Shade(colour, 0.84f)));
        c.FillRect(a.X - 2, a.Y - 3, b.X - a.X + 4, 5, Paint.Solid(ArtPalette.Pole));
    }

    static void DrawPole(Canvas c, int w, int h)
    {
        c.FillRoundedRect(w * 0.3f, 4, w * 0.4f, h - 6, w * 0.2f, Paint.Linear(new Vector2(w * 0.3f, 0), new Vector2(w * 0.7f, 0), ArtPalette.Mix(ArtPalette.Pole, Color.White, 0.3f), ArtPalette.Pole));
        c.FillCircle(new Vector2(w / 2f, 8), w * 0.32f, Paint.Solid(ArtPalette.FlagRed));
        c.FillRect(w * 0.2f, h - 18, w * 0.6f, 16, Paint.Solid(ArtPalette.Snow));
    }

    /// <summary>A gold disc with a darker rim, a raised inner ring and a shine; the super coin carries a star.</summary>
    static void DrawCoin(Canvas c, int size, bool star)
    {
        var m = new Vector2(size / 2f);
        float r = size * 0.44f;
        c.FillCircle(m, r, Paint.Solid(ArtPalette.GoldDark));
        // The face is moved up and left by 4% of the radius, so the rim looks thicker on the
        // shaded side. On the 96-pixel coin about 3.5 pixels of rim show at the upper left and 8.3
        // at the lower right.
        c.FillCircle(m + new Vector2(-r * 0.04f, -r * 0.04f), r * 0.86f, Paint.Radial(m - new Vector2(r * 0.35f), r * 1.3f, ArtPalette.GoldLight, ArtPalette.Gold));
        c.Stroke(Ring(m, r * 0.64f, 32), r * 0.07f, Paint.Solid(ArtPalette.Mix(ArtPalette.Gold, ArtPalette.GoldDark, 0.6f)), closed: true);
        if (star)
        {
            var pts = new List<Vector2>();
            for (int i = 0; i < 10; i++)
            {
                // Starts at -90 degrees, which is straight up with y down, and steps by 36
                // degrees. Even points are the star's tips and odd points its notches; the tips at
                // half the radius stay inside the raised ring.
                float a = -MathF.PI / 2 + i * MathF.PI / 5;
                float rr = i % 2 == 0 ? r * 0.5f : r * 0.22f;
                pts.Add(m + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr);
            }
            c.FillPolygon(pts, Paint.Solid(ArtPalette.Mix(ArtPalette.GoldLight, Color.White, 0.4f)));
        }
        else c.FillRoundedRect(m.X - r * 0.1f, m.Y - r * 0.36f, r * 0.2f, r * 0.72f, r * 0.1f, Paint.Solid(ArtPalette.Mix(ArtPalette.Gold, ArtPalette.GoldDark, 0.5f)));
        // With y down, 200 to 250 degrees lies at the upper left, facing the light. The radius
        // puts the shine between the raised ring and the rim.
        c.Stroke(ArcPoints(m, r * 0.72f, 200f, 250f), r * 0.08f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.7f)));
    }

    /// <summary>Pickups float in a soft bubble: 0 magnet, 1 hover wings, 2 llama horn.</summary>
    static void DrawPickup(Canvas c, int size, int kind)
    {
        var m = new Vector2(size / 2f);
        float r = size * 0.44f;
        c.FillCircle(m, r, Paint.Radial(m - new Vector2(r * 0.3f), r * 1.4f, ArtPalette.WithAlpha(Color.White, 0.85f), ArtPalette.WithAlpha(new Color(190, 220, 250), 0.6f)));
        c.Stroke(Ring(m, r * 0.96f, 40), r * 0.05f, Paint.Solid(ArtPalette.WithAlpha(Color.White, 0.9f)), closed: true);
        // The bubble above is common to all pickups. Any kind other than 0 or 1 ends in the
        // default case and gives the horn.
        switch (kind)
        {
            case 0:
            {
                // With y down, 180 to 360 degrees is the upper half circle, running from left to
                // right, so the magnet opens downwards.
                var arc = ArcPoints(m + new Vector2(0, -r * 0.05f), r * 0.42f, 180f, 360f, 16);
                // Adds the straight left leg in front of the arc's first point; the next line adds
                // the right leg after its last. The list is new from ArcPoints, so changing it
                // affects nothing else.
                arc.Insert(0, arc[0] + new Vector2(0, r * 0.4f));
                arc.Add(arc[^1] + new Vector2(0, r * 0.4f));
                // Flat caps keep the ends of the legs square, so they fit under the metal tips.
                // Each leg is centred 0.42 r from the middle and 0.3 r wide, spanning 0.27 r to
                // 0.57 r, exactly the width of a tip; the tips reach 0.03 r below the legs.
                c.Stroke(arc, r * 0.3f, Paint.Solid(ArtPalette.FlagRed), roundCaps: false);
                c.FillRect(m.X - r * 0.57f, m.Y + r * 0.2f, r * 0.3f, r * 0.18f, Paint.Solid(ArtPalette.Metal));
                c.FillRect(m.X + r * 0.27f, m.Y + r * 0.2f, r * 0.3f, r * 0.18f, Paint.Solid(ArtPalette.Metal));
                break;
            }
            case 1:
            {
                c.FillRoundedRect(m.X - r * 0.55f, m.Y + r * 0.15f, r * 1.1f, r * 0.16f, r * 0.08f, Paint.Solid(ArtPalette.FlagBlue));
                // k takes the values -1 and 1 and multiplies each x offset, so one outline gives
                // both mirrored wings.
                for (int k = -1; k <= 1; k += 2)
                {
                    var root = m + new Vector2(k * r * 0.1f, 0);
                    c.Fill(new VectorPath().MoveTo(root).QuadTo(root + new Vector2(k * r * 0.3f, -r * 0.5f), root + new Vector2(k * r * 0.62f, -r * 0.42f))
                        .QuadTo(root + new Vector2(k * r * 0.4f, -r * 0.15f), root + new Vector2(k * r * 0.05f, r * 0.1f)).Close(), Paint.Solid(Color.White));
                }
                for (int k = 0; k < 3; k++)
                    c.Stroke(new[] { m + new Vector2(-r * 0.3f + k * r * 0.3f, r * 0.42f), m + new Vector2(-r * 0.3f + k * r * 0.3f, r * 0.62f) }, r * 0.05f, Paint.Solid(ArtPalette.FlagBlue));
                break;
            }
            default:
            {
                // The outline widens from 0.13 r high at the left mouthpiece to 0.75 r at the
                // right end, where the ellipse below covers the opening as the bell's rim.
                var horn = new VectorPath().MoveTo(m + new Vector2(-r * 0.6f, -r * 0.05f)).QuadTo(m + new Vector2(0, -r * 0.1f), m + new Vector2(r * 0.55f, -r * 0.5f))
                    .LineTo(m + new Vector2(r * 0.62f, r * 0.25f)).QuadTo(m + new Vector2(0, r * 0.15f), m + new Vector2(-r * 0.6f, r * 0.08f)).Close();
                c.Fill(horn, Paint.Linear(m + new Vector2(-r * 0.6f, 0), m + new Vector2(r * 0.6f, 0), ArtPalette.WoodDark, ArtPalette.Gold));
                c.FillEllipse(m + new Vector2(r * 0.58f, -r * 0.12f), r * 0.1f, r * 0.38f, Paint.Solid(ArtPalette.GoldDark));
                c.FillRect(m.X - r * 0.2f, m.Y - r * 0.08f, r * 0.08f, r * 0.22f, Paint.Solid(ArtPalette.Gold));
                break;
            }
        }
    }

    static void DrawSign(Canvas c, int w, int h)
    {
        // The post is painted first and starts above the board's lower edge, so the board hides
        // its upper end and no gap shows.
        c.FillRect(w * 0.45f, h * 0.45f, w * 0.1f, h * 0.55f - 2, Paint.Solid(ArtPalette.Pole));
        var tri = new[] { new Vector2(w * 0.5f, h * 0.04f), new Vector2(w * 0.96f, h * 0.56f), new Vector2(w * 0.04f, h * 0.56f) };
        c.Fill(new VectorPath().AddSmoothPolygon(tri, 0.12f), Paint.Solid(ArtPalette.FlagRed));
        var inner = new[] { new Vector2(w * 0.5f, h * 0.14f), new Vector2(w * 0.82f, h * 0.5f), new Vector2(w * 0.18f, h * 0.5f) };
        c.FillPolygon(inner, Paint.Solid(ArtPalette.FlagYellow));
        // This bar and the dot under it form an exclamation mark inside the yellow triangle.
        c.FillRoundedRect(w * 0.46f, h * 0.24f, w * 0.08f, h * 0.15f, w * 0.04f, Paint.Solid(ArtPalette.Eye));
        c.FillCircle(new Vector2(w * 0.5f, h * 0.44f), w * 0.045f, Paint.Solid(ArtPalette.Eye));
        c.FillRect(w * 0.1f, h * 0.02f, w * 0.8f, 0, Paint.Solid(ArtPalette.Snow));
    }

    static void DrawFirePit(Canvas c, int w, int h)
    {
        c.Stroke(new[] { new Vector2(w * 0.2f, h * 0.7f), new Vector2(w * 0.78f, h * 0.45f) }, h * 0.13f, Paint.Solid(ArtPalette.WoodDark));
        c.Stroke(new[] { new Vector2(w * 0.22f, h * 0.45f), new Vector2(w * 0.8f, h * 0.7f) }, h * 0.13f, Paint.Solid(ArtPalette.WoodLight));
        for (int i = 0; i < 6; i++)
        {
            // Centres run from 0.1 to 0.9 of the width. Each stone is 0.17 w wide at a spacing of
            // 0.16 w, so neighbours just overlap, and the row stays inside the picture. Painted
            // last, it stands in front of the logs.
            float x = w * (0.1f + i * 0.16f);
            c.FillEllipse(new Vector2(x, h * 0.82f), w * 0.085f, h * 0.11f, Paint.Solid(i % 2 == 0 ? ArtPalette.RockMid : ArtPalette.RockLight));
        }
    }

    /// <summary>One of four flame frames: teardrop tongues in orange around a pale core, swaying.</summary>
    static void DrawFlame(Canvas c, int w, int h, int frame)
    {
        // Over frames 0 to 3 the sway is none, right, none, left, 5.12 pixels each way on a
        // 64-pixel picture, so the last frame leads back into the first.
        float sway = MathF.Sin(frame * MathF.PI / 2f) * w * 0.08f;
        // Only the tip takes the sway; the foot stays put, so the flame bends instead of sliding.
        // cx is the middle of the foot and width is half the tongue's breadth there.
        void Tongue(float cx, float height, float width, Color col)
        {
            var bottom = new Vector2(cx, h - 4);
            var tip = new Vector2(cx + sway, h - 4 - height);
            c.Fill(new VectorPath().MoveTo(bottom + new Vector2(-width, -width * 0.3f)).CubicTo(bottom + new Vector2(-width * 1.1f, -height * 0.5f), tip + new Vector2(-width * 0.2f, height * 0.2f), tip)
                .CubicTo(tip + new Vector2(width * 0.2f, height * 0.2f), bottom + new Vector2(width * 1.1f, -height * 0.5f), bottom + new Vector2(width, -width * 0.3f))
                .QuadTo(bottom + new Vector2(0, width * 0.4f), bottom + new Vector2(-width, -width * 0.3f)).Close(), Paint.Solid(col));
        }
        c.Glow(new Vector2(w / 2f, h * 0.7f), w * 0.3f, w * 0.2f, ArtPalette.WithAlpha(ArtPalette.Fire, 0.35f));
        // The cosine changes the height as well, which sets frames 0 and 2 apart although both are
        // upright: about 82.6 pixels against 71.2 on the 96-pixel-high picture.
        Tongue(w * 0.5f, h * (0.8f + 0.06f * MathF.Cos(frame * 1.7f)), w * 0.3f, ArtPalette.Fire);
        Tongue(w * 0.36f, h * 0.45f, w * 0.16f, ArtPalette.Mix(ArtPalette.Fire, ArtPalette.FlagRed, 0.4f));
        // Painted last so the pale core lies over both orange tongues.
        Tongue(w * 0.5f, h * 0.45f, w * 0.16f, ArtPalette.FireCore);
    }

    static void DrawRamp(Canvas c, int w, int h)
    {
        // The control point sits low and far to the right, so the deck starts almost flat and
        // steepens towards its high right end.
        var deck = new VectorPath().MoveTo(2, h - 2).QuadTo(new Vector2(w * 0.7f, h - 4), new Vector2(w - 4, h * 0.12f)).LineTo(w - 4, h - 2).Close();
        c.Fill(deck, Paint.Solid(ArtPalette.WoodLight));
        for (int k = 1; k < 5; k++) c.FillRect(w * (0.5f + k * 0.1f), h * (0.2f + (4 - k) * 0.1f), 3, h, Paint.Solid(ArtPalette.WoodDark));
        c.Stroke(new[] { new Vector2(4, h - 4), new Vector2(w * 0.5f, h - 10), new Vector2(w * 0.8f, h * 0.55f), new Vector2(w - 4, h * 0.12f) }, 6f, Paint.Solid(ArtPalette.Snow));
    }

    /// <summary>Soft banks of mist, kept inside the picture so no edge shows.</summary>
    static void DrawFog(Canvas c, int w, int h)
    {
        for (int i = 0; i < 6; i++)
        {
            float r = h * ArtNoise.Range(0.12f, 0.2f, i, 1, 340);
            float soft = h * 0.08f;
            // Counts a glow as reaching 3.2 times its softness beyond its radius. With h = 128
            // that is at most about 58.4 pixels, less than the 64 between the centre line and the
            // upper or lower edge.
            float reach = r + 3.2f * soft;
            // Spreads the banks so that the first is centred at its own reach from the left edge
            // and the last at its own reach from the right. A larger radius or softness must still
            // leave reach below h / 2.
            float x = reach + (w - 2 * reach) * i / 5f;
            c.Glow(new Vector2(x, h * 0.5f), r, soft, ArtPalette.WithAlpha(Color.White, 0.5f));
        }
    }

    static void DrawOverhang(Canvas c, int w, int h)
    {
        var lip = new VectorPath().MoveTo(0, 0).LineTo(w, 0).LineTo(w, h * 0.35f);
        // Counts down because the path is already at the right edge. Each turn ends at x = w * k /
        // 6, and k = 0 reaches the left edge, from where Close returns to the top corner. Both
        // ends of the lower edge finish at 0.4 h.
        for (int k = 6; k >= 0; k--)
        {
            float x = w * k / 6f;
            lip.QuadTo(new Vector2(x + w / 12f, h * (0.55f + 0.25f * ArtNoise.Value(k, 1, 350))), new Vector2(x, h * 0.4f));
        }
        lip.Close();
        c.Fill(lip, Paint.Linear(new Vector2(0, 0), new Vector2(0, h), ArtPalette.Snow, ArtPalette.SnowDeep));
        for (int k = 0; k < 5; k++)
        {
            // Lengths run from 0.2 to 0.5 of h and start at 0.45 h, so the longest icicle ends at
            // 0.95 h, inside the picture.
            float x = w * (0.1f + 0.2f * k), len = h * ArtNoise.Range(0.2f, 0.5f, k, 2, 350);
            c.FillPolygon(new[] { new Vector2(x - 5, h * 0.45f), new Vector2(x + 5, h * 0.45f), new Vector2(x, h * 0.45f + len) }, Paint.Solid(ArtPalette.IceLight));
        }
    }

    static void DrawWaypoint(Canvas c, int w, int h)
    {
        c.FillRect(w * 0.2f, h * 0.08f, w * 0.1f, h * 0.9f, Paint.Solid(ArtPalette.Pole));
        // The cloth starts at 0.3 w, which is the pole's right edge, so the two touch without a
        // gap.
        c.Fill(new VectorPath().MoveTo(w * 0.3f, h * 0.1f).QuadTo(new Vector2(w * 0.7f, h * 0.05f), new Vector2(w * 0.95f, h * 0.18f))
            .QuadTo(new Vector2(w * 0.7f, h * 0.32f), new Vector2(w * 0.3f, h * 0.36f)).Close(), Paint.Solid(ArtPalette.FlagBlue));
        c.FillCircle(new Vector2(w * 0.25f, h * 0.08f), w * 0.1f, Paint.Solid(ArtPalette.FlagYellow));
    }

    /// <summary>
    /// Stops one step before the full turn so the first point is not repeated; callers close the
    /// outline with closed: true. With 32 steps it gives 32 points, 11.25 degrees apart, the last
    /// at 348.75. Needs at least 2 steps, or ArcPoints would divide by zero.
    /// </summary>
    static List<Vector2> Ring(Vector2 centre, float radius, int steps) => ArcPoints(centre, radius, 0f, 360f * (steps - 1) / steps, steps - 1);

    /// <summary>
    /// Returns steps + 1 points, both ends included, in a new list. Angles are in degrees, and with
    /// y down they grow clockwise: 0 is right, 90 down, 180 left, 270 up.
    /// </summary>
    static List<Vector2> ArcPoints(Vector2 centre, float radius, float fromDeg, float toDeg, int steps = 10)
    {
        var list = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = MathHelper.ToRadians(fromDeg + (toDeg - fromDeg) * i / steps);
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    /// <summary>A pine of stacked triangles standing on <paramref name="foot"/>: the right half of each tier in the
    /// shade tone, a jagged cap of snow on each.</summary>
    public static void DrawPine(Canvas c, Vector2 foot, float height, float width, Color body, Color shade, Color snow, int tiers = 3)
    {
        // The trunk is kept at least 1.5 pixels wide so that it does not vanish on very small
        // trees.
        float trunkH = height * 0.12f, trunkW = MathF.Max(1.5f, width * 0.11f);
        c.FillRect(foot.X - trunkW / 2, foot.Y - trunkH, trunkW, trunkH, Paint.Solid(ArtPalette.Mix(shade, ArtPalette.Trunk, 0.5f)));
        float crownTop = foot.Y - height;
        // Ends the crown 0.6 of the trunk's height above the foot, so the lowest tier overlaps the
        // top of the trunk.
        float crownBottom = foot.Y - trunkH * 0.6f;
        float span = crownBottom - crownTop;
        // Goes from the top tier down, so each lower tier is painted over the foot of the one
        // above. With three tiers the apexes lie at 0, 0.26 and 0.52 of the crown, the bases at
        // about 0.53, 0.77 and 1, and the half widths are about 0.61, 0.81 and 1 of the full half
        // width.
        for (int i = 0; i < tiers; i++)
        {
            float t0 = i / (float)tiers, t1 = (i + 1) / (float)tiers;
            float apexY = crownTop + span * t0 * 0.78f;
            float baseY = crownTop + span * (0.3f + 0.7f * t1);
            float hw = width * 0.5f * (0.42f + 0.58f * t1);
            var apex = new Vector2(foot.X, apexY);
            var left = new Vector2(foot.X - hw, baseY);
            var right = new Vector2(foot.X + hw, baseY);
            // Lifts the middle of the lower edge by 8% of the tier's height, so the edge is
            // notched instead of straight.
            var dip = new Vector2(foot.X, baseY - (baseY - apexY) * 0.08f);
            c.FillPolygon(new[] { apex, right, dip, left }, Paint.Solid(body));
            c.FillPolygon(new[] { apex, right, dip }, Paint.Solid(shade));
            // Snow cap: a quarter of the way down, its lower edge in soft scallops; its shaded half a touch darker.
            float capT = 0.3f;
            var capL = Vector2.Lerp(apex, left, capT);
            var capR = Vector2.Lerp(apex, right, capT);
            var cap = new VectorPath().MoveTo(apex).LineTo(capR);
            float sag = (baseY - apexY) * 0.06f;
            const int scallops = 3;
            // Continues from capR, so the scallops run right to left. A quadratic curve reaches
            // only half as far as its control point, so an offset of sag * 2 makes each scallop
            // hang by sag.
            for (int k = 0; k < scallops; k++)
            {
                var from = Vector2.Lerp(capR, capL, k / (float)scallops);
                var to = Vector2.Lerp(capR, capL, (k + 1) / (float)scallops);
                cap.QuadTo((from + to) * 0.5f + new Vector2(0, sag * 2f), to);
            }
            cap.Close();
            c.Fill(cap, Paint.Solid(snow));
            // With three scallops this is exactly the lowest point of the middle one, so the
            // shaded half ends on the cap's own edge. Another scallop count needs another point
            // here.
            var capMid = Vector2.Lerp(capR, capL, 0.5f) + new Vector2(0, sag);
            c.Fill(new VectorPath().MoveTo(apex).LineTo(capR).QuadTo(Vector2.Lerp(capR, capMid, 0.5f) + new Vector2(0, sag), capMid).Close(),
                Paint.Solid(ArtPalette.Mix(snow, shade, 0.16f)));
        }
    }
}
