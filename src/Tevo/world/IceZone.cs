using Tevo.Core;
using Tevo.Engine.Drawing;

namespace Tevo.World;

/// <summary>An ice patch. Every patch switched on keeps its own x range in the set of active ranges, so a second
/// patch spawned ahead does not take the ice from under a rider still on the first.</summary>
public sealed class IceZone : Component
{
    /// <summary>The range of the patch switched on last.</summary>
    public static MinMaxFloat current;
    /// <summary>Patches switched on.</summary>
    public static int count;
    static readonly List<IceZone> active = new(8);

    public MinMaxFloat range;
    bool counted;

    public override void OnEnable() => LogIceZone();

    void LogIceZone()
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter?.sharedMesh;
        if (mesh == null) return;
        float x = transform.position.X;
        var b = mesh.bounds;
        range = new MinMaxFloat(x + b.min.X, x + b.max.X);
        current = range;
        if (!counted)
        {
            counted = true;
            count++;
            active.Add(this);
        }
    }

    public override void OnDisable()
    {
        if (!counted) return;
        counted = false;
        count--;
        active.Remove(this);
    }

    /// <summary>True when x lies on any patch switched on, ends included.</summary>
    public static bool OnIce(float x)
    {
        for (int i = 0; i < active.Count; i++)
            if (active[i].range.min <= x && x <= active[i].range.max) return true;
        return false;
    }

    internal static void ResetProcessState()
    {
        foreach (var z in active) z.counted = false;
        active.Clear();
        count = 0;
        current = default;
    }
}
