using Tevo.Core;
using Tevo.World;

namespace Tevo.Goals;

/// <summary>A stretch of hand-made hills of the tutorial with its hints and the goals that must be done before the
/// next stretch.</summary>
public sealed class TutorialZone
{
    /// <summary>What happens when the zone's end comes into view with its goals not done.</summary>
    public enum FailType { Reset = 0, Loop = 1 }

    public string name = "";
    public Vector3 startPosition, endPosition;
    public bool preventJump;
    public FailType failType = FailType.Loop;
    /// <summary>Times the zone was built, minus one.</summary>
    public int failCount = -1;
    public bool resetPopupsOnFail = true;
    public int resetPopupsOnFailCount;
    public bool resetGoalsOnFail = true;
    /// <summary>No obstacle starts on the zone's hills, as on a hand-made sequence that asks for it.</summary>
    public bool removeObstacles = true;
    public PopupTrigger[] popupTriggers = [];
    public Goal[] goals = [];
    public Keypoint[] keypoints = [];

    /// <summary>Appends the zone's hills after the slope built so far; false when the slope had no room for them.</summary>
    public bool CreateZone(TutorialManager tutorial)
    {
        var terrain = TerrainManager.Instance;
        var buffer = TerrainManager.keypoints;
        if (!terrain.Alive() || buffer == null) return false;
        var end = buffer.lastUsedPosition;
        if (!terrain.InsertKeypoints(keypoints, false))
        {
            Log.Warning($"[Tutorial] Zone '{name}' found no room on the slope; it is built once there is");
            return false;
        }
        var items = ItemManager.Instance;
        if (removeObstacles && items.Alive() && keypoints.Length > 0) items.AddObsticleFreeZone(keypoints[0].start, keypoints[^1].x);
        failCount++;
        if (failCount == 0) tutorial.preventJump = preventJump;
        startPosition = endPosition = new Vector3(end.X, end.Y, 0f);
        foreach (var k in keypoints) endPosition += new Vector3(k.width, k.height, 0f);
        if (resetPopupsOnFail && resetPopupsOnFailCount > 0 && failCount > 0 && failCount % resetPopupsOnFailCount == 0) ResetPopups();
        if (resetGoalsOnFail) ResetGoals();
        Log.Info($"[Tutorial] Zone '{name}' built from x {startPosition.X:0} to {endPosition.X:0}{(failCount > 0 ? $" (again, {failCount})" : "")}");
        return true;
    }

    public void ResetPopups()
    {
        foreach (var t in popupTriggers) t.ResetTrigger();
    }

    public void ResetGoals()
    {
        foreach (var t in popupTriggers)
        {
            if (t.triggerType != PopupTrigger.TriggerType.GoalComplete) continue;
            if (t.useZoneGoal) t.parentZone = this;
            else t.goal?.ResetGoal();
        }
        foreach (var g in goals) g.ResetGoal();
    }

    public void ResetZone()
    {
        ResetPopups();
        ResetGoals();
        failCount = -1;
    }
}
