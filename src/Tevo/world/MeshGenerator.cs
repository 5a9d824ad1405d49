using System.Runtime.InteropServices;
using System.Text.Json;
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Art;
using Tevo.Engine.Physics;
using Tevo.Presentation;
using Tevo.Presentation.Art;
using BlendMode = Tevo.Engine.Drawing.BlendMode;

namespace Tevo.World;

/// <summary>Turns terrain points into what the player sees and rides on: a ring of chunks, each a snow bank that
/// curves from the slope line towards the camera and drops to a fixed depth, a flat foreground strip in front of
/// it, and an edge collider along the slope line with a pit at every chasm. Each build overwrites the oldest chunk.</summary>
public sealed class MeshGenerator : Singleton<MeshGenerator>
{
    public const string DataFile = "world/terrain_mesh.json";
    public const int TerrainLayer = 11;
    public const int ForegroundLayer = 22;
    public const string TerrainTag = "Terrain";
    public const int DefaultSegmentWidth = 2;
    public static readonly Vector3 ForegroundOffset = new(0f, -2f, -25f);
    /// <summary>Vertices of one chasm pit's back: rim, shadow line and floor, near and far.</summary>
    public const int PitVertices = 6;

    public bool useSharedMaterial;
    /// <summary>Given to every chunk's edge collider.</summary>
    public PhysicsMaterial2D physicsMaterial = new("Snow", 0.05f, 0f);
    public Material? materialStripes;
    public Material? materialShared;
    public Vector2 uvPositionSharedTexture = new(0.7f, 0.7f);
    public Vector2 uvPositionSharedTextureFore = new(0.9f, 0.7f);
    public int terrainObjectCount = 5;
    public int currentTerrainIndex = -1;
    public MeshFilter[] meshFilters = [];
    public MeshFilter[] meshFiltersFore = [];
    public EdgeCollider2D[] terrainColliders = [];
    /// <summary>Depth of the meshes below the slope line, of the chasm pit and of the dip beside a chasm.</summary>
    public int meshHeight = 50;
    public int terrainSegmentWidth = DefaultSegmentWidth;
    /// <summary>y added per unit of z on the curved surface (z is negative, so it sinks towards the camera).</summary>
    public float slopeAdjust = 0.3f;
    /// <summary>Depth (-z) of the curved top surface and size of its fall.</summary>
    public float curveDepth = 12f;
    /// <summary>The last terrain point built: the end of the built slope.</summary>
    public Vector3 lastGeneratedVert;
    public int depthResTop = 2;
    public int depthResBottom = 4;
    public int depthResTotal;
    public float[] depthCurvePoints = [];
    /// <summary>y of the valley from which the current rise started (foreground).</summary>
    public float bottomOfIncline;
    /// <summary>Fractional texture offset carried to the next chunk.</summary>
    public float nudgeUV;

    /// <summary>Texture names of the two looks (resolved through the texture registry) and the tint of each.</summary>
    public string stripesTexture = "SnowStripes";
    public string sharedTexture = "SnowShared";
    public Color stripesTint = Color.White;
    public Color sharedTint = Color.White;
    /// <summary>The foreground strip's own snow: its texture, tint, and the shading from its lit lip to its foot.</summary>
    public string foregroundTexture = "SnowForeground";
    public Color foregroundTint = new(226, 232, 244);
    public Material? materialForeground;
    public float foregroundLip = 1.6f;
    public float foregroundLipShade = 1.08f;
    public float foregroundTopShade = 0.9f;
    public float foregroundBottomShade = 0.62f;
    /// <summary>World width of one repeat of the foreground's snow along the slope.</summary>
    public float foregroundTextureWidth = 60f;
    /// <summary>Shade of the bank's foot (its top is 1): the bank darkens with depth.</summary>
    public float bankBottomShade = 0.74f;
    /// <summary>The back of a chasm's pit: how far behind the slope line it stands, how far below the rims it
    /// starts, and its colour at the top and on the floor (icy blue falling into shadow).</summary>
    public float pitDepth = 3f;
    public float pitRimDrop = 1.2f;
    /// <summary>How far below the rims the pit's back has fallen into shadow.</summary>
    public float pitShadeDepth = 9f;
    public Color pitTopColor = new(150, 172, 214);
    public Color pitBottomColor = new(28, 36, 70);

    // Working buffers, reused by every build.
    Vector3[] verts = new Vector3[256];
    Vector2[] uvs = new Vector2[256];
    Vector4[] colors = new Vector4[256];
    int[] tris = new int[512];
    Vector3[] foreVerts = new Vector3[96];
    Vector2[] foreUvs = new Vector2[96];
    Vector4[] foreColors = new Vector4[96];
    int[] foreTris = new int[384];
    readonly List<Vector2> colliderPoints = new(256);
    bool created;

    public int vertexCount { get; private set; }
    public int triangleIndexCount { get; private set; }
    public int foregroundVertexCount { get; private set; }
    public int foregroundIndexCount { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Create();
    }

    /// <summary>Applies the tuning of the mesh's data file; call before the generator is created.</summary>
    public void Configure(JsonElement s)
    {
        const string f = DataFile;
        terrainObjectCount = GameData.Int(s, nameof(terrainObjectCount), terrainObjectCount, 2, 64, f);
        meshHeight = GameData.Int(s, nameof(meshHeight), meshHeight, 1, 10000, f);
        terrainSegmentWidth = GameData.Int(s, nameof(terrainSegmentWidth), terrainSegmentWidth, 1, 100, f);
        slopeAdjust = GameData.Float(s, nameof(slopeAdjust), slopeAdjust, -10f, 10f, f);
        curveDepth = GameData.Float(s, nameof(curveDepth), curveDepth, 0.01f, 1000f, f);
        depthResTop = GameData.Int(s, nameof(depthResTop), depthResTop, 1, 32, f);
        depthResBottom = GameData.Int(s, nameof(depthResBottom), depthResBottom, 1, 32, f);
        useSharedMaterial = GameData.Bool(s, nameof(useSharedMaterial), useSharedMaterial, f);
        uvPositionSharedTexture = WorldDataReader.Vector2(s, nameof(uvPositionSharedTexture), uvPositionSharedTexture, f);
        uvPositionSharedTextureFore = WorldDataReader.Vector2(s, nameof(uvPositionSharedTextureFore), uvPositionSharedTextureFore, f);
        stripesTexture = WorldDataReader.String(s, nameof(stripesTexture), stripesTexture, f);
        sharedTexture = WorldDataReader.String(s, nameof(sharedTexture), sharedTexture, f);
        stripesTint = WorldDataReader.Color(s, nameof(stripesTint), stripesTint, f);
        sharedTint = WorldDataReader.Color(s, nameof(sharedTint), sharedTint, f);
        foregroundTexture = WorldDataReader.String(s, nameof(foregroundTexture), foregroundTexture, f);
        foregroundTint = WorldDataReader.Color(s, nameof(foregroundTint), foregroundTint, f);
        foregroundLip = GameData.Float(s, nameof(foregroundLip), foregroundLip, 0f, 20f, f);
        foregroundLipShade = GameData.Float(s, nameof(foregroundLipShade), foregroundLipShade, 0f, 2f, f);
        foregroundTopShade = GameData.Float(s, nameof(foregroundTopShade), foregroundTopShade, 0f, 2f, f);
        foregroundBottomShade = GameData.Float(s, nameof(foregroundBottomShade), foregroundBottomShade, 0f, 2f, f);
        foregroundTextureWidth = GameData.Float(s, nameof(foregroundTextureWidth), foregroundTextureWidth, 1f, 10000f, f);
        bankBottomShade = GameData.Float(s, nameof(bankBottomShade), bankBottomShade, 0f, 2f, f);
        pitDepth = GameData.Float(s, nameof(pitDepth), pitDepth, 0f, 100f, f);
        pitRimDrop = GameData.Float(s, nameof(pitRimDrop), pitRimDrop, 0f, 100f, f);
        pitShadeDepth = GameData.Float(s, nameof(pitShadeDepth), pitShadeDepth, 0.1f, 1000f, f);
        pitTopColor = WorldDataReader.Color(s, nameof(pitTopColor), pitTopColor, f);
        pitBottomColor = WorldDataReader.Color(s, nameof(pitBottomColor), pitBottomColor, f);
        physicsMaterial = new PhysicsMaterial2D("Snow",
            GameData.Float(s, "friction", physicsMaterial.friction, 0f, 10f, f),
            GameData.Float(s, "bounciness", physicsMaterial.bounciness, 0f, 1f, f));
    }

    /// <summary>Makes the chunk ring and the depth curve once; safe to call again.</summary>
    public void Create()
    {
        if (created) return;
        created = true;
        terrainObjectCount = Math.Max(1, terrainObjectCount);
        depthResTop = Math.Max(1, depthResTop);
        depthResBottom = Math.Max(1, depthResBottom);
        if (!(curveDepth > 0f)) curveDepth = 12f;
        if (meshHeight <= 0) meshHeight = 50;
        if (terrainSegmentWidth <= 0) terrainSegmentWidth = DefaultSegmentWidth;
        materialStripes ??= MakeMaterial("Terrain Stripes", stripesTexture, stripesTint, WrapMode.Repeat);
        materialShared ??= MakeMaterial("Terrain Shared", sharedTexture, sharedTint, WrapMode.Clamp);
        materialForeground ??= MakeMaterial("Terrain Foreground", foregroundTexture, foregroundTint, WrapMode.Repeat);

        meshFilters = new MeshFilter[terrainObjectCount];
        meshFiltersFore = new MeshFilter[terrainObjectCount];
        terrainColliders = new EdgeCollider2D[terrainObjectCount];
        for (int i = 0; i < terrainObjectCount; i++)
        {
            var terrain = new GameObject("Terrain " + i) { tag = TerrainTag, layer = TerrainLayer };
            terrain.transform.SetParent(transform, false);
            var mesh = new Mesh("Terrain " + i);
            mesh.MarkDynamic();
            meshFilters[i] = terrain.AddComponent<MeshFilter>();
            meshFilters[i].mesh = mesh;
            terrain.AddComponent<MeshRenderer>().sharedMaterial = useSharedMaterial ? materialShared : materialStripes;
            var body = terrain.AddComponent<Rigidbody2D>();
            body.bodyType = RigidbodyType2D.Kinematic;
            terrainColliders[i] = terrain.AddComponent<EdgeCollider2D>();
            terrainColliders[i].sharedMaterial = physicsMaterial;
            terrainColliders[i].SetPoints(ReadOnlySpan<Vector2>.Empty);

            var fore = new GameObject("Terrain Foreground " + i) { layer = ForegroundLayer };
            fore.transform.SetParent(transform, false);
            fore.transform.localPosition = ForegroundOffset;
            var foreMesh = new Mesh("Terrain Foreground " + i);
            foreMesh.MarkDynamic();
            meshFiltersFore[i] = fore.AddComponent<MeshFilter>();
            meshFiltersFore[i].mesh = foreMesh;
            fore.AddComponent<MeshRenderer>().sharedMaterial = materialForeground;
        }

        int total = depthResTop + depthResBottom;
        depthCurvePoints = new float[total + 1];
        for (int r = 0; r < depthResTop; r++)
            depthCurvePoints[r] = Utilities.EaseCurve(HillShape.CircIn, 0f, curveDepth, r, 2 * depthResTop);
        for (int k = 0; k <= depthResBottom; k++)
            depthCurvePoints[depthResTop + k] = Utilities.EaseCurve(HillShape.CircIn, 0f, curveDepth, depthResBottom + k, 2 * depthResBottom);
        depthResTotal = total + 2;
    }

    /// <summary>The slope's materials with their own tints, for the light schemes to light.</summary>
    public IEnumerable<LitMaterial> LitMaterials()
    {
        if (materialStripes != null) yield return new LitMaterial(materialStripes, stripesTint.ToVector4());
        if (materialShared != null) yield return new LitMaterial(materialShared, sharedTint.ToVector4());
        if (materialForeground != null) yield return new LitMaterial(materialForeground, foregroundTint.ToVector4());
    }

    static Material MakeMaterial(string name, string texture, Color tint, WrapMode wrap)
    {
        string path = TextureRegistry.Format(ArtPaths.TexturePath, texture, Engine.Loop.Screen.width < 1200 ? TextureRegistry.HD : TextureRegistry.UD);
        var tex = TextureRegistry.Get(path);
        tex.wrapMode = wrap;
        var m = Material.Create(name, BlendMode.Opaque, tex);
        m.color = tint;
        m.cullMode = CullMode.Off;
        // The chunks in view share one draw.
        m.batchMeshes = true;
        return m;
    }

    /// <summary>Switches the terrain chunks between the striped and the shared look; chunks already built keep
    /// their UVs until the ring overwrites them.</summary>
    public void ChangeTerrainMaterial(bool useShared)
    {
        if (useShared == useSharedMaterial || !created) return;
        useSharedMaterial = useShared;
        foreach (var f in meshFilters)
        {
            var r = f.Alive() ? f.GetComponent<MeshRenderer>() : null;
            if (r.Alive()) r!.sharedMaterial = useShared ? materialShared : materialStripes;
        }
    }

    /// <summary>Builds keypoints startIndex + 1 to endIndex of the buffer, with the end point of the last, as one chunk.</summary>
    public void DrawMesh(int startIndex, int endIndex)
    {
        var buffer = TerrainManager.keypoints;
        if (buffer != null) DrawMesh(buffer.list, startIndex, endIndex);
    }

    public void DrawMesh(Keypoint[] keypoints, int startIndex, int endIndex, Mesh? useMesh = null, Mesh? useMeshFore = null,
        EdgeCollider2D? useCollider = null)
    {
        var terrain = TerrainManager.Instance;
        if (!terrain.Alive()) return;
        var list = terrain.CalculateTerrainPoints(keypoints, startIndex, endIndex, true, true);
        DrawMesh(list, useMesh, useMeshFore, useCollider);
    }

    /// <summary>Builds the next chunk of the ring from the points (x, y, and in z the width of a chasm that starts
    /// there). The collider's pit points are inserted into the list.</summary>
    public void DrawMesh(List<Vector3> terrainPoints, Mesh? useMesh = null, Mesh? useMeshFore = null, EdgeCollider2D? useCollider = null)
    {
        Create();
        int n = terrainPoints.Count;
        if (n == 0) return;
        currentTerrainIndex = (currentTerrainIndex + 1) % terrainObjectCount;
        bool ring = useMesh == null;
        float bottom = ring ? bottomOfIncline : 0f;
        float nudge = ring ? nudgeUV : 0f;
        lastGeneratedVert = terrainPoints[n - 1];

        int T = depthResTotal;
        int chasms = 0;
        for (int c = 0; c < n; c++) if (terrainPoints[c].Z != 0f) chasms++;
        int pitBase = n * T;
        Ensure(ref verts, pitBase + chasms * PitVertices);
        Ensure(ref uvs, pitBase + chasms * PitVertices);
        Ensure(ref colors, pitBase + chasms * PitVertices);
        Ensure(ref foreVerts, n * 3);
        Ensure(ref foreUvs, n * 3);
        Ensure(ref foreColors, n * 3);
        var pts = CollectionsMarshal.AsSpan(terrainPoints);
        float x0 = pts[0].X;
        float lastU = 0f;
        float upperStep = curveDepth / depthResTop * -0.5f;
        float lowerStep = curveDepth / depthResBottom * -0.5f;
        for (int c = 0; c < n; c++)
        {
            var p = pts[c];
            float e = GetChasmDipOffset(50f, meshHeight, p.X);
            float f = 1f - 1.4f * e / meshHeight;
            int v0 = c * T;
            float u = nudge + (p.X - x0) / meshHeight;
            for (int r = 0; r < T; r++) colors[v0 + r] = Vector4.One;
            for (int r = 0; r < depthResTop; r++)
            {
                float z = r * upperStep * f;
                verts[v0 + r] = new Vector3(p.X, p.Y - depthCurvePoints[r] + slopeAdjust * z, MathF.Min(z, 0f));
                uvs[v0 + r] = useSharedMaterial ? uvPositionSharedTexture : new Vector2(u, 1f - 0.5f * r / depthResTop - depthCurvePoints[r] / curveDepth);
            }
            for (int k = 0; k <= depthResBottom; k++)
            {
                float z = (depthResBottom + k) * lowerStep * f;
                int i = v0 + depthResTop + k;
                float fall = depthCurvePoints[depthResTop + k];
                verts[i] = new Vector3(p.X, p.Y - fall + slopeAdjust * z, MathF.Min(z, 0f));
                uvs[i] = useSharedMaterial ? uvPositionSharedTexture : new Vector2(u, 1f - 0.5f * (depthResBottom + k) / depthResBottom - fall / curveDepth);
            }
            verts[v0 + T - 1] = new Vector3(p.X, p.Y - meshHeight, -curveDepth * (1f - e / meshHeight));
            // Half a repeat of the bands over the whole drop to the foot: where a chasm bares the bank's face the
            // bands stay as wide as on the slope instead of crowding into fine hatching.
            float vFoot = uvs[v0 + T - 2].Y - 0.5f;
            uvs[v0 + T - 1] = useSharedMaterial ? uvPositionSharedTexture : new Vector2(u, vFoot);
            float foot = bankBottomShade;
            colors[v0 + T - 2] = new Vector4(0.5f * (1f + foot), 0.5f * (1f + foot), 0.5f * (1f + foot), 1f);
            colors[v0 + T - 1] = new Vector4(foot, foot, foot, 1f);
            lastU = u;

            float t = ForegroundLowering(pts, c, ref bottom);
            float top = p.Y - e - t;
            float fu = p.X / foregroundTextureWidth;
            foreVerts[3 * c] = new Vector3(p.X, top, 0f);
            foreVerts[3 * c + 1] = new Vector3(p.X, top - foregroundLip, 0f);
            foreVerts[3 * c + 2] = new Vector3(p.X, p.Y - meshHeight, 0f);
            // One repeat of the strip's snow from its top edge to its foot, so its soft drifts follow the edge.
            float depth = MathF.Max(0.01f, top - (p.Y - meshHeight));
            foreUvs[3 * c] = new Vector2(fu, 1f);
            foreUvs[3 * c + 1] = new Vector2(fu, 1f - MathF.Min(1f, foregroundLip / depth));
            foreUvs[3 * c + 2] = new Vector2(fu, 0f);
            foreColors[3 * c] = Shade(foregroundLipShade);
            foreColors[3 * c + 1] = Shade(foregroundTopShade);
            foreColors[3 * c + 2] = Shade(foregroundBottomShade);
        }
        // The back of each chasm's pit, just behind the slope line: snow walls darkening to the floor.
        int pv = pitBase;
        for (int c = 0; c < n; c++)
        {
            var p = pts[c];
            if (p.Z == 0f) continue;
            float far = p.X + p.Z;
            float farY = c + 1 < n ? pts[c + 1].Y : p.Y;
            float floor = MathF.Min(p.Y, farY) - meshHeight;
            float nearTop = p.Y - pitRimDrop, farTop = farY - pitRimDrop;
            float u0 = (p.X - x0) / meshHeight + nudge, u1 = (far - x0) / meshHeight + nudge;
            // Rim, the depth where the shadow is complete, and the floor: the fall into the dark stays on screen.
            verts[pv] = new Vector3(p.X, nearTop, pitDepth);
            verts[pv + 1] = new Vector3(far, farTop, pitDepth);
            verts[pv + 2] = new Vector3(p.X, MathF.Max(floor, nearTop - pitShadeDepth), pitDepth);
            verts[pv + 3] = new Vector3(far, MathF.Max(floor, farTop - pitShadeDepth), pitDepth);
            verts[pv + 4] = new Vector3(p.X, floor, pitDepth);
            verts[pv + 5] = new Vector3(far, floor, pitDepth);
            for (int k = 0; k < PitVertices; k++)
                uvs[pv + k] = useSharedMaterial ? uvPositionSharedTexture : new Vector2(k % 2 == 0 ? u0 : u1, 1f - 0.1f * (k / 2));
            colors[pv] = colors[pv + 1] = pitTopColor.ToVector4();
            colors[pv + 2] = colors[pv + 3] = colors[pv + 4] = colors[pv + 5] = pitBottomColor.ToVector4();
            pv += PitVertices;
        }
        if (ring)
        {
            bottomOfIncline = bottom;
            nudgeUV = useSharedMaterial ? 0f : lastU - MathF.Floor(lastU);
        }

        int ti = 0;
        Ensure(ref tris, (n - 1) * (T - 1) * 6 + chasms * 12);
        for (int c = 0; c < n - 1; c++)
        {
            if (pts[c].Z != 0f) continue;
            for (int r = 0; r < T - 1; r++)
            {
                int a = c * T + r, b = (c + 1) * T + r;
                tris[ti++] = a; tris[ti++] = b; tris[ti++] = a + 1;
                tris[ti++] = a + 1; tris[ti++] = b; tris[ti++] = b + 1;
            }
        }
        for (int k = pitBase; k < pv; k += PitVertices)
            for (int b = k; b < k + PitVertices - 2; b += 2)
            {
                tris[ti++] = b; tris[ti++] = b + 1; tris[ti++] = b + 2;
                tris[ti++] = b + 2; tris[ti++] = b + 1; tris[ti++] = b + 3;
            }
        int fi = 0;
        Ensure(ref foreTris, (n - 1) * 12);
        for (int c = 0; c < n - 1; c++)
            for (int r = 0; r < 2; r++)
            {
                int a = 3 * c + r, b = a + 3;
                foreTris[fi++] = b; foreTris[fi++] = a + 1; foreTris[fi++] = a;
                foreTris[fi++] = b + 1; foreTris[fi++] = a + 1; foreTris[fi++] = b;
            }
        vertexCount = pv;
        triangleIndexCount = ti;
        foregroundVertexCount = n * 3;
        foregroundIndexCount = fi;

        var mesh = useMesh ?? meshFilters[currentTerrainIndex].mesh;
        mesh.SetVertices(verts.AsSpan(0, pv));
        mesh.SetUVs(0, uvs.AsSpan(0, pv));
        mesh.SetColors(colors.AsSpan(0, pv));
        mesh.SetTriangles(tris.AsSpan(0, ti), 0);
        mesh.RecalculateNormals();
        var fore = useMeshFore ?? meshFiltersFore[currentTerrainIndex].mesh;
        fore.SetVertices(foreVerts.AsSpan(0, n * 3));
        fore.SetUVs(0, foreUvs.AsSpan(0, n * 3));
        fore.SetColors(foreColors.AsSpan(0, n * 3));
        fore.SetTriangles(foreTris.AsSpan(0, fi), 0);
        fore.RecalculateNormals();

        // A build into a given mesh makes a collider only when one is given too.
        var collider = useCollider ?? (ring ? terrainColliders[currentTerrainIndex] : null);
        if (collider.Alive()) GenerateMeshCollider(collider!, terrainPoints);
    }

    static Vector4 Shade(float k) => new(k, k, k, 1f);

    static void Ensure<T>(ref T[] array, int length)
    {
        if (array.Length < length) array = new T[Math.Max(length, array.Length * 2)];
    }

    /// <summary>How far the foreground's top stays below the slope line: low over rising ground, following a rise
    /// about 7 units down once it is well under way.</summary>
    static float ForegroundLowering(ReadOnlySpan<Vector3> pts, int c, ref float bottomOfIncline)
    {
        float y = pts[c].Y;
        if (y > bottomOfIncline)
        {
            float d = y - bottomOfIncline;
            return d + MathF.Pow(0.87f, d - 14.15f) - 7.1746f;
        }
        if (c >= 2 && y > pts[c - 1].Y)
        {
            bottomOfIncline = pts[c - 1].Y;
            return (y - bottomOfIncline) * 0.8f;
        }
        return 0f;
    }

    /// <summary>The largest dip over the live chasms within dipWidth of the position: dipHeight at and inside a
    /// chasm, falling smoothly to 0 at dipWidth from it.</summary>
    public static float GetChasmDipOffset(float dipWidth, float dipHeight, float vertPos)
    {
        var buffer = TerrainManager.keypoints;
        if (buffer == null) return 0f;
        float best = 0f;
        for (int i = 0; i <= buffer.lastGeneratedIndex; i++)
        {
            ref readonly var k = ref buffer.list[i];
            if (!k.isChasm) continue;
            float s = k.start, e = k.x;
            if (!(s - dipWidth < vertPos && vertPos < e + dipWidth)) continue;
            float d = vertPos <= s ? s - vertPos : vertPos >= e ? vertPos - e : 0f;
            float dip = dipHeight * (1f + MathF.Cos(MathF.PI / (2f * dipWidth) * (d + dipWidth)));
            if (dip > best) best = dip;
        }
        return best;
    }

    /// <summary>After every point that starts a chasm, inserts the pit floor under its near and far edge; when the
    /// chasm ends the list, the built end moves to the far pit floor so the next chunk draws the far wall.</summary>
    void GenerateMeshCollider(EdgeCollider2D collider, List<Vector3> terrainPoints)
    {
        for (int i = 0; i < terrainPoints.Count; i++)
        {
            var p = terrainPoints[i];
            if (p.Z == 0f) continue;
            bool last = i == terrainPoints.Count - 1;
            var near = new Vector3(p.X, p.Y - meshHeight, 0f);
            var far = new Vector3(p.X + p.Z, p.Y - meshHeight, 0f);
            terrainPoints.Insert(i + 1, near);
            terrainPoints.Insert(i + 2, far);
            if (last) lastGeneratedVert = far;
            i += 2;
        }
        colliderPoints.Clear();
        for (int i = 0; i < terrainPoints.Count; i++) colliderPoints.Add(new Vector2(terrainPoints[i].X, terrainPoints[i].Y));
        collider.SetPoints(colliderPoints);
    }

    /// <summary>The box around the built terrain and the chasms that touch it.</summary>
    public Bounds GetTerrainBounds()
    {
        var union = new Bounds();
        bool any = false;
        foreach (var f in meshFilters)
        {
            if (!f.Alive() || f.sharedMesh == null || f.sharedMesh.vertexCount == 0) continue;
            f.sharedMesh.RecalculateBounds();
            var b = f.sharedMesh.bounds.Transformed(f.transform.localToWorldMatrix);
            if (!any) { union = b; any = true; }
            else union.Encapsulate(b);
        }
        var buffer = TerrainManager.keypoints;
        if (buffer == null || !any) return union;
        for (int i = 0; i <= buffer.lastGeneratedIndex; i++)
        {
            if (!buffer.list[i].isChasm) continue;
            var kb = buffer.list[i].bounds;
            var grown = kb;
            grown.Expand(1f);
            if (grown.Intersects(union)) union.Encapsulate(kb);
        }
        return union;
    }
}
