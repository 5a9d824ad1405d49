/*
 * Plain counters that FrameExecutor.Execute fills from zero for each frame; drawCalls already
 * includes blits and fills, so adding blits to it would count them twice.
 */
namespace Tevo.Engine.Drawing.Backend;

/// <summary>What executing one frame asked of the GPU.</summary>
public struct FrameStats
{
    public int drawCalls;
    public int materialChanges;
    public int meshUploads;
    public int textureUploads;
    public int blits;
    public int cameraPasses;
    public int dynamicVertices;

    public override readonly string ToString() =>
        $"{drawCalls} draw calls, {materialChanges} material changes, {meshUploads} mesh uploads, {textureUploads} texture uploads, {blits} blits, {cameraPasses} camera passes";
}
