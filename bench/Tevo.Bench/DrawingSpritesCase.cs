/*
 * Measures the sprite batcher with every caster and its shadow moving. Run(int, string) loads a
 * scene made by Build, steps it through FrameStats.Measure, then reads the last frame's command
 * list to find how many draw calls the busiest sheet needed. Build creates the manager and its
 * four sheets before the sprites that refer to them by number, and hands the sprites to Herd,
 * whose Update moves them all in each step. The process is reset before and after each size, so
 * the two runs share no scene.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;
using Tevo.Presentation;
using Tevo.World;

namespace Tevo.Bench;

/// <summary>The drawing case of the game's sprite batcher: casters on two sheets, each with a flat shadow whose copy
/// is a sprite component on a shadow sheet, all moving and changing frame every frame (the worst case: in play most
/// sprites stand still and cost nothing), written into the batchers' shared arrays, uploaded once after the frame's
/// steps and played into the counting backend. 1,000 casters make 2,000 sprite components; 2,000 casters are run too.</summary>
public static class DrawingSpritesCase
{

    /// <summary>
    /// Places each sprite relative to its fixed home, so the sway stays within 0.5 units however
    /// long the run lasts. Both arrays must have the same length, since one index walks them
    /// together.
    /// </summary>
    sealed class Herd : Component
    {
        public SpriteInstance[] sprites = [];
        public Vector3[] home = [];
        float t;

        public override void Update()
        {
            t += Time.deltaTime;
            float dx = MathF.Sin(t) * 0.5f;
            // Twelve picture changes a second, so at 60 steps a second the number moves on about
            // every fifth step.
            int frame = (int)(t * 12f);
            for (int i = 0; i < sprites.Length; i++)
            {
                var s = sprites[i];
                var p = home[i];
                p.X += dx;
                s.transform.position = p;
                // The mask keeps the frame within 0 to 7, the eight cells of the 4 by 2 grid, and
                // adding i puts neighbours on different cells. At t = 1.5 frame is 18, so sprite 3
                // shows 21 & 7 = 5.
                s.currentFrame = (frame + i) & 7;
                // The ground point travels with the sprite, one unit below it; the found flag and
                // the slope set in Build stay as they are.
                s.terrainBelow.x = p.X;
                s.terrainBelow.y = p.Y - 1f;
            }
        }
    }

    public static void Run()
    {
        Run(1000, "drawing: 2,000 sprite components (1,000 moving casters + their flat shadows) through the batcher, 4 sheets");
        Run(2000, "drawing: 4,000 sprite components (2,000 moving casters + their flat shadows) through the batcher, 4 sheets");
    }

    static void Run(int casters, string title)
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        var backend = new CountingBackend { recordDraws = false };
        SceneManager.Register("drawing-sprites-bench", _ => Build(casters));
        SceneManager.LoadScene("drawing-sprites-bench");
        DrawingSystem.UseBackend(backend);
        FrameStats.Measure(title, 300, 2000, () => loop.Step(1f / 60f));
        // Read before the reset at the end of this method, as the manager and the command list
        // belong to the scene just measured.
        var manager = SpriteManager.Instance!;
        var commands = DrawingSystem.frame.commands;
        int worst = 0;
        // Counts the mesh draws that use each sheet's own material object and keeps the highest
        // count. A sheet split into three draws while the others need one gives worst = 3.
        foreach (var sheet in manager.sheets)
        {
            int calls = 0;
            foreach (var c in commands)
                if (c.kind == RenderCommandKind.DrawMesh && ReferenceEquals(c.material, sheet.material)) calls++;
            worst = Math.Max(worst, calls);
        }
        Console.WriteLine($"  draw calls per frame: {FrameExecutor.lastStats.drawCalls}, at most {worst} per sheet ({FrameExecutor.lastStats})");
        GameProcess.Reset();
    }

    static void Build(int casters)
    {
        var camObj = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0, 0, -60);
        camObj.AddComponent<Camera>().fieldOfView = 40f;

        var root = new GameObject("Sprite Manager");
        var manager = root.AddComponent<SpriteManager>();
        var light = root.AddComponent<ShadowManager>();
        light.shadowLength = 0.75f;
        light.shadowDirection = 0.1f;
        var sheets = new SpriteController[4];
        // Sheets 0 and 1 carry the casters, 2 and 3 their shadows. The queue values 3000 to 3003
        // rise in the same order.
        for (int s = 0; s < sheets.Length; s++)
        {
            var c = new GameObject("Sheet " + s).AddComponent<SpriteController>();
            c.allocBlockSize = 256;
            c.SetMaterial(new Material("Sheet " + s) { blendMode = BlendMode.Alpha, mainTexture = new Texture(256, 256, "Sheet " + s), renderQueue = 3000 + s });
            sheets[s] = c;
        }
        manager.sheets = sheets;

        var herd = new GameObject("Herd").AddComponent<Herd>();
        herd.sprites = new SpriteInstance[casters];
        herd.home = new Vector3[casters];
        for (int i = 0; i < casters; i++)
        {
            var p = new Vector3(GameRandom.Range(-40f, 40f), GameRandom.Range(-20f, 20f), GameRandom.Range(-1f, 1f));
            var go = new GameObject("Sprite " + i);
            go.transform.position = p;
            var si = go.AddComponent<SpriteInstance>();
            // Even casters use sheet 0 with shadow sheet 2, odd ones sheet 1 with shadow sheet 3,
            // so the load is split evenly.
            si.sheetNumber = i % 2;
            si.planeSize = new Vector2(1.2f, 1.2f);
            si.frameGrid = new Vector2(4, 2);
            si.UvDimensions = new Vector2(0.25f, 0.25f);
            si.autoTransformUpdate = true;
            // Flat ground one unit below: the direction is purely along x and the normal purely
            // along y. It is filled in here because the scene has no terrain.
            si.terrainBelow = new TerrainInfo { found = true, x = p.X, y = p.Y - 1f, dx = 1f, ny = 1f };
            // Called once the sheet, size, grid and ground are set, so that it starts from
            // finished values.
            si.Init();
            var shadow = go.AddComponent<SpriteShadowFlat>();
            shadow.spriteSheetNumber = 2 + i % 2;
            herd.sprites[i] = si;
            herd.home[i] = p;
        }
    }
}
