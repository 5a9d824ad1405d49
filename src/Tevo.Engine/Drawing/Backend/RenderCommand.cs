namespace Tevo.Engine.Drawing.Backend;

/// <summary>One step of a frame, in the order the GPU must do them.</summary>
public struct RenderCommand
{
    public RenderCommandKind kind;
    public int camera;
    public Mesh? mesh;
    public int subMesh;
    public Material? material;
    public Matrix world;
    public int first;
    public int count;
    public RenderTexture? source;
    public RenderTexture? target;
    /// <summary>Where a blit or fill lands, in pixels of its target from the top-left; width 0 means all of it.</summary>
    public Rect targetRect;
    public BlitOptions blit;
    public CameraClearFlags clearFlags;
    public Vector4 color;
    public string? path;
}
