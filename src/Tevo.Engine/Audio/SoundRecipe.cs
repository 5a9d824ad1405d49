namespace Tevo.Engine.Audio;

/// <summary>How one clip of the sound table is made. Either voices (effects, beds) or a music score, or both.</summary>
internal sealed class SoundRecipe
{
    /// <summary>Default volume of the clip, multiplied into every play.</summary>
    public float Volume { get; set; } = 1f;
    public string Category { get; set; } = SoundSystem.SfxCategory;
    /// <summary>Clip length in seconds; for a loop the loop length. Unset: worked out from the voices.</summary>
    public float? Length { get; set; }
    public bool Loop { get; set; }
    public bool Stereo { get; set; }
    /// <summary>Samples per second of this clip; unset: the table's. Dark beds lose nothing at a lower rate and cost less to make.</summary>
    public int? SampleRate { get; set; }
    /// <summary>Peak level the clip is scaled to, in dB below full scale.</summary>
    public float Peak { get; set; } = -1.5f;
    /// <summary>Seed of the noise generators; unset: derived from the id so each clip differs but never changes.</summary>
    public int? Seed { get; set; }
    public List<VoiceRecipe> Voices { get; set; } = new();
    public MusicRecipe? Music { get; set; }
    public EchoRecipe? Echo { get; set; }
    public ReverbRecipe? Reverb { get; set; }
}
