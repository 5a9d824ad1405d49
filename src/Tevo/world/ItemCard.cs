using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>The picture of an item part: the mesh and material its filter and renderer show. A copy of a template
/// does not carry the filter's and the renderer's own state, so the pools hand them over from here.</summary>
public sealed class ItemCard : Component
{
    public Mesh? mesh;
    public Material? material;
    /// <summary>The copy bends its mesh (a follower), so it gets a mesh of its own.</summary>
    public bool ownMesh;

    public void Apply()
    {
        var filter = GetComponent<MeshFilter>();
        var renderer = GetComponent<MeshRenderer>();
        if (filter != null && mesh != null) filter.sharedMesh = ownMesh ? mesh.Copy() : mesh;
        if (renderer != null && material != null) renderer.sharedMaterial = material;
    }

    /// <summary>Hands every part of a fresh copy its picture.</summary>
    public static void ApplyAll(GameObject copy)
    {
        foreach (var card in copy.GetComponentsInChildren<ItemCard>(true)) card.Apply();
    }
}
