namespace Tevo.Goals;

/// <summary>A level of goals; a new level has three empty slots.</summary>
public class GoalLevel
{
    public Goal[] goals = [new Goal(), new Goal(), new Goal()];
}
