namespace Tevo.Engine.Audio;

/// <summary>A slow sine: vibrato (depth in cents), tremolo (depth 0..1) or filter movement (depth in octaves).</summary>
internal sealed class ModulationRecipe
{
    public float Rate { get; set; }
    public float Depth { get; set; }
    /// <summary>Start phase, 0..1 of a cycle.</summary>
    public float Phase { get; set; }
}
