namespace Tevo.Engine.Audio;

/// <summary>Phase modulation by a sine at <see cref="Ratio"/> times the note's frequency; non-integer ratios ring like bells.</summary>
internal sealed class FmRecipe
{
    public float Ratio { get; set; } = 2f;
    public float Index { get; set; } = 1f;
    /// <summary>Seconds for the index to fall to a third; 0 holds it.</summary>
    public float Decay { get; set; }
}
