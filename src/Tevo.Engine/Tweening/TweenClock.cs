namespace Tevo.Engine.Tweening;

/// <summary>Which frame time advances a tween.</summary>
public enum TweenClock
{
    /// <summary>Scaled game time: stands still while the time scale is 0.</summary>
    Game,
    /// <summary>Real frame time, whatever the time scale.</summary>
    Unscaled,
    /// <summary>The interface frame time the game's time manager publishes each frame; runs while paused.</summary>
    Manual,
}
