using Tevo.Core;
using Tevo.Presentation;

namespace Tevo.World;

/// <summary>Fills the slope with items. So far it knows the item depth and widths that the camera and the terrain
/// read, takes the item points of every new stretch, and keeps the obstacle-free zones: after a steep hill and
/// over sequences that clear obstacles.</summary>
public sealed class ItemManager : Singleton<ItemManager>
{
    /// <summary>x distance between item points; the terrain samples new stretches at this spacing.</summary>
    public float itemSpacing = 2f;
    /// <summary>Margin the camera adds on each side of the widest visible terrain.</summary>
    public float maxItemWidth = 2f;
    /// <summary>z of the deepest item layer: the camera's item view is taken at this depth.</summary>
    public float maxItemDepth = 40f;
    /// <summary>How far beyond the built terrain item points are made: the largest spawn-ahead offset of the kinds.</summary>
    public float maxSpawnAheadOffset;
    /// <summary>Slope angle (degrees) from which a stretch counts as a steep hill.</summary>
    public float hillObstaclePreventAngle = 35f;
    /// <summary>Length of the obstacle-free zone after a steep hill.</summary>
    public float hillObstaclePreventDistance = 25f;

    /// <summary>x ranges in which obstacle kinds do not start.</summary>
    public readonly List<MinMaxFloat> obstacleFreeZones = new(16);
    public Vector2 previousVert = new(1f, 0f);
    public bool steepHillFound;

    /// <summary>Takes the item points of a new stretch (x, y, and the keypoint's exclusion mask in z), in x order.</summary>
    public void ProcessItemPointList(List<Vector3> newPoints)
    {
        for (int i = 0; i < newPoints.Count; i++)
        {
            var p = newPoints[i];
            float angle = PitchAngle(p.X - previousVert.X, p.Y - previousVert.Y);
            if (angle >= hillObstaclePreventAngle && angle < 180f && !steepHillFound)
                steepHillFound = true;
            else if (angle < hillObstaclePreventAngle && steepHillFound)
            {
                steepHillFound = false;
                AddObsticleFreeZone(p.X, p.X + hillObstaclePreventDistance);
            }
            previousVert = new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Degrees below the horizontal of a step, 0 to 360: a descent reads its angle, a climb 360 minus it.</summary>
    public static float PitchAngle(float dx, float dy)
    {
        if (dx == 0f && dy == 0f) return 0f;
        float a = -MathF.Atan2(dy, MathF.Abs(dx)) * (180f / MathF.PI);
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Called one frame after every terrain update with the end of the built terrain: drops what fell
    /// behind the camera's item view.</summary>
    public void SpawnItemsBehindPoint(float point)
    {
        var camera = CameraScript.Instance;
        if (!camera.Alive()) return;
        RemoveObstableFreeZonesBehindPoint(camera.cameraBoundsItems.min.X);
    }

    /// <summary>Adds [zoneStart, zoneEnd]: a zone that covers it already leaves the list as it is; the first zone it
    /// overlaps is widened to hold both; otherwise it is appended.</summary>
    public void AddObsticleFreeZone(float zoneStart, float zoneEnd)
    {
        for (int i = 0; i < obstacleFreeZones.Count; i++)
        {
            var z = obstacleFreeZones[i];
            if (z.min <= zoneStart && zoneEnd <= z.max) return;
            bool startInside = zoneStart >= z.min && zoneStart <= z.max && zoneEnd > z.max;
            bool endInside = zoneEnd >= z.min && zoneEnd <= z.max && zoneStart < z.min;
            bool covers = zoneStart <= z.min && zoneEnd >= z.max;
            if (startInside || endInside || covers)
            {
                obstacleFreeZones[i] = new MinMaxFloat(MathF.Min(z.min, zoneStart), MathF.Max(z.max, zoneEnd));
                return;
            }
        }
        obstacleFreeZones.Add(new MinMaxFloat(zoneStart, zoneEnd));
    }

    public void RemoveObstableFreeZonesBehindPoint(float point)
    {
        for (int i = obstacleFreeZones.Count - 1; i >= 0; i--)
            if (obstacleFreeZones[i].max < point) obstacleFreeZones.RemoveAt(i);
    }

    /// <summary>True when x lies in an obstacle-free zone, ends included.</summary>
    public bool InObstacleFreeZone(float x)
    {
        for (int i = 0; i < obstacleFreeZones.Count; i++)
            if (obstacleFreeZones[i].min <= x && x <= obstacleFreeZones[i].max) return true;
        return false;
    }
}
