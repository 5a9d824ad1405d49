namespace Tevo.World;

/// <summary>Knows the perches of the scene and hands a bird the first free one around it.</summary>
public sealed class BirdPerchManager : Singleton<BirdPerchManager>
{
    /// <summary>In the order they were registered; the first that fits wins, not the nearest.</summary>
    public List<BirdPerch> birdPerches = new();
    public Vector3 perchSize = new(4f, 4f, 10f);

    public void AddPerch(BirdPerch newPerch)
    {
        if (newPerch != null && !birdPerches.Contains(newPerch)) birdPerches.Add(newPerch);
    }

    /// <summary>The first registered perch still there and free whose box holds the bird; it is then the bird's.</summary>
    public BirdPerch? FindNearbyPerch(Vector3 birdPosition, GameObject birdObject)
    {
        for (int i = 0; i < birdPerches.Count; i++)
        {
            var perch = birdPerches[i];
            if (!perch.Alive() || !perch.PerchAvailable(birdPosition)) continue;
            perch.currentBird = birdObject;
            return perch;
        }
        return null;
    }
}
