using Tevo.Engine.Drawing;

namespace Tevo.Engine.UI;

/// <summary>What the interface draws this frame: quads in UI world space (pixels, origin at the centre of the UI camera,
/// y up) grouped into batches in back-to-front order. Colours are straight alpha; triangles are (0,1,2) and (2,3,0) of each quad.
/// The renderer maps world to the window with <see cref="UICamera.WorldToScreen"/>.</summary>
public sealed class UIDrawList
{
    public static UIDrawList current { get; } = new();

    public UIVertex[] vertices = new UIVertex[1024];
    public int vertexCount;
    public UIDrawBatch[] batches = new UIDrawBatch[64];
    public int batchCount;
    /// <summary>Raised every time the list is rebuilt.</summary>
    public int frame;

    public void Clear()
    {
        vertexCount = 0;
        batchCount = 0;
    }

    /// <summary>Room for <paramref name="count"/> vertices at the end of the buffer; <see cref="Commit"/> makes them part of the list.</summary>
    public UIVertex[] Reserve(int count, out int at)
    {
        if (vertexCount + count > vertices.Length)
        {
            int size = vertices.Length;
            while (size < vertexCount + count) size *= 2;
            Array.Resize(ref vertices, size);
        }
        at = vertexCount;
        return vertices;
    }

    /// <summary>Takes the vertices written after <see cref="Reserve"/> into the list.</summary>
    public void Commit(int count, Texture? texture, int layer, int panelDepth)
    {
        if (count <= 0) return;
        if (batchCount > 0)
        {
            ref var last = ref batches[batchCount - 1];
            if (last.texture == texture && last.layer == layer && last.firstVertex + last.vertexCount == vertexCount)
            {
                last.vertexCount += count;
                vertexCount += count;
                return;
            }
        }
        if (batchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[batchCount++] = new UIDrawBatch { texture = texture, firstVertex = vertexCount, vertexCount = count, layer = layer, panelDepth = panelDepth };
        vertexCount += count;
    }

    /// <summary>Appends quads, merging with the last batch when the texture and layer match.</summary>
    public void Append(UIVertex[] src, int start, int count, Texture? texture, int layer, int panelDepth)
    {
        if (count <= 0) return;
        var into = Reserve(count, out int at);
        Array.Copy(src, start, into, at, count);
        Commit(count, texture, layer, panelDepth);
    }
}
