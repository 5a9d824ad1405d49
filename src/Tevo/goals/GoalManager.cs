using System.Collections;
using Tevo.Core;
using Tevo.Localisation;
using Tevo.Rider;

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
    /// <summary>The goal files of the two lists under the data folder; empty for lists given in code.</summary>
    public string goalFile = "";
    public string goalFilePress = "";

    /// <summary>Seconds of game time between two evaluations.</summary>
    public float goalUpdateInterval = 0.5f;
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

    /// <summary>A goal list was read. Without one the manager offers nothing and leaves the saved progress as it is:
    /// no list is not the same as every level done.</summary>
    public bool available => activeGoalList.Length > 0;

    /// <summary>Every level of the active list is done.</summary>
    public bool goalsComplete => currentLevel >= activeGoalList.Length;

    /// <summary>There is a goal manager and every level of its list is done.</summary>
    public static bool AllLevelsDone()
    {
        var goals = Instance;
        return goals.Alive() && goals.goalsComplete;
    }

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
        EnsureLists();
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
    /// level screen, -1 complete and not yet shown, else the progress (at least 0); 0 for a slot without a goal.
    /// Nothing without a goal list, so the progress loaded is saved back unchanged.</summary>
    public void SaveProgressToStatProfile()
    {
        var stats = StatsManager.Instance;
        if (!stats.Alive() || !available) return;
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
        EnsureLists();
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

    /// <summary>Coins to skip one goal of the current level.</summary>
    public int goalSkipPrice => currentLevel < 16 ? 500 : currentLevel < 31 ? 1000 : currentLevel < 46 ? 2000 : 3500;

    bool listsRead;

    /// <summary>Reads the goal files once, when every manager exists (the first start or profile load), so the goals
    /// can name tricks, power-ups, zones and weathers.</summary>
    void EnsureLists()
    {
        if (listsRead) return;
        listsRead = true;
        if (goalLevels.Length == 0 && goalFile.Length > 0) goalLevels = GoalXml.LoadLevels(GameData.Path(goalFile), goalFile);
        if (goalLevelsPress.Length == 0 && goalFilePress.Length > 0) goalLevelsPress = GoalXml.LoadLevels(GameData.Path(goalFilePress), goalFilePress);
    }

    static bool zenRun
    {
        get
        {
            var states = GameStateManager.Instance;
            return states.Alive() && states.zenModeActive;
        }
    }

    public override void Start()
    {
        base.Start();
        EnsureLists();
        // The manager lives for the whole process, so it never leaves these.
        ScoreManager.trickPerformed += TrickPerformed;
        ScoreManager.trickLanded += TrickLanded;
        InvokeRepeating(nameof(UpdateGoals), goalUpdateInterval, goalUpdateInterval);
    }

    /// <summary>The periodic evaluation of the current level's incomplete goals, during play only.</summary>
    public void UpdateGoals()
    {
        if (GameStateManager.currentGameState == GameState.Gameplay) EvaluateGoals();
    }

    /// <summary>The goals take the run as it stood at the crash, once, and then wait with it.</summary>
    public static void OnGameStateEntered(GameStateManager states, GameState state, GameState from)
    {
        if (state != GameState.GameOver) return;
        var goals = Instance;
        if (goals.Alive()) goals.EvaluateGoals();
    }

    /// <summary>Brings the current level's incomplete goals up to the run's statistics.</summary>
    public void EvaluateGoals()
    {
        if (zenRun) return;
        var level = currentGoalLevel;
        if (level == null) return;
        foreach (var goal in level.goals)
            if (goal != null && !goal.complete) goal.UpdateValue();
    }

    public void TrickPerformed(int index)
    {
        var level = currentGoalLevel;
        if (level == null || zenRun) return;
        foreach (var goal in level.goals)
            if (goal != null && !goal.complete && goal.type == Goal.Type.TrickPerformed) goal.TrickPerformed(index);
    }

    public void TrickLanded(bool landingWasSuccessful, int achievedMultiplier, int achievedPoints)
    {
        var level = currentGoalLevel;
        if (level == null || zenRun) return;
        foreach (var goal in level.goals)
            if (goal != null && !goal.complete && goal.type == Goal.Type.TrickPerformed)
                goal.TrickLanded(landingWasSuccessful, achievedMultiplier, achievedPoints);
    }

    /// <summary>Completes the first hand-triggered goal of the current level with this name whose conditions hold.</summary>
    public void CompleteManualGoal(string name)
    {
        var level = currentGoalLevel;
        if (level == null || zenRun) return;
        foreach (var goal in level.goals)
        {
            if (goal != null && goal.name == name && goal.type == Goal.Type.Manual && goal.conditionsMet)
            {
                goal.Complete();
                return;
            }
        }
        Log.Error(string.Format("No goal matching name '{0}'", name), this);
    }

    /// <summary>Moves to the next level when every goal of this one is complete; false otherwise, and when every level
    /// is already done.</summary>
    public bool LevelUp()
    {
        var level = currentGoalLevel;
        if (level == null || !Goal.GoalsComplete(level.goals, false)) return false;
        currentLevel++;
        return true;
    }
}
