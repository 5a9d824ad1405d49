using Tevo.Engine.Drawing.Backend;

namespace Tevo.Engine.Drawing;

/// <summary>Draw items submitted for one frame, without a component: meshes, sprites, quads and text are drawn by
/// every camera whose culling mask holds their layer, and then forgotten. Blits and fills are the picture
/// operations of image effects; outside an effect they apply to the screen after all cameras.</summary>
public static class Graphics
{
    internal struct MeshEntry
    {
        public Mesh mesh;
        public Matrix world;
        public Material material;
        public int layer;
        public int subMesh;
        public int sortingOrder;
    }

    internal struct QuadEntry
    {
        public Material material;
        public Vector3 p0, p1, p2, p3;
        public Vector2 uvMin, uvMax;
        public Vector4 color;
        public int layer;
        public int sortingOrder;
    }

    internal static MeshEntry[] meshes = new MeshEntry[64];
    internal static int meshCount;
    internal static QuadEntry[] quads = new QuadEntry[1024];
    internal static int quadCount;
    internal static TextItem[] texts = new TextItem[64];
    internal static int textCount;
    internal static RenderCommand[] deferred = new RenderCommand[16];
    internal static int deferredCount;

    static Material? textMaterialShared;

    /// <summary>The material text uses when its item names none.</summary>
    public static Material textMaterial => textMaterialShared ??= new Material("Text") { blendMode = BlendMode.Alpha, fog = false };

    public static void DrawMesh(Mesh mesh, in Matrix matrix, Material material, int layer = 0, int subMesh = 0, int sortingOrder = 0)
    {
        if (mesh == null || material == null) return;
        DrawingSystem.EnsureHooked();
        if (meshCount == meshes.Length) Array.Resize(ref meshes, meshes.Length * 2);
        meshes[meshCount++] = new MeshEntry { mesh = mesh, world = matrix, material = material, layer = layer, subMesh = subMesh, sortingOrder = sortingOrder };
    }

    /// <summary>A rectangle facing the camera axis (in the x-y plane) centred on <paramref name="center"/>,
    /// turned by <paramref name="rotation"/> degrees about z, textured with the part <paramref name="uv"/> of the
    /// material's texture (0..1 from its bottom-left). Quads submitted one after another with the same material,
    /// layer and sorting order form one draw item: they keep their submission order and are sorted against other
    /// items by the first one's place. Under a pixel interface camera (y down) use <see cref="DrawQuad"/> with the
    /// corners as seen, or the picture shows upside down.</summary>
    public static void DrawSprite(Material material, Vector3 center, Vector2 size, Color color, Rect uv, float rotation = 0f, int layer = 0, int sortingOrder = 0)
    {
        if (material == null) return;
        DrawingSystem.EnsureHooked();
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        Vector3 ax, ay;
        if (rotation == 0f) { ax = new Vector3(hx, 0, 0); ay = new Vector3(0, hy, 0); }
        else
        {
            float r = MathHelper.ToRadians(rotation);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            ax = new Vector3(c * hx, s * hx, 0);
            ay = new Vector3(-s * hy, c * hy, 0);
        }
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        ref var q = ref quads[quadCount++];
        q.material = material;
        q.p0 = center - ax + ay; q.p1 = center - ax - ay; q.p2 = center + ax - ay; q.p3 = center + ax + ay;
        q.uvMin = new Vector2(uv.x, uv.y);
        q.uvMax = new Vector2(uv.x + uv.width, uv.y + uv.height);
        q.color = color.ToVector4();
        q.layer = layer;
        q.sortingOrder = sortingOrder;
    }

    public static void DrawSprite(Material material, Vector3 center, Vector2 size, Color color) =>
        DrawSprite(material, center, size, color, new Rect(0, 0, 1, 1));

    /// <summary>Any four corners: upper-left, lower-left, lower-right, upper-right (the UV rectangle's corners in that order).</summary>
    public static void DrawQuad(Material material, Vector3 upperLeft, Vector3 lowerLeft, Vector3 lowerRight, Vector3 upperRight, Vector2 uvMin, Vector2 uvMax, Vector4 color, int layer = 0, int sortingOrder = 0)
    {
        if (material == null) return;
        DrawingSystem.EnsureHooked();
        if (quadCount == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        ref var q = ref quads[quadCount++];
        q.material = material;
        q.p0 = upperLeft; q.p1 = lowerLeft; q.p2 = lowerRight; q.p3 = upperRight;
        q.uvMin = uvMin; q.uvMax = uvMax;
        q.color = color;
        q.layer = layer;
        q.sortingOrder = sortingOrder;
    }

    public static void DrawText(in TextItem item)
    {
        if (string.IsNullOrEmpty(item.text)) return;
        DrawingSystem.EnsureHooked();
        if (textCount == texts.Length) Array.Resize(ref texts, texts.Length * 2);
        texts[textCount++] = item;
    }

    /// <summary>Draws <paramref name="source"/> over all of <paramref name="destination"/> (none: the screen, or in an
    /// image effect the camera's part of it).</summary>
    public static void Blit(RenderTexture source, RenderTexture? destination) => Blit(source, destination, BlitOptions.Copy);

    public static void Blit(RenderTexture source, RenderTexture? destination, in BlitOptions options)
    {
        if (source == null) return;
        ref var c = ref NewPictureCommand(RenderCommandKind.Blit, destination);
        c.source = source;
        c.blit = options;
    }

    /// <summary>Covers the destination with a colour: Multiply darkens (a dark flash), Additive brightens.</summary>
    public static void Fill(RenderTexture? destination, Vector4 color, BlendMode blend)
    {
        ref var c = ref NewPictureCommand(RenderCommandKind.Fill, destination);
        c.color = color;
        c.blit = new BlitOptions { tint = color, blend = blend };
    }

    /// <summary>Clears a picture to a colour.</summary>
    public static void Clear(RenderTexture? destination, Vector4 color)
    {
        ref var c = ref NewPictureCommand(RenderCommandKind.Fill, destination);
        c.color = color;
        c.blit = new BlitOptions { tint = color, blend = BlendMode.Opaque };
    }

    static ref RenderCommand NewPictureCommand(RenderCommandKind kind, RenderTexture? destination)
    {
        DrawingSystem.EnsureHooked();
        if (DrawingSystem.building)
        {
            ref var c = ref DrawingSystem.frame.Add(kind);
            DrawingSystem.ResolveTarget(destination, ref c);
            return ref c;
        }
        if (deferredCount == deferred.Length) Array.Resize(ref deferred, deferred.Length * 2);
        ref var d = ref deferred[deferredCount++];
        d = default;
        d.kind = kind;
        d.target = destination;
        return ref d;
    }

    internal static void ClearSubmissions()
    {
        Array.Clear(meshes, 0, meshCount);
        Array.Clear(quads, 0, quadCount);
        Array.Clear(texts, 0, textCount);
        meshCount = quadCount = textCount = 0;
    }

    internal static void Reset()
    {
        ClearSubmissions();
        Array.Clear(deferred, 0, deferredCount);
        deferredCount = 0;
        textMaterialShared = null;
    }
}
