namespace Tevo.Engine.Audio;

/// <summary>One line of a score. The pattern is whitespace-separated tokens:
/// a note ("D4"), a chord ("D3+A3+F4") or a rest ("r"), each optionally followed by ":beats" and "@velocity";
/// a token without a length keeps the previous one; "|" is ignored (bar lines for the reader).</summary>
internal sealed class TrackRecipe
{
    public string Instrument { get; set; } = "";
    public string Pattern { get; set; } = "";
    public float Gain { get; set; } = 1f;
    public float Pan { get; set; }
    public int Transpose { get; set; }
    /// <summary>Beat at which the track begins.</summary>
    public float Offset { get; set; }
    /// <summary>Times the pattern is played; 0 repeats it to fill the piece.</summary>
    public int Repeat { get; set; }
    /// <summary>Random timing spread in seconds, so the notes do not sound machine-made.</summary>
    public float Humanize { get; set; }
}
