namespace Tevo.Rider;

/// <summary>One row of the score-event table; its position is its trick index.</summary>
public class ScoreEvent
{
    public string name = "";
    public string id = "";
}
