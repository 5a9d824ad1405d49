namespace Tevo.Goals;

/// <summary>One task the player pursues, in a level of three.</summary>
public class Goal
{
    public string name = "Empty Goal";
    /// <summary>The goal is complete.</summary>
    public bool complete;
    /// <summary>The completion has been shown on the level screen.</summary>
    public bool addedToLevel;
}
