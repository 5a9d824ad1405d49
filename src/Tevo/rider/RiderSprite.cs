/*
 * Shows the rider's state as a body cell and a head cell, through one of two paths that Start
 * picks once: sprites when the sprite manager has the rider sheet, otherwise two textured meshes.
 * After that LateUpdate does the work each frame: Dress swaps textures when the character changes,
 * Pose turns the player's state into a body and a head state, and the resulting frame numbers go
 * to the sprites or into the mesh UVs. The shown fields remember what was last applied, and Dress
 * resets them so that a new character is laid out afresh.
 */
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Presentation;
using Tevo.Presentation.Art;
using Tevo.World;

namespace Tevo.Rider;

/// <summary>Draws the current character from its generated sheet on the turning part: the body in the pose of the
/// rider's state and the head with its face. Where the scene has the sprite renderer the two are sprites of its
/// rider sheet with flat shadows; without it, two plain quads.</summary>
[ExecutionOrder(50)]
public sealed class RiderSprite : Component
{
    /// <summary>Body poses, in the sheet's frame order.</summary>
    public enum BodyState { Boarding = 0, Crouch1 = 1, Crouch2 = 2, Crouch3 = 3, Crouch4 = 4, Jumping = 5, Flipping = 6, Grinding = 7, Falling = 8, Sitting = 9, Wingsuit = 10 }

    /// <summary>
    /// The numbers are used directly as the frame of the head cell, so they must stay in step with
    /// the sheet.
    /// </summary>
    public enum HeadState { Normal = 0, Blink = 1, Happy = 2, Scared = 3, Wingsuit = 4 }

    public Player? player;
    public BodyState currentBodyState = BodyState.Sitting;
    public HeadState currentHeadState = HeadState.Normal;
    /// <summary>Depth of the quads in front of the slope.</summary>
    public float depth = -0.6f;
    /// <summary>The sprite renderer's sheets of the rider, its glow and its shadows.</summary>
    public int riderSheet = 0;
    public int glowSheet = 1;
    public int shadowSheet = 2;
    /// <summary>Opacity of the glow copy at full glow: the rider's own colours still show through.</summary>
    public float glowStrength = 0.55f;

    /// <summary>
    /// Set together on the sprite path and left null on the other, which is why a test of the body
    /// alone also covers the head.
    /// </summary>
    SpriteInstance? bodySprite, headSprite;
    /// <summary>The same cells from the glow sheet over the body and head, tinted by the rider's glow.</summary>
    SpriteInstance? glowBody, glowHead;

    /// <summary>
    /// Used on the mesh path only; LateUpdate takes a null mesh as the sign that there are no UVs
    /// to rewrite.
    /// </summary>
    Mesh? bodyMesh, headMesh;
    Material? material;
    /// <summary>
    /// The head's transform on either path, so one piece of code can move it for each body pose.
    /// </summary>
    Transform? headTrans;
    readonly Vector2[] bodyUv = new Vector2[4];
    readonly Vector2[] headUv = new Vector2[4];
    readonly Vector3[] quad = new Vector3[4];
    CharacterLook? look;
    /// <summary>
    /// -1 is no frame, so the first comparison in LateUpdate always differs and the first pose is
    /// applied.
    /// </summary>
    int shownBody = -1, shownHead = -1;
    /// <summary>
    /// Likewise matches no character, which makes the first LateUpdate call Dress.
    /// </summary>
    Character.Type shownCharacter = (Character.Type)(-1);

    public override void Start()
    {
        // A player assigned beforehand is kept; otherwise the one above in the object tree is
        // used.
        player ??= GetComponentInParent<Player>();
        var sprites = SpriteManager.Instance;
        if (sprites.Alive() && sprites.Sheet(riderSheet) != null)
        {
            bodySprite = MakeSprite("Rider Body", new Vector3(0f, 0f, depth), CharacterSheet.BodySpriteSize,
                CharacterSheet.BodyFrameGrid, CharacterSheet.BodyLowerLeftUV, CharacterSheet.BodyUvDimensions);
            // The head sits 0.01 nearer than the body, so it is in front where they overlap.
            headSprite = MakeSprite("Rider Head", new Vector3(0f, 0f, depth - 0.01f), CharacterSheet.HeadSpriteSize,
                CharacterSheet.HeadFrameGrid, CharacterSheet.HeadLowerLeftUV, CharacterSheet.HeadUvDimensions);
            headTrans = headSprite.transform;
            // Without a glow sheet both copies stay null and ShowGlow does nothing.
            if (sprites.Sheet(glowSheet) != null)
            {
                glowBody = GlowCopy(bodySprite);
                glowHead = GlowCopy(headSprite);
            }
            return;
        }
        // The mesh path. Its UVs are all zero until the first LateUpdate picks a cell, and it has
        // neither glow copies nor shadows.
        material = new Material("Rider") { blendMode = BlendMode.Alpha, fog = false, renderQueue = Material.TransparentQueue };
        var bodyObject = new GameObject("Rider Body");
        bodyObject.transform.SetParent(transform, false);
        bodyObject.transform.localPosition = new Vector3(0f, 0f, depth);
        bodyMesh = Quad("Rider Body", 2f, bodyUv);
        MeshRenderer.Attach(bodyObject, bodyMesh, material);
        var headObject = new GameObject("Rider Head");
        headObject.transform.SetParent(transform, false);
        headTrans = headObject.transform;
        headMesh = Quad("Rider Head", CharacterSheet.HeadSpriteSize, headUv);
        MeshRenderer.Attach(headObject, headMesh, material);
    }

    SpriteInstance MakeSprite(string name, Vector3 local, float size, Vector2 grid, Vector2 lowerLeft, Vector2 cell)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = local;
        var sprite = go.AddComponent<SpriteInstance>();
        sprite.sheetNumber = riderSheet;
        sprite.planeSize = new Vector2(size, size);
        sprite.frameGrid = grid;
        sprite.lowerLeftUV = lowerLeft;
        sprite.UvDimensions = cell;
        sprite.autoTransformUpdate = true;
        // Init takes no arguments, so the sheet, size and cell fields are set ahead of it.
        sprite.Init();
        go.AddComponent<SpriteShadowFlat>().spriteSheetNumber = shadowSheet;
        return sprite;
    }

    /// <summary>
    /// A child of the sprite it copies, so it follows the head when a pose moves it. With the same
    /// grid and cell size, the same frame number picks the matching cell of the glow sheet.
    /// </summary>
    SpriteInstance GlowCopy(SpriteInstance of)
    {
        var go = new GameObject(of.gameObject.name + " Glow");
        go.transform.SetParent(of.transform, false);
        // Half the gap between body and head. At the default depth the order is body -0.6, its
        // glow -0.605, head -0.61, its glow -0.615, so the body's glow stays behind the head.
        go.transform.localPosition = new Vector3(0f, 0f, -0.005f);
        var sprite = go.AddComponent<SpriteInstance>();
        sprite.sheetNumber = glowSheet;
        sprite.planeSize = of.planeSize;
        sprite.frameGrid = of.frameGrid;
        sprite.lowerLeftUV = of.lowerLeftUV;
        sprite.UvDimensions = of.UvDimensions;
        sprite.autoTransformUpdate = true;
        // Clear until something lights the rider.
        sprite.colorTint = sprite.previousColor = new Color(0, 0, 0, 0);
        sprite.Init();
        return sprite;
    }

    /// <summary>The glow shown: its colour, with the strength as the opacity of the additive copy.</summary>
    void ShowGlow(int body, int head)
    {
        if (glowBody == null || glowHead == null) return;
        glowBody.SetFrame(body);
        glowHead.SetFrame(head);
        var glow = PlayerColor.Instance;
        // Stays clear when there is no live PlayerColor, which puts the copies out instead of
        // leaving the last glow standing.
        var tint = new Color(0, 0, 0, 0);
        if (glow.Alive())
        {
            var c = glow.shownColor;
            // The scale is limited to 0..1 before it is multiplied: at a strength of 0.55 a scale
            // of 0.5 gives 0.275, and a scale of 3 still gives 0.55.
            tint = new Color(c.X, c.Y, c.Z, glowStrength * Math.Clamp(glow.shownScale, 0f, 1f));
        }
        glowBody.SetColor(tint);
        glowHead.SetColor(tint);
    }

    /// <summary>
    /// The corners run top left, bottom left, bottom right, top right, the order in which CellUv
    /// writes. A side of 2 puts them at -1 and 1. The mesh is marked dynamic because its UVs change
    /// with the pose.
    /// </summary>
    Mesh Quad(string name, float side, Vector2[] uv)
    {
        float h = side * 0.5f;
        quad[0] = new Vector3(-h, h, 0f);
        quad[1] = new Vector3(-h, -h, 0f);
        quad[2] = new Vector3(h, -h, 0f);
        quad[3] = new Vector3(h, h, 0f);
        var m = new Mesh(name);
        m.MarkDynamic();
        m.SetVertices(quad);
        m.SetUVs(0, uv);
        m.SetColors(new[] { Vector4.One, Vector4.One, Vector4.One, Vector4.One });
        m.SetTriangles(new[] { 0, 3, 1, 3, 2, 1 }, 0);
        return m;
    }

    public override void LateUpdate()
    {
        // Also leaves when Start has set up neither path, and while game time stands still, so the
        // last picture is held.
        if (!player.Alive() || (material == null && bodySprite == null) || Time.timeScale <= 0f) return;
        var characters = CharacterManager.Instance;
        var type = characters.Alive() ? characters.currentCharacter : Character.Type.Tevo;
        // Must come before the comparisons below: Dress clears the shown frames, and the head is
        // then placed for the new look in this same frame.
        if (type != shownCharacter) Dress(type);
        Pose(player!.currentPlayerState, player.currentAccelY);
        int body = (int)currentBodyState, head = (int)currentHeadState;
        if (bodySprite != null)
        {
            // Both sprites get the terrain under the player.
            bodySprite.terrainBelow = headSprite!.terrainBelow = player.terrainBelow;
            bodySprite.SetFrame(body);
            headSprite.SetFrame(head);
            ShowGlow(body, head);
        }
        // Entered only on a change of pose or character. The UVs concern the meshes, but the head
        // is moved on both paths, since its place depends on the pose.
        if (body != shownBody)
        {
            shownBody = body;
            if (bodyMesh != null)
            {
                CellUv(CharacterSheet.BodyCellPixels(body), bodyUv);
                bodyMesh.SetUVs(0, bodyUv);
            }
            if (look != null && headTrans.Alive())
            {
                // Only X and Y come from the look; Z is written again to keep the head in front.
                // With no look found, the head stays where it was.
                var p = CharacterSheet.HeadPosition(look, body);
                headTrans!.localPosition = new Vector3(p.X, p.Y, depth - 0.01f);
            }
        }
        // On the sprite path this is skipped, as SetFrame has already chosen the head's cell.
        if (head != shownHead && headMesh != null)
        {
            shownHead = head;
            CellUv(CharacterSheet.HeadCellPixels(head), headUv);
            headMesh.SetUVs(0, headUv);
        }
    }

    void Dress(Character.Type type)
    {
        shownCharacter = type;
        shownBody = shownHead = -1;
        string name = type.ToString();
        // Cleared first, so a character without a matching look does not keep the previous one's
        // head positions.
        look = null;
        foreach (var l in CharacterLook.All)
            if (l.name == name) look = l;
        var colour = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.CharacterColourPath, name, TextureRegistry.UD));
        if (material != null) material.mainTexture = colour;
        var sprites = SpriteManager.Instance;
        // The mesh path ends here, with its single material already changed. What follows sets
        // textures on the sheets' materials, not on the single sprites.
        if (bodySprite == null || !sprites.Alive()) return;
        // The rider's sheets show the character in play: colour, glow and shadow.
        var rider = sprites.Sheet(riderSheet);
        if (rider != null && rider.material != null) rider.material.mainTexture = colour;
        var shade = sprites.Sheet(shadowSheet);
        if (shade != null && shade.material != null) shade.material.mainTexture = colour;
        var glow = sprites.Sheet(glowSheet);
        if (glow != null && glow.material != null)
            glow.material.mainTexture = TextureRegistry.Get(TextureRegistry.Format(ArtPaths.CharacterGlowPath, name, TextureRegistry.UD));
    }

    /// <summary>The pose and face of a rider state (the vertical acceleration cue crouches the rider after a landing).</summary>
    public void Pose(Player.PlayerState state, float a)
    {
        // There is no default case: a state not listed keeps the pose and face it finds.
        switch (state)
        {
            case Player.PlayerState.sitting: currentBodyState = BodyState.Sitting; currentHeadState = HeadState.Normal; break;
            // The steps are tested from the highest down, so the first that fits wins: 0.3 is not
            // above 4/12 but is above 3/12 and gives Crouch2. As the cue falls from 0.4 to 0 the
            // rider goes through Crouch1 to Crouch4 and back to Boarding; only a negative cue
            // makes the face happy.
            case Player.PlayerState.boarding:
                if (a > 4f / 12f) { currentBodyState = BodyState.Crouch1; currentHeadState = HeadState.Blink; }
                else if (a > 3f / 12f) { currentBodyState = BodyState.Crouch2; currentHeadState = HeadState.Normal; }
                else if (a > 2f / 12f) { currentBodyState = BodyState.Crouch3; currentHeadState = HeadState.Normal; }
                else if (a > 1f / 12f) { currentBodyState = BodyState.Crouch4; currentHeadState = HeadState.Normal; }
                else { currentBodyState = BodyState.Boarding; currentHeadState = a < 0f ? HeadState.Happy : HeadState.Normal; }
                break;
            case Player.PlayerState.grinding: currentBodyState = BodyState.Grinding; currentHeadState = a < 0f ? HeadState.Happy : HeadState.Normal; break;
            case Player.PlayerState.jumping: currentBodyState = BodyState.Jumping; currentHeadState = a < 0f ? HeadState.Happy : HeadState.Normal; break;
            case Player.PlayerState.flipping: currentBodyState = BodyState.Flipping; currentHeadState = HeadState.Blink; break;
            case Player.PlayerState.falling: currentBodyState = BodyState.Falling; currentHeadState = HeadState.Scared; break;
            case Player.PlayerState.wingsuit: currentBodyState = BodyState.Wingsuit; currentHeadState = HeadState.Wingsuit; break;
        }
    }

    /// <summary>UVs of a sheet cell (v counts up from the bottom edge), in the quad's corner order.</summary>
    static void CellUv(Rectangle cell, Vector2[] uv)
    {
        // Held as a float so the divisions below keep their fractions.
        const float size = CharacterSheet.Size;
        float u0 = cell.X / size, u1 = (cell.X + cell.Width) / size;
        // Cell pixels count down from the top, hence the subtraction: a cell at Y 0 that is a
        // quarter of the sheet high gets v1 = 1 and v0 = 0.75.
        float v1 = 1f - cell.Y / size, v0 = 1f - (cell.Y + cell.Height) / size;
        uv[0] = new Vector2(u0, v1);
        uv[1] = new Vector2(u0, v0);
        uv[2] = new Vector2(u1, v0);
        uv[3] = new Vector2(u1, v1);
    }
}
