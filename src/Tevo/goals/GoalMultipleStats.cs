namespace Tevo.Goals;

/// <summary>Two statistics at a target each: half the goal for each one reached.</summary>
public sealed class GoalMultipleStats : CustomGoal
{
    public StatValue statA = new();
    public StatValue statB = new();
    public int targetValue = 1;

    public override void UpdateGoal()
    {
        percentComplete = (statA.currentValue >= targetValue ? 50 : 0) + (statB.currentValue >= targetValue ? 50 : 0);
        if (percentComplete >= 100) isComplete = true;
    }
}
