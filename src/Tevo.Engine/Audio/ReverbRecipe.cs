namespace Tevo.Engine.Audio;

internal sealed class ReverbRecipe
{
    /// <summary>0 small .. 1 a large hall.</summary>
    public float Room { get; set; } = 0.6f;
    /// <summary>0 bright .. 1 dark tail.</summary>
    public float Damp { get; set; } = 0.5f;
    public float Mix { get; set; } = 0.25f;
}
