using Tevo.Engine.Drawing;
using Tevo.Engine.Drawing.Backend;

namespace Tevo.Engine.UI;

/// <summary>Hands the interface's draw list to the drawing system as dynamic geometry of the UI camera, one draw per batch
/// in order, each with a material per texture (straight alpha, no depth, no fog, no light).</summary>
public sealed class UIRenderer : Renderer
{
    const float Inv255 = 1f / 255f;
    static readonly Dictionary<Texture, Material> byTexture = new();
    static Material? untextured;
    Camera? own;

    internal static Material MaterialFor(Texture? texture)
    {
        if (texture == null) return untextured ??= Make(null);
        if (!byTexture.TryGetValue(texture, out var m)) byTexture[texture] = m = Make(texture);
        return m;
    }

    static Material Make(Texture? texture)
    {
        var m = Material.Create("UI " + (texture?.name ?? "colour"), Tevo.Engine.Drawing.BlendMode.Alpha, texture, Material.TransparentQueue + 1000);
        m.depthTest = false;
        m.depthWrite = false;
        m.cullMode = CullMode.Off;
        m.lighting = false;
        m.fog = false;
        m.vertexColors = true;
        return m;
    }

    internal static void ResetMaterials()
    {
        byTexture.Clear();
        untextured = null;
    }

    protected override Bounds WorldBounds() => new(transform.position, new Vector3(1e6f, 1e6f, 1e6f));

    /// <summary>How far back a batch looks for an earlier one of its texture to join.</summary>
    const int JoinReach = 64;

    struct Group
    {
        public Texture? texture;
        public int layer;
        public int first, last, quads;
    }

    Group[] groups = new Group[64];
    int[] nextInGroup = new int[64];
    int[] groupOf = new int[64];
    /// <summary>Each batch's extent: min x, min y, max x, max y.</summary>
    Vector4[] rects = new Vector4[64];

    internal override void Submit(FrameBuilder builder)
    {
        own ??= gameObject.GetComponent<Camera>();
        if (builder.camera != own) return;
        var dl = UIDrawList.current;
        int count = Regroup(dl);
        var sortPoint = transform.position;
        var src = dl.vertices;
        for (int g = 0; g < count; g++)
        {
            ref var group = ref groups[g];
            int quads = group.quads;
            var verts = builder.AddDynamic(this, MaterialFor(group.texture), sortPoint, Math.Min(g, short.MaxValue) - 32000, quads * 4, quads * 6, out var indices, out int baseVertex);
            int at = 0;
            for (int b = group.first; b >= 0; b = nextInGroup[b])
            {
                ref var batch = ref dl.batches[b];
                int n = batch.quadCount * 4;
                for (int v = 0; v < n; v++)
                {
                    ref readonly var s = ref src[batch.firstVertex + v];
                    var c = s.color;
                    // The drawing layer puts texture (0, 0) at the picture's bottom left.
                    verts[at + v] = new DrawVertex(s.position, new Vector4(c.R * Inv255, c.G * Inv255, c.B * Inv255, c.A * Inv255), new Vector2(s.uv.X, 1f - s.uv.Y));
                }
                at += n;
            }
            for (int q = 0; q < quads; q++)
            {
                int i = q * 6, o = baseVertex + q * 4;
                indices[i] = o; indices[i + 1] = o + 1; indices[i + 2] = o + 2;
                indices[i + 3] = o + 2; indices[i + 4] = o + 3; indices[i + 5] = o;
            }
        }
    }

    /// <summary>Gathers the batches into draws: a batch joins the latest earlier draw of its texture and layer when
    /// no batch drawn between them overlaps it, so what covers what stays as the list has it.</summary>
    internal int Regroup(UIDrawList dl)
    {
        int n = dl.batchCount;
        if (nextInGroup.Length < n)
        {
            int size = Math.Max(n, nextInGroup.Length * 2);
            nextInGroup = new int[size];
            groupOf = new int[size];
            rects = new Vector4[size];
        }
        int count = 0;
        var src = dl.vertices;
        for (int b = 0; b < n; b++)
        {
            ref var batch = ref dl.batches[b];
            int quads = batch.quadCount;
            groupOf[b] = -1;
            if (quads == 0) continue;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (int v = 0, vn = quads * 4; v < vn; v++)
            {
                var p = src[batch.firstVertex + v].position;
                if (p.X < minX) minX = p.X;
                if (p.X > maxX) maxX = p.X;
                if (p.Y < minY) minY = p.Y;
                if (p.Y > maxY) maxY = p.Y;
            }
            rects[b] = new Vector4(minX, minY, maxX, maxY);
            int join = -1;
            for (int g = count - 1; g >= 0 && g >= count - JoinReach; g--)
                if (ReferenceEquals(groups[g].texture, batch.texture) && groups[g].layer == batch.layer) { join = g; break; }
            if (join >= 0)
                for (int p = 0; p < b; p++)
                    if (groupOf[p] > join && Overlap(rects[p], rects[b]) && QuadsOverlap(dl, p, b)) { join = -1; break; }
            nextInGroup[b] = -1;
            if (join >= 0)
            {
                ref var group = ref groups[join];
                nextInGroup[group.last] = b;
                group.last = b;
                group.quads += quads;
                groupOf[b] = join;
                continue;
            }
            if (count == groups.Length) Array.Resize(ref groups, groups.Length * 2);
            groups[count] = new Group { texture = batch.texture, layer = batch.layer, first = b, last = b, quads = quads };
            groupOf[b] = count++;
        }
        return count;
    }

    /// <summary>The batches of one draw of the last <see cref="Regroup"/>, in drawing order.</summary>
    internal List<int> BatchesOf(int group)
    {
        var list = new List<int>();
        for (int b = groups[group].first; b >= 0; b = nextInGroup[b]) list.Add(b);
        return list;
    }

    static bool Overlap(in Vector4 a, in Vector4 b) => a.Z > b.X && b.Z > a.X && a.W > b.Y && b.W > a.Y;

    /// <summary>Whether any quad of one batch meets a quad of the other: a batch of scattered labels covers less
    /// than its extent.</summary>
    static bool QuadsOverlap(UIDrawList dl, int a, int b)
    {
        ref var ba = ref dl.batches[a];
        ref var bb = ref dl.batches[b];
        var v = dl.vertices;
        for (int i = 0, na = ba.quadCount; i < na; i++)
        {
            var qa = QuadRect(v, ba.firstVertex + i * 4);
            for (int j = 0, nb = bb.quadCount; j < nb; j++)
                if (Overlap(qa, QuadRect(v, bb.firstVertex + j * 4))) return true;
        }
        return false;
    }

    static Vector4 QuadRect(UIVertex[] v, int at)
    {
        Vector3 p0 = v[at].position, p1 = v[at + 1].position, p2 = v[at + 2].position, p3 = v[at + 3].position;
        return new Vector4(MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X)), MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y)),
                           MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X)), MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y)));
    }
}
