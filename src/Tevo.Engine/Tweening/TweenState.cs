namespace Tevo.Engine.Tweening;

internal enum TweenState
{
    Free,
    Running,
    /// <summary>Ended this frame; its completion runs after every tween has stepped, unless cancelled first.</summary>
    Completing,
    /// <summary>Stopped or done; returned to the pool at the end of the next step.</summary>
    Finished,
}
