using Tevo.Engine.Audio;

namespace Tevo.Core;

/// <summary>Muffles the sound in slow motion during play: the filter's cut-off follows the time scale.</summary>
public sealed class LowPassTimeScale : Component
{
    /// <summary>Cut-off frequencies for time scale 0 to 1.</summary>
    public MinMaxFloat cutOffRange = new(500f, 22000f);
    public LowPassFilter? filter;

    public override void Update()
    {
        if (!filter.Alive()) return;
        float scale = Time.timeScale;
        if (scale > 0.98f || GameStateManager.currentGameState != GameState.Gameplay)
        {
            filter.enabled = false;
            return;
        }
        filter.enabled = true;
        filter.cutoffFrequency = cutOffRange.Lerp(scale);
    }
}
