using Tevo.Services;

namespace Tevo.Goals;

/// <summary>A goal that reports to the games service instead of showing a message.</summary>
public class Achievement : Goal
{
    /// <summary>The local achievement id, such as "goals25".</summary>
    public string id = "";
    public bool found;
    public int foundPercent;
    public int previousPercent;

    public override void Complete()
    {
        complete = true;
        var achievements = AchievementManager.Instance;
        if (achievements.Alive()) achievements.ReportAchievement(id, 100);
    }
}
