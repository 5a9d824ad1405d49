namespace Tevo.Engine.Drawing;

/// <summary>Which parts of a mesh changed since the renderer last uploaded it.</summary>
[Flags]
public enum MeshChanges
{
    None = 0,
    Positions = 1,
    Colors = 2,
    UV = 4,
    UV2 = 8,
    Normals = 16,
    Indices = 32,
    /// <summary>The vertex count changed: everything goes up again.</summary>
    VertexCount = 64,
    Vertices = Positions | Colors | UV | UV2 | Normals,
    All = Vertices | Indices | VertexCount,
}
