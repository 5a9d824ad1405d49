using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i (the last
/// material repeats for further sub-meshes), in the object's world pose.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    Mesh? CurrentMesh()
    {
        if (!filter.Alive()) filter = GetComponent<MeshFilter>();
        return filter.Alive() ? filter.sharedMesh : null;
    }

    protected override Bounds WorldBounds()
    {
        var m = CurrentMesh();
        if (m == null) return new Bounds(transform.position, Vector3.Zero);
        return m.bounds.Transformed(transform.localToWorldMatrix);
    }

    internal override void Submit(FrameBuilder builder)
    {
        var m = CurrentMesh();
        if (m == null || m.vertexCount == 0) return;
        var world = transform.localToWorldMatrix;
        var wb = m.bounds.Transformed(world);
        if (!builder.InView(wb)) return;
        int subs = m.subMeshCount;
        for (int s = 0; s < subs; s++)
        {
            if (m.GetIndexCount(s) == 0) continue;
            var mat = MaterialAt(Math.Min(s, materialCount - 1));
            if (mat == null) continue;
            builder.AddMesh(this, m, s, mat, world, wb);
        }
    }

    /// <summary>Adds a filter and a renderer to an object in one step.</summary>
    public static MeshRenderer Attach(GameObject go, Mesh mesh, Material material)
    {
        var f = go.GetComponent<MeshFilter>() ?? go.AddComponent<MeshFilter>();
        f.sharedMesh = mesh;
        var r = go.GetComponent<MeshRenderer>() ?? go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
