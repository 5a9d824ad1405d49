namespace Tevo.Engine.Audio;

internal sealed class EchoRecipe
{
    public float Time { get; set; } = 0.25f;
    public float Feedback { get; set; } = 0.35f;
    public float Mix { get; set; } = 0.3f;
    /// <summary>Cut-off of the repeats, so each one is softer than the last.</summary>
    public float Tone { get; set; } = 3000f;
}
