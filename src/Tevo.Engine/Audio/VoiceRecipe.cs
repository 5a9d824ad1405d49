namespace Tevo.Engine.Audio;

/// <summary>One sounding layer: an oscillator (or chord of them) through an envelope and a filter.
/// In a music score it is an instrument and the notes supply pitch, start and length.</summary>
internal sealed class VoiceRecipe
{
    /// <summary>sine, triangle, saw, square, noise, pink, brown or pluck.</summary>
    public string Wave { get; set; } = "sine";
    /// <summary>Frequency in Hz; <see cref="Note"/> wins when both are set.</summary>
    public float? Freq { get; set; }
    /// <summary>A note name such as "A4" or "Eb5".</summary>
    public string? Note { get; set; }
    /// <summary>Semitone offsets from the base pitch, one oscillator each.</summary>
    public List<float>? Chord { get; set; }
    /// <summary>Pitch sweep target as a factor of the start pitch (2 = an octave up).</summary>
    public float? Sweep { get; set; }
    /// <summary>Seconds the sweep takes; unset: the whole gate.</summary>
    public float? SweepTime { get; set; }
    /// <summary>Oscillators per note, spread by <see cref="Detune"/> cents, for a wider sound.</summary>
    public int Unison { get; set; } = 1;
    public float Detune { get; set; }
    public float Duty { get; set; } = 0.5f;
    public ModulationRecipe? Vibrato { get; set; }
    public ModulationRecipe? Tremolo { get; set; }
    public FmRecipe? Fm { get; set; }
    /// <summary>Pluck only: 0 dark and short .. 1 bright and long.</summary>
    public float Brightness { get; set; } = 0.5f;
    /// <summary>Seconds from the clip start.</summary>
    public float Start { get; set; }
    /// <summary>Seconds the note is held before its release; unset: to the end of the clip.
    /// For an instrument: a fixed held time for every note (bells), instead of the note's length.</summary>
    public float? Duration { get; set; }
    public float Attack { get; set; } = 0.005f;
    public float Decay { get; set; }
    public float Sustain { get; set; } = 1f;
    public float Release { get; set; } = 0.05f;
    public float Gain { get; set; } = 1f;
    /// <summary>-1 left .. 1 right (stereo clips).</summary>
    public float Pan { get; set; }
    public FilterRecipe? Filter { get; set; }
    /// <summary>Music only: part of the note's length that is held before the release starts.</summary>
    public float Legato { get; set; } = 0.9f;
}
