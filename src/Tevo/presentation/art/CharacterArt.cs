/*
 * Paints a rider's sprite sheet in code, with vector shapes, and derives a white halo sheet from
 * the result. Register ties four texture paths per look to one callback, which calls
 * DrawColourSheet, passes that canvas to DrawGlowSheet, turns both and their half-size copies into
 * atlases and then releases the canvases. DrawColourSheet walks the cells laid out by
 * CharacterSheet, and the canvas transform is the state shared with the drawing helpers: it must
 * be set for a cell before a helper runs. Helpers work in small units with y up and the figure
 * facing right. Later shapes cover earlier ones, so the order of calls is the depth order.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;

namespace Tevo.Presentation.Art;

/// <summary>Draws the six riders' colour sheets (a small figure in a dark coat on a board) and their glow sheets
/// (a soft white halo of the same cells, for the additive glow pass).</summary>
public static class CharacterArt
{
    /// <summary>
    /// Scale at which one body cell spans BodySpriteSize drawing units. The body helpers give their
    /// lengths in these units, so a change of cell resolution needs no change to the shapes.
    /// </summary>
    const float BodyPixelsPerUnit = CharacterSheet.BodyCell / CharacterSheet.BodySpriteSize;
    /// <summary>
    /// The same ratio for head cells. It is kept apart because heads have their own cell size and
    /// sprite size, so a unit may cover a different number of pixels than in a body cell.
    /// </summary>
    const float HeadPixelsPerUnit = CharacterSheet.HeadCell / CharacterSheet.HeadSpriteSize;

    internal static void Register()
    {
        foreach (var look in CharacterLook.All)
        {
            var l = look;
            string cu = TextureRegistry.Format(ArtPaths.CharacterColourPath, l.name, TextureRegistry.UD);
            string ch = TextureRegistry.Format(ArtPaths.CharacterColourPath, l.name, TextureRegistry.HD);
            string gu = TextureRegistry.Format(ArtPaths.CharacterGlowPath, l.name, TextureRegistry.UD);
            string gh = TextureRegistry.Format(ArtPaths.CharacterGlowPath, l.name, TextureRegistry.HD);
            // The four paths form one group because they share the drawing work: the glow is
            // computed from the colour canvas, and both half-size sheets are reduced from the
            // larger ones.
            TextureRegistry.RegisterGroup(new[] { cu, ch, gu, gh }, () =>
            {
                var colour = DrawColourSheet(l);
                // Needs the finished colour canvas, so it must run before colour is released
                // below.
                var glow = DrawGlowSheet(colour);
                // One set of regions serves the four atlases. The factor passed to Finish is the
                // canvas size relative to the full colour sheet: 1 for colour, 0.5 for its half,
                // 0.5 for the glow (already made at half size) and 0.25 for the glow's half.
                var regions = CharacterSheet.Regions();
                var s = TextureSettings.Default;
                var colourHalf = colour.Downsampled(2);
                var glowHalf = glow.Downsampled(2);
                var made = new Dictionary<string, Atlas>
                {
                    [cu] = TextureRegistry.Finish(colour, regions, 1f, TextureRegistry.LastPart(cu), s),
                    [ch] = TextureRegistry.Finish(colourHalf, regions, 0.5f, TextureRegistry.LastPart(ch), s),
                    [gu] = TextureRegistry.Finish(glow, regions, 0.5f, TextureRegistry.LastPart(gu), s),
                    [gh] = TextureRegistry.Finish(glowHalf, regions, 0.25f, TextureRegistry.LastPart(gh), s),
                };
                // The canvases are released only after the dictionary is filled, since the Finish
                // calls above read from them.
                colour.Release();
                colourHalf.Release();
                glow.Release();
                glowHalf.Release();
                return made;
            });
        }
    }

    /// <summary>
    /// Returns a new canvas that the caller must release, as Register does. Cell indices are a
    /// contract with the code that picks sprites: body frames follow RiderPose.Frames, head cells 0
    /// to 4 are the faces of DrawHead, 5 is the helmet and 6 the pickaxe.
    /// </summary>
    public static Canvas DrawColourSheet(CharacterLook look)
    {
        var c = new Canvas(CharacterSheet.Size, CharacterSheet.Size);
        for (int f = 0; f < CharacterSheet.BodyFrames.Length; f++)
        {
            var cell = CharacterSheet.BodyCellPixels(f);
            // Puts the origin at the middle of the cell with y up, so a helper can draw around (0,
            // 0) without knowing where its cell lies on the sheet.
            c.transform = Canvas.UnitsUp(cell.X + cell.Width * 0.5f, cell.Y + cell.Height * 0.5f, BodyPixelsPerUnit);
            // This one frame shows the board by itself, level and centred, and reads no pose. The
            // other indices below BodyFrames.Length must have an entry in RiderPose.Frames.
            if (f == RiderPose.BoardOnlyFrame) DrawBoard(c, look, Vector2.Zero, Vector2.UnitX);
            else DrawBody(c, look, RiderPose.Frames[f]);
        }
        // The loop index is also the face number given to DrawHead, so adding a face means
        // changing this limit, the switch there and the two fixed cells that follow.
        for (int h = 0; h < 5; h++)
        {
            var cell = CharacterSheet.HeadCellPixels(h);
            c.transform = Canvas.UnitsUp(cell.X + cell.Width * 0.5f, cell.Y + cell.Height * 0.5f, HeadPixelsPerUnit);
            DrawHead(c, look, h);
        }
        var helmet = CharacterSheet.HeadCellPixels(5);
        c.transform = Canvas.UnitsUp(helmet.X + helmet.Width * 0.5f, helmet.Y + helmet.Height * 0.5f, HeadPixelsPerUnit);
        DrawHelmet(c, look);
        var pick = CharacterSheet.HeadCellPixels(6);
        c.transform = Canvas.UnitsUp(pick.X + pick.Width * 0.5f, pick.Y + pick.Height * 0.5f, HeadPixelsPerUnit);
        DrawPickaxe(c);
        // Sets its own transform, so unlike the cells above it needs none prepared here.
        DrawPortrait(c, look);
        // Leaves the canvas in plain pixel coordinates for whoever receives it.
        c.transform = Matrix.Identity;
        return c;
    }

    /// <summary>The glow sheet: every cell's silhouette in white, spread into a soft halo. Being soft, it is made at
    /// half the colour sheet's size; the layout (in UVs) is the same.</summary>
    public static Canvas DrawGlowSheet(Canvas colour)
    {
        // Soft all over, so it is worked out at a quarter of the size and enlarged.
        var small = colour.Downsampled(4);
        // Editing these pixels must leave the colour canvas untouched, because Register still uses
        // it after this method returns. The work is done on the reduced copy.
        var px = small.pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Drops the colours and keeps the coverage. Setting red, green and blue equal to alpha
            // gives white in premultiplied form, so a half-covered pixel becomes 0.5 in all four
            // channels.
            float a = px[i + 3];
            px[i] = px[i + 1] = px[i + 2] = a;
        }
        // The blur goes into a copy because the loop below compares the blurred alpha with the
        // sharp alpha still held in px.
        var halo = small.Copy();
        // Measured in pixels of the quarter-size canvas, so 3 here corresponds to 12 pixels on the
        // colour sheet.
        halo.Blur(3f);
        var hp = halo.pixels;
        for (int i = 0; i < hp.Length; i += 4)
        {
            // Takes the stronger of the boosted blur and the slightly dimmed silhouette, capped at
            // 1. Deep inside a shape, a blur of 1 gives 1.6 and is cut to 1. At an edge with blur
            // 0.5 and sharp alpha 1, 0.8 loses to 0.85. Outside, a blur of 0.25 gives 0.4. The
            // second term keeps thin parts from fading away when the blur spreads them out.
            float a = MathF.Min(1f, MathF.Max(hp[i + 3] * 1.6f, px[i + 3] * 0.85f));
            hp[i] = hp[i + 1] = hp[i + 2] = hp[i + 3] = a;
        }
        // Enlarges from a quarter to half of the colour sheet's size, which is why Register passes
        // 0.5 for this canvas.
        var glow = halo.Resized(colour.width / 2, colour.height / 2);
        small.Release();
        halo.Release();
        // The portrait never glows.
        var portrait = CharacterSheet.PortraitPixels;
        // The rectangle is given in colour sheet pixels, so it is halved to fit this canvas.
        // Replace is needed because blending a transparent colour over the halo would leave it as
        // it was.
        glow.FillRect(portrait.X / 2f, portrait.Y / 2f, portrait.Width / 2f, portrait.Height / 2f, Paint.Solid(Color.Transparent), CanvasBlend.Replace);
        return glow;
    }

    // ---- body ---------------------------------------------------------------------------------------------

    static void DrawBody(Canvas c, CharacterLook look, in RiderPose pose)
    {
        // Turns the pose into joint positions, with the look's stature applied. Build is separate:
        // it widens limbs and coat in the helpers but does not move the joints.
        var s = new RiderSkeleton(pose, look.stature);
        float b = look.build;
        var trousersBack = ArtPalette.Shade(look.trousers, 0.7f);
        var coatBack = look.coatDark;

        // Painted first so that boots drawn later stand in front of the deck and its bindings.
        if (pose.hasBoard) DrawBoard(c, look, pose.board, s.boardDir);
        // Goes under both legs, so the limbs cover the two long edges of the cloth.
        if (pose.wingsuit) DrawLegWing(c, look, s);

        // Far leg and arm in a darker shade, so the figure has depth.
        DrawLeg(c, s.hip, s.backKnee, s.backAnkle, s.backFoot, s.boardDir, b, trousersBack, pose.hasBoard);
        DrawLeg(c, s.hip, s.frontKnee, s.frontAnkle, s.frontFoot, s.boardDir, b, look.trousers, pose.hasBoard);
        // The far wing and far arm come before the torso and the near pair after it, which puts
        // the coat between them. The light value of 0.8 darkens the far wing to match.
        if (pose.wingsuit) DrawArmWing(c, look, s, s.backHand, 0.8f);
        DrawArm(c, s.armRoot, s.backElbow, s.backHand, b, coatBack, ArtPalette.Shade(look.accent, 0.75f));

        // The pack is worn behind the back, so the coat must be painted after it and cover its
        // inner edge. The rope coil hangs over the coat and is therefore drawn after the torso.
        if (look.detail == CharacterDetail.Goggles) DrawRocketPack(c, look, s);
        DrawTorso(c, look, s);
        if (look.detail == CharacterDetail.HardHat) DrawRopeCoil(c, s);

        if (pose.wingsuit) DrawArmWing(c, look, s, s.frontHand, 1f);
        DrawArm(c, s.armRoot, s.frontElbow, s.frontHand, b, look.coat, look.accent);
    }

    /// <summary>
    /// Draws thigh, shin and boot from joints that are already solved. Stroke widths grow with
    /// build, while the boot keeps one size for every rider so that it fits the bindings.
    /// </summary>
    static void DrawLeg(Canvas c, Vector2 hip, Vector2 knee, Vector2 ankle, Vector2 foot, Vector2 boardDir, float build, Color cloth, bool onBoard)
    {
        var limb = Paint.Solid(cloth);
        c.Stroke(new[] { hip, knee }, 0.17f * build, limb);
        c.Stroke(new[] { knee, ankle }, 0.145f * build, limb);
        // Boot: a rounded block along the board, toe forward.
        var along = onBoard ? boardDir : Vector2.Normalize(foot - ankle);
        // A quarter turn anticlockwise: for a level board with along (1, 0) this gives (0, 1), the
        // side facing away from the base.
        var up = new Vector2(-along.Y, along.X);
        var centre = onBoard ? foot + along * 0.02f + up * 0.02f : foot;
        var boot = Block(centre, along, up, 0.2f, 0.11f, 0.04f);
        c.Fill(boot, Paint.Solid(ArtPalette.Boot));
        // A lighter band just inside the boot's upper edge. The boot reaches 0.055 above its
        // centre and the band runs from 0.0275 to 0.0525, so changing the boot's width means
        // moving the band too.
        c.Fill(Block(centre + up * 0.04f, along, up, 0.18f, 0.025f, 0.01f), Paint.Solid(ArtPalette.Mix(ArtPalette.Boot, Color.White, 0.15f)));
    }

    static void DrawArm(Canvas c, Vector2 root, Vector2 elbow, Vector2 hand, float build, Color sleeve, Color mitten)
    {
        var paint = Paint.Solid(sleeve);
        c.Stroke(new[] { root, elbow }, 0.125f * build, paint);
        c.Stroke(new[] { elbow, hand }, 0.11f * build, paint);
        // The mitten hides the end of the forearm. Its radius of 0.062 does not scale with build,
        // whereas the sleeve's half-width is 0.055 times build.
        c.FillCircle(hand, 0.062f, Paint.Solid(mitten));
        // The highlight is offset in figure axes, not along the arm, so it stays at the upper left
        // in every pose. It reaches about 0.051 from the hand's centre and so stays within the
        // mitten.
        c.FillCircle(hand + new Vector2(-0.015f, 0.018f), 0.028f, Paint.Solid(ArtPalette.Mix(mitten, Color.White, 0.3f)));
    }

    /// <summary>The coat: a rounded shape along the torso, lighter at the chest (towards the light), darker at the back,
    /// with a collar and a lit edge.</summary>
    static void DrawTorso(Canvas c, CharacterLook look, RiderSkeleton s)
    {
        float b = look.build;
        // Maps coat coordinates to the figure: along is a fraction of the torso length measured
        // from the hip, across is a distance towards the chest scaled by build. P(1, 0) is the far
        // end of the torso and P(0.5, 0.19) lies halfway up at the chest. The coat leans and
        // stretches with the pose because its points go through here.
        Vector2 P(float along, float across) => s.hip + s.torsoDir * (along * s.torsoLength) + s.torsoRight * (across * b);
        // Runs once round the coat, up the chest side and down the back. Values below 0 let it
        // hang past the hip and cover the tops of the legs, and 1.08 carries it a little beyond
        // the end of the torso.
        var outline = new[]
        {
            P(-0.2f, -0.17f), P(-0.22f, 0.02f), P(-0.18f, 0.18f), P(0.3f, 0.19f), P(0.72f, 0.17f), P(1.0f, 0.1f), P(1.08f, 0f),
            P(1.0f, -0.11f), P(0.7f, -0.17f), P(0.25f, -0.18f),
        };
        var front = P(0.5f, 0.19f);
        var back = P(0.5f, -0.18f);
        var shape = new VectorPath().AddSmoothPolygon(outline, 0.8f);
        // The gradient runs across the body from chest to back, so the lit side turns with the
        // torso. The plain coat colour is reached at 35 percent, which leaves most of the width
        // for the fall into shadow.
        c.Fill(shape, Paint.Linear(front, back,
            new GradientStop(0f, look.coatLight), new GradientStop(0.35f, look.coat), new GradientStop(1f, look.coatDark)));
        // Hem and zip: thin darker lines that give the coat its shape.
        c.Stroke(new[] { P(-0.14f, -0.15f), P(-0.16f, 0.17f) }, 0.022f, Paint.Solid(look.coatDark), roundCaps: true);
        c.Stroke(new[] { P(0.05f, 0.16f), P(0.95f, 0.11f) }, 0.016f, Paint.Solid(ArtPalette.Mix(look.coat, look.coatLight, 0.6f)));
        // Collar.
        var collar = P(1.02f, 0.01f);
        // The trapper hat look gets a collar tinted from its hat, close to the fur colour used on
        // the hat itself.
        var collarColour = look.detail == CharacterDetail.TrapperHat ? ArtPalette.Mix(look.headwear, Color.White, 0.25f) : look.coatLight;
        // The angle comes from torsoRight, so the long axis of the ellipse stays across the neck
        // when the rider leans.
        c.FillEllipse(collar, 0.12f * b, 0.065f, Paint.Solid(collarColour), MathF.Atan2(s.torsoRight.Y, s.torsoRight.X));
    }

    static void DrawRocketPack(Canvas c, CharacterLook look, in RiderSkeleton s)
    {
        for (int k = 0; k < 2; k++)
        {
            // The second can sits 0.06 further back and slightly higher. The cans are 0.1 wide, so
            // they overlap by 0.04, and the later, darker one covers that strip of the first.
            var centre = s.hip + s.torsoDir * (s.torsoLength * (0.55f + k * 0.06f)) - s.torsoRight * (0.2f + k * 0.06f);
            var can = Block(centre, s.torsoDir, -s.torsoRight, 0.34f, 0.1f, 0.05f);
            c.Fill(can, Paint.Solid(ArtPalette.Shade(ArtPalette.Metal, k == 0 ? 1f : 0.8f)));
            c.Fill(Block(centre + s.torsoDir * 0.06f, s.torsoDir, -s.torsoRight, 0.05f, 0.1f, 0.01f), Paint.Solid(look.accent));
            var nozzle = centre - s.torsoDir * 0.19f;
            // Four corners in order round the nozzle, which flares from a half-width of 0.035 near
            // the can to 0.05 at its mouth.
            c.FillPolygon(new[] { nozzle + s.torsoRight * 0.035f, nozzle - s.torsoRight * 0.035f, nozzle - s.torsoDir * 0.06f - s.torsoRight * 0.05f, nozzle - s.torsoDir * 0.06f + s.torsoRight * 0.05f },
                Paint.Solid(ArtPalette.Boot));
        }
    }

    static void DrawRopeCoil(Canvas c, in RiderSkeleton s)
    {
        var centre = s.hip + s.torsoDir * (s.torsoLength * 0.62f) - s.torsoRight * 0.02f;
        var rope = new Color(206, 174, 112);
        var ring = new List<Vector2>();
        for (int i = 0; i < 24; i++)
        {
            float a = i / 24f * MathF.Tau;
            // Traces an ellipse in torso axes, 0.15 along the body and 0.11 across it, so the coil
            // tilts with the rider. The loop stops before a full turn because closed strokes join
            // the last point to the first.
            ring.Add(centre + s.torsoDir * (MathF.Sin(a) * 0.15f) + s.torsoRight * (MathF.Cos(a) * 0.11f));
        }
        c.Stroke(ring, 0.04f, Paint.Solid(rope), closed: true);
        // A thin dark line along the middle of the same ring, drawn over the wide stroke to
        // suggest the lay of the rope.
        c.Stroke(ring, 0.014f, Paint.Solid(ArtPalette.Shade(rope, 0.7f)), closed: true);
    }

    /// <summary>The wing between an arm and the legs: from the shoulder along the arm to the hand, then in a
    /// sagging curve back to the knee.</summary>
    static void DrawArmWing(Canvas c, CharacterLook look, in RiderSkeleton s, Vector2 hand, float light)
    {
        var wing = ArtPalette.Shade(ArtPalette.Mix(look.coat, look.accent, 0.6f), light);
        // A factor of 1.2 goes past the knee by a fifth of the thigh's length, so the cloth
        // reaches onto the shin. Both arm wings end at the front knee.
        var knee = Vector2.Lerp(s.hip, s.frontKnee, 1.2f);
        // Control point of the curved edge. The curve itself moves only half as far from the
        // straight line, about 0.025 right and 0.03 down at its middle.
        var sag = (hand + knee) * 0.5f + new Vector2(0.05f, -0.06f);
        c.Fill(new VectorPath().MoveTo(s.armRoot).LineTo(hand).QuadTo(sag, knee).LineTo(s.hip).Close(), Paint.Solid(wing));
        var rib = Paint.Solid(ArtPalette.Shade(wing, 0.78f));
        for (int k = 1; k <= 2; k++)
        {
            // Ribs lie at one third and two thirds of the way from the arm to the leg, each
            // joining the shoulder-to-hip side to the line from hand to knee.
            float t = k / 3f;
            c.Stroke(new[] { Vector2.Lerp(s.armRoot, s.hip, t), Vector2.Lerp(hand, knee, t) }, 0.012f, rib);
        }
    }

    static void DrawLegWing(Canvas c, CharacterLook look, in RiderSkeleton s)
    {
        var wing = ArtPalette.Shade(ArtPalette.Mix(look.coat, look.accent, 0.6f), 0.8f);
        // A triangle from the hip to points near both ankles. The offsets are fixed in figure axes
        // and do not turn with the legs.
        c.FillPolygon(new[] { s.hip, s.frontAnkle + new Vector2(0.02f, -0.03f), s.backAnkle + new Vector2(0.02f, 0.03f) }, Paint.Solid(wing));
    }

    /// <summary>The board: a long slim deck with raised tips, its colour on top, a light stripe along the side, a
    /// dark base edge, and bindings where the feet go.</summary>
    static void DrawBoard(Canvas c, CharacterLook look, Vector2 centre, Vector2 dir)
    {
        var up = new Vector2(-dir.Y, dir.X);
        float half = RiderPose.BoardLength * 0.5f, t = RiderPose.BoardThickness * 0.5f;
        var top = new List<Vector2>();
        var bottom = new List<Vector2>();
        const int n = 24;
        for (int i = 0; i <= n; i++)
        {
            // Runs from -1 at the tail to 1 at the nose in 25 points. The 2f keeps the division in
            // floating point, as i and n are integers.
            float u = -1f + 2f * i / n;
            // Zero over the middle 78 percent of the half-length, then climbing evenly to 1 at the
            // tip. At i = 22, u is 0.833 and lift about 0.24.
            float lift = MathF.Max(0f, MathF.Abs(u) - 0.78f) / 0.22f;
            // Squaring makes the tips bend up smoothly from the flat part: a lift of 0.24 raises
            // the deck by only about 0.005, and the tip itself by 0.09.
            float rise = lift * lift * 0.09f;
            // The board thins towards the ends, down to 45 percent of its half-thickness at the
            // tip.
            float thickness = t * (1f - 0.55f * lift);
            top.Add(centre + dir * (u * half) + up * (rise + thickness));
            bottom.Add(centre + dir * (u * half * (1f - 0.02f * lift)) + up * (rise - thickness));
        }
        var deck = new List<Vector2>(top);
        // The underside is added in reverse so the outline goes nose to tail on its way back. In
        // forward order the polygon would cross itself.
        for (int i = bottom.Count - 1; i >= 0; i--) deck.Add(bottom[i]);
        c.FillPolygon(deck, Paint.Solid(look.board));
        // Base edge and the side stripe.
        c.Stroke(bottom, 0.022f, Paint.Solid(ArtPalette.Shade(look.board, 0.55f)));
        var stripe = new List<Vector2>();
        // Skipping three points at each end keeps u between -0.75 and 0.75, where lift is zero, so
        // the stripe is straight and stops before the raised tips. Top and bottom must have
        // matching indices for this pairing.
        for (int i = 3; i <= n - 3; i++) stripe.Add(Vector2.Lerp(top[i], bottom[i], 0.42f));
        c.Stroke(stripe, 0.014f, Paint.Solid(look.boardStripe));
        // Bindings.
        for (int k = -1; k <= 1; k += 2)
        {
            // Bindings sit 0.28 either side of the centre. The plate is 0.03 thick and its middle
            // is 0.01 above the deck, so it sinks 0.005 into the top and leaves no gap.
            var foot = centre + dir * (0.28f * k) + up * (t + 0.01f);
            c.Fill(Block(foot, dir, up, 0.2f, 0.03f, 0.012f), Paint.Solid(ArtPalette.Binding));
            // The upright support, on the tail side of both feet. Passing up as the long axis
            // makes it stand: centred 0.06 above the plate and 0.12 long, it spans 0 to 0.12.
            c.Fill(Block(foot - dir * 0.1f + up * 0.06f, up, -dir, 0.12f, 0.035f, 0.015f), Paint.Solid(ArtPalette.Binding));
        }
    }

    /// <summary>A rounded rectangle centred on <paramref name="centre"/>, <paramref name="length"/> along
    /// <paramref name="along"/> and <paramref name="width"/> along <paramref name="across"/>.</summary>
    static VectorPath Block(Vector2 centre, Vector2 along, Vector2 across, float length, float width, float radius)
    {
        // The rectangle is built around the origin and then mapped so that a point (x, y) lands at
        // centre + along * x + across * y. The two axes must be perpendicular and of unit length,
        // or the block comes out skewed or resized.
        var m = new Matrix(along.X, along.Y, 0, 0, across.X, across.Y, 0, 0, 0, 0, 1, 0, centre.X, centre.Y, 0, 1);
        return new VectorPath().AddRoundedRect(-length / 2, -width / 2, length, width, radius).Transformed(m);
    }

    // ---- head ---------------------------------------------------------------------------------------------

    /// <summary>A face in three-quarter view looking right, with the character's hair or hat; the face depends on
    /// the head state.</summary>
    internal static void DrawHead(Canvas c, CharacterLook look, int face)
    {
        const float r = RiderSkeleton.FaceRadius;
        // Hair is split into two passes so the face can lie between them. Whatever must show over
        // the eyes or forehead belongs in DrawHairFront.
        DrawHairBack(c, look, face);
        // Ear, face, cheek.
        c.FillCircle(new Vector2(-0.035f, -0.01f), 0.036f, Paint.Solid(ArtPalette.SkinShade));
        // The gradient is centred up and to the right of the face, so the skin darkens towards the
        // lower left.
        c.FillCircle(Vector2.Zero, r, Paint.Radial(new Vector2(0.05f, 0.04f), r * 1.4f, ArtPalette.Skin, ArtPalette.Mix(ArtPalette.Skin, ArtPalette.SkinShade, 0.7f)));
        c.FillCircle(new Vector2(0.148f, -0.018f), 0.026f, Paint.Solid(ArtPalette.Mix(ArtPalette.Skin, ArtPalette.SkinShade, 0.45f)));
        c.Glow(new Vector2(0.07f, -0.05f), 0.026f, 0.012f, ArtPalette.WithAlpha(ArtPalette.Blush, 0.45f));

        var eyeA = new Vector2(0.05f, 0.012f);
        // The far eye is drawn smaller than the near one in every expression, which supports the
        // turned head. The stocking cap's glasses use fixed positions near these two points and
        // must be moved along with them.
        var eyeB = new Vector2(0.115f, 0.016f);
        var ink = Paint.Solid(ArtPalette.Eye);
        switch (face)
        {
            case 1: // blink
                // With y up, 200 to 340 degrees passes through 270, the lowest point, so the lid
                // curves downwards.
                c.Stroke(Arc(eyeA, 0.022f, 200f, 340f), 0.011f, ink);
                c.Stroke(Arc(eyeB, 0.018f, 200f, 340f), 0.01f, ink);
                Smile(c, 0.02f);
                break;
            case 2: // happy
                // From 20 to 160 degrees the arc passes through 90, the top, and gives the raised
                // curve of a smiling eye. It is lowered by 0.012 to keep the arch near eye level.
                c.Stroke(Arc(eyeA - new Vector2(0, 0.012f), 0.022f, 20f, 160f), 0.012f, ink);
                c.Stroke(Arc(eyeB - new Vector2(0, 0.008f), 0.018f, 20f, 160f), 0.011f, ink);
                c.Fill(new VectorPath().MoveTo(0.045f, -0.06f).QuadTo(new Vector2(0.085f, -0.13f), new Vector2(0.13f, -0.055f)).Close(), Paint.Solid(new Color(150, 60, 70)));
                break;
            case 3: // scared
                c.FillCircle(eyeA, 0.03f, Paint.Solid(Color.White));
                c.FillCircle(eyeB, 0.025f, Paint.Solid(Color.White));
                c.FillCircle(eyeA + new Vector2(0.006f, 0f), 0.012f, ink);
                c.FillCircle(eyeB + new Vector2(0.006f, 0f), 0.01f, ink);
                c.Stroke(new[] { eyeA + new Vector2(-0.03f, 0.045f), eyeA + new Vector2(0.02f, 0.06f) }, 0.01f, ink);
                c.Stroke(new[] { eyeB + new Vector2(-0.015f, 0.055f), eyeB + new Vector2(0.025f, 0.045f) }, 0.009f, ink);
                c.FillEllipse(new Vector2(0.09f, -0.085f), 0.02f, 0.026f, Paint.Solid(new Color(120, 50, 60)));
                break;
            case 4: // wingsuit: goggles down, mouth set
                // No eyes are painted for this face, as the goggles cover them. The strap goes
                // first so that the frame hides its front end, and the lens is inset by 0.01 to
                // leave a rim.
                c.Stroke(new[] { new Vector2(-0.15f, 0.03f), new Vector2(0.04f, 0.03f) }, 0.035f, Paint.Solid(ArtPalette.Binding));
                c.Fill(new VectorPath().AddRoundedRect(0.02f, -0.012f, 0.135f, 0.07f, 0.03f), Paint.Solid(ArtPalette.Binding));
                c.Fill(new VectorPath().AddRoundedRect(0.03f, -0.002f, 0.115f, 0.05f, 0.022f),
                    Paint.Linear(new Vector2(0.03f, 0.05f), new Vector2(0.14f, 0f), ArtPalette.Mix(ArtPalette.Goggle, Color.White, 0.5f), ArtPalette.Goggle));
                c.Stroke(new[] { new Vector2(0.06f, -0.08f), new Vector2(0.115f, -0.075f) }, 0.012f, ink);
                break;
            // Face 0 lands here, as does any number without a case of its own. DrawPortrait also
            // uses this face.
            default:
                c.FillEllipse(eyeA, 0.017f, 0.023f, ink);
                c.FillEllipse(eyeB, 0.014f, 0.021f, ink);
                c.FillCircle(eyeA + new Vector2(0.006f, 0.008f), 0.005f, Paint.Solid(Color.White));
                c.FillCircle(eyeB + new Vector2(0.005f, 0.008f), 0.004f, Paint.Solid(Color.White));
                Smile(c, 0.015f);
                break;
        }
        DrawHairFront(c, look, face);
    }

    /// <summary>
    /// Depth is how far the middle of the mouth drops below its left corner: 0.015 puts it at y =
    /// -0.09 and 0.02 at -0.095.
    /// </summary>
    static void Smile(Canvas c, float depth) =>
        c.Stroke(new[] { new Vector2(0.06f, -0.075f), new Vector2(0.088f, -0.075f - depth), new Vector2(0.118f, -0.068f) }, 0.011f, Paint.Solid(ArtPalette.Eye));

    /// <summary>
    /// Returns steps + 1 points including both ends, with angles anticlockwise because y is up. A
    /// start larger than the end runs clockwise, as for the earmuff band. Steps must be at least 1,
    /// since it is the divisor.
    /// </summary>
    static List<Vector2> Arc(Vector2 centre, float radius, float fromDeg, float toDeg, int steps = 10)
    {
        var list = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = MathHelper.ToRadians(fromDeg + (toDeg - fromDeg) * i / steps);
            list.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return list;
    }

    /// <summary>What lies behind the face: long hair, the ponytail, ear flaps, the cap's tail.</summary>
    static void DrawHairBack(Canvas c, CharacterLook look, int face)
    {
        // Looks without a case, the beanie and the hard hat, have nothing behind the face.
        switch (look.detail)
        {
            case CharacterDetail.Ponytail:
            {
                var hair = Paint.Solid(look.hair);
                c.Fill(new VectorPath().MoveTo(-0.1f, 0.1f).CubicTo(new Vector2(-0.22f, 0.12f), new Vector2(-0.27f, 0.02f), new Vector2(-0.3f, -0.13f))
                    .CubicTo(new Vector2(-0.24f, -0.06f), new Vector2(-0.2f, -0.02f), new Vector2(-0.12f, 0.0f)).Close(), hair);
                c.FillCircle(new Vector2(-0.13f, 0.06f), 0.045f, Paint.Solid(look.headwear));
                break;
            }
            case CharacterDetail.TrapperHat:
            {
                var fur = Paint.Solid(ArtPalette.Mix(look.headwear, Color.White, 0.2f));
                c.Fill(new VectorPath().AddRoundedRect(-0.17f, -0.12f, 0.1f, 0.2f, 0.045f), fur);
                break;
            }
            case CharacterDetail.StockingCap:
            {
                var cap = Paint.Solid(ArtPalette.Shade(look.headwear, 0.85f));
                // The tail starts inside the area that DrawHairFront later covers with the cap,
                // which hides the join. The bobble is painted afterwards to cover the loose end.
                c.Fill(new VectorPath().MoveTo(-0.12f, 0.12f).CubicTo(new Vector2(-0.16f, 0.26f), new Vector2(-0.26f, 0.22f), new Vector2(-0.27f, 0.08f))
                    .LineTo(-0.22f, 0.06f).CubicTo(new Vector2(-0.2f, 0.16f), new Vector2(-0.14f, 0.14f), new Vector2(-0.05f, 0.1f)).Close(), cap);
                c.FillCircle(new Vector2(-0.255f, 0.05f), 0.04f, Paint.Solid(look.accent));
                break;
            }
            case CharacterDetail.Goggles:
                c.Fill(new VectorPath().AddRoundedRect(-0.175f, -0.07f, 0.16f, 0.2f, 0.06f), Paint.Solid(look.hair));
                break;
        }
    }

    /// <summary>Hair, hats and gear over the face.</summary>
    static void DrawHairFront(Canvas c, CharacterLook look, int face)
    {
        // Each case paints from the skin outwards: hair first, then the hat, then its band and
        // trim, which cover the hat's lower edge.
        switch (look.detail)
        {
            case CharacterDetail.Beanie:
            {
                c.Fill(new VectorPath().MoveTo(0.06f, 0.09f).QuadTo(new Vector2(0.02f, 0.07f), new Vector2(-0.03f, 0.08f)).LineTo(-0.02f, 0.12f).Close(), Paint.Solid(look.hair));
                var hat = new VectorPath().MoveTo(-0.165f, 0.03f).CubicTo(new Vector2(-0.18f, 0.22f), new Vector2(0.08f, 0.26f), new Vector2(0.155f, 0.08f)).Close();
                c.Fill(hat, Paint.Linear(new Vector2(0.08f, 0.2f), new Vector2(-0.12f, 0.04f), ArtPalette.Mix(look.headwear, Color.White, 0.15f), ArtPalette.Shade(look.headwear, 0.8f)));
                // The band rises from about 0.03 at the back to 0.09 at the front, following the
                // slanted lower edge of the hat so that the edge stays hidden. Move both together.
                c.Fill(new VectorPath().MoveTo(-0.17f, 0.0f).LineTo(0.16f, 0.065f).LineTo(0.15f, 0.115f).LineTo(-0.17f, 0.06f).Close(), Paint.Solid(ArtPalette.Shade(look.headwear, 0.72f)));
                c.FillCircle(new Vector2(-0.07f, 0.22f), 0.05f, Paint.Solid(ArtPalette.Mix(look.headwear, Color.White, 0.55f)));
                break;
            }
            case CharacterDetail.Ponytail:
            {
                var hair = new VectorPath().MoveTo(-0.16f, -0.02f).CubicTo(new Vector2(-0.2f, 0.16f), new Vector2(0.04f, 0.22f), new Vector2(0.15f, 0.06f))
                    .CubicTo(new Vector2(0.09f, 0.1f), new Vector2(0.04f, 0.09f), new Vector2(0.0f, 0.06f))
                    .CubicTo(new Vector2(-0.05f, 0.05f), new Vector2(-0.09f, 0.0f), new Vector2(-0.1f, -0.06f)).Close();
                c.Fill(hair, Paint.Linear(new Vector2(0.05f, 0.16f), new Vector2(-0.1f, 0f), ArtPalette.Mix(look.hair, Color.White, 0.2f), ArtPalette.Shade(look.hair, 0.8f)));
                // Earmuff.
                c.FillCircle(new Vector2(-0.04f, -0.01f), 0.045f, Paint.Solid(look.headwear));
                c.Stroke(Arc(new Vector2(-0.02f, 0.02f), 0.15f, 200f, 95f), 0.018f, Paint.Solid(ArtPalette.Shade(look.headwear, 0.7f)));
                break;
            }
            case CharacterDetail.TrapperHat:
            {
                // Beard first, then the hat.
                var beard = new VectorPath().MoveTo(-0.06f, -0.02f).CubicTo(new Vector2(-0.06f, -0.2f), new Vector2(0.14f, -0.22f), new Vector2(0.16f, -0.05f))
                    .CubicTo(new Vector2(0.13f, -0.03f), new Vector2(0.1f, -0.06f), new Vector2(0.08f, -0.04f))
                    .CubicTo(new Vector2(0.04f, -0.06f), new Vector2(0.0f, -0.04f), new Vector2(-0.06f, -0.02f)).Close();
                c.Fill(beard, Paint.Linear(new Vector2(0.06f, -0.03f), new Vector2(0.04f, -0.2f), look.hair, ArtPalette.Shade(look.hair, 0.75f)));
                // The beard lies over the mouth painted by DrawHead, so a plain mouth line is put
                // back on top for faces 0, 1 and 4.
                if (face != 2 && face != 3) c.Stroke(new[] { new Vector2(0.06f, -0.085f), new Vector2(0.115f, -0.08f) }, 0.012f, Paint.Solid(ArtPalette.Shade(look.hair, 0.5f)));
                var furColour = ArtPalette.Mix(look.headwear, Color.White, 0.2f);
                var crown = new VectorPath().MoveTo(-0.16f, 0.06f).CubicTo(new Vector2(-0.16f, 0.24f), new Vector2(0.1f, 0.26f), new Vector2(0.15f, 0.1f)).Close();
                c.Fill(crown, Paint.Solid(look.headwear));
                c.Fill(new VectorPath().AddRoundedRect(-0.18f, 0.03f, 0.35f, 0.07f, 0.035f), Paint.Solid(furColour));
                // The near ear flap. Its partner on the far side is painted by DrawHairBack,
                // before the face.
                c.Fill(new VectorPath().AddRoundedRect(-0.1f, -0.13f, 0.08f, 0.19f, 0.04f), Paint.Solid(furColour));
                c.Stroke(new[] { new Vector2(0.03f, 0.06f), new Vector2(0.08f, 0.062f) }, 0.016f, Paint.Solid(ArtPalette.Shade(look.hair, 0.6f)));
                break;
            }
            case CharacterDetail.Goggles:
            {
                var hair = new VectorPath().MoveTo(-0.17f, -0.05f).CubicTo(new Vector2(-0.2f, 0.2f), new Vector2(0.08f, 0.22f), new Vector2(0.16f, 0.05f))
                    .LineTo(0.12f, 0.04f).LineTo(0.1f, 0.07f).LineTo(0.06f, 0.05f).LineTo(-0.06f, 0.07f).CubicTo(new Vector2(-0.1f, 0.02f), new Vector2(-0.11f, -0.02f), new Vector2(-0.12f, -0.06f)).Close();
                c.Fill(hair, Paint.Solid(look.hair));
                // The goggles rest on the forehead, from y = 0.1 to 0.165. Face 4 skips them
                // because DrawHead has already placed a pair over the eyes, and the rider would
                // otherwise wear two.
                if (face != 4)
                {
                    c.Stroke(new[] { new Vector2(-0.16f, 0.1f), new Vector2(0.03f, 0.14f) }, 0.028f, Paint.Solid(ArtPalette.Binding));
                    c.Fill(new VectorPath().AddRoundedRect(0.0f, 0.1f, 0.13f, 0.065f, 0.03f), Paint.Solid(ArtPalette.Binding));
                    c.Fill(new VectorPath().AddRoundedRect(0.01f, 0.108f, 0.11f, 0.048f, 0.022f),
                        Paint.Linear(new Vector2(0.01f, 0.16f), new Vector2(0.12f, 0.11f), ArtPalette.Mix(look.headwear, Color.White, 0.5f), look.headwear));
                }
                break;
            }
            case CharacterDetail.StockingCap:
            {
                c.Fill(new VectorPath().MoveTo(0.08f, 0.07f).QuadTo(new Vector2(0.03f, 0.02f), new Vector2(-0.04f, 0.06f)).LineTo(0.0f, 0.11f).Close(), Paint.Solid(look.hair));
                var cap = new VectorPath().MoveTo(-0.16f, 0.04f).CubicTo(new Vector2(-0.16f, 0.2f), new Vector2(0.06f, 0.25f), new Vector2(0.15f, 0.09f)).Close();
                c.Fill(cap, Paint.Linear(new Vector2(0.08f, 0.2f), new Vector2(-0.12f, 0.05f), look.headwear, ArtPalette.Shade(look.headwear, 0.82f)));
                c.Fill(new VectorPath().MoveTo(-0.17f, 0.01f).LineTo(0.16f, 0.07f).LineTo(0.15f, 0.11f).LineTo(-0.17f, 0.06f).Close(), Paint.Solid(look.accent));
                // Face 4 has goggles over the eyes, so the glasses are left off.
                if (face != 4)
                {
                    // Round glasses.
                    var frame = Paint.Solid(ArtPalette.Shade(look.hair, 0.45f));
                    c.Stroke(Arc(new Vector2(0.05f, 0.012f), 0.035f, 0f, 360f, 20), 0.009f, frame, closed: true);
                    c.Stroke(Arc(new Vector2(0.12f, 0.016f), 0.03f, 0f, 360f, 20), 0.008f, frame, closed: true);
                    // The bridge fills the gap between the rims: the near lens ends at 0.05 +
                    // 0.035 = 0.085 and the far one begins at 0.12 - 0.03 = 0.09. The next stroke
                    // starts at the near lens's other side, 0.015, and runs back towards the ear.
                    c.Stroke(new[] { new Vector2(0.085f, 0.02f), new Vector2(0.09f, 0.02f) }, 0.008f, frame);
                    c.Stroke(new[] { new Vector2(0.015f, 0.02f), new Vector2(-0.04f, 0.03f) }, 0.008f, frame);
                }
                break;
            }
            case CharacterDetail.HardHat:
            {
                // Moustache, sideburn, helmet with lamp.
                var tache = new VectorPath().MoveTo(0.04f, -0.05f).CubicTo(new Vector2(0.05f, -0.09f), new Vector2(0.1f, -0.07f), new Vector2(0.12f, -0.05f))
                    .CubicTo(new Vector2(0.15f, -0.07f), new Vector2(0.19f, -0.08f), new Vector2(0.18f, -0.04f))
                    .CubicTo(new Vector2(0.14f, -0.03f), new Vector2(0.08f, -0.025f), new Vector2(0.04f, -0.05f)).Close();
                c.Fill(tache, Paint.Solid(look.hair));
                c.Fill(new VectorPath().AddRoundedRect(-0.11f, -0.07f, 0.05f, 0.13f, 0.025f), Paint.Solid(look.hair));
                var shell = new VectorPath().MoveTo(-0.17f, 0.04f).CubicTo(new Vector2(-0.17f, 0.24f), new Vector2(0.1f, 0.26f), new Vector2(0.165f, 0.06f)).Close();
                c.Fill(shell, Paint.Linear(new Vector2(0.05f, 0.22f), new Vector2(-0.1f, 0.04f), ArtPalette.Mix(look.headwear, Color.White, 0.3f), ArtPalette.Shade(look.headwear, 0.8f)));
                // The brim comes after the shell to cover its open lower edge, and at 0.39 wide it
                // sticks out on both sides.
                c.Fill(new VectorPath().AddRoundedRect(-0.19f, 0.025f, 0.39f, 0.035f, 0.017f), Paint.Solid(ArtPalette.Shade(look.headwear, 0.65f)));
                c.Fill(new VectorPath().AddRoundedRect(0.08f, 0.08f, 0.06f, 0.05f, 0.015f), Paint.Solid(ArtPalette.Binding));
                c.FillCircle(new Vector2(0.135f, 0.105f), 0.02f, Paint.Solid(new Color(255, 244, 200)));
                break;
            }
        }
    }

    /// <summary>A round white helmet with a stripe, placed as if worn on the head cell.</summary>
    internal static void DrawHelmet(Canvas c, CharacterLook look)
    {
        var shell = new VectorPath().MoveTo(-0.18f, 0.0f).CubicTo(new Vector2(-0.2f, 0.26f), new Vector2(0.12f, 0.28f), new Vector2(0.18f, 0.05f)).LineTo(0.17f, 0.02f).Close();
        c.Fill(shell, Paint.Linear(new Vector2(0.05f, 0.24f), new Vector2(-0.12f, 0.0f), new Color(250, 252, 255), new Color(190, 200, 216)));
        c.Fill(new VectorPath().MoveTo(-0.06f, 0.22f).CubicTo(new Vector2(0.02f, 0.23f), new Vector2(0.08f, 0.2f), new Vector2(0.11f, 0.16f)).LineTo(0.08f, 0.14f)
            .CubicTo(new Vector2(0.05f, 0.18f), new Vector2(0.0f, 0.2f), new Vector2(-0.07f, 0.19f)).Close(), Paint.Solid(look.accent));
        c.Stroke(new[] { new Vector2(-0.17f, 0.0f), new Vector2(0.17f, 0.03f) }, 0.02f, Paint.Solid(new Color(150, 160, 180)));
    }

    /// <summary>A mountaineering pickaxe: a wooden shaft and a steel head.</summary>
    internal static void DrawPickaxe(Canvas c)
    {
        var top = new Vector2(0.08f, 0.22f);
        var foot = new Vector2(-0.12f, -0.24f);
        c.Stroke(new[] { foot, top }, 0.036f, Paint.Solid(ArtPalette.WoodLight), outlineWidth: 0.008f, outline: Paint.Solid(ArtPalette.WoodDark));
        var dir = Vector2.Normalize(top - foot);
        // The shaft's left-hand normal. Head and spike are expressed in dir and across, so moving
        // top or foot turns the whole tool with them.
        var across = new Vector2(-dir.Y, dir.X);
        // The head is painted after the shaft to cover its upper end. It reaches 0.15 to one side
        // and 0.13 to the other.
        c.Fill(new VectorPath().MoveTo(top + across * 0.15f - dir * 0.04f).QuadTo(top + across * 0.05f + dir * 0.05f, top - across * 0.13f + dir * 0.0f)
            .LineTo(top - across * 0.12f - dir * 0.03f).QuadTo(top + dir * 0.0f, top + across * 0.14f - dir * 0.07f).Close(),
            Paint.Linear(top + dir * 0.05f, top - dir * 0.05f, new Color(214, 220, 230), new Color(140, 148, 162)));
        // The metal tip starts at a point and widens to 0.02 either side, slightly more than the
        // shaft's half-width of 0.018.
        c.FillPolygon(new[] { foot, foot + dir * 0.06f + across * 0.02f, foot + dir * 0.06f - across * 0.02f }, Paint.Solid(ArtPalette.Metal));
    }

    /// <summary>Head and shoulders, larger, for the interface: drawn on its own and kept inside a disc.</summary>
    static void DrawPortrait(Canvas sheet, CharacterLook look)
    {
        var rect = CharacterSheet.PortraitPixels;
        // The width is used for both dimensions, so the portrait region has to be square.
        int size = rect.Width;
        // A separate canvas is needed because the erase step further down would otherwise wipe
        // neighbouring cells of the sheet.
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        // Drawn before the transform is set, so these are pixels with y down, and the gradient
        // centre at 0.4, 0.35 is at the upper left.
        c.FillCircle(mid, size * 0.46f, Paint.Radial(new Vector2(size * 0.4f, size * 0.35f), size * 0.6f,
            ArtPalette.Mix(look.accent, Color.White, 0.55f), ArtPalette.Mix(look.accent, ArtPalette.NoonTop, 0.35f)));
        // Makes the portrait 0.7 units wide. The disc's radius of 0.46 of the size is then about
        // 0.32 units, and the shoulders, which go down to -0.42, run off the lower edge.
        float ppu = size / 0.7f;
        c.transform = Canvas.UnitsUp(size * 0.5f, size * 0.47f, ppu);
        var shoulders = new VectorPath().MoveTo(-0.3f, -0.42f).CubicTo(new Vector2(-0.28f, -0.2f), new Vector2(-0.13f, -0.14f), new Vector2(0f, -0.14f))
            .CubicTo(new Vector2(0.15f, -0.14f), new Vector2(0.28f, -0.2f), new Vector2(0.3f, -0.42f)).Close();
        c.Fill(shoulders, Paint.Linear(new Vector2(0.15f, -0.15f), new Vector2(-0.2f, -0.4f), look.coatLight, look.coatDark));
        c.FillEllipse(new Vector2(0f, -0.15f), 0.13f, 0.05f, Paint.Solid(look.coatLight));
        DrawHead(c, look, 0);
        c.transform = Matrix.Identity;
        // The reversed circle cuts a hole in the square, so only the area outside the disc is
        // erased. This trims the shoulders to the round edge, and it needs the identity transform
        // because the shapes are in pixels.
        c.Fill(new VectorPath().AddRect(0, 0, size, size).AddCircle(mid, size * 0.46f, reverse: true), Paint.Solid(Color.White), CanvasBlend.Erase);
        sheet.transform = Matrix.Identity;
        // Replace copies the transparent corners too, so the region holds exactly this canvas. The
        // sheet's transform was reset just before because rect is in sheet pixels, not cell units.
        sheet.DrawCanvas(c, rect.X, rect.Y, CanvasBlend.Replace);
        c.Release();
    }
}
