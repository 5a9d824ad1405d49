namespace Tevo.Goals;

/// <summary>One task the player pursues, in a level of three.</summary>
public class Goal
{
    public enum TimeFrame
    {
        Streak = 0,
        Run = 1,
        AllTime = 2,
        StatProfile = 3,
    }

    public enum Type
    {
        ValueReached = 0,
        TrickPerformed = 1,
        Manual = 2,
        Custom = 3,
    }

    public string name = "Empty Goal";
    /// <summary>Show the goal-complete message on the in-run display.</summary>
    public bool displayCompleteMessage = true;
    public TimeFrame timeFrame = TimeFrame.Run;
    public Type type = Type.Manual;
    /// <summary>The statistic of a value goal.</summary>
    public StatValue? stat;
    /// <summary>Progress so far.</summary>
    public int progressValue;
    /// <summary>The chain was performed and waits for its landing.</summary>
    public bool trickComplete;
    /// <summary>The goal is complete.</summary>
    public bool complete;
    /// <summary>The completion has been shown on the level screen.</summary>
    public bool addedToLevel;

    /// <summary>Prepares the goal for a new attempt: not complete, a value goal's statistic re-based so only what
    /// happens from now counts, progress back to 0 unless it counts over all time.</summary>
    public void ResetGoal()
    {
        complete = false;
        if (type == Type.ValueReached) stat?.PreCache();
        else if (type == Type.TrickPerformed) trickComplete = false;
        if (timeFrame != TimeFrame.AllTime) progressValue = 0;
    }
}
