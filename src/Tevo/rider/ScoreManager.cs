namespace Tevo.Rider;

/// <summary>Scores tricks in chains; the run's trick score and the final score of a finished run.</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public int currentScore;
    /// <summary>Points of the chain in progress; 0 while no chain runs.</summary>
    public int currentTrickPoints;
    /// <summary>Raised by 1 per chained trick; 0 while no chain runs.</summary>
    public int currentChainMultiplier;
    /// <summary>The run's total score, set when the run ends.</summary>
    public int finalScore;
}
