using Tevo.Engine.Scene;

namespace Tevo.Goals;

/// <summary>A hand-written check that no statistic expresses, placed on a scene object and named by a custom goal.
/// It keeps its own counters between polls and reports completion and a percentage.</summary>
public class CustomGoal : Component
{
    public bool isComplete;
    /// <summary>0 to 100.</summary>
    public int percentComplete;
    /// <summary>The authoring description.</summary>
    public string debugDescription = "";

    public virtual void ResetGoal()
    {
        isComplete = false;
        percentComplete = 0;
    }

    public virtual void UpdateGoal() { }

    public string DebugDescription() => debugDescription;
}
