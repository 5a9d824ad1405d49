/*
 * Keeps a working array, vertexColors, with one entry per mesh vertex. Init finds the mesh and,
 * when the array's length does not match, has GetVertexColors refill it from the mesh.
 * UpdateVertexColors runs Init when needed, changes the array according to colorType, sets the
 * alpha and uploads the result. The color, alpha and alphaDim setters update at once, while a
 * direct write to a field shows only at the next update.
 */
using Tevo.Engine.Drawing;

namespace Tevo.Presentation;

/// <summary>Owns the vertex colours of one mesh and rewrites them from a solid colour, a vertical gradient, the
/// mesh's own colours or groups of vertices, scaled by an alpha dimmer: how the day retints scenery without new
/// materials.</summary>
public sealed class VertexColorGlobal : Component
{
    public enum ColorType { Solid = 0, Gradient = 1, PerVertex = 2, VertexGroups = 3 }

    public sealed class VertexColorGroup
    {
        public Vector4 color = Vector4.One;
        public int[] vertices = [];
    }

    public bool createInstance;
    public Mesh? thisMesh;
    public ColorType colorType;
    public Vector4 globalColor = Vector4.One;
    public Vector4 topColor = Vector4.One;
    public Vector4 bottomColor = Vector4.One;
    public Vector4[] vertexColors = [];
    public bool isEmmissive;
    public bool updateOnEnable;
    public bool setAllToGlobal;
    public VertexColorGroup[] vertexColorGroups = [];
    public float _alphaDim = 1f;

    public Vector4 color
    {
        get => globalColor;
        set { globalColor = value; UpdateVertexColors(); }
    }

    public float alpha
    {
        get => globalColor.W;
        set { globalColor.W = value; UpdateVertexColors(); }
    }

    public float alphaDim
    {
        get => _alphaDim;
        set { _alphaDim = value; UpdateVertexColors(); }
    }

    public override void Awake()
    {
        if (updateOnEnable) Init();
    }

    public override void OnEnable()
    {
        if (updateOnEnable) UpdateVertexColors();
    }

    public void Init()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter != null) thisMesh = createInstance ? filter.mesh : filter.sharedMesh;
        if (thisMesh == null) return;
        thisMesh.MarkDynamic();
        // An array that already has the right length is kept, so colours set beforehand are not
        // replaced by the mesh's own.
        if (thisMesh.vertexCount != vertexColors.Length) GetVertexColors();
    }

    public void GetVertexColors()
    {
        if (thisMesh == null) Init();
        if (thisMesh == null) return;
        var own = thisMesh.colors;
        vertexColors = new Vector4[thisMesh.vertexCount];
        for (int i = 0; i < vertexColors.Length; i++) vertexColors[i] = i < own.Length ? own[i] : new Vector4(0f, 0f, 0f, 1f);
    }

    public void UpdateVertexColors()
    {
        if (thisMesh == null || thisMesh.vertexCount != vertexColors.Length) Init();
        if (thisMesh == null) return;
        var v = vertexColors;
        switch (colorType)
        {
            case ColorType.Solid:
                Array.Fill(v, globalColor);
                break;
            case ColorType.Gradient:
            {
                var verts = thisMesh.vertices;
                float h = thisMesh.bounds.extents.Y;
                for (int i = 0; i < v.Length; i++)
                {
                    // Maps y from -h..h to 0..1, taking the mesh as centred on y = 0: with h = 2,
                    // y = -2 gives 0 (bottom), y = 1 gives 0.75 and y = 2 gives 1. A flat mesh has
                    // h = 0 and takes the midpoint, which avoids a division by zero.
                    float a = h > 0f ? Math.Clamp(verts[i].Y / h * 0.5f + 0.5f, 0f, 1f) : 0.5f;
                    v[i] = bottomColor + (topColor - bottomColor) * a;
                }
                break;
            }
            default:
                // PerVertex without setAllToGlobal leaves the array as it stands here. Among
                // groups, the later one wins a shared vertex, and the unsigned compare skips
                // negative and too large indices.
                if (setAllToGlobal) Array.Fill(v, globalColor);
                else if (colorType == ColorType.VertexGroups)
                    foreach (var g in vertexColorGroups)
                        foreach (int i in g.vertices)
                            if ((uint)i < (uint)v.Length) v[i] = g.color;
                break;
        }
        // An emissive mesh gets alpha 0 whatever the dimmer says; otherwise a solid alpha of 0.8
        // with a dimmer of 0.5 uploads as 0.4.
        for (int i = 0; i < v.Length; i++) v[i].W = isEmmissive ? 0f : v[i].W * _alphaDim;
        thisMesh.SetColors(v);
    }
}
