/*
 * Lays a mesh on the slope by sampling the terrain's keypoint curve at the world x of its
 * vertices. Start, OnEnable and Update call Warp when their flags ask for it. Warp runs Init if
 * Ready does not hold, sets the object on the slope, then writes the mesh and, if wanted, the
 * collider. Results go from stored reference arrays into separate modified arrays, so repeated
 * warps do not add up.
 */
using Tevo.Core;
using Tevo.Engine.Drawing;
using Tevo.Engine.Physics;

namespace Tevo.World;

/// <summary>Bends its object's mesh (and optionally its edge collider) onto the keypoint curve under it, so a
/// rail, an ice patch or a flat prop follows the hills. The vertex arrays are made once and reused.</summary>
public sealed class WarpToTerrain : Component
{
    public sealed class VertexGroup
    {
        public Vector3 center;
        public int[] vertices = [];
    }

    public Mesh? referenceMesh;
    public bool warpDepth;
    public bool orientToNormals;
    public bool warpCollider;
    public bool warpOnEnable;
    public bool warpEveryFrame;
    public bool checkEveryVert;
    public Vector3 offset;
    public bool useVertexGroups;
    public VertexGroup[] vertexGroups = [];

    Mesh? thisMesh;
    Vector3[] initalVertices = [];
    Vector3[] modifiedVertices = [];
    EdgeCollider2D? edgeCollider;
    Vector2[] referenceColliderPoints = [];
    Vector2[] modifiedColliderPoints = [];
    readonly List<Vector2> colliderScratch = new(16);
    bool started;

    /// <summary>
    /// The two meshes must be different instances, or a warp would overwrite the shape it starts
    /// from. A wanted collider counts as not ready until Init has found one or cleared the flag.
    /// </summary>
    bool Ready => referenceMesh != null && thisMesh != null && !ReferenceEquals(referenceMesh, thisMesh)
        && initalVertices.Length > 0 && initalVertices.Length == modifiedVertices.Length
        && (!warpCollider || (edgeCollider != null && referenceColliderPoints.Length == modifiedColliderPoints.Length));

    void Init()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter == null || referenceMesh == null) return;
        thisMesh = filter.mesh;
        // The filter may hand back the reference itself; the copy takes the writes instead.
        if (ReferenceEquals(thisMesh, referenceMesh))
        {
            thisMesh = referenceMesh.Copy();
            filter.sharedMesh = thisMesh;
        }
        thisMesh.name = referenceMesh.name + " Warped";
        thisMesh.MarkDynamic();
        initalVertices = referenceMesh.vertices;
        modifiedVertices = new Vector3[initalVertices.Length];
        if (warpCollider)
        {
            edgeCollider = GetComponent<EdgeCollider2D>();
            // Clearing the flag lets Ready pass, so an object without an edge collider still has
            // its mesh bent.
            if (edgeCollider == null) warpCollider = false;
            else
            {
                edgeCollider.GetPoints(colliderScratch);
                referenceColliderPoints = colliderScratch.ToArray();
                modifiedColliderPoints = new Vector2[referenceColliderPoints.Length];
            }
        }
    }

    public override void OnEnable()
    {
        // An enable before Start is skipped, since Start does the first warp itself.
        if (warpOnEnable && started) Warp();
    }

    public override void Start()
    {
        started = true;
        if (warpOnEnable) Warp();
    }

    public override void Update()
    {
        if (warpEveryFrame) Warp();
    }

    public void Warp()
    {
        if (!Ready) Init();
        if (!Ready) return;
        var t = transform;
        var pos = t.position;
        var k = TerrainManager.GetKeypoint(pos.X);
        // A zero width is treated as no slope here: object and mesh stay as they were.
        if (k.width == 0f) return;
        float h = Utilities.EaseCurve(k.shape, k.startPoint.Y, k.height, pos.X - k.start, k.width);
        if (!float.IsFinite(h)) return;
        // From here on heights are taken relative to this y. With the slope at 52 under the object
        // and 55 under a vertex, H gives 3.
        pos.Y = h;
        t.position = pos;
        var world = t.localToWorldMatrix;
        var mesh = MeshGenerator.Instance;
        float depth = mesh.Alive() ? mesh.curveDepth : 12f;
        float adjust = mesh.Alive() ? mesh.slopeAdjust : 0.3f;
        for (int i = 0; i < initalVertices.Length; i++)
        {
            var v = initalVertices[i];
            float wx = Vector3.Transform(v, world).X;
            // Without checkEveryVert the object's own keypoint serves the whole mesh, its curve
            // carried on past its ends.
            var key = checkEveryVert ? Key(wx, k) : k;
            var m = v;
            float h1 = H(wx, key, pos.Y);
            m.Y = v.Y + h1;
            if (orientToNormals)
            {
                // A second sample just to the left gives the slope's direction; the vertex then
                // sits v.Y along the normal from the curve. On a 45 degree descent dir is (0.71,
                // -0.71), so a vertex of height 1 moves 0.71 right and ends 0.71 above the curve.
                float wx2 = Vector3.Transform(v - new Vector3(0.01f, 0f, 0f), world).X;
                float h2 = H(wx2, key, pos.Y);
                var dir = new Vector3(0.01f, h1 - h2, 0f);
                float len = dir.Length();
                dir = len > 0.00001f ? dir / len : Vector3.Zero;
                m = new Vector3(v.X - dir.Y * v.Y, h1 + dir.X * v.Y, v.Z);
            }
            // Vertices at negative z drop away with the depth curve. With the fallbacks 12 and
            // 0.3, z = -12 is lowered by 12 + 3.6 = 15.6.
            if (warpDepth) m.Y -= Utilities.EaseCurve(HillShape.CircIn, 0f, depth, -m.Z, depth) - m.Z * adjust;
            m += offset;
            modifiedVertices[i] = Finite(m) ? m : v;
        }
        // Runs after the vertex loop because it overwrites that result: a group moves as one rigid
        // piece by the height at its center, without offset, tilt or depth.
        if (useVertexGroups)
            foreach (var g in vertexGroups)
            {
                float cx = Vector3.Transform(g.center, world).X;
                float c = H(cx, checkEveryVert ? Key(cx, k) : k, pos.Y);
                if (!float.IsFinite(c)) continue;
                foreach (int j in g.vertices)
                    if (j >= 0 && j < initalVertices.Length) modifiedVertices[j] = initalVertices[j] + new Vector3(0f, c, 0f);
            }
        thisMesh!.SetVertices(modifiedVertices);
        thisMesh.RecalculateBounds();
        if (warpCollider && edgeCollider != null)
        {
            for (int i = 0; i < referenceColliderPoints.Length; i++)
            {
                var p = referenceColliderPoints[i];
                float wx = Vector3.Transform(new Vector3(p, 0f), world).X;
                float dy = H(wx, checkEveryVert ? Key(wx, k) : k, pos.Y);
                // Collider points follow height and offset only, not the tilt or depth given to
                // the mesh.
                modifiedColliderPoints[i] = float.IsFinite(dy) ? new Vector2(p.X + offset.X, p.Y + dy + offset.Y) : p;
            }
            edgeCollider.points = modifiedColliderPoints;
        }
    }

    /// <summary>
    /// Past the known keypoints the object's own one is used, so the width is not zero in H.
    /// </summary>
    static Keypoint Key(float x, Keypoint fallback)
    {
        var k = TerrainManager.GetKeypoint(x);
        return k.width == 0f ? fallback : k;
    }

    /// <summary>The slope height at x relative to the object's y, from one keypoint's curve (beyond its ends too).</summary>
    static float H(float px, in Keypoint key, float objectY) =>
        Utilities.EaseCurve(key.shape, key.startPoint.Y - objectY, key.height, px - key.start, key.width);

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
