namespace Tevo.World;

/// <summary>A pending spawn: travels from placement through the spawn list to the pools' queue.</summary>
public struct ItemToSpawn
{
    public int zoneIndex;
    public int itemIndex;
    public int templateIndex;
    public float x, y, z;
    public float rx, ry, rz, rw;
    /// <summary>From a pattern, of a kind with exclusion rules: item-point kinds of its rules keep away while it waits.</summary>
    public bool patternHasExcludes;

    public ItemToSpawn(int itemIndex, Vector3 position) : this(-1, itemIndex, 0, position, Quaternion.Identity, false) { }

    public ItemToSpawn(int zoneIndex, int itemIndex, int templateIndex, Vector3 position, Quaternion rotation, bool patternHasExcludes)
    {
        this.zoneIndex = zoneIndex;
        this.itemIndex = itemIndex;
        this.templateIndex = templateIndex;
        x = position.X;
        y = position.Y;
        z = position.Z;
        rx = rotation.X;
        ry = rotation.Y;
        rz = rotation.Z;
        rw = rotation.W;
        this.patternHasExcludes = patternHasExcludes;
    }

    public readonly Vector3 position => new(x, y, z);
    public readonly Quaternion rotation => new(rx, ry, rz, rw);
}
