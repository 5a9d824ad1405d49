/*
 * Walks a frame's commands once, in order, and turns them into backend calls, counting the work as
 * it goes. Draws of meshes, dynamic geometry and text pass through Use, which uploads stale
 * textures and sets the material unless the same one is still in force. Commands whose mesh,
 * material or source is no longer alive are skipped, since assets can be destroyed between
 * building and executing a frame. Execute also writes the shared lastStats, which holds the result
 * of the last walk that ran to its end.
 */
using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing.Backend;

/// <summary>Plays a built frame into a backend: uploads what changed, sets each material once per run of equal
/// materials, and issues the draws. The same walk serves the GPU and the counting test backend.</summary>
public static class FrameExecutor
{
    public static FrameStats lastStats { get; private set; }

    public static FrameStats Execute(RenderFrame frame, IGraphicsBackend backend)
    {
        var stats = new FrameStats { dynamicVertices = frame.vertexCount };
        backend.BeginFrame(frame);
        // The material in force and the version it had when set. Null means unknown, so the next
        // draw must set its material. With one material, the sequence draw, draw, blit, draw gives
        // 2 material changes and 4 draw calls.
        Material? current = null;
        int currentVersion = -1;
        var commands = frame.commandArray;
        for (int i = 0; i < frame.commandCount; i++)
        {
            ref var c = ref commands[i];
            switch (c.kind)
            {
                case RenderCommandKind.BeginCamera:
                    backend.BeginCamera(frame.cameraArray[c.camera]);
                    stats.cameraPasses++;
                    // Forgets the material at a pass boundary, so the first draw of the pass sets
                    // it again even if the previous pass ended with the same one.
                    current = null;
                    break;
                case RenderCommandKind.EndCamera:
                    backend.EndCamera();
                    current = null;
                    break;
                case RenderCommandKind.Clear:
                    backend.Clear(c.clearFlags, c.color);
                    break;
                case RenderCommandKind.DrawMesh:
                {
                    var mesh = c.mesh;
                    // Checked before the upload, so a skipped draw uploads nothing and leaves the
                    // mesh's pending changes for a later one.
                    if (!mesh.Alive() || !c.material.Alive() || c.subMesh >= mesh.subMeshCount) break;
                    if (mesh.pending != MeshChanges.None || !backend.IsMeshResident(mesh))
                    {
                        // A mesh the backend does not hold needs all its data, whatever is
                        // pending; a resident one sends only what changed.
                        backend.UploadMesh(mesh, backend.IsMeshResident(mesh) ? mesh.pending : MeshChanges.All);
                        // Cleared once uploaded, so a second draw of the same mesh does not repeat
                        // the upload.
                        mesh.pending = MeshChanges.None;
                        stats.meshUploads++;
                    }
                    Use(backend, c.material, ref current, ref currentVersion, ref stats);
                    backend.DrawMesh(mesh, c.subMesh, c.world);
                    stats.drawCalls++;
                    break;
                }
                case RenderCommandKind.DrawDynamic:
                    // An empty range leaves before Use, so it costs no material change or texture
                    // upload.
                    if (!c.material.Alive() || c.count <= 0) break;
                    Use(backend, c.material, ref current, ref currentVersion, ref stats);
                    backend.DrawDynamic(c.first, c.count);
                    stats.drawCalls++;
                    break;
                case RenderCommandKind.DrawText:
                    if (!c.material.Alive() || c.count <= 0) break;
                    Use(backend, c.material, ref current, ref currentVersion, ref stats);
                    backend.DrawText(frame.textArray.AsSpan(c.first, c.count));
                    stats.drawCalls++;
                    break;
                case RenderCommandKind.Blit:
                    if (!c.source.Alive()) break;
                    backend.Blit(c);
                    stats.blits++;
                    stats.drawCalls++;
                    // A blit may leave other state on the device, so the material must be set
                    // again afterwards; Fill does the same.
                    current = null;
                    break;
                case RenderCommandKind.Fill:
                    backend.Fill(c);
                    stats.drawCalls++;
                    current = null;
                    break;
                case RenderCommandKind.Capture:
                    if (c.source.Alive() && c.path != null) backend.Capture(c.source, c.path);
                    break;
            }
        }
        backend.EndFrame();
        lastStats = stats;
        return stats;
    }

    static void Use(IGraphicsBackend backend, Material m, ref Material? current, ref int currentVersion, ref FrameStats stats)
    {
        // Needs both the same object and the same version, so a material edited since it was set
        // is set again. Textures are checked only past this point.
        if (ReferenceEquals(m, current) && m.version == currentVersion) return;
        var main = m.GetTexture(Material.MainTex);
        // Uploads come before SetMaterial, so the backend has current textures when it binds the
        // material.
        if (main != null && !backend.IsTextureCurrent(main)) { backend.UploadTexture(main); stats.textureUploads++; }
        var second = m.GetTexture(Material.SecondaryTex);
        if (second != null && !backend.IsTextureCurrent(second)) { backend.UploadTexture(second); stats.textureUploads++; }
        backend.SetMaterial(m);
        stats.materialChanges++;
        current = m;
        currentVersion = m.version;
    }
}
