namespace Tevo.Rider;

/// <summary>Scores tricks in chains; the run's trick score and the final score of a finished run.</summary>
public sealed class ScoreManager : Singleton<ScoreManager>
{
    public int currentScore;
    /// <summary>Raised by 1 per chained trick; 0 while no chain runs.</summary>
    public int currentChainMultiplier;
    /// <summary>The run's total score, set when the run ends.</summary>
    public int finalScore;
    public ScoreEvent[] scoreEvents = [];
    public int genericFlip, genericGrind, genericBounce, genericSmash, wingsuitTrick, ignoreTricks;

    public delegate void TrickPerformed(int trickIndex);
    public delegate void TrickLanded(bool success, int multiplier, int score);
    public static event TrickPerformed? trickPerformed;
    public static event TrickLanded? trickLanded;

    internal static void ClearEvents()
    {
        trickPerformed = null;
        trickLanded = null;
    }

    public static void RaiseTrickPerformed(int index) => trickPerformed?.Invoke(index);
    public static void RaiseTrickLanded(bool success, int multiplier, int score) => trickLanded?.Invoke(success, multiplier, score);
}
