namespace Tevo.Rider;

/// <summary>Scores tricks in chains; the run's trick score and the final score of a finished run.</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public int currentScore;
    /// <summary>Raised by 1 per chained trick; 0 while no chain runs.</summary>
    public int currentChainMultiplier;
    /// <summary>The run's total score, set when the run ends.</summary>
    public int finalScore;

    /// <summary>Scores the event of that id (the full table comes with the score events).</summary>
    public void TriggerScoreEvent(string searchId, bool forceChain) { }

    /// <summary>Banks the chain in progress; returns the multiplier used (0 without points).</summary>
    public int BankChainScore() => 0;

    /// <summary>Drops the chain in progress.</summary>
    public void LoseChainScore() { }
}
