/*
 * Tallies each backend call and remembers which textures and meshes were uploaded. FrameExecutor
 * asks IsTextureCurrent and IsMeshResident before it draws and uploads on a false answer, so the
 * two weak tables decide how many uploads are counted. Reset zeroes the tallies and empties the
 * lists but keeps those tables, so an asset uploaded earlier is not uploaded again unless it
 * changes.
 */
using System.Runtime.CompilerServices;

namespace Tevo.Engine.Drawing.Backend;

/// <summary>A backend without a GPU that counts what it is asked to do: for tests and benchmarks.</summary>
public sealed class CountingBackend : IGraphicsBackend
{
    /// <summary>
    /// Keys are compared by reference and held weakly, so a texture is not kept alive by being
    /// listed; the version is boxed because the table's values must be reference types.
    /// </summary>
    readonly ConditionalWeakTable<Texture, StrongBox<int>> textureVersions = new();
    readonly ConditionalWeakTable<Mesh, object> meshes = new();

    public int frames, cameras, clears, materialSets, textureUploads, meshUploads, drawMeshCalls, dynamicCalls, textCalls, blits, fills, captures;
    public int dynamicUploadVertices;
    public int lastDynamicIndexCount;
    public MeshChanges lastMeshChanges;
    public readonly List<string> capturedPaths = new();
    public readonly List<Material> materialsSet = new();
    /// <summary>Every draw in order: "mesh:NAME", "dynamic:MATERIAL:COUNT", "text:MATERIAL:COUNT", "blit", "fill".</summary>
    public readonly List<string> draws = new();
    /// <summary>
    /// While false, materialsSet and draws stop growing but the counters go on, which spares the
    /// string building for each draw.
    /// </summary>
    public bool recordDraws = true;

    public int drawCalls => drawMeshCalls + dynamicCalls + textCalls + blits + fills;

    public void Reset()
    {
        frames = cameras = clears = materialSets = textureUploads = meshUploads = drawMeshCalls = dynamicCalls = textCalls = blits = fills = captures = 0;
        dynamicUploadVertices = 0;
        capturedPaths.Clear();
        materialsSet.Clear();
        draws.Clear();
    }

    /// <summary>
    /// The vertex count adds up until Reset: two frames of 100 vertices give 200.
    /// </summary>
    public void BeginFrame(RenderFrame frame) { frames++; dynamicUploadVertices += frame.vertexCount; }
    public void BeginCamera(CameraState camera) => cameras++;
    public void Clear(CameraClearFlags flags, Vector4 color) => clears++;

    public void SetMaterial(Material material)
    {
        materialSets++;
        if (recordDraws) materialsSet.Add(material);
    }

    public bool IsTextureCurrent(Texture texture) => textureVersions.TryGetValue(texture, out var v) && v.Value == texture.version;

    public void UploadTexture(Texture texture)
    {
        textureUploads++;
        textureVersions.AddOrUpdate(texture, new StrongBox<int>(texture.version));
    }

    public bool IsMeshResident(Mesh mesh) => meshes.TryGetValue(mesh, out _);

    public void UploadMesh(Mesh mesh, MeshChanges changes)
    {
        meshUploads++;
        lastMeshChanges = changes;
        // Only presence matters, so the mesh serves as its own value; a value in this table does
        // not keep its key alive.
        meshes.AddOrUpdate(mesh, mesh);
    }

    public void DrawMesh(Mesh mesh, int subMesh, in Matrix world)
    {
        drawMeshCalls++;
        if (recordDraws) draws.Add("mesh:" + mesh.name);
    }

    public void DrawDynamic(int firstIndex, int indexCount)
    {
        dynamicCalls++;
        lastDynamicIndexCount = indexCount;
        // Names the last recorded material, or nothing if none was recorded: 6 indices after a
        // material named Smoke give "dynamic:Smoke:6".
        if (recordDraws) draws.Add("dynamic:" + (materialsSet.Count > 0 ? materialsSet[^1].name : "") + ":" + indexCount);
    }

    public void DrawText(ReadOnlySpan<TextRun> runs)
    {
        textCalls++;
        if (recordDraws) draws.Add("text:" + runs.Length);
    }

    public void Blit(in RenderCommand blit)
    {
        blits++;
        if (recordDraws) draws.Add("blit");
    }

    public void Fill(in RenderCommand fill)
    {
        fills++;
        if (recordDraws) draws.Add("fill");
    }

    public void Capture(RenderTexture source, string path)
    {
        captures++;
        capturedPaths.Add(path);
    }

    public void EndCamera() { }
    public void EndFrame() { }
}
