/*
 * Measures the cost of building, sorting and playing the draw commands for 10,000 moving sprites
 * and a terrain mesh. Run measures two scenes that differ only in how the sprites reach the
 * drawing system, then hands over to DrawingSpritesCase and resets the process. RunVariant
 * registers Build as the scene, installs the counting backend and steps the loop by a fixed 1/60
 * s. Build fills the arrays of one moving component, Submitter or SheetMover, and that component's
 * LateUpdate does the sprite work of each frame.
 */
using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Loop;
using Tevo.Engine.Scene;

namespace Tevo.Bench;

/// <summary>10,000 sprites in 8 sheets and a 2,000-vertex terrain mesh every frame: the frame's lists are built,
/// sorted and played into the counting backend. Two ways of drawing the sprites: submitted one by one each frame,
/// and as 8 sheet meshes whose positions are all rewritten each frame (what the sprite batcher does).</summary>
public static class DrawingBench
{
    const int Sprites = 10_000;
    const int Sheets = 8;

    /// <summary>
    /// Sways the sprites by an offset added to a copy of each position, so the stored positions
    /// stay as Build made them and the sway never exceeds 0.01 units.
    /// </summary>
    sealed class Submitter : Component
    {
        /// <summary>
        /// Needs at least Sheets entries before the first LateUpdate, because the loop there runs
        /// to the constant and not to this array's length.
        /// </summary>
        public Material[] sheets = Array.Empty<Material>();
        public Vector3[] positions = Array.Empty<Vector3>();
        float t;

        public override void LateUpdate()
        {
            t += Time.deltaTime;
            var uv = new Rect(0, 0, 0.25f, 0.25f);
            // Sheet by sheet, as a game draws them: each sheet's sprites are one run.
            int per = positions.Length / Sheets;
            float dx = MathF.Sin(t) * 0.01f;
            for (int s = 0; s < Sheets; s++)
            {
                var sheet = sheets[s];
                // With 10,000 positions per is 1,250, so sheet 0 takes 0 to 1,249 and sheet 7
                // takes 8,750 to 9,999. The division is exact; a count that 8 does not divide
                // would leave the remainder undrawn.
                for (int i = s * per; i < (s + 1) * per; i++)
                {
                    var p = positions[i];
                    p.X += dx;
                    Graphics.DrawSprite(sheet, p, new Vector2(0.8f, 0.8f), Color.White, uv, 0f, 0, 0);
                }
            }
        }
    }

    /// <summary>
    /// Unlike Submitter, this adds the offset into the stored corners, so the steps accumulate. At
    /// 60 frames a second the drift is about 0.6 * (1 - cos t), which swings between 0 and 1.2
    /// units.
    /// </summary>
    sealed class SheetMover : Component
    {
        public Mesh[] meshes = Array.Empty<Mesh>();
        public Vector3[][] corners = Array.Empty<Vector3[]>();
        float t;

        public override void LateUpdate()
        {
            t += Time.deltaTime;
            float dx = MathF.Sin(t) * 0.01f;
            for (int s = 0; s < meshes.Length; s++)
            {
                var c = corners[s];
                // c is the array held in corners, not a copy, so the moved values are the starting
                // point of the next frame.
                for (int i = 0; i < c.Length; i++) c[i].X += dx;
                meshes[s].SetVertices(c);
            }
        }
    }

    public static void Run()
    {
        RunVariant(immediate: true);
        RunVariant(immediate: false);
        DrawingSpritesCase.Run();
        GameProcess.Reset();
    }

    static void RunVariant(bool immediate)
    {
        var loop = GameProcess.Reset();
        Log.ToConsole = false;
        var backend = new CountingBackend { recordDraws = false };
        SceneManager.Register("drawing-bench", _ => Build(immediate));
        SceneManager.LoadScene("drawing-bench");
        DrawingSystem.UseBackend(backend);
        string title = immediate
            ? "drawing: 10,000 sprites submitted each frame in 8 sheets + a 2,000-vertex terrain mesh"
            : "drawing: 8 sheet meshes of 1,250 moving quads + a 2,000-vertex terrain mesh";
        // The 300 warm-up frames keep first-use costs such as code loading and list growth out of
        // the 2,000 measured ones.
        FrameStats.Measure(title, 300, 2000, () => loop.Step(1f / 60f));
        // These counts describe the last frame drawn, not an average over the run.
        Console.WriteLine($"  draw calls per frame: {FrameExecutor.lastStats.drawCalls} ({FrameExecutor.lastStats})");
    }

    static void Build(bool immediate)
    {
        var camObj = new GameObject("Camera") { tag = Camera.MainCameraTag };
        camObj.transform.position = new Vector3(0, 0, -60);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 40f;

        var sheets = new Material[Sheets];
        // Each sheet gets its own queue value, 3000 to 3007, so the sheets have a fixed order
        // among themselves.
        for (int s = 0; s < Sheets; s++)
            sheets[s] = new Material("Sheet " + s) { blendMode = BlendMode.Alpha, mainTexture = new Texture(256, 256, "Sheet " + s), renderQueue = 3000 + s };

        // Both variants read this array in the same layout: sprite q of sheet s is at s * per + q.
        var positions = new Vector3[Sprites];
        for (int i = 0; i < Sprites; i++)
            positions[i] = new Vector3(GameRandom.Range(-40f, 40f), GameRandom.Range(-20f, 20f), GameRandom.Range(-2f, 2f));

        if (immediate)
        {
            var sub = new GameObject("Sprites").AddComponent<Submitter>();
            sub.sheets = sheets;
            sub.positions = positions;
        }
        else
        {
            var mover = new GameObject("Sheets").AddComponent<SheetMover>();
            mover.meshes = new Mesh[Sheets];
            mover.corners = new Vector3[Sheets][];
            int per = Sprites / Sheets;
            for (int s = 0; s < Sheets; s++)
            {
                var verts = new Vector3[per * 4];
                var uvs = new Vector2[per * 4];
                var tris = new int[per * 6];
                // Four vertices and six indices per quad. The corners run top left, bottom left,
                // bottom right, top right, and the two triangles share the edge from bottom left
                // to top right. Quad 2 has b = 8 and writes 8, 9, 11 and 11, 9, 10 into tris[12]
                // to tris[17].
                for (int q = 0; q < per; q++)
                {
                    var p = positions[s * per + q];
                    verts[q * 4] = p + new Vector3(-0.4f, 0.4f, 0);
                    verts[q * 4 + 1] = p + new Vector3(-0.4f, -0.4f, 0);
                    verts[q * 4 + 2] = p + new Vector3(0.4f, -0.4f, 0);
                    verts[q * 4 + 3] = p + new Vector3(0.4f, 0.4f, 0);
                    int b = q * 4;
                    tris[q * 6] = b; tris[q * 6 + 1] = b + 1; tris[q * 6 + 2] = b + 3;
                    tris[q * 6 + 3] = b + 3; tris[q * 6 + 4] = b + 1; tris[q * 6 + 5] = b + 2;
                }
                var mesh = new Mesh("Sheet mesh " + s);
                mesh.MarkDynamic();
                mesh.SetVertices(verts);
                mesh.SetUVs(0, uvs);
                mesh.SetTriangles(tris, 0);
                // Set once by hand and not touched while the vertices move, so it must cover the
                // whole drift: x reaches 40 + 0.4 + 1.2 = 41.6, which is within 45, half of 90.
                mesh.bounds = new Bounds(Vector3.Zero, new Vector3(90, 50, 10));
                MeshRenderer.Attach(new GameObject("Sheet " + s), mesh, sheets[s]);
                mover.meshes[s] = mesh;
                // The mover keeps the same array that filled the mesh and rewrites it every frame.
                mover.corners[s] = verts;
            }
        }

        // Terrain: 250 columns of 8 vertices, as the slope world builds it.
        const int columns = 250, rows = 8;
        var tv = new Vector3[columns * rows];
        var tt = new List<int>();
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                tv[c * rows + r] = new Vector3(-250 + c * 2, -5 - r * 3 - c * 0.1f, -r * 1.5f);
        // Joins each column to the next with two triangles per cell, where a + 1 is one row on and
        // b one column on. The first cell has a = 0 and b = 8 and gives 0, 8, 1 and 1, 8, 9.
        // Stopping one short in both directions keeps b + 1 within the 2,000 vertices.
        for (int c = 0; c < columns - 1; c++)
            for (int r = 0; r < rows - 1; r++)
            {
                int a = c * rows + r, b = (c + 1) * rows + r;
                tt.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
            }
        var terrain = new Mesh("Terrain");
        terrain.SetVertices(tv);
        terrain.SetTriangles(tt.ToArray(), 0);
        // Normals follow from positions and triangles, so both have to be set first.
        terrain.RecalculateNormals();
        MeshRenderer.Attach(new GameObject("Terrain"), terrain, new Material("Snow"));
    }
}
