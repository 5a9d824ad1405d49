namespace Tevo.Rider;

/// <summary>One row of the score-event table. Its position in the table is its trick index.</summary>
public sealed class ScoreEvent
{
    public enum Type
    {
        /// <summary>Scored single or chained, with sounds, message and pulse.</summary>
        Trick = 0,
        /// <summary>Scored at once with a message; no sound, no pulse.</summary>
        Event = 1,
        /// <summary>Scores and shows nothing; only the trick-performed event is raised.</summary>
        Silent = 2,
    }

    /// <summary>Display name; goal descriptions join the names of a mask's tricks.</summary>
    public string name = "";
    /// <summary>The key by which code raises the event (exact, case-sensitive).</summary>
    public string id = "";
    public Type type;
    /// <summary>A chained or single trick also flashes the rider's pulse ring.</summary>
    public bool pulse = true;
    /// <summary>Text key of the on-screen message.</summary>
    public string eventMessage = "";
    public int scoreValue;
    /// <summary>Points added to the pending chain by each increment of a running event (grind distance, wingsuit proximity).</summary>
    public int scoreIncrementValue;

    public override string ToString() => id;
}
