namespace Tevo.Rider;

/// <summary>The registry of the grindable things on the slope: the enabled bunting poles, in the order they were
/// enabled (each strings its rail to the one before), and every surface that merges with its neighbours.</summary>
public sealed class GrindManager : Singleton<GrindManager>
{
    public readonly List<GrindPoint> grindPoints = new(16);
    /// <summary>Never pruned while the scene lives: pooled surfaces that are off stay listed.</summary>
    public readonly List<GrindSurface> grindSurfaces = new(16);

    /// <summary>Adds the pole at the end of the list when it is not listed yet.</summary>
    public void Register(GrindPoint point)
    {
        if (grindPoints.Contains(point)) return;
        point.pointIndex = grindPoints.Count;
        grindPoints.Add(point);
    }

    /// <summary>Takes the pole out; those behind it move up one place, so each index is again its place.</summary>
    public void Deregister(GrindPoint point)
    {
        int i = grindPoints.IndexOf(point);
        if (i < 0) return;
        grindPoints.RemoveAt(i);
        for (int k = i; k < grindPoints.Count; k++) grindPoints[k].pointIndex = k;
    }
}
