namespace Tevo.Engine.Audio;

internal sealed class FilterRecipe
{
    /// <summary>lowpass, highpass or bandpass.</summary>
    public string Type { get; set; } = "lowpass";
    public float Freq { get; set; } = 2000f;
    /// <summary>Cut-off at the end of <see cref="Time"/> (an exponential glide); unset: fixed.</summary>
    public float? FreqEnd { get; set; }
    public float? Time { get; set; }
    public float Q { get; set; } = 0.707f;
    /// <summary>Movement of the cut-off, depth in octaves.</summary>
    public ModulationRecipe? Lfo { get; set; }
}
