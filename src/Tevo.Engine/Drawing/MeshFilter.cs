using Tevo.Engine.Scene;

namespace Tevo.Engine.Drawing;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    Mesh? current;
    bool owned;

    public Mesh? sharedMesh
    {
        get => current;
        set { current = value; owned = false; }
    }

    /// <summary>This object's own mesh: a copy of the shared one made on first read, or a new empty mesh.</summary>
    public Mesh mesh
    {
        get
        {
            if (current == null) { current = new Mesh(name + " Mesh"); owned = true; }
            else if (!owned) { current = current.Copy(); owned = true; }
            return current;
        }
        set { current = value; owned = true; }
    }
}
