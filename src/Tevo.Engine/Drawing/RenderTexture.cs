using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>A picture the GPU draws into. The engine only describes it; the renderer makes the GPU object on first use.
/// Temporary ones come from a pool by size and go back with <see cref="ReleaseTemporary"/>.</summary>
public sealed class RenderTexture : EngineObject
{
    static readonly List<RenderTexture> pool = new(16);
    static readonly List<RenderTexture> live = new(16);

    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>Bits of the depth buffer: 0 for none, otherwise 24 with stencil.</summary>
    public int depth { get; private set; }
    /// <summary>Samples per pixel; above 1 the renderer resolves the picture before it is read.</summary>
    public int antiAliasing { get; private set; }
    public FilterMode filterMode = FilterMode.Bilinear;
    public bool isTemporary { get; private set; }
    internal bool inUse;
    internal int lastUsedFrame;
    /// <summary>Raised when the size or format changes, so the renderer makes a new GPU object.</summary>
    public int version { get; private set; }

    public RenderTexture(int width, int height, int depth = 24, int antiAliasing = 1, string name = "")
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.depth = depth > 0 ? 24 : 0;
        this.antiAliasing = Math.Clamp(antiAliasing, 1, 8);
        this.name = name;
    }

    /// <summary>Changes the size; the GPU object is made again on next use.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        version++;
    }

    /// <summary>A picture of at least this description from the pool, or a new one.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, int antiAliasing = 1)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        int d = depthBuffer > 0 ? 24 : 0;
        int aa = Math.Clamp(antiAliasing, 1, 8);
        for (int i = 0; i < pool.Count; i++)
        {
            var rt = pool[i];
            if (rt.width == width && rt.height == height && rt.depth == d && rt.antiAliasing == aa && !rt.destroyed)
            {
                pool.RemoveAt(i);
                rt.inUse = true;
                rt.lastUsedFrame = Loop.Time.frameCount;
                return rt;
            }
        }
        var made = new RenderTexture(width, height, d, aa, "Temporary " + width + "x" + height) { isTemporary = true, inUse = true, lastUsedFrame = Loop.Time.frameCount };
        live.Add(made);
        return made;
    }

    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt == null || !rt.isTemporary || !rt.inUse) return;
        rt.inUse = false;
        rt.lastUsedFrame = Loop.Time.frameCount;
        pool.Add(rt);
    }

    /// <summary>Temporary pictures in use or waiting in the pool.</summary>
    public static int temporaryCount => live.Count;
    public static int pooledCount => pool.Count;

    /// <summary>Pictures left unused in the pool for this many frames are dropped.</summary>
    internal static void TrimPool(int frameNow, int maxIdleFrames = 120)
    {
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var rt = pool[i];
            if (frameNow - rt.lastUsedFrame > maxIdleFrames)
            {
                pool.RemoveAt(i);
                live.Remove(rt);
                rt.destroyed = true;
            }
        }
    }

    internal static void ResetPool()
    {
        foreach (var rt in live) rt.destroyed = true;
        pool.Clear();
        live.Clear();
    }
}
