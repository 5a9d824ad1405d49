using Tevo.Core;

namespace Tevo.Goals;

/// <summary>The player's goal progression: the levels of goals, the current level and the runs without progress
/// that lead to a skip offer.</summary>
public sealed class GoalManager : Singleton<GoalManager>
{
    public enum GoalListType
    {
        Release = 0,
        Press = 1,
    }

    public bool isPressBuild;
    public GoalListType goalListType = GoalListType.Release;
    /// <summary>0-based index of the current level in the active list.</summary>
    public int currentLevel;
    public GoalLevel[] goalLevels = [];
    public GoalLevel[] goalLevelsPress = [];
    /// <summary>Runs without progress before a skip is offered.</summary>
    public int maxFailedAttempts = 3;
    public int currentFailedAttempts;

    public GoalLevel[] activeGoalList => goalListType == GoalListType.Press ? goalLevelsPress : goalLevels;

    /// <summary>The level at <see cref="currentLevel"/>, or none when every level is done.</summary>
    public GoalLevel? currentGoalLevel
    {
        get
        {
            var list = activeGoalList;
            return currentLevel >= 0 && currentLevel < list.Length ? list[currentLevel] : null;
        }
    }

    /// <summary>Every level of the active list is done.</summary>
    public bool goalsComplete => currentLevel >= activeGoalList.Length;

    /// <summary>The level screen must be shown: a goal of the current level is complete and not yet shown there, or
    /// all of them are complete.</summary>
    public bool updateRequired
    {
        get
        {
            var level = currentGoalLevel;
            if (level == null) return false;
            bool allComplete = true;
            foreach (var goal in level.goals)
            {
                if (goal == null) continue;
                if (goal.complete && !goal.addedToLevel) return true;
                if (!goal.complete) allComplete = false;
            }
            return allComplete;
        }
    }

    /// <summary>Levels remain and enough runs went by without progress.</summary>
    public bool showGoalSkip => currentGoalLevel != null && currentFailedAttempts >= maxFailedAttempts;

    /// <summary>Counts a run without progress, or starts the count again after one with progress or a skip offer.</summary>
    public void UpdateFailedAttempts()
    {
        if (updateRequired || showGoalSkip) currentFailedAttempts = 1;
        else currentFailedAttempts++;
    }

    /// <summary>Goals completed over all time: three per level passed plus the complete goals of the current level.</summary>
    public int completedGoalCount
    {
        get
        {
            int count = currentLevel * 3;
            var level = currentGoalLevel;
            if (level == null) return count;
            foreach (var goal in level.goals)
                if (goal != null && goal.complete) count++;
            return count;
        }
    }

    /// <summary>Readies the current level's goals for a run: messages on, incomplete goals reset, hand-triggered
    /// goals complete. Nothing once every level is done.</summary>
    public void Init()
    {
        var level = currentGoalLevel;
        if (level == null) return;
        foreach (var goal in level.goals)
        {
            if (goal == null) continue;
            goal.displayCompleteMessage = true;
            if (!goal.complete) goal.ResetGoal();
            if (goal.type == Goal.Type.Manual) goal.complete = true;
        }
    }

    /// <summary>Writes the current level and its three goal slots into the live profile: -2 complete and shown on the
    /// level screen, -1 complete and not yet shown, else the progress (at least 0); 0 for a slot without a goal.</summary>
    public void SaveProgressToStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var profile = stats.statsProfile;
        profile.currentGoalLevel = currentLevel;
        profile.goal1Progress = SlotValue(0);
        profile.goal2Progress = SlotValue(1);
        profile.goal3Progress = SlotValue(2);
    }

    int SlotValue(int slot)
    {
        var level = currentGoalLevel;
        if (level == null || slot >= level.goals.Length || level.goals[slot] == null) return 0;
        var goal = level.goals[slot];
        if (goal.complete) return goal.addedToLevel ? -2 : -1;
        return Math.Max(0, goal.progressValue);
    }

    /// <summary>Takes the goal list, the current level and its goals' progress from the live profile, then
    /// <see cref="Init"/>.</summary>
    public void LoadProgressFromStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive()) return;
        var profile = stats.statsProfile;
        if (isPressBuild && profile.goalListType == 0)
        {
            goalListType = GoalListType.Press;
            if (profile.coins <= 9999) profile.coins = 10000;
        }
        else
        {
            goalListType = GoalListType.Release;
        }
        currentLevel = profile.currentGoalLevel;
        var level = currentGoalLevel;
        if (level != null)
        {
            for (int i = 0; i < level.goals.Length; i++)
            {
                var goal = level.goals[i];
                if (goal == null) continue;
                if (i > 2)
                {
                    goal.progressValue = 0;
                    continue;
                }
                int value = i == 0 ? profile.goal1Progress : i == 1 ? profile.goal2Progress : profile.goal3Progress;
                goal.complete = value is -1 or -2;
                goal.addedToLevel = value == -2;
                if (!goal.complete) goal.progressValue = value;
            }
        }
        Init();
    }
}
