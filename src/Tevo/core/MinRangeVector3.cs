namespace Tevo.Core;

/// <summary>A lower bound and a width per component; with the range switched off draws give the lower bound.</summary>
public struct MinRangeVector3
{
    public bool useRange;
    public Vector3 min;
    public Vector3 range;

    public MinRangeVector3(Vector3 minNew, Vector3 rangeNew)
    {
        useRange = true;
        min = minNew;
        range = rangeNew;
    }

    public MinRangeVector3(bool useRangeNew, Vector3 minNew, Vector3 rangeNew)
    {
        useRange = useRangeNew;
        min = minNew;
        range = rangeNew;
    }

    public readonly Vector3 random
    {
        get
        {
            if (!useRange) return min;
            var top = min + range;
            float x = GameRandom.Range(min.X, top.X);
            float y = GameRandom.Range(min.Y, top.Y);
            float z = GameRandom.Range(min.Z, top.Z);
            return new Vector3(x, y, z);
        }
    }
}
