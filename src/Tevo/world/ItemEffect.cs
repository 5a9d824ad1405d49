using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>Hands an effect part of an item copy its mesh and material: a copy of a template does not carry its
/// renderer's and filter's own state.</summary>
public sealed class ItemEffect : Component
{
    public Mesh? mesh;
    public Material? material;

    public override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter != null && mesh != null) filter.sharedMesh = mesh;
        var renderer = GetComponent<Renderer>();
        if (renderer != null && material != null && renderer.sharedMaterial == null) renderer.sharedMaterial = material;
    }
}
