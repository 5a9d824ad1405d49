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
}
