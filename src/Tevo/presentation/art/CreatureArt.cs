/*
 * Paints the llamas, the birds and the Elder's parts in code onto one new canvas, mostly in greys.
 * DrawSheet walks the cells and regions given by CreatureSheet and, before each drawing, points
 * the canvas transform at that cell, so the painters work in small units around its centre with y
 * up. That transform is the state they all rely on: a painter called without it would draw in the
 * wrong place and size. A llama frame number first becomes a pose in PoseOf, which DrawLlama turns
 * into points and passes on to the leg and head helpers. Depth comes only from paint order, later
 * shapes covering earlier ones.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Llamas (round woolly bodies on four legs with long necks), birds (small dark chevrons) and the Elder
/// (a tall hunched hooded figure with a stick), on one sheet laid out as <see cref="CreatureSheet"/> says.</summary>
public static class CreatureArt
{
    /// <summary>
    /// Three steps of wool, light to dark. The darkest goes on the far legs and the middle one on
    /// the near legs, which keeps the two pairs apart where they cross.
    /// </summary>
    internal static readonly Color Wool = ArtPalette.Grey(0.97f);
    internal static readonly Color WoolShade = ArtPalette.Grey(0.8f);
    internal static readonly Color WoolDeep = ArtPalette.Grey(0.68f);
    static readonly Color Hoof = ArtPalette.Grey(0.32f);
    static readonly Color LlamaEye = ArtPalette.Grey(0.12f);
    static readonly Color BirdInk = new(40, 44, 58);
    static readonly Color BirdInkLight = new(70, 76, 94);

    /// <summary>
    /// One callback supplies both the pixels and the named regions. Both follow the CreatureSheet
    /// layout, so a cell moved there moves in the drawing and in the lookup together.
    /// </summary>
    internal static void Register() =>
        TextureRegistry.RegisterScaledAtlas(ArtPaths.TexturePath, CreatureSheet.TextureName, () => (DrawSheet(), CreatureSheet.Regions()));

    /// <summary>
    /// Makes a fresh canvas on each call and fills it in three passes: llama cells, bird cells,
    /// then the Elder's named parts.
    /// </summary>
    public static Canvas DrawSheet()
    {
        var c = new Canvas(CreatureSheet.Width, CreatureSheet.Height);
        // The thirteen llama frames are counted here by hand. A further frame needs a higher
        // limit, a cell in CreatureSheet and its own arm in PoseOf, or it repeats the lying pose.
        for (int f = 0; f <= 12; f++)
        {
            var cell = CreatureSheet.LlamaCellPixels(f);
            // Puts the origin at the cell's centre and makes half its width one unit, so x runs
            // from -1 to 1 across the cell. The llama coordinates below are all fractions of that
            // half width.
            c.transform = Canvas.UnitsUp(cell.X + cell.Width * 0.5f, cell.Y + cell.Height * 0.5f, cell.Width * 0.5f);
            DrawLlama(c, f);
        }
        for (int f = 0; f < CreatureSheet.BirdFrames.Length; f++)
        {
            var cell = CreatureSheet.BirdCellPixels(f);
            c.transform = Canvas.UnitsUp(cell.X + cell.Width * 0.5f, cell.Y + cell.Height * 0.5f, cell.Width * 0.5f);
            DrawBird(c, f);
        }
        foreach (var (name, r) in CreatureSheet.ElderParts)
        {
            // Half the shorter side is one unit, so -1..1 fits both ways and the longer side
            // reaches further. A region of 200 by 100 gets a unit of 50 and spans -2..2 in x,
            // which is the kind of room the sleeping Elder needs.
            float unit = MathF.Min(r.Width, r.Height) * 0.5f;
            c.transform = Canvas.UnitsUp(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, unit);
            // The names must match the keys of ElderParts exactly. There is no default case, so a
            // part with an unknown name is left blank without any error.
            switch (name)
            {
                case "Elder/Body": DrawElderBody(c); break;
                case "Elder/Arm": DrawElderArm(c); break;
                case "Elder/Stick": DrawElderStick(c); break;
                case "Elder/Head": DrawElderHead(c); break;
                case "Elder/Flag": DrawElderFlag(c); break;
                case "Elder/Sleeping": DrawElderSleeping(c); break;
            }
        }
        // Clears the last part's transform, so whoever receives the canvas starts from plain pixel
        // coordinates.
        c.transform = Matrix.Identity;
        return c;
    }

    // ---- llama --------------------------------------------------------------------------------------------

    /// <summary>How a llama stands in one frame: body centre and tilt, neck and head, and the swing of each leg
    /// (degrees from straight down; near front, far front, near back, far back), with the leg length used.</summary>
    readonly record struct LlamaPose(Vector2 body, float tilt, Vector2 headAt, bool lookBack, float neckBend,
        float nearFront, float farFront, float nearBack, float farBack, float legLength, bool folded);

    /// <summary>
    /// Frames below 8 are computed as a running cycle; the others are fixed poses, chosen one by
    /// one.
    /// </summary>
    static LlamaPose PoseOf(int frame)
    {
        if (frame < 8)
        {
            // Eight frames make one full turn. Frame 8 would equal frame 0, so the cycle loops
            // without a jump.
            float ph = frame / 8f * MathF.Tau;
            // The bob runs at twice the stride rate, giving two rises per cycle: +0.05 at frame 1,
            // -0.05 at frame 3, +0.05 again at frame 5. Body and head both take it, so the bob
            // does not stretch the neck.
            float bob = 0.05f * MathF.Sin(ph * 2f);
            // Back legs swing half a turn apart from the front ones, and each far leg is 0.6
            // radians ahead of its near partner so the pair does not merge. At frame 2 the near
            // front leg is at 32 degrees, the far front at about 26 and the near back at -30.
            return new LlamaPose(new Vector2(-0.1f, -0.04f + bob), 3f * MathF.Sin(ph), new Vector2(0.52f, 0.4f + bob), false, 0.2f,
                32f * MathF.Sin(ph), 32f * MathF.Sin(ph + 0.6f), 30f * MathF.Sin(ph + MathF.PI), 30f * MathF.Sin(ph + MathF.PI + 0.6f), 0.52f, false);
        }
        // Frame 9 is frame 8 with the head drawn in and turned back, 10 lowers the head to the
        // ground, and 11 drops the body and tilts its front up. The last arm is the lying pose and
        // also catches any frame above 12.
        return frame switch
        {
            8 => new LlamaPose(new Vector2(-0.1f, -0.06f), 0f, new Vector2(0.44f, 0.5f), false, 0f, 4f, -4f, 4f, -4f, 0.52f, false),
            9 => new LlamaPose(new Vector2(-0.1f, -0.06f), 0f, new Vector2(0.36f, 0.52f), true, 0f, 4f, -4f, 4f, -4f, 0.52f, false),
            10 => new LlamaPose(new Vector2(-0.12f, -0.06f), -4f, new Vector2(0.6f, -0.52f), false, 0f, 10f, 0f, 2f, -6f, 0.52f, false),
            11 => new LlamaPose(new Vector2(-0.12f, -0.2f), 12f, new Vector2(0.46f, 0.42f), false, 0f, 2f, -2f, 60f, 70f, 0.5f, true),
            _ => new LlamaPose(new Vector2(-0.1f, -0.46f), 0f, new Vector2(0.44f, 0.2f), false, 0f, 80f, 80f, 80f, 80f, 0.4f, true),
        };
    }

    /// <summary>
    /// Builds the llama from back to front: far legs, tail, neck, body, near legs, head. Changing
    /// that order changes what hides what.
    /// </summary>
    static void DrawLlama(Canvas c, int frame)
    {
        var p = PoseOf(frame);
        float tilt = MathHelper.ToRadians(p.tilt);
        // Turns an offset by the tilt and then moves it to the body centre, so hips, tail, neck
        // root and outline lean as one. A positive tilt lifts the front: at 12 degrees the offset
        // (0.28, -0.14) becomes about (0.30, -0.08).
        Vector2 Body(float x, float y) => p.body + new Vector2(x * MathF.Cos(tilt) - y * MathF.Sin(tilt), x * MathF.Sin(tilt) + y * MathF.Cos(tilt));

        var frontHip = Body(0.28f, -0.14f);
        var backHip = Body(-0.34f, -0.14f);
        // Far legs first, in the deeper grey.
        DrawLlamaLeg(c, frontHip + new Vector2(-0.05f, 0f), p.farFront, p.legLength, p.folded, WoolDeep);
        // Both far legs start 0.05 nearer the middle of the body than the near ones, which sets
        // them apart at the hip.
        DrawLlamaLeg(c, backHip + new Vector2(0.05f, 0f), p.farBack, p.legLength, p.folded, WoolDeep);

        // Tail tuft.
        c.FillCircle(Body(-0.56f, 0.08f), 0.11f, Paint.Solid(WoolShade));

        // The neck rises from the chest to the head; drawn before the body so the wool covers its root.
        var neckRoot = Body(0.28f, 0.06f);
        // The head position comes straight from the pose in cell units and is not turned by the
        // tilt, so a pose with a new tilt may need its head moved by hand.
        var head = p.headAt;
        // Control point of the neck curve, set behind the midpoint. The curve follows only half of
        // that shift: a bend of 0.2 moves the control point back 0.1 and the middle of the neck
        // 0.05.
        var neckMid = Vector2.Lerp(neckRoot, head, 0.5f) + new Vector2(-0.06f - p.neckBend * 0.2f, 0.02f);
        var neck = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            // Quadratic Bezier weights. The nine points run from the root at index 0 to the head
            // at index 8, and the shaggy circles below pick theirs by index.
            float t = i / 8f, u = 1 - t;
            neck.Add(u * u * neckRoot + 2 * u * t * neckMid + t * t * head);
        }
        // The wider, darker stroke goes down first and leaves a rim of 0.03 on each side of the
        // lighter one.
        c.Stroke(neck, 0.36f, Paint.Solid(WoolShade));
        c.Stroke(neck, 0.3f, Paint.Solid(Wool));
        // Shaggy front of the neck.
        for (int i = 2; i <= 7; i++) c.FillCircle(neck[i] + new Vector2(0.1f, -0.02f), 0.085f, Paint.Solid(Wool));

        // Body: a round woolly heap with a scalloped outline, lit from above.
        var outline = new List<Vector2>();
        const int bumps = 16;
        for (int i = 0; i < bumps * 2; i++)
        {
            // Even points lie at 1.05 of the radius and odd ones at 0.97, so in x they alternate
            // between 0.525 and 0.485. Smoothing turns the 32 points into 16 soft bumps.
            float a = i / (float)(bumps * 2) * MathF.Tau;
            float rr = i % 2 == 0 ? 1.05f : 0.97f;
            outline.Add(Body(MathF.Cos(a) * 0.5f * rr, MathF.Sin(a) * 0.34f * rr));
        }
        c.Fill(new VectorPath().AddSmoothPolygon(outline), Paint.Linear(Body(0, 0.3f), Body(0, -0.3f),
            new GradientStop(0f, Wool), new GradientStop(0.55f, Wool), new GradientStop(1f, WoolShade)));

        // Near legs.
        DrawLlamaLeg(c, frontHip, p.nearFront, p.legLength, p.folded, WoolShade);
        DrawLlamaLeg(c, backHip, p.nearBack, p.legLength, p.folded, WoolShade);

        // Frame 10 is the one pose with the head at the ground, so this test must stay in step
        // with PoseOf.
        DrawLlamaHead(c, head, p.lookBack, frame == 10);
    }

    /// <summary>
    /// Draws a leg as two equal halves from the hip. Swing is measured from straight down, and
    /// positive values carry the knee forward, to the right.
    /// </summary>
    static void DrawLlamaLeg(Canvas c, Vector2 hip, float swingDeg, float length, bool folded, Color wool)
    {
        float a = MathHelper.ToRadians(swingDeg);
        var knee = hip + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * (length * 0.5f);
        // A standing leg's shin keeps 0.4 of the thigh's swing, so 32 degrees becomes about 13. A
        // folded shin turns back by 2.4 radians, about 138 degrees: with the thigh at 80 degrees
        // and a length of 0.4, the foot ends roughly 0.03 ahead of the hip and 0.14 below it.
        float lower = folded ? a - 2.4f : a * 0.4f;
        var foot = knee + new Vector2(MathF.Sin(lower), -MathF.Cos(lower)) * (length * 0.5f);
        c.Stroke(new[] { hip, knee }, 0.17f, Paint.Solid(wool));
        c.Stroke(new[] { knee, foot }, 0.12f, Paint.Solid(ArtPalette.Mix(wool, WoolDeep, 0.4f)));
        c.FillEllipse(foot + new Vector2(0.02f, 0f), 0.075f, 0.05f, Paint.Solid(Hoof));
    }

    internal static void DrawLlamaHead(Canvas c, Vector2 at, bool lookBack, bool grazing)
    {
        // The x offsets are multiplied by dir, which mirrors the head to face left. The sign in
        // down flips ears, eye and top-knot vertically for grazing.
        float dir = lookBack ? -1f : 1f;
        float down = grazing ? -1f : 1f;
        // Long banana ears, the far one darker.
        for (int k = 0; k < 2; k++)
        {
            var root = at + new Vector2((-0.08f + k * 0.06f) * dir, 0.1f * down);
            var tip = root + new Vector2(-0.05f * dir, 0.2f * down);
            c.Fill(new VectorPath().MoveTo(root + new Vector2(-0.035f * dir, 0)).QuadTo(tip + new Vector2(-0.05f * dir, -0.06f * down), tip)
                .QuadTo(tip + new Vector2(0.04f * dir, -0.08f * down), root + new Vector2(0.035f * dir, 0)).Close(), Paint.Solid(k == 0 ? WoolDeep : WoolShade));
        }
        c.FillEllipse(at, 0.18f, 0.13f, Paint.Solid(Wool), rotation: grazing ? -1.1f * dir : 0.12f * dir);
        // The snout has its own grazing offset and stays below the head's centre either way.
        // Nostril and mouth are placed from it, so they follow.
        var snout = at + new Vector2(0.16f * dir, grazing ? -0.12f : -0.04f);
        c.FillEllipse(snout, 0.11f, 0.085f, Paint.Solid(ArtPalette.Grey(0.9f)));
        c.FillCircle(snout + new Vector2(0.075f * dir, 0.015f), 0.018f, Paint.Solid(ArtPalette.Grey(0.42f)));
        c.Stroke(new[] { snout + new Vector2(0.03f * dir, -0.045f), snout + new Vector2(0.08f * dir, -0.035f) }, 0.014f, Paint.Solid(ArtPalette.Grey(0.5f)));
        var eye = at + new Vector2(0.04f * dir, 0.035f * down);
        c.FillEllipse(eye, 0.03f, 0.036f, Paint.Solid(LlamaEye));
        c.FillCircle(eye + new Vector2(0.01f * dir, 0.012f * down), 0.011f, Paint.Solid(Color.White));
        // Woolly top-knot.
        c.FillCircle(at + new Vector2(-0.05f * dir, 0.11f * down), 0.075f, Paint.Solid(Wool));
        c.FillCircle(at + new Vector2(0.02f * dir, 0.12f * down), 0.05f, Paint.Solid(Wool));
    }

    // ---- birds --------------------------------------------------------------------------------------------

    /// <summary>Frame 0: a perched bird with folded wings. Frames 1-5: a wing beat seen from the side, wings from high
    /// to low and back, as a dark chevron.</summary>
    static void DrawBird(Canvas c, int frame)
    {
        var ink = Paint.Solid(BirdInk);
        if (frame == 0)
        {
            c.FillEllipse(new Vector2(-0.05f, -0.12f), 0.36f, 0.22f, ink, rotation: 0.2f);
            c.FillCircle(new Vector2(0.3f, 0.12f), 0.16f, ink);
            c.FillPolygon(new[] { new Vector2(0.44f, 0.14f), new Vector2(0.62f, 0.08f), new Vector2(0.44f, 0.06f) }, Paint.Solid(new Color(210, 150, 60)));
            c.FillPolygon(new[] { new Vector2(-0.32f, -0.08f), new Vector2(-0.75f, -0.28f), new Vector2(-0.32f, -0.26f) }, ink);
            c.Fill(new VectorPath().AddEllipse(new Vector2(-0.12f, -0.06f), 0.26f, 0.12f, 0.25f), Paint.Solid(BirdInkLight));
            c.FillCircle(new Vector2(0.34f, 0.16f), 0.03f, Paint.Solid(Color.White));
            c.Stroke(new[] { new Vector2(0f, -0.32f), new Vector2(0.02f, -0.5f) }, 0.04f, ink);
            c.Stroke(new[] { new Vector2(0.1f, -0.3f), new Vector2(0.12f, -0.5f) }, 0.04f, ink);
            return;
        }
        // Wing height by frame number. Frame 0 has already returned, so its slot only keeps the
        // indices aligned. A bird frame past 5 needs a new entry here, or the lookup throws.
        float[] lift = { 0f, 0.85f, 0.45f, -0.2f, -0.7f, -0.2f };
        float wing = lift[frame];
        var body = new Vector2(0.02f, -0.04f);
        c.FillEllipse(body, 0.34f, 0.14f, ink, rotation: 0.05f);
        c.FillCircle(new Vector2(0.34f, 0.02f), 0.12f, ink);
        c.FillPolygon(new[] { new Vector2(0.44f, 0.04f), new Vector2(0.6f, 0.0f), new Vector2(0.44f, -0.03f) }, Paint.Solid(new Color(210, 150, 60)));
        c.FillPolygon(new[] { new Vector2(-0.26f, -0.02f), new Vector2(-0.58f, 0.06f), new Vector2(-0.56f, -0.16f) }, ink);
        // Two wings as a chevron: the far one behind and lighter, the near one in front.
        for (int k = 1; k >= 0; k--)
        {
            // The far wing is shorter and also lifts less, which makes it look further off. At
            // frame 1 the near tip rises 0.81 above its root and the far tip about 0.58.
            float len = k == 0 ? 0.95f : 0.8f;
            float w = wing * (k == 0 ? 1f : 0.85f);
            var root = body + new Vector2(k == 0 ? 0.0f : 0.08f, 0.04f);
            var tip = root + new Vector2(-0.3f, w * len);
            var bend = root + new Vector2(0.02f, w * len * 0.55f);
            // The edge bows towards the side the wing points to. The small 0.001 makes a level
            // wing count as raised, since a sign of zero would remove the bow.
            c.Fill(new VectorPath().MoveTo(root + new Vector2(0.14f, 0f)).QuadTo(bend + new Vector2(0.08f, 0.04f * MathF.Sign(w + 0.001f)), tip)
                .QuadTo(bend - new Vector2(0.12f, 0.02f), root - new Vector2(0.14f, 0f)).Close(), Paint.Solid(k == 0 ? BirdInk : BirdInkLight));
        }
        c.FillCircle(new Vector2(0.38f, 0.06f), 0.025f, Paint.Solid(Color.White));
    }

    // ---- the Elder ----------------------------------------------------------------------------------------

    internal static readonly Color Cloak = ArtPalette.Grey(0.86f);
    internal static readonly Color CloakShade = ArtPalette.Grey(0.68f);
    internal static readonly Color CloakDeep = ArtPalette.Grey(0.5f);

    /// <summary>A massive hunched cloaked back that sits astride a llama (the region's bottom centre is the seat).</summary>
    static void DrawElderBody(Canvas c)
    {
        var back = new VectorPath().AddSmoothPolygon(new[]
        {
            new Vector2(-0.55f, -0.86f), new Vector2(-0.72f, -0.35f), new Vector2(-0.7f, 0.2f), new Vector2(-0.45f, 0.62f), new Vector2(-0.05f, 0.8f),
            new Vector2(0.35f, 0.72f), new Vector2(0.66f, 0.5f), new Vector2(0.72f, 0.2f), new Vector2(0.5f, -0.2f), new Vector2(0.45f, -0.86f),
        }, 0.9f);
        c.Fill(back, Paint.Linear(new Vector2(-0.4f, 0.8f), new Vector2(0.3f, -0.8f), new GradientStop(0f, Cloak), new GradientStop(0.6f, CloakShade), new GradientStop(1f, CloakDeep)));
        // The shoulder the arm hangs from.
        c.Fill(new VectorPath().AddEllipse(new Vector2(0.42f, 0.42f), 0.3f, 0.22f, -0.4f), Paint.Linear(new Vector2(0.3f, 0.64f), new Vector2(0.5f, 0.2f), Cloak, CloakShade));
        // Folds of the cloak.
        var fold = Paint.Solid(CloakDeep);
        c.Stroke(new[] { new Vector2(-0.3f, 0.45f), new Vector2(-0.42f, -0.1f), new Vector2(-0.38f, -0.8f) }, 0.05f, fold);
        c.Stroke(new[] { new Vector2(0.12f, 0.5f), new Vector2(0.2f, -0.2f), new Vector2(0.1f, -0.84f) }, 0.05f, fold);
        // Ragged hem.
        var hem = new List<Vector2>();
        // Nine points step from x -0.62 to 0.42, alternating between -0.86 and -0.96 to form the
        // teeth. The two points added next close the shape at -0.7, inside the cloak, so no gap
        // shows above the hem.
        for (int i = 0; i <= 8; i++) hem.Add(new Vector2(-0.62f + i * 0.13f, i % 2 == 0 ? -0.86f : -0.96f));
        hem.Add(new Vector2(0.42f, -0.7f));
        hem.Add(new Vector2(-0.62f, -0.7f));
        c.FillPolygon(hem, Paint.Solid(CloakShade));
    }

    /// <summary>A long arm hanging from the shoulder at the top of the region, a big hand at the bottom.</summary>
    static void DrawElderArm(Canvas c)
    {
        var shoulder = new Vector2(0f, 0.82f);
        var elbow = new Vector2(0.06f, 0.05f);
        var hand = new Vector2(0f, -0.7f);
        c.Stroke(new[] { shoulder, elbow }, 0.34f, Paint.Solid(CloakShade));
        c.Stroke(new[] { elbow, hand }, 0.26f, Paint.Solid(CloakShade));
        c.Fill(new VectorPath().AddSmoothPolygon(new[] { new Vector2(-0.2f, 0.85f), new Vector2(0.22f, 0.8f), new Vector2(0.2f, 0.3f), new Vector2(-0.18f, 0.3f) }), Paint.Solid(Cloak));
        c.FillCircle(hand, 0.17f, Paint.Solid(ArtPalette.Grey(0.72f)));
        // Three fingers start 0.1 apart and end 0.11 apart, so they fan out slightly.
        for (int k = 0; k < 3; k++)
            c.Stroke(new[] { hand + new Vector2(-0.12f + k * 0.1f, -0.08f), hand + new Vector2(-0.14f + k * 0.11f, -0.24f) }, 0.07f, Paint.Solid(ArtPalette.Grey(0.66f)));
    }

    /// <summary>A long gnarled stick, held at the top of the region.</summary>
    static void DrawElderStick(Canvas c)
    {
        var pts = new List<Vector2>();
        for (int i = 0; i <= 10; i++)
        {
            // Runs from the top (y 0.92) to the bottom (y -0.92). The sine gives the crooked
            // wobble and the second term a slow drift from -0.05 to 0.05 in x.
            float t = i / 10f;
            pts.Add(new Vector2(0.06f * MathF.Sin(t * 9f) + (t - 0.5f) * 0.1f, 0.92f - t * 1.84f));
        }
        c.Stroke(pts, 0.1f, Paint.Solid(ArtPalette.Grey(0.5f)), outlineWidth: 0.02f, outline: Paint.Solid(ArtPalette.Grey(0.38f)));
        c.FillCircle(pts[0] + new Vector2(0.02f, 0.02f), 0.1f, Paint.Solid(ArtPalette.Grey(0.46f)));
        // The knots sit on points of the stick by index, so a different number of points would
        // shift them along it.
        c.FillCircle(pts[4], 0.06f, Paint.Solid(ArtPalette.Grey(0.42f)));
        c.FillCircle(pts[7], 0.05f, Paint.Solid(ArtPalette.Grey(0.42f)));
    }

    /// <summary>A deep hood with two bright eyes in its shadow, looking right.</summary>
    static void DrawElderHead(Canvas c)
    {
        var hood = new VectorPath().AddSmoothPolygon(new[]
        {
            new Vector2(-0.7f, -0.6f), new Vector2(-0.78f, 0.1f), new Vector2(-0.4f, 0.72f), new Vector2(0.2f, 0.8f), new Vector2(0.62f, 0.4f), new Vector2(0.72f, -0.2f), new Vector2(0.5f, -0.65f),
        }, 0.9f);
        c.Fill(hood, Paint.Linear(new Vector2(-0.2f, 0.8f), new Vector2(0.3f, -0.6f), Cloak, CloakShade));
        // The dark opening has to follow the hood and come before the eyes, which it would
        // otherwise cover.
        c.Fill(new VectorPath().AddEllipse(new Vector2(0.22f, -0.05f), 0.42f, 0.48f), Paint.Radial(new Vector2(0.3f, -0.05f), 0.5f, ArtPalette.Grey(0.12f), ArtPalette.Grey(0.3f)));
        c.Glow(new Vector2(0.2f, 0.04f), 0.07f, 0.05f, Color.White);
        c.Glow(new Vector2(0.44f, 0.06f), 0.06f, 0.05f, Color.White);
        c.Stroke(new[] { new Vector2(-0.05f, -0.5f), new Vector2(0.2f, -0.55f), new Vector2(0.5f, -0.45f) }, 0.06f, Paint.Solid(ArtPalette.Grey(0.6f)));
    }

    /// <summary>A ragged pennant on a short pole.</summary>
    static void DrawElderFlag(Canvas c)
    {
        c.Stroke(new[] { new Vector2(-0.5f, -0.9f), new Vector2(-0.5f, 0.85f) }, 0.07f, Paint.Solid(ArtPalette.Grey(0.45f)));
        // The cloth starts at -0.47, just inside the pole's right edge, so no gap opens between
        // them. The point at (0.45, 0.45) cuts a notch between the two tips.
        c.Fill(new VectorPath().MoveTo(-0.47f, 0.8f).QuadTo(new Vector2(0.1f, 0.86f), new Vector2(0.75f, 0.55f)).LineTo(0.45f, 0.45f).LineTo(0.7f, 0.3f)
            .QuadTo(new Vector2(0.1f, 0.12f), new Vector2(-0.47f, 0.12f)).Close(), Paint.Linear(new Vector2(-0.4f, 0.8f), new Vector2(0.6f, 0.2f), Cloak, CloakShade));
    }

    /// <summary>The Elder asleep: a huge hooded heap hunched in the snow, the stick leaning on it.</summary>
    static void DrawElderSleeping(Canvas c)
    {
        // The stick goes first so that the heap covers part of it. The heap reaches x -1.2, so
        // this region must be wider than it is high or the left side falls outside it.
        DrawElderStickAt(c, new Vector2(0.9f, -0.9f), new Vector2(0.55f, 0.85f));
        var heap = new VectorPath().AddSmoothPolygon(new[]
        {
            new Vector2(-1.2f, -0.92f), new Vector2(-1.1f, -0.2f), new Vector2(-0.6f, 0.55f), new Vector2(0.1f, 0.72f), new Vector2(0.6f, 0.5f),
            new Vector2(0.85f, 0.0f), new Vector2(0.9f, -0.6f), new Vector2(0.8f, -0.92f),
        }, 0.9f);
        c.Fill(heap, Paint.Linear(new Vector2(-0.3f, 0.7f), new Vector2(0.3f, -0.9f), Cloak, CloakDeep));
        c.Fill(new VectorPath().AddEllipse(new Vector2(0.45f, 0.22f), 0.3f, 0.26f, -0.3f), Paint.Solid(ArtPalette.Grey(0.2f)));
        // Two short slanted strokes in the dark opening stand for closed eyes, where the waking
        // head has glowing ones.
        c.Stroke(new[] { new Vector2(0.34f, 0.24f), new Vector2(0.46f, 0.21f) }, 0.03f, Paint.Solid(ArtPalette.Grey(0.7f)));
        c.Stroke(new[] { new Vector2(0.52f, 0.22f), new Vector2(0.62f, 0.18f) }, 0.03f, Paint.Solid(ArtPalette.Grey(0.7f)));
        c.Stroke(new[] { new Vector2(-0.6f, 0.3f), new Vector2(-0.8f, -0.4f), new Vector2(-0.7f, -0.9f) }, 0.05f, Paint.Solid(CloakDeep));
        c.Stroke(new[] { new Vector2(-0.1f, 0.55f), new Vector2(-0.05f, -0.2f), new Vector2(-0.2f, -0.9f) }, 0.05f, Paint.Solid(CloakDeep));
    }

    /// <summary>
    /// Draws a stick between two given points, with its middle pushed 0.04 to the right so it is
    /// not quite straight, and a knob at the top end.
    /// </summary>
    static void DrawElderStickAt(Canvas c, Vector2 bottom, Vector2 top)
    {
        c.Stroke(new[] { bottom, Vector2.Lerp(bottom, top, 0.5f) + new Vector2(0.04f, 0f), top }, 0.07f, Paint.Solid(ArtPalette.Grey(0.45f)));
        c.FillCircle(top, 0.08f, Paint.Solid(ArtPalette.Grey(0.42f)));
    }
}
