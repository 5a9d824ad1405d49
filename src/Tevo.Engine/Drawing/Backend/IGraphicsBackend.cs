namespace Tevo.Engine.Drawing.Backend;

/// <summary>The GPU side of drawing, as <see cref="FrameExecutor"/> drives it. The desktop implements it with
/// MonoGame; tests use <see cref="CountingBackend"/>. Colours and textures arrive straight alpha.</summary>
public interface IGraphicsBackend
{
    /// <summary>Start of a frame; the frame's dynamic geometry is complete and can be uploaded once.</summary>
    void BeginFrame(RenderFrame frame);
    void BeginCamera(CameraState camera);
    void Clear(CameraClearFlags flags, Vector4 color);
    /// <summary>Called only when the material differs from the last one or has changed since.</summary>
    void SetMaterial(Material material);
    bool IsTextureCurrent(Texture texture);
    void UploadTexture(Texture texture);
    bool IsMeshResident(Mesh mesh);
    void UploadMesh(Mesh mesh, MeshChanges changes);
    void DrawMesh(Mesh mesh, int subMesh, in Matrix world);
    void DrawDynamic(int firstIndex, int indexCount);
    void DrawText(ReadOnlySpan<TextRun> runs);
    void Blit(in RenderCommand blit);
    void Fill(in RenderCommand fill);
    void Capture(RenderTexture source, string path);
    void EndCamera();
    void EndFrame();
}
