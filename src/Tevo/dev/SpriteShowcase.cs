/*
 * Builds a rider of two sprites and a row of llamas under the glide object, then keeps them on the
 * terrain while SlopeGlide moves that object. Ground does the placing and runs at the start, in
 * each fixed step and again in LateUpdate, which also animates the llamas, reorders the rider
 * sprites and counts frames. That frame count triggers the one-time draw call log and, if
 * pauseAtFrame is not negative, the stop and blur.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Presentation;
using Tevo.Presentation.Art;
using Tevo.World;

namespace Tevo.Dev;

/// <summary>Developer stand-in for the rider's and the llamas' sprite lists: sprite components on the rider and
/// creature sheets, each with a flat shadow, riding on the glide point down the slope. It writes their ground
/// records every step, brings one rider sprite to the front each frame, and logs how many draw calls each sheet took.
/// It can also stop the game and blur it as a pause menu does.</summary>
public sealed class SpriteShowcase : Component
{
    public int riderSheet = 0;
    public int riderShadowSheet = 2;
    public int creatureSheet = 3;
    public int creatureShadowSheet = 4;
    public int llamaCount = 3;
    /// <summary>The frame whose draw calls are logged.</summary>
    public int logFrame = 120;
    /// <summary>From this frame on the game is stopped and blurred; negative: never.</summary>
    public int pauseAtFrame = -1;
    /// <summary>Seconds of real time over which the blur rises to full strength.</summary>
    public float pauseBlurTime = 0.5f;

    /// <summary>
    /// Body first, then head: LogDrawCalls relies on index 0 being the body.
    /// </summary>
    readonly List<SpriteInstance> riderSprites = new();
    readonly List<SpriteInstance> llamas = new();
    /// <summary>
    /// Runs parallel to llamas: the same index gives a llama's x and z offset from the glide point
    /// and its height above its own ground.
    /// </summary>
    readonly List<Vector3> llamaOffsets = new();
    Transform? riderRoot;
    int frames;
    int frontIndex;
    float llamaClock;
    /// <summary>
    /// Stays null until a blur has granted a request; from then on Pause only raises its strength.
    /// </summary>
    Blur.BlurRequest? blurRequest;

    public override void Start()
    {
        riderRoot = new GameObject("Rider Sprites").transform;
        riderRoot.SetParent(transform, false);
        var look = CharacterLook.All[0];
        var body = Make("Rider Body", riderRoot, new Vector3(0f, 0.9f, 0f), riderSheet, riderShadowSheet, CharacterSheet.BodySpriteSize,
            CharacterSheet.BodyFrameGrid, CharacterSheet.BodyLowerLeftUV, CharacterSheet.BodyUvDimensions, 0);
        // The head position is relative to the body's centre, so the body's height of 0.9 is added
        // to it below.
        var head = CharacterSheet.HeadPosition(look, 0);
        var headSprite = Make("Rider Head", riderRoot, new Vector3(head.X, 0.9f + head.Y, 0f), riderSheet, riderShadowSheet, CharacterSheet.HeadSpriteSize,
            CharacterSheet.HeadFrameGrid, CharacterSheet.HeadLowerLeftUV, CharacterSheet.HeadUvDimensions, 0);
        headSprite.transform.localRotation = Transform.FromZ(CharacterSheet.HeadAngle(0));
        riderSprites.Add(body);
        riderSprites.Add(headSprite);
        for (int i = 0; i < llamaCount; i++)
        {
            // Llamas trail behind the rider at x = -3.2, -5.6 and -8, with every second one 0.4
            // off in depth.
            var offset = new Vector3(-3.2f - 2.4f * i, 0.52f, 0.4f * (i % 2));
            var llama = Make("Llama " + i, transform, offset, creatureSheet, creatureShadowSheet, 1.4f,
                CreatureSheet.LlamaFrameGrid, CreatureSheet.LlamaLowerLeftUV, CreatureSheet.LlamaUvDimensions, i * 3);
            llama.colorTint = new Color(236, 226, 212);
            llama.SetColor(llama.colorTint);
            llamas.Add(llama);
            llamaOffsets.Add(offset);
        }
        Ground();
    }

    static SpriteInstance Make(string name, Transform parent, Vector3 local, int sheet, int shadowSheet, float size, Vector2 grid, Vector2 lowerLeft, Vector2 cell, int frame)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = local;
        var s = go.AddComponent<SpriteInstance>();
        s.sheetNumber = sheet;
        s.planeSize = new Vector2(size, size);
        s.frameGrid = grid;
        s.lowerLeftUV = lowerLeft;
        s.UvDimensions = cell;
        s.currentFrame = frame;
        s.autoTransformUpdate = true;
        s.Init();
        var shadow = go.AddComponent<SpriteShadowFlat>();
        shadow.spriteSheetNumber = shadowSheet;
        return s;
    }

    /// <summary>Writes the ground under every sprite and turns the rider with the slope.</summary>
    void Ground()
    {
        // The glide point lies on the surface itself, so the probe starts one unit above it.
        var g = TerrainManager.GetTerrainBelow(transform.position + Vector3.UnitY);
        if (!g.found) return;
        // A downhill slope gives a negative angle: dx 0.8 and dy -0.6 turn the rider by about -37
        // degrees.
        if (riderRoot != null) riderRoot.localRotation = Transform.FromZ(MathHelper.ToDegrees(MathF.Atan2(g.dy, g.dx)));
        for (int i = 0; i < riderSprites.Count; i++) riderSprites[i].terrainBelow = g;
        for (int i = 0; i < llamas.Count; i++)
        {
            var l = llamas[i];
            var baseX = transform.position.X + llamaOffsets[i].X;
            // Ground behind the glide point is higher on a descent, so this probe starts 20 units
            // up to stay above it.
            var lg = TerrainManager.GetTerrainBelow(new Vector3(baseX, transform.position.Y + 20f, 0f));
            if (!lg.found) continue;
            // Sets the world position, replacing what the llama inherits from its parent, so that
            // each one follows the ground at its own x.
            l.transform.position = new Vector3(baseX, lg.y + llamaOffsets[i].Y, llamaOffsets[i].Z);
            l.terrainBelow = lg;
        }
    }

    public override void FixedUpdate() => Ground();

    public override void LateUpdate()
    {
        // The glide point moves in Update, so the sprites are grounded again here to match the
        // place where they are drawn.
        Ground();
        frames++;
        llamaClock += Time.deltaTime;
        int run = (int)(llamaClock * 12f);
        // Twelve frames a second over a cycle of eight, each llama three frames ahead of the one
        // before: after one second they show frames 4, 7 and 2.
        for (int i = 0; i < llamas.Count; i++) llamas[i].SetFrame((run + i * 3) % 8);
        if (riderSprites.Count > 0)
        {
            // Body and head take turns, so the sheet's draw order changes in every frame.
            riderSprites[frontIndex % riderSprites.Count].MoveToFront();
            frontIndex++;
        }
        if (frames == logFrame) LogDrawCalls();
        if (pauseAtFrame >= 0 && frames >= pauseAtFrame) Pause();
    }

    /// <summary>
    /// Called in each frame from pauseAtFrame on. The time is stopped before the blur is looked up,
    /// so the game halts even when the camera has no blur.
    /// </summary>
    void Pause()
    {
        if (blurRequest == null)
        {
            var time = TimeManager.Instance;
            var request = time.Alive() ? time.MakeRequest(gameObject) : null;
            if (request != null) request.scale = 0f;
            else Time.timeScale = 0f;
            var cam = Camera.main;
            var blur = cam.Alive() ? cam!.GetComponent<Blur>() : null;
            if (blur == null) return;
            blurRequest = blur.MakeRequest(gameObject);
            if (blurRequest == null) return;
        }
        // Uses real time, since game time is stopped. At 0.5 s a frame of 1/60 s adds about 0.033;
        // the lower bound of 0.01 avoids a division by zero.
        blurRequest.scale = Math.Min(1f, blurRequest.scale + Time.unscaledDeltaTime / Math.Max(0.01f, pauseBlurTime));
        var main = Camera.main;
        var b = main.Alive() ? main!.GetComponent<Blur>() : null;
        if (b.Alive() && blurRequest.scale > 0f) b!.enabled = true;
    }

    /// <summary>Logs the draw calls of each sheet in the last built frame.</summary>
    void LogDrawCalls()
    {
        var manager = SpriteManager.Instance;
        if (!manager.Alive()) return;
        var commands = DrawingSystem.frame.commands;
        for (int s = 0; s < manager.sheets.Length; s++)
        {
            var sheet = manager.sheets[s];
            int calls = 0;
            // A draw is counted for a sheet only if it uses the very same material object, so
            // sheets sharing one material would each count its draws.
            for (int i = 0; i < commands.Length; i++)
                if (commands[i].kind == RenderCommandKind.DrawMesh && ReferenceEquals(commands[i].material, sheet.material)) calls++;
            Log.Info($"[Sprites] sheet {s} '{sheet.name}': {sheet.activeBlocks.Count} sprites in {calls} draw calls", this);
        }
        var cam = Camera.main;
        if (!cam.Alive() || riderSprites.Count == 0) return;
        var body = riderSprites[0];
        var shadow = body.GetComponent<SpriteShadowFlat>()?.shadowSprite;
        var quad = shadow?.thisSprite;
        // Without a quad for both the body and its shadow, the sheet lines above are still logged
        // and only the position line is left out.
        if (body.thisSprite == null || quad == null || shadow!.spriteManager == null) return;
        var v = shadow.spriteManager.vertices;
        // The mean of a quad's four corners is its centre; the mv fields are indices into the
        // vertex array of the manager that holds the sprite.
        var shadowCentre = (v[quad.mv1] + v[quad.mv2] + v[quad.mv3] + v[quad.mv4]) * 0.25f;
        var b = body.spriteManager!.vertices;
        var bodyCentre = (b[body.thisSprite.mv1] + b[body.thisSprite.mv2] + b[body.thisSprite.mv3] + b[body.thisSprite.mv4]) * 0.25f;
        var r = cam!.WorldToScreenPoint(bodyCentre);
        var sh = cam.WorldToScreenPoint(shadowCentre);
        FormattableString line = $"[Sprites] rider on screen at {r.X:F0} {r.Y:F0}, its shadow at {sh.X:F0} {sh.Y:F0}";
        // The invariant culture keeps the number format the same whatever the machine's locale.
        Log.Info(line.ToString(System.Globalization.CultureInfo.InvariantCulture), this);
    }
}
