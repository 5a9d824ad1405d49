using Microsoft.Xna.Framework;
using Tevo.Engine.Drawing.Backend;
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Collects the draw items of one camera, sorts them and writes them as commands into the frame.
/// Opaque items come first (by queue, then material, then front to back); then the transparent ones by queue,
/// sorting order, and back to front by distance along the view axis; equal keys keep submission order.</summary>
internal sealed class FrameBuilder
{
    internal enum ItemKind : byte { Mesh, Dynamic, Text }

    internal struct DrawItem
    {
        public ItemKind kind;
        public Mesh? mesh;
        public int subMesh;
        public Material material;
        public Matrix world;
        public int first;
        public int count;
    }

    struct SortKey
    {
        public ulong key;
        public int index;
    }

    DrawItem[] items = new DrawItem[1024];
    SortKey[] keys = new SortKey[1024];
    SortKey[] sortScratch = new SortKey[1024];
    readonly int[] buckets = new int[256];
    int count;
    int[] scratchIndices = new int[8192];
    int scratchIndexCount;
    TextRun[] scratchTexts = new TextRun[64];
    int scratchTextCount;
    readonly BoundingFrustum frustum = new(Matrix.Identity);
    bool cullByFrustum;

    internal RenderFrame frame = null!;
    internal Camera camera = null!;
    internal CameraState state = null!;
    internal Vector3 cameraPosition;
    internal Vector3 cameraForward;
    internal Vector3 cameraUp;
    internal Vector3 cameraRight;
    internal int currentFrame;

    public void Begin(RenderFrame target, Camera cam, CameraState cameraState, int frameNumber)
    {
        frame = target;
        camera = cam;
        state = cameraState;
        currentFrame = frameNumber;
        count = 0;
        scratchIndexCount = 0;
        scratchTextCount = 0;
        var t = cam.transform;
        cameraPosition = t.position;
        var rot = t.rotation;
        cameraForward = Vector3.Transform(Vector3.UnitZ, rot);
        cameraUp = Vector3.Transform(Vector3.UnitY, rot);
        cameraRight = Vector3.Transform(Vector3.UnitX, rot);
        frustum.Matrix = cameraState.view * cameraState.projection;
        cullByFrustum = true;
    }

    /// <summary>Whether a world box can be seen by the camera being drawn.</summary>
    public bool InView(in Bounds b)
    {
        if (!cullByFrustum) return true;
        var box = new BoundingBox(b.min, b.max);
        return frustum.Intersects(box);
    }

    public float Distance(Vector3 p) => Vector3.Dot(p - cameraPosition, cameraForward);

    ref DrawItem NewItem(Material material, Vector3 sortPoint, int sortingOrder)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref keys, keys.Length * 2);
            sortScratch = new SortKey[keys.Length];
        }
        keys[count] = new SortKey { key = Key(material, Distance(sortPoint), sortingOrder), index = count };
        ref var it = ref items[count++];
        return ref it;
    }

    static uint OrderedBits(float f)
    {
        if (!float.IsFinite(f)) f = float.IsNaN(f) ? 0f : f > 0 ? float.MaxValue : -float.MaxValue;
        uint u = BitConverter.SingleToUInt32Bits(f);
        return (u & 0x80000000u) != 0 ? ~u : u | 0x80000000u;
    }

    static ulong Key(Material m, float distance, int sortingOrder)
    {
        int queue = Math.Clamp(m.renderQueue, 0, 8191);
        if (queue < Material.TransparentQueueStart)
        {
            // Opaque: queue, material (fewer state changes), near to far (less overdraw).
            return ((ulong)queue << 48) | ((ulong)(m.id & 0xFFFF) << 32) | OrderedBits(distance);
        }
        ulong order = (ulong)(Math.Clamp(sortingOrder, short.MinValue, short.MaxValue) + 32768);
        return (1UL << 63) | ((ulong)queue << 48) | (order << 32) | (~OrderedBits(distance) & 0xFFFFFFFFu);
    }

    public void AddMesh(Renderer? renderer, Mesh mesh, int subMesh, Material material, in Matrix world, in Bounds worldBounds, int sortingOrder = int.MinValue)
    {
        if (Invisible(material))
        {
            if (renderer != null) renderer.seenFrame = currentFrame;
            return;
        }
        ref var it = ref NewItem(material, worldBounds.center, sortingOrder == int.MinValue ? renderer?.sortingOrder ?? 0 : sortingOrder);
        it.kind = ItemKind.Mesh;
        it.mesh = mesh;
        it.subMesh = subMesh;
        it.material = material;
        it.world = world;
        if (renderer != null) renderer.seenFrame = currentFrame;
    }

    /// <summary>Room for world-space vertices in the frame's shared buffer and for their triangles' indices; the
    /// indices written must already include <paramref name="baseVertex"/>.</summary>
    public Span<DrawVertex> AddDynamic(Renderer? renderer, Material material, Vector3 sortPoint, int sortingOrder, int vertexCount, int indexCount, out Span<int> indices, out int baseVertex)
    {
        ref var it = ref NewItem(material, sortPoint, sortingOrder);
        it.kind = ItemKind.Dynamic;
        it.material = material;
        it.mesh = null;
        it.first = scratchIndexCount;
        it.count = indexCount;
        int need = scratchIndexCount + indexCount;
        if (need > scratchIndices.Length) Array.Resize(ref scratchIndices, Math.Max(need, scratchIndices.Length * 2));
        indices = scratchIndices.AsSpan(scratchIndexCount, indexCount);
        scratchIndexCount = need;
        if (renderer != null) renderer.seenFrame = currentFrame;
        return frame.AllocVertices(vertexCount, out baseVertex);
    }

    /// <summary>Takes back unused room from the last <see cref="AddDynamic"/> (fewer vertices or indices were written).</summary>
    public void TrimLastDynamic(int usedVertices, int reservedVertices, int usedIndices)
    {
        ref var it = ref items[count - 1];
        scratchIndexCount -= it.count - usedIndices;
        it.count = usedIndices;
        frame.vertexCount -= reservedVertices - usedVertices;
    }

    public void AddText(Renderer? renderer, Material material, in TextRun run, Vector3 sortPoint, int sortingOrder)
    {
        ref var it = ref NewItem(material, sortPoint, sortingOrder);
        it.kind = ItemKind.Text;
        it.material = material;
        it.mesh = null;
        if (scratchTextCount == scratchTexts.Length) Array.Resize(ref scratchTexts, scratchTexts.Length * 2);
        it.first = scratchTextCount;
        it.count = 1;
        scratchTexts[scratchTextCount++] = run;
        if (renderer != null) renderer.seenFrame = currentFrame;
    }

    public int itemCount => count;

    /// <summary>A blended material at no opacity that writes no depth leaves every pixel as it was (the sun at
    /// midnight, the rainbow in clear weather), so it costs no draw.</summary>
    static bool Invisible(Material m) =>
        m.blendMode != BlendMode.Opaque && !m.depthWrite && m.GetColorVector(Material.ColorProperty).W <= 0f;

    /// <summary>Meshes of a batching material up to this size are copied into the frame's shared geometry.</summary>
    internal const int BatchedMeshLimit = 1024;

    /// <summary>A draw of the frame's shared geometry, joined to the last one when it has the same material and its
    /// indices follow on.</summary>
    void AddDynamicDraw(Material material, int first, int indexCount)
    {
        if (frame.commandCount > 0)
        {
            ref var last = ref frame.Last;
            if (last.kind == RenderCommandKind.DrawDynamic && ReferenceEquals(last.material, material) && last.first + last.count == first)
            {
                last.count += indexCount;
                return;
            }
        }
        ref var c = ref frame.Add(RenderCommandKind.DrawDynamic);
        c.material = material;
        c.first = first;
        c.count = indexCount;
    }

    /// <summary>A small mesh put into the frame's shared geometry in world space, so the neighbours drawn with the
    /// same material after it share its draw; the order of drawing is the sorted order either way.</summary>
    void AppendMesh(Mesh mesh, int subMesh, Material material, in Matrix world)
    {
        var src = mesh.IndexSpan(subMesh);
        int n = mesh.vertexCount;
        if (src.Length < 3 || n == 0) return;
        var pos = mesh.PositionSpan;
        var col = mesh.ColorSpan;
        var uv = mesh.UVSpan;
        var uv2 = mesh.UV2Span;
        var nor = mesh.NormalSpan;
        // Normals turn with the inverse transpose, as the GPU path lights them.
        var normalMatrix = world;
        if (material.lighting)
        {
            Matrix.Invert(ref normalMatrix, out normalMatrix);
            normalMatrix = Matrix.Transpose(normalMatrix);
        }
        // A plain tint goes into the vertex colours, so cards that differ only in tint (the lighting's shades, a
        // faded copy) share a draw of one untinted material of the same state.
        var tint = Vector4.One;
        bool useColors = true;
        var drawn = material;
        if (Bakeable(material))
        {
            tint = material.GetColorVector(Material.ColorProperty);
            useColors = material.vertexColors;
            drawn = Twin(material);
        }
        var verts = frame.AllocVertices(n, out int baseVertex);
        for (int i = 0; i < n; i++)
        {
            ref var v = ref verts[i];
            v.position = Vector3.Transform(i < pos.Length ? pos[i] : Vector3.Zero, world);
            v.color = (useColors && i < col.Length ? col[i] : Vector4.One) * tint;
            v.uv = i < uv.Length ? uv[i] : Vector2.Zero;
            v.uv2 = i < uv2.Length ? uv2[i] : Vector2.Zero;
            var normal = i < nor.Length ? nor[i] : new Vector3(0, 0, -1);
            if (material.lighting)
            {
                normal = Vector3.TransformNormal(normal, normalMatrix);
                float len = normal.Length();
                normal = len > 1e-12f ? normal / len : new Vector3(0, 0, -1);
            }
            v.normal = normal;
        }
        var dst = frame.AllocIndices(src.Length, out int first);
        for (int i = 0; i < src.Length; i++)
        {
            int index = src[i];
            dst[i] = (uint)index < (uint)n ? baseVertex + index : baseVertex;
        }
        AddDynamicDraw(drawn, first, src.Length);
    }

    /// <summary>The state a material draws with, its colour apart.</summary>
    readonly struct TwinKey : IEquatable<TwinKey>
    {
        readonly Texture? texture;
        readonly int queue;
        readonly BlendMode blend;
        readonly CullMode cull;
        readonly bool depthTest, depthWrite, fog;

        public TwinKey(Material m)
        {
            texture = m.GetTexture(Material.MainTex);
            queue = m.renderQueue;
            blend = m.blendMode;
            cull = m.cullMode;
            depthTest = m.depthTest;
            depthWrite = m.depthWrite;
            fog = m.fog;
        }

        public bool Equals(TwinKey o) => ReferenceEquals(texture, o.texture) && queue == o.queue && blend == o.blend && cull == o.cull &&
                                         depthTest == o.depthTest && depthWrite == o.depthWrite && fog == o.fog;

        public override bool Equals(object? obj) => obj is TwinKey k && Equals(k);

        public override int GetHashCode() =>
            HashCode.Combine(texture == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(texture), queue, blend, cull, depthTest, depthWrite, fog);
    }

    readonly Dictionary<TwinKey, Material> twins = new();

    /// <summary>Only a tint the effect multiplies in: no light, glow, second picture or alpha test.</summary>
    static bool Bakeable(Material m)
    {
        if (m.lighting || m.alphaCutoff > 0f || m.GetTexture(Material.SecondaryTex) != null) return false;
        var glow = m.GetVector(Material.GlowColor) * m.GetFloat(Material.GlowScale);
        return glow.X == 0f && glow.Y == 0f && glow.Z == 0f;
    }

    Material Twin(Material m)
    {
        var key = new TwinKey(m);
        if (twins.TryGetValue(key, out var kept) && kept.Alive()) return kept!;
        var twin = new Material(m.name)
        {
            blendMode = m.blendMode,
            renderQueue = m.renderQueue,
            cullMode = m.cullMode,
            depthTest = m.depthTest,
            depthWrite = m.depthWrite,
            fog = m.fog,
            vertexColors = true,
            mainTexture = m.GetTexture(Material.MainTex),
        };
        twins[key] = twin;
        return twin;
    }

    internal void ForgetTwins() => twins.Clear();

    /// <summary>A stable least-significant-digit radix sort of the keys, a byte at a time, skipping bytes that
    /// every key shares: equal keys keep their submission order, and nothing is allocated.</summary>
    void SortKeys()
    {
        if (count < 2) return;
        ulong and = ulong.MaxValue, or = 0;
        for (int i = 0; i < count; i++) { and &= keys[i].key; or |= keys[i].key; }
        ulong differing = and ^ or;
        var src = keys;
        var dst = sortScratch;
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differing >> shift) & 0xFF) == 0) continue;
            Array.Clear(buckets);
            for (int i = 0; i < count; i++) buckets[(int)((src[i].key >> shift) & 0xFF)]++;
            int sum = 0;
            for (int b = 0; b < 256; b++) { int c = buckets[b]; buckets[b] = sum; sum += c; }
            for (int i = 0; i < count; i++) dst[buckets[(int)((src[i].key >> shift) & 0xFF)]++] = src[i];
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, keys)) Array.Copy(src, keys, count);
    }

    /// <summary>Sorts the items and writes the draw commands; runs of dynamic geometry or text with the same
    /// material become one draw each.</summary>
    public void Emit()
    {
        SortKeys();
        for (int k = 0; k < count; k++)
        {
            ref var it = ref items[keys[k].index];
            switch (it.kind)
            {
                case ItemKind.Mesh:
                {
                    if (it.material.batchMeshes && it.mesh!.vertexCount <= BatchedMeshLimit)
                    {
                        AppendMesh(it.mesh, it.subMesh, it.material, it.world);
                        break;
                    }
                    ref var c = ref frame.Add(RenderCommandKind.DrawMesh);
                    c.mesh = it.mesh;
                    c.subMesh = it.subMesh;
                    c.material = it.material;
                    c.world = it.world;
                    break;
                }
                case ItemKind.Dynamic:
                {
                    if (it.count == 0) break;
                    var dst = frame.AllocIndices(it.count, out int first);
                    scratchIndices.AsSpan(it.first, it.count).CopyTo(dst);
                    AddDynamicDraw(it.material, first, it.count);
                    break;
                }
                case ItemKind.Text:
                {
                    ref var run = ref frame.AddText(out int ti);
                    run = scratchTexts[it.first];
                    if (frame.commandCount > 0)
                    {
                        ref var last = ref frame.Last;
                        if (last.kind == RenderCommandKind.DrawText && ReferenceEquals(last.material, it.material) && last.first + last.count == ti)
                        {
                            last.count++;
                            break;
                        }
                    }
                    ref var c = ref frame.Add(RenderCommandKind.DrawText);
                    c.material = it.material;
                    c.first = ti;
                    c.count = 1;
                    break;
                }
            }
        }
        // Release references held by the scratch lists.
        Array.Clear(scratchTexts, 0, scratchTextCount);
        count = 0;
        scratchIndexCount = 0;
        scratchTextCount = 0;
    }
}
