/*
 * Holds one vertex in the byte order of the vertex buffers, with the declaration that tells the
 * device how to read it. Fields and declaration describe the same bytes, so they must change
 * together.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace Tevo.Desktop.Rendering;

/// <summary>The one vertex layout on the GPU: colour as four floats (values above 1 survive), premultiplied by alpha.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct GpuVertex : IVertexType
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 color;
    public Vector2 uv;
    public Vector2 uv2;

    /// <summary>
    /// Each offset is the sum of the sizes before it: 12 + 12 + 16 + 8 puts uv2 at 48, and a vertex
    /// takes 56 bytes.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Vector4, VertexElementUsage.Color, 0),
        new VertexElement(40, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(48, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 1));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;

    /// <summary>
    /// Alpha itself stays: (1, 0.5, 0, 0.5) becomes (0.5, 0.25, 0, 0.5).
    /// </summary>
    public static Vector4 Premultiply(Vector4 c) => new(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
}
