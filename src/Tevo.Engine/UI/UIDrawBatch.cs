using Tevo.Engine.Drawing;

namespace Tevo.Engine.UI;

/// <summary>A run of quads that share one texture, in draw order. The vertices are in the draw list's buffer.</summary>
public struct UIDrawBatch
{
    /// <summary>None draws plain colour.</summary>
    public Texture? texture;
    public int firstVertex;
    public int vertexCount;
    public int layer;
    public int panelDepth;

    public int quadCount => vertexCount / 4;
}
