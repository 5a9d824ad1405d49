namespace Tevo.Engine.Audio;

/// <summary>A looping score: instruments and tracks of notes in beats.</summary>
internal sealed class MusicRecipe
{
    public float Bpm { get; set; } = 80f;
    /// <summary>Length of the piece in beats; the clip loops after it.</summary>
    public float Beats { get; set; } = 64f;
    public Dictionary<string, VoiceRecipe> Instruments { get; set; } = new();
    public List<TrackRecipe> Tracks { get; set; } = new();
}
