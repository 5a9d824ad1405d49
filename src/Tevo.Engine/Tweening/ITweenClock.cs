namespace Tevo.Engine.Tweening;

/// <summary>The three frame times a step reads.</summary>
internal interface ITweenClock
{
    float gameDeltaTime { get; }
    float unscaledDeltaTime { get; }
    float manualDeltaTime { get; }
}
